using System.Text;
using TarnuChess.Platform.Time;

namespace TarnuChess.Platform.Services;

/// <summary>
/// One request in flight. Its fields change only on the main thread, when the frame loop runs the
/// completion handed back by the web client, so game code can poll <see cref="IsDone"/> from a
/// routine or subscribe to <see cref="Completed"/> without any locking.
/// </summary>
public sealed class WebRequest
{
    internal WebRequest(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public string Method { get; }

    public string Url { get; }

    public bool IsDone { get; private set; }

    /// <summary>True once done with a 2xx answer.</summary>
    public bool Succeeded => IsDone && Error.Length == 0;

    /// <summary>The answer's body (UTF-8); also kept for an HTTP error status.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>Empty on success; otherwise why the request failed.</summary>
    public string Error { get; private set; } = string.Empty;

    /// <summary>The HTTP status, or 0 when no answer arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>Raised on the main thread when the request is done; a handler added after that never runs.</summary>
    public event Action<WebRequest>? Completed;

    internal void Finish(int statusCode, string text, string error)
    {
        StatusCode = statusCode;
        Text = text;
        Error = error;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>
/// GET and form POST over HTTP; each completion is posted to the main-thread queue. A reply is read up to
/// <see cref="MaxReplyBytes"/> and no further, and the whole exchange, body included, must end within the timeout,
/// so a server that sends without end costs neither memory nor a request that never finishes. A GET follows a few
/// redirects to http or https addresses; a POST follows none, so what it carries goes only where it was sent.
/// </summary>
public sealed class WebClient : IDisposable
{
    public const double DefaultTimeoutSeconds = 20;
    public const string TimeoutError = "Request timeout";
    public const string UnsupportedAddressError = "Unsupported address";
    public const string ReplyTooLongError = "Reply too long";
    public const string TooManyRedirectsError = "Too many redirects";
    public const string RedirectRefusedError = "Redirect refused";

    /// <summary>The most of a reply that is read: a table of 500 rows is about 20 KB.</summary>
    public const int MaxReplyBytes = 1 << 20;

    public const int MaxRedirects = 3;

    private const int ReadChunkBytes = 16 * 1024;

    private readonly HttpClient http;
    private readonly MainThreadQueue mainThread;
    private readonly TimeProvider clock;

    /// <summary>The queue replies are handed back on; other background work shares it.</summary>
    internal MainThreadQueue MainThread => mainThread;

    /// <param name="handler">The transport, for tests; it must not follow redirects itself. By default one that does not.</param>
    /// <param name="clock">The clock the timeout runs on, for tests that decide when a request has waited too long.</param>
    public WebClient(MainThreadQueue mainThread, TimeSpan? timeout = null, HttpMessageHandler? handler = null, TimeProvider? clock = null)
    {
        this.mainThread = mainThread;
        this.clock = clock ?? TimeProvider.System;
        http = handler is null
            ? new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false })
            : new HttpClient(handler, disposeHandler: false);
        // The exchange's own deadline covers the body as well; the client's would stop at the headers.
        http.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
        Timeout = timeout ?? TimeSpan.FromSeconds(DefaultTimeoutSeconds);
    }

    public TimeSpan Timeout { get; }

    public WebRequest Get(string url) => Send(new WebRequest("GET", url), followRedirects: true, to => new HttpRequestMessage(HttpMethod.Get, to));

    /// <summary>Posts the fields as application/x-www-form-urlencoded, in the order given.</summary>
    public WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        var content = new FormUrlEncodedContent(fields.ToList());
        return Send(new WebRequest("POST", url), followRedirects: false, to => new HttpRequestMessage(HttpMethod.Post, to) { Content = content });
    }

    public void Dispose() => http.Dispose();

    private WebRequest Send(WebRequest request, bool followRedirects, Func<Uri, HttpRequestMessage> makeMessage)
    {
        if (!TryWebAddress(request.Url, out var address))
        {
            mainThread.Post(() => request.Finish(0, string.Empty, UnsupportedAddressError));
            return request;
        }

        _ = Task.Run(async () =>
        {
            var (status, text, error) = await Exchange(address, followRedirects, makeMessage).ConfigureAwait(false);
            mainThread.Post(() => request.Finish(status, text, error));
        });
        return request;
    }

    private async Task<(int Status, string Text, string Error)> Exchange(Uri address, bool followRedirects, Func<Uri, HttpRequestMessage> makeMessage)
    {
        int status = 0;
        try
        {
            using var deadline = new CancellationTokenSource(Timeout, clock);
            for (int redirects = 0; ; redirects++)
            {
                using var message = makeMessage(address);
                using var response = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
                status = (int)response.StatusCode;
                if (followRedirects && IsRedirect(status) && response.Headers.Location is { } location)
                {
                    if (redirects == MaxRedirects) return (status, string.Empty, TooManyRedirectsError);
                    var next = location.IsAbsoluteUri ? location : new Uri(address, location);
                    // Only to web addresses, and never from https down to plain http.
                    if (!IsWebAddress(next) || (address.Scheme == Uri.UriSchemeHttps && next.Scheme != Uri.UriSchemeHttps))
                        return (status, string.Empty, RedirectRefusedError);
                    address = next;
                    continue;
                }

                var (body, whole) = await ReadCapped(response.Content, deadline.Token).ConfigureAwait(false);
                string error = !whole ? ReplyTooLongError
                    : response.IsSuccessStatusCode ? string.Empty
                    : "HTTP/1.1 " + status + " " + response.ReasonPhrase;
                return (status, body, error);
            }
        }
        catch (OperationCanceledException)
        {
            return (0, string.Empty, TimeoutError);
        }
        catch (HttpRequestException e)
        {
            return (0, string.Empty, e.Message);
        }
        catch (Exception e)
        {
            return (status, string.Empty, e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>The body as text, read up to the cap; false when there was more (the text is then what was read).</summary>
    private static async Task<(string Text, bool Whole)> ReadCapped(HttpContent content, CancellationToken cancel)
    {
        if (content.Headers.ContentLength > MaxReplyBytes) return (string.Empty, false);
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var body = new MemoryStream();
        var chunk = new byte[ReadChunkBytes];
        while (body.Length <= MaxReplyBytes)
        {
            int read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false);
            if (read == 0) return (Encoding.UTF8.GetString(body.GetBuffer(), 0, (int)body.Length), true);
            body.Write(chunk, 0, read);
        }

        return (Encoding.UTF8.GetString(body.GetBuffer(), 0, MaxReplyBytes), false);
    }

    private static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    private static bool TryWebAddress(string url, out Uri address) =>
        Uri.TryCreate(url, UriKind.Absolute, out address!) && IsWebAddress(address);

    private static bool IsWebAddress(Uri uri) => uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;
}
