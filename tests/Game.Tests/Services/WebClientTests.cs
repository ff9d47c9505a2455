/*
 * Runs WebClient against real HTTP servers on the loopback address and checks what each request
 * ends with. LoopbackServer accepts connections in the background and passes them to the handler a
 * test supplies. The client queues its results on a MainThreadQueue, and a request is not done
 * until the test's thread runs that queue, which RunFramesUntilDone does in small steps. The tests
 * cover replies, form posts, error statuses, timeouts, oversized replies, redirects and addresses
 * that cannot be reached.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using TarnuChess.Platform.Services;
using TarnuChess.Platform.Time;
using WebClient = TarnuChess.Platform.Services.WebClient;
using WebRequest = TarnuChess.Platform.Services.WebRequest;

namespace TarnuChess.Game.Tests.Services;

/// <summary>A tiny HTTP server on the loopback address that answers with a given handler.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener;
    private readonly Func<HttpListenerContext, Task> handler;

    /// <summary>
    /// On the last attempt the exception filter no longer matches, so the failure to bind reaches
    /// the test instead of looping forever.
    /// </summary>
    private const int BindAttempts = 5;

    public LoopbackServer(Func<HttpListenerContext, Task> handler)
    {
        this.handler = handler;
        // A port found free can be taken by another test process before the listener binds it: try another.
        // A listener that failed to start is closed, so each attempt takes a new one.
        for (int attempt = 1; ; attempt++)
        {
            Port = FreePort();
            var candidate = new HttpListener();
            candidate.Prefixes.Add("http://127.0.0.1:" + Port + "/");
            try
            {
                candidate.Start();
                listener = candidate;
                break;
            }
            catch (HttpListenerException) when (attempt < BindAttempts)
            {
            }
        }

        // Started last, when the handler, port and listener are all set, because the loop reads
        // them from another thread.
        _ = Task.Run(ServeAsync);
    }

    public int Port { get; private set; }

    public string Url(string path) => "http://127.0.0.1:" + Port + path;

    /// <summary>
    /// Port 0 asks the system to pick an unused port. It is released again before the number is
    /// returned, so the result is a likely free port, not a reserved one.
    /// </summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public static async Task Reply(HttpListenerContext context, int status, string body)
    {
        context.Response.StatusCode = status;
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        context.Response.ContentType = "text/plain; charset=utf-8";
        // The length counts bytes, not characters ("é" is two in UTF-8), and has to be set before
        // the first write, which sends the headers.
        context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    }

    public void Dispose()
    {
        // Close alone: after a Stop, Close unbinds the port again, and fails when another process holds it by then.
        try
        {
            listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>
    /// Accepts until the listener is closed. Dispose makes the pending GetContextAsync throw, and
    /// that exception is the normal way out of the loop.
    /// </summary>
    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            // Each request gets a task of its own, so a handler that blocks does not keep the
            // server from accepting the next one. The exceptions caught here are those of a client
            // that has gone away, as in the timeout and oversized reply tests.
            _ = Task.Run(async () =>
            {
                try
                {
                    await handler(context);
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
                {
                }
            });
        }
    }
}

public sealed class WebClientTests
{
    private const int FrameMilliseconds = 5;
    private static readonly TimeSpan GiveUpAfter = TimeSpan.FromSeconds(20);

    // Steps "frames" until the request is done; each frame first runs what was handed back.
    private static int RunFramesUntilDone(MainThreadQueue queue, WebRequest request)
    {
        // A wall-clock deadline turns a request that never completes into a failed assertion
        // instead of a hung test run.
        var deadline = DateTime.UtcNow + GiveUpAfter;
        int frames = 0;
        while (!request.IsDone)
        {
            Assert.True(DateTime.UtcNow < deadline, "the request never completed");
            Thread.Sleep(FrameMilliseconds);
            // Completion happens inside this call, on the calling thread, so IsDone can change
            // only between two checks of the loop.
            queue.RunPending();
            frames++;
        }

        return frames;
    }

    [Fact]
    public void A_get_completes_on_the_frame_loop_with_the_body()
    {
        using var server = new LoopbackServer(c => LoopbackServer.Reply(c, 200, "A1,Ann,12\nB2,Bo,7\n"));
        var queue = new MainThreadQueue();
        using var web = new WebClient(queue);
        // Thread ids are positive, so -1 means that Completed was never raised.
        int completedOnThread = -1;

        var request = web.Get(server.Url("/games/highscores/get-scores.php?id=26"));
        // Subscribing after the request has started loses nothing: completion needs the queue to
        // run, and this thread has not run it yet.
        request.Completed += _ => completedOnThread = Environment.CurrentManagedThreadId;

        // However fast the answer, it waits for the frame loop.
        Assert.True(SpinWait.SpinUntil(() => queue.Count > 0, GiveUpAfter), "the answer never came back");
        // The answer is already in the queue, yet the request must not count as done until a frame
        // has run it.
        Assert.False(request.IsDone);
        RunFramesUntilDone(queue, request);

        Assert.True(request.Succeeded);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("A1,Ann,12\nB2,Bo,7\n", request.Text);
        Assert.Equal(string.Empty, request.Error);
        // The test's own thread plays the frame loop, so the callback must have run here and not
        // on a network thread.
        Assert.Equal(Environment.CurrentManagedThreadId, completedOnThread);
    }

    [Fact]
    public void A_form_post_sends_the_fields_encoded_and_in_order()
    {
        string method = "", contentType = "", body = "";
        using var server = new LoopbackServer(async c =>
        {
            method = c.Request.HttpMethod;
            contentType = c.Request.ContentType ?? "";
            using var reader = new StreamReader(c.Request.InputStream, Encoding.UTF8);
            // The body is read before replying, because Reply closes the response and with it the
            // exchange.
            body = await reader.ReadToEndAsync();
            await LoopbackServer.Reply(c, 200, "ok");
        });
        var queue = new MainThreadQueue();
        using var web = new WebClient(queue);

        // The name contains a space and an ampersand to exercise the encoding: they must arrive as
        // + and %26, or the ampersand would split the field in two.
        var request = web.PostForm(server.Url("/games/highscores/submit-score.php"),
        [
            new("secretKey", "k3y"),
            new("playerName", "Ann & Bo"),
            new("gameScore", "13"),
            new("gameId", "26"),
            new("uid", "ABC123"),
            new("pl", "2"),
        ]);
        RunFramesUntilDone(queue, request);

        Assert.True(request.Succeeded);
        Assert.Equal("POST", method);
        Assert.StartsWith("application/x-www-form-urlencoded", contentType);
        Assert.Equal("secretKey=k3y&playerName=Ann+%26+Bo&gameScore=13&gameId=26&uid=ABC123&pl=2", body);
    }

    [Fact]
    public void An_error_status_is_a_failure_that_keeps_the_body()
    {
        using var server = new LoopbackServer(c => LoopbackServer.Reply(c, 404, "no such table"));
        var queue = new MainThreadQueue();
        using var web = new WebClient(queue);

        var request = web.Get(server.Url("/missing"));
        RunFramesUntilDone(queue, request);

        Assert.False(request.Succeeded);
        Assert.Equal(404, request.StatusCode);
        // The wording of the error is left open; it only has to mention the status.
        Assert.Contains("404", request.Error);
        Assert.Equal("no such table", request.Text);
    }

    [Fact]
    public void A_server_that_does_not_answer_in_time_gives_a_timeout_error()
    {
        using var release = new ManualResetEventSlim();
        using var server = new LoopbackServer(async c =>
        {
            // Holds the reply back until the test sets release, far beyond the client's 300 ms.
            // The wait has a limit of its own, so a failed test does not leave the handler blocked
            // for good.
            await Task.Run(() => release.Wait(GiveUpAfter));
            await LoopbackServer.Reply(c, 200, "too late");
        });
        var queue = new MainThreadQueue();
        using var web = new WebClient(queue, TimeSpan.FromMilliseconds(300));

        var request = web.Get(server.Url("/slow"));
        RunFramesUntilDone(queue, request);
        // Lets the handler finish once the outcome is settled. Its late reply may find the client
        // gone, which the server tolerates.
        release.Set();

        Assert.False(request.Succeeded);
        Assert.Equal(WebClient.TimeoutError, request.Error);
        // No status line ever arrived, so the code stays 0.
        Assert.Equal(0, request.StatusCode);
    }

    [Fact]
    public void A_reply_past_the_cap_is_cut_off_and_fails_whether_it_ends_or_not()
    {
        using var server = new LoopbackServer(async c =>
        {
            if (c.Request.RawUrl == "/declared")
            {
                // One byte over the cap, with the length declared in the headers, so the size is
                // known before the body is read. The other path declares no length, and the client
                // has to count as it reads.
                await LoopbackServer.Reply(c, 200, new string('a', WebClient.MaxReplyBytes + 1));
                return;
            }

            // No length and no end: it sends until the client hangs up.
            c.Response.StatusCode = 200;
            c.Response.SendChunked = true;
            var chunk = Encoding.UTF8.GetBytes(new string('b', 64 * 1024));
            while (true) await c.Response.OutputStream.WriteAsync(chunk);
        });
        var queue = new MainThreadQueue();
        using var web = new WebClient(queue);

        foreach (string path in new[] { "/declared", "/endless" })
        {
            var request = web.Get(server.Url(path));
            RunFramesUntilDone(queue, request);

            Assert.False(request.Succeeded, path);
            Assert.Equal(WebClient.ReplyTooLongError, request.Error);
            // How much of the cut-off text is kept is left open, as long as it stays within the
            // cap.
            Assert.InRange(request.Text.Length, 0, WebClient.MaxReplyBytes);
        }
    }

    [Theory]
    // redirects in a row before the page, where the last one points, what the GET ends with
    [InlineData(1, "", "")]
    [InlineData(WebClient.MaxRedirects, "", "")]
    [InlineData(WebClient.MaxRedirects + 1, "", WebClient.TooManyRedirectsError)]
    [InlineData(1, "file:///etc/passwd", WebClient.RedirectRefusedError)]
    [InlineData(1, "ftp://127.0.0.1/table", WebClient.RedirectRefusedError)]
    public void A_get_follows_a_few_redirects_to_web_addresses_only(int hops, string lastTarget, string expectedError)
    {
        using var server = new LoopbackServer(c =>
        {
            // The query counts down the redirects still to come. Starting from left=2, the server
            // answers 302 to left=1, then 308 to left=0, and then sends the page.
            int left = int.Parse(c.Request.QueryString["left"] ?? "0");
            if (left == 0) return LoopbackServer.Reply(c, 200, "A1,Ann,12");
            c.Response.StatusCode = left % 2 == 0 ? 302 : 308;
            // The special target is used for the last redirect alone; earlier ones stay on this
            // server.
            c.Response.RedirectLocation = left == 1 && lastTarget.Length > 0 ? lastTarget : "/table?left=" + (left - 1);
            c.Response.Close();
            return Task.CompletedTask;
        });
        var queue = new MainThreadQueue();
        using var web = new WebClient(queue);

        var request = web.Get(server.Url("/table?left=" + hops));
        RunFramesUntilDone(queue, request);

        Assert.Equal(expectedError, request.Error);
        Assert.Equal(expectedError.Length == 0 ? "A1,Ann,12" : "", request.Text);
    }

    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(307)]
    [InlineData(308)]
    public void A_post_follows_no_redirect_so_its_fields_go_nowhere_else(int status)
    {
        // Counts requests that reach the second server. Its handler runs on other threads, hence
        // the interlocked increment and the volatile read.
        int elsewhere = 0;
        using var other = new LoopbackServer(c =>
        {
            Interlocked.Increment(ref elsewhere);
            return LoopbackServer.Reply(c, 200, "thanks for the key");
        });
        using var server = new LoopbackServer(c =>
        {
            c.Response.StatusCode = status;
            // The target is a live server that would answer 200, so a redirect followed by mistake
            // would show up both as a success and in the count.
            c.Response.RedirectLocation = other.Url("/collect");
            c.Response.Close();
            return Task.CompletedTask;
        });
        var queue = new MainThreadQueue();
        using var web = new WebClient(queue);

        var request = web.PostForm(server.Url("/games/highscores/submit-score.php"), [new("secretKey", "k3y")]);
        RunFramesUntilDone(queue, request);

        Assert.False(request.Succeeded);
        // The redirect status itself becomes the result, reported as a failure.
        Assert.Equal(status, request.StatusCode);
        Assert.Contains(status.ToString(System.Globalization.CultureInfo.InvariantCulture), request.Error);
        Assert.Equal(0, Volatile.Read(ref elsewhere));
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, WebClient.UnsupportedAddressError)]
    public void No_server_or_no_web_address_fails_through_the_frame_loop(bool notWeb, string expectedError)
    {
        var queue = new MainThreadQueue();
        using var web = new WebClient(queue, TimeSpan.FromSeconds(5));
        // Nothing listens on the port just released, so the connection fails. That error's text
        // depends on the system, which is why its case expects an empty string, meaning any
        // message will do.
        string url = notWeb ? "file:///etc/passwd" : "http://127.0.0.1:" + LoopbackServer.FreePort() + "/";

        var request = web.Get(url);
        // Even an address that can be rejected without any network traffic must not finish inside
        // Get, so callers have time to subscribe to Completed.
        Assert.False(request.IsDone);
        RunFramesUntilDone(queue, request);

        Assert.False(request.Succeeded);
        Assert.NotEqual(string.Empty, request.Error);
        if (expectedError.Length > 0) Assert.Equal(expectedError, request.Error);
        Assert.Equal(string.Empty, request.Text);
    }
}
