/*
 * Checks that submissions and connections are limited per client, and that a client is told apart
 * by the right address: its own, a forwarded one behind a known load balancer, or the /64 of an
 * IPv6 address. Three tests start the real service through RunningService and send forms over
 * HTTP; the other two call ClientAddress and ConnectionLimits directly. InitializeAsync fills the
 * shared settings before each test, and a test that needs more must add it before StartAsync,
 * which copies them. OperationTests also uses From to act as several clients at once.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Logging.Abstractions;
using TarnuChess.ScoreServer.Operation;

namespace TarnuChess.ScoreServer.Tests;

/// <summary>The limit on submissions per address, and whose address counts behind a load balancer.</summary>
public sealed class LimitsTests : IAsyncLifetime
{
    /// <summary>
    /// Small, so that the fourth request already meets the limit.
    /// </summary>
    private const int PerMinute = 3;
    private readonly SqliteBackend backend = new();
    private Dictionary<string, string?> settings = [];

    public async Task InitializeAsync()
    {
        settings = await backend.NewStoreAsync();
        // Replaces the 100000 that RunningService sets by default, since a test's settings are
        // copied over its own.
        settings[ScoreOptions.Section + ":SubmissionsPerMinute"] = PerMinute.ToString();
    }

    public Task DisposeAsync() => backend.DropAsync(settings);

    [Fact]
    public async Task An_address_may_send_only_so_many_submissions_a_minute_wrong_keys_included()
    {
        await using var s = await RunningService.StartAsync(settings);
        await s.SubmitAsync("A1", "Ann", 1);
        // The wrong key is refused with 403 but still uses up a share: with a limit of 3, scores 1
        // and 3 and this guess spend the minute, so the next request gets 429 although two
        // submissions were taken.
        using (var guess = await s.PostAsync(RunningService.GameForm("A1", "Ann", 2, key: "guess")))
            Assert.Equal(HttpStatusCode.Forbidden, guess.StatusCode);
        await s.SubmitAsync("A1", "Ann", 3);

        using var refused = await s.PostAsync(RunningService.GameForm("A1", "Ann", 4));
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        // Score 3 replaced 1, while the refused 4 left no trace in the table.
        Assert.Equal("A1,Ann,3", await s.TableAsync());
        Assert.Contains(s.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message == "Too many submissions from 127.0.0.1");

        // Another address has a limit of its own.
        using var other = From(s, IPAddress.Parse("127.0.0.2"));
        using var response = await other.PostAsync(ScoreEndpoints.SubmitPath, new FormUrlEncodedContent(RunningService.GameForm("B2", "Bo", 4)));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_forwarded_address_counts_only_from_a_known_load_balancer(bool behindBalancer)
    {
        if (behindBalancer) settings[ScoreOptions.Section + ":KnownProxies"] = "127.0.0.1";
        await using var s = await RunningService.StartAsync(settings);

        // Each request claims to come from another player; only a known balancer is believed.
        var statuses = new List<HttpStatusCode>();
        for (int i = 1; i <= PerMinute + 1; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, ScoreEndpoints.SubmitPath)
            {
                Content = new FormUrlEncodedContent(RunningService.GameForm("A1", "Ann", i)),
            };
            request.Headers.Add("X-Forwarded-For", "203.0.113." + i);
            using var response = await s.Http.SendAsync(request);
            statuses.Add(response.StatusCode);
        }

        Assert.Equal(behindBalancer ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, statuses[^1]);
    }

    [Theory]
    // the peer's address, the share it counts against as the log names it
    [InlineData("203.0.113.5", "203.0.113.5")]
    [InlineData("::ffff:203.0.113.5", "203.0.113.5")]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2:ffff:ffff:ffff:ffff", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:3::1", "2001:db8:1:3::/64")]
    [InlineData("2001:db8:1:2:a:b:c:d%3", "2001:db8:1:2::/64")]
    [InlineData("::1", "::/64")]
    [InlineData("fe80::1234", "fe80::/64")]
    public void An_IPv6_client_is_counted_by_its_64_and_a_mapped_IPv4_one_as_itself(string peer, string share)
    {
        // Share reduces the address and Describe writes it as the log does. For
        // 2001:db8:1:2:a:b:c:d%3 the lower 64 bits and the scope both go, leaving
        // 2001:db8:1:2::/64.
        Assert.Equal(share, ClientAddress.Describe(ClientAddress.Share(IPAddress.Parse(peer))));
    }

    [Theory]
    // two peers, each allowed one connection: whether the second is taken beside the first
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2::2", false)]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:3::1", true)]
    [InlineData("203.0.113.5", "::ffff:203.0.113.5", false)]
    [InlineData("203.0.113.5", "203.0.113.6", true)]
    public async Task A_connection_counts_against_its_clients_share(string first, string second, bool bothTaken)
    {
        using var limits = new ConnectionLimits(10, 1, [], NullLogger.Instance, TimeSpan.FromSeconds(10));
        // Keeps the first connection open while the second arrives; if it ended at once, its share
        // would be free again and both would be served.
        var release = new TaskCompletionSource();
        var served = new List<string>();
        var connection = limits.Middleware(c =>
        {
            // Records the address as the peer gave it, not its share, so the list shows which of
            // the two connections got through.
            served.Add(((IPEndPoint)c.RemoteEndPoint!).Address.ToString());
            return release.Task;
        });

        // A connection taken is served until the test lets it go; one refused is closed before it is served.
        Task Open(string peer) => connection(new DefaultConnectionContext { RemoteEndPoint = new IPEndPoint(IPAddress.Parse(peer), 40000) });
        var open = new[] { Open(first), Open(second) };
        // Read straight after the two calls with nothing awaited between, so this relies on the
        // middleware reaching the handler before it first yields.
        Assert.Equal(bothTaken ? [first, second] : [first], served);
        // Must come after the check and before the wait, because a served connection's task ends
        // when release does.
        release.SetResult();
        await Task.WhenAll(open);
    }

    [Fact]
    public async Task IPv6_addresses_of_one_64_share_one_submission_limit()
    {
        settings[ScoreOptions.Section + ":KnownProxies"] = "127.0.0.1";
        await using var s = await RunningService.StartAsync(settings);

        async Task<HttpStatusCode> From(string player)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, ScoreEndpoints.SubmitPath)
            {
                Content = new FormUrlEncodedContent(RunningService.GameForm("A1", "Ann", 1)),
            };
            request.Headers.Add("X-Forwarded-For", player);
            using var response = await s.Http.SendAsync(request);
            return response.StatusCode;
        }

        // Each request from another address of one /64: together they are one client over its limit.
        for (int i = 1; i <= PerMinute; i++) Assert.Equal(HttpStatusCode.OK, await From("2001:db8:5:6::" + i));
        // Differs from the earlier addresses in the lower 64 bits alone, so it is the fourth
        // request of 2001:db8:5:6::/64; the next address has 7 in the fourth group and starts a
        // count of its own.
        Assert.Equal(HttpStatusCode.TooManyRequests, await From("2001:db8:5:6:ffff::9"));
        Assert.Equal(HttpStatusCode.OK, await From("2001:db8:5:7::1"));
        Assert.Contains(s.Logs.Entries, e => e.Message == "Too many submissions from 2001:db8:5:6::/64");
    }

    /// <summary>A client whose connections leave from <paramref name="local"/>, another loopback address.</summary>
    internal static HttpClient From(RunningService s, IPAddress local)
    {
        // The handler opens its connections through this callback, because HttpClient has no
        // setting for the local address. The service sees the bound address as the peer's.
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
                // Binding has to come before connecting, or the system picks the source address
                // itself. Port 0 lets it choose a free port.
                socket.Bind(new IPEndPoint(local, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                // The stream owns the socket, so the socket closes when the handler drops the
                // connection.
                return new NetworkStream(socket, ownsSocket: true);
            },
        };
        // The caller disposes the client, which disposes the handler and its pooled connections
        // with it.
        return new HttpClient(handler) { BaseAddress = s.Http.BaseAddress };
    }
}
