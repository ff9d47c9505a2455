/*
 * Runs the score service through the troubles of operation: lost or replaced database files, a
 * data folder already in use, a store outage, and floods of submissions or connections. The tests
 * start it through RunningService and judge it by its HTTP answers, its table and the entries in
 * its log. For an outage, FailingStore is put around the real store and switched off while the
 * service runs. For connection limits, Connect opens raw sockets from chosen loopback addresses
 * and ClosedByService tells which of them the service has ended. Each service must be disposed
 * before another can start on the same folder.
 */
using System.Data.Common;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Data.Sqlite;
using TarnuChess.ScoreServer.Operation;
using TarnuChess.ScoreServer.Store;

namespace TarnuChess.ScoreServer.Tests;

/// <summary>What an operator meets: a database taken away, a second service on one folder, an outage, floods of refusals and of connections.</summary>
public sealed class OperationTests : IAsyncLifetime
{
    private readonly SqliteBackend backend = new();
    private Dictionary<string, string?> settings = [];

    /// <summary>
    /// Usable once InitializeAsync has filled the settings; before that the key is missing and the
    /// lookup throws.
    /// </summary>
    private string Folder => settings[ScoreOptions.DataDirSwitch]!;

    public async Task InitializeAsync() => settings = await backend.NewStoreAsync();

    public Task DisposeAsync() => backend.DropAsync(settings);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_database_removed_while_it_runs_is_unhealthy_and_no_submission_is_acknowledged_unkept(bool wholeFolder)
    {
        // The block ends this service before the restart below, which needs the data folder to
        // itself.
        await using (var s = await RunningService.StartAsync(settings))
        {
            await s.SubmitAsync("A1", "Ann", 5);
            // This read also gives the service a table to remember, which is what players are
            // still shown after the file is gone.
            Assert.Equal("A1,Ann,5", await s.TableAsync());

            // The pattern takes the files beside the database too, such as its write-ahead log.
            // The other case removes the folder with everything in it.
            if (wholeFolder) Directory.Delete(Folder, recursive: true);
            else foreach (string f in Directory.GetFiles(Folder, "scores.db*")) File.Delete(f);

            using (var health = await s.Http.GetAsync(ScoreService.HealthPath))
                Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
            // Five players are refused, yet the log is later expected to hold a single line about
            // submissions, so repeated failures must be folded together.
            for (int i = 0; i < 5; i++)
            {
                using var refused = await s.PostAsync(RunningService.GameForm("B" + i, "Bo", 10 + i));
                Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
            }

            // Nothing was made in the file's place, and players still see the table they saw.
            Assert.False(File.Exists(Path.Combine(Folder, "scores.db")));
            Assert.Equal("A1,Ann,5", await s.TableAsync());
            var kept = Assert.Single(s.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Submission for game 26 could not be kept", StringComparison.Ordinal));
            Assert.Contains("removed or replaced", kept.Message, StringComparison.Ordinal);
        }

        // A restart begins a new file; what is taken from then on is kept.
        await using (var s = await RunningService.StartAsync(settings))
        {
            // Empty shows that the remembered table lived in the stopped service alone and was not
            // written back.
            Assert.Equal("", await s.TableAsync());
            await s.SubmitAsync("C3", "Cy", 7);
        }

        // A third start has nothing in memory, so C3 can come from the file alone.
        await using (var s = await RunningService.StartAsync(settings)) Assert.Equal("C3,Cy,7", await s.TableAsync());
    }

    [Fact]
    public async Task A_database_file_replaced_while_it_runs_takes_no_more_submissions()
    {
        await using var s = await RunningService.StartAsync(settings);
        await s.SubmitAsync("A1", "Ann", 5);
        string file = Path.Combine(Folder, "scores.db");
        string copy = Path.Combine(Folder, "copy.db");
        // The copy holds a valid database under the same path, so a check that the file merely
        // exists would pass. The service has to notice that it is no longer the file it opened.
        File.Copy(file, copy);
        File.Move(copy, file, overwrite: true);

        using (var refused = await s.PostAsync(RunningService.GameForm("B2", "Bo", 9)))
            Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
        using (var health = await s.Http.GetAsync(ScoreService.HealthPath))
            Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        // Looks into the replacement file directly, past the service. Without pooling the
        // connection really closes at the end, so it does not hold the file when the store is
        // dropped.
        await using var connection = new SqliteConnection("Data Source=" + file + ";Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM scores WHERE player_id = 'B2'";
        Assert.Equal(0L, await command.ExecuteScalarAsync());
    }

    [Fact]
    public async Task A_second_service_on_the_same_data_folder_is_refused_until_the_first_has_stopped()
    {
        // Disposed by hand halfway through, because the second start must come after the first has
        // given up the folder.
        var first = await RunningService.StartAsync(settings);
        var refused = await Assert.ThrowsAsync<DataFolderInUseException>(() => RunningService.StartAsync(settings));
        Assert.Contains(Folder, refused.Message, StringComparison.Ordinal);
        // The refused start must not have disturbed the running service, so it still takes a
        // score, and the second service finds that score later.
        await first.SubmitAsync("A1", "Ann", 5);
        await first.DisposeAsync();

        await using var second = await RunningService.StartAsync(settings);
        Assert.Equal("A1,Ann,5", await second.TableAsync());
    }

    [Fact]
    public async Task Through_an_outage_the_last_table_is_served_submissions_are_refused_and_the_log_holds_a_line_not_a_flood()
    {
        FailingStore? store = null;
        // The callback runs when the service creates its store, so store is set by the time
        // StartAsync returns and can be switched off from the test.
        await using var s = await RunningService.StartAsync(settings, real => store = new FailingStore(real));
        await s.SubmitAsync("A1", "Ann", 5);
        using var before = await s.GetTableAsync();
        // Submitted after the table was read and not read again before the outage. The answers
        // below therefore lack B2, which shows they are the remembered table and not a fresh one.
        await s.SubmitAsync("B2", "Bo", 9);

        // From here on every store call that serves a request throws, while the service itself
        // keeps running.
        store!.Down = true;
        for (int i = 0; i < 40; i++)
        {
            using var read = await s.GetTableAsync();
            Assert.Equal(HttpStatusCode.OK, read.StatusCode);
            // An unchanged tag lets a client that already holds this table go on using its copy.
            Assert.Equal(before.Headers.ETag, read.Headers.ETag);
            Assert.Equal("A1,Ann,5", await read.Content.ReadAsStringAsync());
            using var refused = await s.PostAsync(RunningService.GameForm("C" + i, "Cy", 3));
            Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
        }

        for (int i = 0; i < 5; i++)
        {
            using var health = await s.Http.GetAsync(ScoreService.HealthPath);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        }

        // The database was asked again now and then, not by every read.
        Assert.InRange(store.TableReads, 1, 10);

        // One line for each kind of failure, not one for each request, and no stack trace.
        var errors = s.Logs.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // 40 refused submissions, 5 failed health checks and the failed table reads come down to
        // one line per kind, three in all.
        Assert.Equal(3, errors.Count);
        Assert.Single(errors, e => e.StartsWith("Table of game 26 could not be read", StringComparison.Ordinal));
        Assert.Single(errors, e => e.StartsWith("Submission for game 26 could not be kept", StringComparison.Ordinal));
        Assert.Single(errors, e => e.StartsWith("Health check found the SQLite store unusable", StringComparison.Ordinal));
        // LogSink appends an exception's full text to the message, so a logged exception would
        // show its stack frames here.
        Assert.All(errors, e => Assert.DoesNotContain("   at ", e, StringComparison.Ordinal));

        store.Down = false;
        // After a failed read the service goes on serving the remembered table for this long;
        // asking earlier could still get the old one without B2.
        await Task.Delay(ScoreEndpoints.ReadRetryMilliseconds);
        Assert.Equal("B2,Bo,9\nA1,Ann,5", await s.TableAsync());
    }

    [Fact]
    public async Task A_table_never_read_before_an_outage_is_unavailable()
    {
        FailingStore? store = null;
        await using var s = await RunningService.StartAsync(settings, real => store = new FailingStore(real));
        // Switched off before the first read, so the service has no earlier table to fall back on
        // and must answer 503.
        store!.Down = true;
        using var read = await s.GetTableAsync();
        Assert.Equal(HttpStatusCode.ServiceUnavailable, read.StatusCode);
    }

    /// <summary>
    /// One address stays within the number the log names one by one; twice that number makes as
    /// many again fall under the line for further addresses.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(RefusalLog.AddressesNamed * 2)]
    public async Task A_flood_of_refused_submissions_writes_a_few_lines_that_sum_it_up(int addresses)
    {
        const int perAddress = 30;
        // With one submission allowed, each client's first request is taken and the 30 after it
        // are refused, which makes the expected counts exact.
        settings[ScoreOptions.Section + ":SubmissionsPerMinute"] = "1";
        await using var s = await RunningService.StartAsync(settings);
        var clients = Enumerable.Range(0, addresses).Select(a => LimitsTests.From(s, IPAddress.Parse("127.0.1." + (a + 1)))).ToList();
        try
        {
            // The clients run side by side, but each waits for its answer before sending again, so
            // its first request is surely the one taken.
            await Task.WhenAll(clients.Select(async client =>
            {
                for (int i = 0; i <= perAddress; i++)
                {
                    using var response = await client.PostAsync(ScoreEndpoints.SubmitPath, new FormUrlEncodedContent(RunningService.GameForm("A1", "Ann", i)));
                    Assert.Equal(i == 0 ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, response.StatusCode);
                }
            }));
        }
        finally
        {
            foreach (var client in clients) client.Dispose();
        }

        // Writes the pending summaries now, so the test need not wait for the service to do so.
        s.Services.GetRequiredService<RefusalLog>().Summarise();
        var lines = s.Logs.Entries.Where(e => e.Message.StartsWith("Too many submissions", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        // One address gives 1 named and 2 lines: first refusal and summary. Twice AddressesNamed
        // gives two lines for each named address and one more for the rest.
        int named = Math.Min(addresses, RefusalLog.AddressesNamed);
        // A line when each named address is first refused, one summing up each, and one for all the rest.
        Assert.Equal(named * 2 + (addresses > named ? 1 : 0), lines.Count);
        // The line for further addresses is left out by its wording, because it would end the same
        // way if just one address were left unnamed.
        Assert.Equal(named, lines.Count(l => l.EndsWith(": " + perAddress + " refused in 10 s", StringComparison.Ordinal) && !l.Contains("further", StringComparison.Ordinal)));
        if (addresses == 1) Assert.Contains("Too many submissions from 127.0.1.1: " + perAddress + " refused in 10 s", lines);
        if (addresses > named)
            Assert.Contains($"Too many submissions from further addresses: {(addresses - named) * perAddress} refused in 10 s", lines);
    }

    [Fact]
    public async Task Idle_connections_from_one_address_past_its_share_are_closed_and_everyone_else_is_answered()
    {
        const int share = 8;
        settings[ScoreOptions.Section + ":MaxConnectionsPerAddress"] = share.ToString();
        await using var s = await RunningService.StartAsync(settings);
        var port = new Uri(s.Http.BaseAddress!.ToString()).Port;
        var held = new List<Socket>();
        try
        {
            // Past the share, the service closes a connection at once: reading it ends, or it is reset on the way in.
            int closed = 0;
            // Three times the share: of 24 connections 8 are kept and 16 closed.
            for (int i = 0; i < share * 3; i++)
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
                held.Add(socket);
                try
                {
                    await socket.ConnectAsync(IPAddress.Loopback, port);
                }
                catch (SocketException)
                {
                    // Counted here and skipped below, where sockets that are not connected are
                    // filtered out, so no connection is counted twice.
                    closed++;
                }
            }

            // All watched together, well inside the time after which the service closes an idle connection anyway.
            var ended = await Task.WhenAll(held.Where(socket => socket.Connected).Select(ClosedByService));
            closed += ended.Count(e => e);
            Assert.Equal(share * 2, closed);

            using var other = LimitsTests.From(s, IPAddress.Parse("127.0.0.2"));
            using (var health = await other.GetAsync(ScoreService.HealthPath)) Assert.Equal(HttpStatusCode.OK, health.StatusCode);
            Assert.Contains(s.Logs.Entries, e => e.Message == "Too many connections from 127.0.0.1");

            // Once the idle ones go, the address is served again.
            foreach (var socket in held) socket.Dispose();
            held.Clear();
            // The service learns of the closed sockets a little later, so the first tries may
            // still be turned away. They are repeated every 50 ms until this moment, after which
            // the exception is let through and fails the test.
            var until = DateTime.UtcNow.AddSeconds(10);
            while (true)
            {
                try
                {
                    using var again = await s.Http.GetAsync(ScoreService.HealthPath);
                    Assert.Equal(HttpStatusCode.OK, again.StatusCode);
                    break;
                }
                catch (HttpRequestException) when (DateTime.UtcNow < until)
                {
                    await Task.Delay(50);
                }
            }
        }
        finally
        {
            foreach (var socket in held) socket.Dispose();
        }
    }

    [Fact]
    public async Task At_the_cap_in_all_the_connection_idle_longest_makes_room_for_a_light_client_and_one_inside_a_request_is_kept()
    {
        // The cap lies well above one address's share, so it takes several addresses to fill it
        // and the two limits can be told apart.
        const int cap = 24, share = 8;
        settings[ScoreOptions.Section + ":MaxConnections"] = cap.ToString();
        settings[ScoreOptions.Section + ":MaxConnectionsPerAddress"] = share.ToString();
        await using var s = await RunningService.StartAsync(settings);
        var port = new Uri(s.Http.BaseAddress!.ToString()).Port;
        var held = new List<Socket>();
        var clients = new List<HttpClient>();
        try
        {
            // The oldest of all is a submission whose body is still on its way: busy, not idle.
            var form = await new FormUrlEncodedContent(RunningService.GameForm("A1", "Ann", 5)).ReadAsByteArrayAsync();
            var slow = await Connect(IPAddress.Parse("127.0.0.10"), port);
            held.Add(slow);
            // Announces the whole body, but 4 bytes of it follow, so the service stays inside this
            // request until the rest is sent near the end.
            await slow.SendAsync(Encoding.ASCII.GetBytes(
                $"POST {ScoreEndpoints.SubmitPath} HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: {form.Length}\r\n\r\n"));
            await slow.SendAsync(form.AsMemory(0, 4));
            // The pauses set the groups clearly apart in age, so that which connection has been
            // idle longest does not hang on a few microseconds.
            await Task.Delay(200);

            // Then idle connections from three addresses fill the cap: first a few, a moment later the rest.
            var first = new List<Socket>();
            for (int i = 0; i < 3; i++) first.Add(await Connect(IPAddress.Parse("127.0.0.11"), port));
            held.AddRange(first);
            await Task.Delay(200);
            var later = new List<Socket>();
            for (int i = 0; i < cap - 1 - first.Count; i++) later.Add(await Connect(IPAddress.Parse("127.0.0." + (12 + i % 3)), port));
            held.AddRange(later);
            await Task.Delay(200);
            // 1 busy, 3 early and 20 later connections. Unless the cap is really full, the next
            // client would need no room made and nothing below would be proved.
            Assert.Equal(cap, s.Services.GetRequiredService<ConnectionLimits>().Open);

            // Working clients from elsewhere are answered, each on a new connection that takes an idle one's place.
            for (int i = 0; i < first.Count; i++)
            {
                // The clients are kept until the end, since disposing one would close its
                // connection and free a place without an idle one being closed.
                clients.Add(LimitsTests.From(s, IPAddress.Parse("127.0.0.2")));
                using var health = await clients[^1].GetAsync(ScoreService.HealthPath);
                Assert.Equal(HttpStatusCode.OK, health.StatusCode);
            }

            // The connections closed were the ones idle longest; the busy one and the later idle ones stay.
            var ended = await Task.WhenAll(held.Select(ClosedByService));
            // In the order of held this expects false for the slow one, true for the first three
            // and false for the 20 later ones.
            Assert.Equal([.. held.Select(h => first.Contains(h))], ended);

            // A client that already holds many gets no room made: its new connection is the one closed.
            var heavy = await Connect(IPAddress.Parse("127.0.0.12"), port);
            held.Add(heavy);
            var stillOpen = await Task.WhenAll(later.Select(ClosedByService));
            Assert.True(await ClosedByService(heavy));
            // Despite its name the list holds what ClosedByService returned, so a true in it would
            // mean that a later connection was closed for the heavy client.
            Assert.DoesNotContain(true, stillOpen);

            // Completes the body from the fifth byte on. The 200 and the table entry show that the
            // request survived all the closing around it.
            await slow.SendAsync(form.AsMemory(4));
            var answer = new byte[1024];
            int read = await slow.ReceiveAsync(answer);
            Assert.StartsWith("HTTP/1.1 200", Encoding.ASCII.GetString(answer, 0, read), StringComparison.Ordinal);
            Assert.Equal("A1,Ann,5", await s.TableAsync());
            Assert.Contains(s.Logs.Entries, e => e.Message.StartsWith("Closed the connection idle longest to make room", StringComparison.Ordinal));
        }
        finally
        {
            foreach (var socket in held) socket.Dispose();
            foreach (var client in clients) client.Dispose();
        }
    }

    [Fact]
    public async Task Seed_fills_a_table_for_a_load_run_but_never_beside_a_running_service()
    {
        var output = new StringWriter();
        // Runs before the service starts, because seeding needs the data folder to itself just as
        // a service does.
        Assert.Equal(0, await Load.TableSeed.RunAsync(["--players", "150", "--data-dir", Folder], output));
        Assert.StartsWith("seeded 150 players of game 26 into SQLite", output.ToString(), StringComparison.Ordinal);

        await using var s = await RunningService.StartAsync(settings);
        // The 150 seeded players are more than the table shows, so its length is the default top
        // count.
        Assert.Equal(ScoreOptions.DefaultTopCount, (await s.TableAsync()).Split('\n').Length);
        Assert.Equal(ScoreService.FolderInUseExitCode, await Load.TableSeed.RunAsync(["--players", "10", "--data-dir", Folder], output));
    }

    [Theory]
    // connections wanted, the process's limit of open files, the cap
    [InlineData(10_000, null, 10_000)]
    [InlineData(10_000, 20_000L, 10_000)]
    [InlineData(10_000, 4_096L, 3_584)]
    [InlineData(10_000, 1_024L, 768)]
    [InlineData(10_000, 100L, 1)]
    public void The_cap_on_connections_leaves_room_below_the_limit_of_open_files(int wanted, long? openFiles, int cap)
    {
        // An unknown limit or a generous one leaves the wanted number alone. Otherwise some files
        // are held back, 512 of 4,096 and 256 of 1,024, and even a limit of 100 still allows one
        // connection.
        Assert.Equal(cap, ConnectionLimits.Fit(wanted, openFiles));
    }

    private static async Task<Socket> Connect(IPAddress from, int port)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        // The service counts connections by peer address, so binding first decides whose share
        // this one uses.
        socket.Bind(new IPEndPoint(from, 0));
        await socket.ConnectAsync(IPAddress.Loopback, port);
        return socket;
    }

    /// <summary>Whether the service ends the connection within a short wait (an idle one it keeps stays open).</summary>
    private static async Task<bool> ClosedByService(Socket socket)
    {
        // Reading takes bytes off the socket, so ask this of a connection on which no answer is
        // due; one that does send data counts as open.
        var buffer = new byte[16];
        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(1));
        try
        {
            // A receive of zero bytes is the orderly end of a connection. A reset arrives as a
            // SocketException and also counts as closed, while a second without either means it is
            // still open.
            return await socket.ReceiveAsync(buffer, SocketFlags.None, wait.Token) == 0;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        catch (SocketException)
        {
            return true;
        }
    }

    /// <summary>The real store, which a test can take down: every call then fails as an unreachable database does.</summary>
    private sealed class FailingStore(IScoreStore inner) : IScoreStore
    {
        /// <summary>
        /// Volatile because the test sets it while the service's request threads read it.
        /// </summary>
        private volatile bool down;
        private int tableReads;

        public bool Down
        {
            get => down;
            set => down = value;
        }

        /// <summary>How often the table was asked for while the store was down.</summary>
        public int TableReads => Volatile.Read(ref tableReads);

        public string Kind => inner.Kind;

        /// <summary>
        /// Passed on even when the store is down, unlike the calls that serve requests.
        /// </summary>
        public Task<(int From, int To)> MigrateAsync(CancellationToken cancel) => inner.MigrateAsync(cancel);

        public Task<bool> SubmitAsync(Submission submission, CancellationToken cancel) => Down ? throw Gone() : inner.SubmitAsync(submission, cancel);

        public Task ImportAsync(IEnumerable<Submission> submissions, CancellationToken cancel) => Down ? throw Gone() : inner.ImportAsync(submissions, cancel);

        public Task<IReadOnlyList<ScoreRow>> TopAsync(int gameId, int count, CancellationToken cancel)
        {
            // Reads are counted during the outage alone, so those before and after it do not blur
            // the figure. The increment is atomic because requests may overlap.
            if (!Down) return inner.TopAsync(gameId, count, cancel);
            Interlocked.Increment(ref tableReads);
            throw Gone();
        }

        public Task PingAsync(CancellationToken cancel) => Down ? throw Gone() : inner.PingAsync(cancel);

        public ValueTask DisposeAsync() => inner.DisposeAsync();

        /// <summary>
        /// The kind of exception SQLite itself gives for a file it cannot open, so the service
        /// meets its usual error type and not one made up for the test.
        /// </summary>
        private static DbException Gone() => new SqliteException("unable to open database file", 14);
    }
}
