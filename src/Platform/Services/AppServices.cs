namespace TarnuChess.Platform.Services;

/// <summary>
/// Leaving the game and opening links, carried out by whatever the host registers. Only web
/// addresses are handed on: a link comes from configuration, and a file path or a custom scheme
/// there must not start arbitrary programs.
/// </summary>
public static class AppServices
{
    private static Action? quitHandler;
    private static Action<string>? openUrlHandler;

    /// <summary>Set once a quit was asked for; a headless host reads this instead of closing a window.</summary>
    public static bool QuitRequested { get; private set; }

    public static void SetHandlers(Action? quit, Action<string>? openUrl)
    {
        quitHandler = quit;
        openUrlHandler = openUrl;
        QuitRequested = false;
    }

    public static void Quit()
    {
        QuitRequested = true;
        quitHandler?.Invoke();
    }

    /// <summary>Hands an http or https address to the host; anything else is refused and logged.</summary>
    public static bool OpenUrl(string? url)
    {
        if (!IsWebAddress(url))
        {
            Log.Error("refused to open a link that is not a web address: " + (url ?? "(none)"));
            return false;
        }

        if (openUrlHandler is null)
        {
            Log.Info("no link opener on this host: " + url);
            return false;
        }

        openUrlHandler(url!);
        return true;
    }

    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0;
}
