using System.Collections.Concurrent;
using System.Net;
using TarnuChess.ScoreServer.Store;

namespace TarnuChess.ScoreServer.Tests;

/// <summary>What the service's log received: level, category and the message as written.</summary>
public sealed class LogSink : ILoggerProvider
{
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> entries = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Entries => entries.ToArray();

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void Dispose()
    {
    }

    private sealed class Logger(LogSink sink) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            sink.entries.Enqueue((logLevel, formatter(state, exception) + (exception is null ? string.Empty : " " + exception)));
    }
}

/// <summary>
/// The real service on a free port of 127.0.0.1, over real HTTP, with the settings a test gives
/// (where its store is, above all) and keys for two games.
/// </summary>
public sealed class RunningService : IAsyncDisposable
{
    public const int Game = 26;
    public const int OtherGame = 27;
    public const string Key = "K3y9Xq7Lm2Pz8Rt4Wv1";
    public const string OtherKey = "Z8w2Qe4Rt6Yu1Io3Pa5";

    private readonly WebApplication app;

    private RunningService(WebApplication app, LogSink logs, HttpClient http)
    {
        this.app = app;
        Logs = logs;
        Http = http;
    }

    public LogSink Logs { get; }

    public HttpClient Http { get; }

    public IServiceProvider Services => app.Services;

    /// <summary>Starts a service; <paramref name="wrapStore"/> may put a test's own layer around the real store.</summary>
    public static async Task<RunningService> StartAsync(IReadOnlyDictionary<string, string?> settings, Func<IScoreStore, IScoreStore>? wrapStore = null)
    {
        var logs = new LogSink();
        var all = new Dictionary<string, string?>
        {
            [ScoreOptions.KeysVariable] = $"{Game}:{Key},{OtherGame}:{OtherKey}",
            // Every test talks from 127.0.0.1; only the test of the limit itself meets it.
            [ScoreOptions.Section + ":SubmissionsPerMinute"] = "100000",
        };
        foreach (var (k, v) in settings) all[k] = v;

        var app = await ScoreService.StartAsync(["--urls", "http://127.0.0.1:0"], b =>
        {
            b.Configuration.AddInMemoryCollection(all);
            b.Logging.ClearProviders();
            b.Logging.SetMinimumLevel(LogLevel.Debug);
            b.Logging.AddProvider(logs);
            if (wrapStore is not null) b.Services.AddSingleton(_ => wrapStore(ScoreService.OpenStore(ScoreOptions.From(b.Configuration))));
        });
        var http = new HttpClient { BaseAddress = new Uri(app.Urls.Single()) };
        return new RunningService(app, logs, http);
    }

    /// <summary>The six fields in the order the game sends them.</summary>
    public static List<KeyValuePair<string, string>> GameForm(string player, string name, int score, string key = Key, int game = Game) =>
    [
        new("secretKey", key),
        new("playerName", name),
        new("gameScore", score.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        new("gameId", game.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        new("uid", player),
        new("pl", "2"),
    ];

    public Task<HttpResponseMessage> PostAsync(IEnumerable<KeyValuePair<string, string>> fields) =>
        Http.PostAsync(ScoreEndpoints.SubmitPath, new FormUrlEncodedContent(fields));

    /// <summary>A submission that must be taken.</summary>
    public async Task SubmitAsync(string player, string name, int score, int game = Game)
    {
        using var response = await PostAsync(GameForm(player, name, score, game == Game ? Key : OtherKey, game));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(ScoreEndpoints.Accepted, await response.Content.ReadAsStringAsync());
    }

    public Task<HttpResponseMessage> GetTableAsync(int game = Game) => Http.GetAsync(TablePath(game));

    /// <summary>A table's body, which must be answered.</summary>
    public async Task<string> TableAsync(int game = Game)
    {
        using var response = await GetTableAsync(game);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }

    public static string TablePath(int game) => ScoreEndpoints.TablePath + "?id=" + game;

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
