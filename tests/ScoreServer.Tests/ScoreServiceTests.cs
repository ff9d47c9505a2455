using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Microsoft.Data.Sqlite;
using TarnuChess.ScoreServer.Store;

namespace TarnuChess.ScoreServer.Tests;

/// <summary>The service over real HTTP; every case here runs on SQLite and again on PostgreSQL.</summary>
public abstract class ScoreServiceTests(IStoreBackend backend) : IAsyncLifetime
{
    private readonly List<Dictionary<string, string?>> stores = [];
    private readonly List<RunningService> running = [];

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var service in running) await service.DisposeAsync();
        foreach (var store in stores) await backend.DropAsync(store);
    }

    /// <summary>Settings for a new, empty store, with the test's own beside them.</summary>
    protected async Task<Dictionary<string, string?>> NewStoreAsync(params (string Key, string Value)[] more)
    {
        Skip.If(backend.Unavailable is not null, backend.Unavailable);
        var settings = await backend.NewStoreAsync();
        stores.Add(settings);
        foreach (var (key, value) in more) settings[key] = value;
        return settings;
    }

    protected async Task<RunningService> StartAsync(Dictionary<string, string?> settings, Func<IScoreStore, IScoreStore>? wrapStore = null)
    {
        var service = await RunningService.StartAsync(settings, wrapStore);
        running.Add(service);
        return service;
    }

    protected async Task<RunningService> StartNewAsync(params (string Key, string Value)[] more) => await StartAsync(await NewStoreAsync(more));

    protected async Task StopAsync(RunningService service)
    {
        running.Remove(service);
        await service.DisposeAsync();
    }

    [SkippableFact]
    public async Task A_submission_is_in_the_next_table_in_the_games_own_line_format()
    {
        var s = await StartNewAsync();
        Assert.Equal("", await s.TableAsync());

        await s.SubmitAsync("A1", "Ann", 5);
        await s.SubmitAsync("B2", "Bo", 9);
        await s.SubmitAsync("C3", "Cy", 2);
        await s.SubmitAsync("D4", "Dee", 3, RunningService.OtherGame);

        using var response = await s.GetTableAsync();
        Assert.Equal("text/plain", response.Content.Headers.ContentType!.MediaType);
        Assert.Equal("utf-8", response.Content.Headers.ContentType.CharSet);
        Assert.Equal("B2,Bo,9\nA1,Ann,5\nC3,Cy,2", await response.Content.ReadAsStringAsync());
        Assert.Equal("D4,Dee,3", await s.TableAsync(RunningService.OtherGame));

        using var unknown = await s.GetTableAsync(99);
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        using var noId = await s.Http.GetAsync(ScoreEndpoints.TablePath);
        Assert.Equal(HttpStatusCode.BadRequest, noId.StatusCode);
    }

    [SkippableFact]
    public async Task Each_player_keeps_the_best_score_and_the_latest_name_and_equal_scores_go_to_who_came_first()
    {
        var s = await StartNewAsync((ScoreOptions.Section + ":TopCount", "2"));
        await s.SubmitAsync("A1", "Ann", 5);
        await s.SubmitAsync("B2", "Bo", 7);

        await s.SubmitAsync("A1", "Zed", 3);
        Assert.Equal("B2,Bo,7\nA1,Ann,5", await s.TableAsync());

        // Drawing level renames but leaves Bo ahead, who reached 7 first.
        await s.SubmitAsync("A1", "Anna", 7);
        Assert.Equal("B2,Bo,7\nA1,Anna,7", await s.TableAsync());

        await s.SubmitAsync("A1", "Annie", 8);
        await s.SubmitAsync("C3", "Cy", 1);
        Assert.Equal("A1,Annie,8\nB2,Bo,7", await s.TableAsync());
    }

    public static TheoryData<string, int> Refusals => new()
    {
        // what is wrong, the status it gets
        { "wrong key", 403 },
        { "no key", 403 },
        { "the other game's key", 403 },
        { "unknown game", 404 },
        { "game id not a number", 400 },
        { "negative score", 400 },
        { "score above the most", 400 },
        { "score not whole", 400 },
        { "no player id", 400 },
        { "player id with a comma", 400 },
        { "not a form", 415 },
        { "body too large", 413 },
    };

    [SkippableTheory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_submission_leaves_the_table_as_it_was(string fault, int status)
    {
        var s = await StartNewAsync();
        await s.SubmitAsync("A1", "Ann", 5);

        var form = RunningService.GameForm("B2", "Bo", 9);
        void Set(string field, string value) => form[form.FindIndex(f => f.Key == field)] = new(field, value);
        HttpContent? content = null;
        switch (fault)
        {
            case "wrong key": Set("secretKey", "X3y9Xq7Lm2Pz8Rt4Wv1"); break;
            case "no key": form.RemoveAll(f => f.Key == "secretKey"); break;
            case "the other game's key": Set("secretKey", RunningService.OtherKey); break;
            case "unknown game": Set("gameId", "99"); break;
            case "game id not a number": Set("gameId", "26a"); break;
            case "negative score": Set("gameScore", "-1"); break;
            case "score above the most": Set("gameScore", (ScoreOptions.DefaultMaxScore + 1).ToString()); break;
            case "score not whole": Set("gameScore", "9.5"); break;
            case "no player id": Set("uid", ""); break;
            case "player id with a comma": Set("uid", "B,2"); break;
            case "not a form": content = new StringContent("{\"gameScore\":9}", Encoding.UTF8, "application/json"); break;
            case "body too large": Set("playerName", new string('x', ScoreOptions.DefaultMaxBodyBytes)); break;
        }

        using var response = await s.Http.PostAsync(ScoreEndpoints.SubmitPath, content ?? new FormUrlEncodedContent(form));
        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal("A1,Ann,5", await s.TableAsync());

        if (status == 403)
        {
            Assert.Contains(s.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("wrong key", StringComparison.Ordinal));
            Assert.DoesNotContain(s.Logs.Entries, e => e.Message.Contains("3y9Xq7Lm2Pz8Rt4Wv1", StringComparison.Ordinal) || e.Message.Contains(RunningService.OtherKey, StringComparison.Ordinal));
        }
    }

    [SkippableFact]
    public async Task The_table_is_served_from_memory_with_an_etag_until_a_submission_changes_it()
    {
        CountingStore? counting = null;
        var settings = await NewStoreAsync((ScoreOptions.Section + ":TableCacheSeconds", "600"), (ScoreOptions.Section + ":TopCount", "2"));
        var s = await StartAsync(settings, real => counting = new CountingStore(real));
        await s.SubmitAsync("A1", "Ann", 5);
        await s.SubmitAsync("B2", "Bo", 6);

        using var first = await s.GetTableAsync();
        var etag = first.Headers.ETag!;
        Assert.Equal("no-cache", first.Headers.CacheControl!.ToString());
        Assert.Equal(HttpStatusCode.NotModified, (await Revalidate(s, etag)).StatusCode);
        Assert.Equal("B2,Bo,6\nA1,Ann,5", await s.TableAsync());
        Assert.Equal(1, counting!.Reads);

        // A lower score of a player's own, and a newcomer's score below the full table, leave the answer standing.
        await s.SubmitAsync("A1", "Ann", 4);
        await s.SubmitAsync("C3", "Cy", 3);
        using var still = await Revalidate(s, etag);
        Assert.Equal(HttpStatusCode.NotModified, still.StatusCode);
        Assert.Equal(etag, still.Headers.ETag);
        Assert.Equal("", await still.Content.ReadAsStringAsync());
        Assert.Equal(1, counting.Reads);

        // A new name for someone in the table changes it, and so does a score that enters it.
        string[] expected = ["B2,Bob,6\nA1,Ann,5", "C3,Cy,7\nB2,Bob,6"];
        (string Player, string Name, int Score)[] changes = [("B2", "Bob", 6), ("C3", "Cy", 7)];
        for (int i = 0; i < changes.Length; i++)
        {
            await s.SubmitAsync(changes[i].Player, changes[i].Name, changes[i].Score);
            using var changed = await Revalidate(s, etag);
            Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
            Assert.NotEqual(etag, changed.Headers.ETag);
            Assert.Equal(expected[i], await changed.Content.ReadAsStringAsync());
            etag = changed.Headers.ETag!;
        }

        Assert.Equal(3, counting.Reads);
    }

    [SkippableFact]
    public async Task Submissions_at_the_same_moment_keep_each_players_best()
    {
        var s = await StartNewAsync();
        // One player's 40 scores and 30 other players, all in flight together.
        var sends = Enumerable.Range(1, 40).Select(i => s.SubmitAsync("SAME", "N" + i, i))
            .Concat(Enumerable.Range(1, 30).Select(i => s.SubmitAsync("P" + i, "Other", i % 7)));
        await Task.WhenAll(sends);

        string[] lines = (await s.TableAsync()).Split('\n');
        Assert.Equal(31, lines.Length);
        Assert.Equal("SAME,N40,40", lines[0]);
    }

    [SkippableFact]
    public async Task The_tables_outlive_a_restart_and_the_schema_is_made_once()
    {
        var settings = await NewStoreAsync();
        var first = await StartAsync(settings);
        Assert.Contains(first.Logs.Entries, e => e.Message.StartsWith("Store ", StringComparison.Ordinal) && e.Message.Contains($"schema {SqlScoreStore.Migrations.Length} (was 0)", StringComparison.Ordinal));
        await first.SubmitAsync("A1", "Ann", 5);
        await StopAsync(first);

        var second = await StartAsync(settings);
        Assert.Contains(second.Logs.Entries, e => e.Message.Contains($"schema {SqlScoreStore.Migrations.Length} (was {SqlScoreStore.Migrations.Length})", StringComparison.Ordinal));
        Assert.Equal("A1,Ann,5", await second.TableAsync());
    }

    [SkippableFact]
    public async Task Health_answers_for_a_load_balancer()
    {
        var s = await StartNewAsync();
        using var response = await s.Http.GetAsync(ScoreService.HealthPath);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("Healthy", await response.Content.ReadAsStringAsync());
        Assert.False(response.Headers.Contains("Server"));
    }

    private static Task<HttpResponseMessage> Revalidate(RunningService s, EntityTagHeaderValue etag)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, RunningService.TablePath(RunningService.Game));
        request.Headers.IfNoneMatch.Add(etag);
        return s.Http.SendAsync(request);
    }

    /// <summary>The real store, counting how often the table is read from it.</summary>
    private sealed class CountingStore(IScoreStore inner) : IScoreStore
    {
        private int reads;

        public int Reads => Volatile.Read(ref reads);

        public string Kind => inner.Kind;

        public Task<(int From, int To)> MigrateAsync(CancellationToken cancel) => inner.MigrateAsync(cancel);

        public Task<bool> SubmitAsync(Submission submission, CancellationToken cancel) => inner.SubmitAsync(submission, cancel);

        public Task ImportAsync(IEnumerable<Submission> submissions, CancellationToken cancel) => inner.ImportAsync(submissions, cancel);

        public Task<IReadOnlyList<ScoreRow>> TopAsync(int gameId, int count, CancellationToken cancel)
        {
            Interlocked.Increment(ref reads);
            return inner.TopAsync(gameId, count, cancel);
        }

        public Task PingAsync(CancellationToken cancel) => inner.PingAsync(cancel);

        public ValueTask DisposeAsync() => inner.DisposeAsync();
    }
}

public sealed class SqliteScoreServiceTests() : ScoreServiceTests(new SqliteBackend())
{
    [Fact]
    public async Task The_file_and_its_folder_are_made_on_first_start_and_written_ahead()
    {
        var settings = await NewStoreAsync();
        string folder = settings[ScoreOptions.DataDirSwitch]!;
        Assert.False(Directory.Exists(folder));

        var s = await StartAsync(settings);
        await s.SubmitAsync("A1", "Ann", 5);
        await StopAsync(s);

        await using var connection = new SqliteConnection("Data Source=" + Path.Combine(folder, "scores.db"));
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", (string?)await command.ExecuteScalarAsync());
        command.CommandText = "SELECT name FROM scores WHERE player_id = 'A1'";
        Assert.Equal("Ann", (string?)await command.ExecuteScalarAsync());
    }

    [Fact]
    public async Task The_write_ahead_log_starts_over_once_a_checkpoint_has_caught_up()
    {
        var settings = await NewStoreAsync();
        var s = await StartAsync(settings);
        string log = Path.Combine(settings[ScoreOptions.DataDirSwitch]!, "scores.db-wal");
        // Each submission adds a few pages to the log. Several clients at once keep the writes back to back, so no
        // checkpoint catches up and the log grows past the size it is cut back to; a slow machine may need more rounds.
        var growing = DateTime.UtcNow.AddSeconds(30);
        for (int round = 0; new FileInfo(log).Length <= LogLimitBytes; round++)
        {
            Assert.True(DateTime.UtcNow < growing, "the log did not grow past its limit");
            await Task.WhenAll(Enumerable.Range(0, GrowingClients).Select(async client =>
            {
                for (int i = 0; i < 100; i++) await s.SubmitAsync("P" + client + "-" + (i % 40), "Ann", round * 100 + i);
            }));
        }

        // After a pause the next submission finds the log copied into the file and starts it over.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (new FileInfo(log).Length > LogLimitBytes)
        {
            Assert.True(DateTime.UtcNow < deadline, "the log never started over");
            await Task.Delay(100);
            await s.SubmitAsync("P0", "Ann", 1000);
        }
    }

    private const long LogLimitBytes = 4 << 20;
    private const int GrowingClients = 8;
}

[Collection(PostgresCollection.Name)]
public sealed class PostgresScoreServiceTests(PostgresServer server) : ScoreServiceTests(server)
{
    [SkippableTheory]
    [InlineData(null, SqlScoreStore.DefaultMaxPoolSize)]
    [InlineData("3", 3)]
    public async Task A_burst_of_submissions_holds_no_more_connections_than_the_pool_allows(string? setting, int pool)
    {
        var settings = setting is null ? await NewStoreAsync() : await NewStoreAsync((ScoreOptions.Section + ":MaxPoolSize", setting));
        var s = await StartAsync(settings);
        const int burst = 64;
        await Task.WhenAll(Enumerable.Range(0, burst).Select(i => s.SubmitAsync("P" + i, "Ann", i)));
        Assert.Equal(burst, (await s.TableAsync()).Split('\n').Length);

        // The pool keeps what it opened for a while, so what is open now is what the burst needed at most.
        var database = new Npgsql.NpgsqlConnectionStringBuilder(settings[ScoreOptions.PostgresVariable]) { Pooling = false };
        await using var connection = new Npgsql.NpgsqlConnection(database.ConnectionString);
        await connection.OpenAsync();
        await using var command = new Npgsql.NpgsqlCommand("SELECT COUNT(*) FROM pg_stat_activity WHERE datname = current_database() AND pid <> pg_backend_pid()", connection);
        long open = (long)(await command.ExecuteScalarAsync())!;
        Assert.InRange(open, 1, pool);
    }

    [SkippableFact]
    public async Task While_the_database_takes_connections_and_never_answers_readers_get_the_last_table_and_health_says_so()
    {
        // Every read goes to the database, through a relay the test can freeze.
        var settings = await NewStoreAsync((ScoreOptions.Section + ":TableCacheSeconds", "0"));
        var database = new Npgsql.NpgsqlConnectionStringBuilder(settings[ScoreOptions.PostgresVariable]);
        await using var relay = new FreezingProxy(new IPEndPoint(IPAddress.Parse(database.Host!), database.Port));
        database.Host = "127.0.0.1";
        database.Port = relay.Port;
        settings[ScoreOptions.PostgresVariable] = database.ConnectionString;
        var s = await StartAsync(settings);
        await s.SubmitAsync("A1", "Ann", 5);
        Assert.Equal("A1,Ann,5", await s.TableAsync());

        relay.Freeze();
        // Well inside the driver's own timeouts (15 s to connect, 30 s for a command): a reader held until those fails here.
        using var impatient = new HttpClient { BaseAddress = s.Http.BaseAddress, Timeout = TimeSpan.FromSeconds(12) };
        var reads = await Task.WhenAll(Enumerable.Range(0, 8).Select(async _ =>
        {
            using var response = await impatient.GetAsync(RunningService.TablePath(RunningService.Game));
            return (response.StatusCode, await response.Content.ReadAsStringAsync());
        }));
        Assert.All(reads, r => Assert.Equal((HttpStatusCode.OK, "A1,Ann,5"), r));
        using (var health = await impatient.GetAsync(ScoreService.HealthPath))
            Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        string noAnswer = ScoreEndpoints.NoAnswer("PostgreSQL");
        Assert.Single(s.Logs.Entries, e => e.Message.StartsWith("Table of game 26 could not be read: " + noAnswer, StringComparison.Ordinal));
        Assert.Single(s.Logs.Entries, e => e.Message.StartsWith("Health check found the PostgreSQL store unusable: " + noAnswer, StringComparison.Ordinal));

        // Answering again, the database is read afresh once the pause after a failure is over.
        relay.Thaw();
        await Task.Delay(ScoreEndpoints.ReadRetryMilliseconds);
        await s.SubmitAsync("B2", "Bo", 9);
        Assert.Equal("B2,Bo,9\nA1,Ann,5", await s.TableAsync());
    }

    [SkippableFact]
    public async Task Instances_that_start_together_on_one_database_share_its_tables()
    {
        // Without an answer kept in memory, what one instance takes the other answers at once.
        var settings = await NewStoreAsync((ScoreOptions.Section + ":TableCacheSeconds", "0"));
        var both = await Task.WhenAll(StartAsync(settings), StartAsync(settings));

        await both[0].SubmitAsync("A1", "Ann", 5);
        Assert.Equal("A1,Ann,5", await both[1].TableAsync());
        await both[1].SubmitAsync("B2", "Bo", 6);
        Assert.Equal("B2,Bo,6\nA1,Ann,5", await both[0].TableAsync());
    }
}
