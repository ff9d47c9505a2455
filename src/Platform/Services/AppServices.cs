namespace TarnuChess.Platform.Services;

/// <summary>
/// Opening links, carried out by whatever the host registers. (Leaving the game is the loop's
/// <see cref="GameLoop.Quit"/>.) Only web
/// addresses are handed on: a link comes from configuration, and a file path or a custom scheme
/// there must not start arbitrary programs. The host says afterwards whether a browser really took
/// the page, so that nothing is counted as done when it was not. The opener belongs to the game loop
/// at work (<see cref="GameLoop.Current"/>), as each loop is a run of its own.
/// </summary>
public static class AppServices
{
    private sealed class LinkOpener
    {
        public Action<string, Action<bool>>? Open;
    }

    /// <summary>Sets the link opener of the loop at work.</summary>
    /// <param name="openUrl">Opens the address and then calls its second argument, on the main thread, with
    /// whether the page was handed to a browser.</param>
    public static void SetLinkOpener(Action<string, Action<bool>>? openUrl) => GameLoop.CurrentState<LinkOpener>().Open = openUrl;

    /// <summary>
    /// Hands an http or https address to the host; anything else is refused and logged. False when the
    /// address went nowhere, and then <paramref name="opened"/> hears false at once; otherwise it hears
    /// later, on the main thread, whether a browser took the page.
    /// </summary>
    public static bool OpenUrl(string? url, Action<bool>? opened = null)
    {
        if (!IsWebAddress(url))
        {
            Log.Error("refused to open a link that is not a web address: " + (url ?? "(none)"));
            opened?.Invoke(false);
            return false;
        }

        var openUrlHandler = GameLoop.Current?.State<LinkOpener>().Open;
        if (openUrlHandler is null)
        {
            Log.Info("no link opener on this host: " + url);
            opened?.Invoke(false);
            return false;
        }

        openUrlHandler(url!, ok => opened?.Invoke(ok));
        return true;
    }

    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0;
}
