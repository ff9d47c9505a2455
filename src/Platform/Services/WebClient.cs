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

/// <summary>GET and form POST over HTTP; each completion is posted to the main-thread queue.</summary>
public sealed class WebClient : IDisposable
{
    public const double DefaultTimeoutSeconds = 20;
    public const string TimeoutError = "Request timeout";
    public const string UnsupportedAddressError = "Unsupported address";

    private readonly HttpClient http;
    private readonly MainThreadQueue mainThread;

    /// <summary>The queue replies are handed back on; other background work shares it.</summary>
    internal MainThreadQueue MainThread => mainThread;

    public WebClient(MainThreadQueue mainThread, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        this.mainThread = mainThread;
        http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        http.Timeout = timeout ?? TimeSpan.FromSeconds(DefaultTimeoutSeconds);
    }

    public TimeSpan Timeout => http.Timeout;

    public WebRequest Get(string url) => Send(new WebRequest("GET", url), () => new HttpRequestMessage(HttpMethod.Get, url));

    /// <summary>Posts the fields as application/x-www-form-urlencoded, in the order given.</summary>
    public WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        var content = new FormUrlEncodedContent(fields.ToList());
        return Send(new WebRequest("POST", url), () => new HttpRequestMessage(HttpMethod.Post, url) { Content = content });
    }

    public void Dispose() => http.Dispose();

    private WebRequest Send(WebRequest request, Func<HttpRequestMessage> makeMessage)
    {
        if (!IsWebAddress(request.Url))
        {
            mainThread.Post(() => request.Finish(0, string.Empty, UnsupportedAddressError));
            return request;
        }

        _ = Task.Run(async () =>
        {
            int status = 0;
            string text = string.Empty;
            string error;
            try
            {
                using var message = makeMessage();
                using var response = await http.SendAsync(message, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
                status = (int)response.StatusCode;
                byte[] body = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                text = Encoding.UTF8.GetString(body);
                error = response.IsSuccessStatusCode ? string.Empty : "HTTP/1.1 " + status + " " + response.ReasonPhrase;
            }
            catch (TaskCanceledException)
            {
                error = TimeoutError;
            }
            catch (HttpRequestException e)
            {
                error = e.Message;
            }
            catch (Exception e)
            {
                error = e.GetType().Name + ": " + e.Message;
            }

            mainThread.Post(() => request.Finish(status, text, error));
        });
        return request;
    }

    private static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
