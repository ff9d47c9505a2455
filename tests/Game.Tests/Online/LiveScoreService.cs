using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using TarnuChess.Game.Tests.Services;
using TarnuChess.Platform.Services;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;
using Service = TarnuChess.ScoreServer;

namespace TarnuChess.Game.Tests.Online;

/// <summary>
/// The real score service on a free port of 127.0.0.1, keeping its tables in SQLite in a temporary
/// folder, for the game's own client to talk to. It can answer table reads late, and be stopped.
/// </summary>
internal sealed class LiveScoreService : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly ConcurrentQueue<string> log = new();
    private readonly HttpClient http;
    private WebApplication? app;

    public LiveScoreService(int topCount = Service.ScoreOptions.DefaultTopCount, TimeSpan? tableDelay = null)
    {
        var settings = new Dictionary<string, string?>
        {
            [Service.ScoreOptions.KeysVariable] = HighScoresScript.THIS_GAME_ID + ":" + ScoreServer.Key,
            [Service.ScoreOptions.DataDirSwitch] = folder.Path,
            [Service.ScoreOptions.Section + ":TopCount"] = topCount.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        app = Run(() => Service.ScoreService.StartAsync(["--urls", "http://127.0.0.1:0"], b =>
        {
            b.Configuration.AddInMemoryCollection(settings);
            b.Logging.ClearProviders();
            b.Logging.AddProvider(new Sink(log));
            if (tableDelay is { } delay) b.Services.AddSingleton<IStartupFilter>(new SlowTables(delay));
        }));
        Address = app.Urls.Single();
        http = new HttpClient { BaseAddress = new Uri(Address) };
    }

    public string Address { get; }

    /// <summary>What the service logged.</summary>
    public IReadOnlyCollection<string> Log => log;

    /// <summary>Settings that point the game at this service, with its key or another.</summary>
    public BuildConfig Config(string key = ScoreServer.Key)
    {
        var values = new Dictionary<string, string>
        {
            ["VELDRA_HIGHSCORE_SUBMIT_URL"] = Address + Service.ScoreEndpoints.SubmitPath,
            ["VELDRA_HIGHSCORE_TABLE_URL"] = Address + ScoreServer.TablePath,
            ["VELDRA_HIGHSCORE_KEY"] = key,
        };
        return VeldraSettings.Load(Path.Combine(Path.GetTempPath(), "no-such-veldra.json"), v => values.GetValueOrDefault(v));
    }

    /// <summary>Players that are on the table before the game asks, sent as the game sends scores.</summary>
    public void Seed(params (string Id, string Name, int Score)[] rows)
    {
        foreach (var (id, name, score) in rows)
        {
            using var response = Run(() => http.PostAsync(Service.ScoreEndpoints.SubmitPath, new FormUrlEncodedContent(
            [
                new("secretKey", ScoreServer.Key), new("playerName", name), new("gameScore", score.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                new("gameId", "26"), new("uid", id), new("pl", "2"),
            ])));
            response.EnsureSuccessStatusCode();
        }
    }

    /// <summary>The table as the service answers it now.</summary>
    public string Table() => Run(() => http.GetStringAsync(ScoreServer.TablePath + HighScoresScript.THIS_GAME_ID));

    /// <summary>Shuts the service down, as a server that has gone away.</summary>
    public void Stop()
    {
        if (app is null) return;
        var running = app;
        app = null;
        Run(async () =>
        {
            await running.StopAsync();
            await running.DisposeAsync();
            return 0;
        });
    }

    public void Dispose()
    {
        Stop();
        http.Dispose();
        folder.Dispose();
    }

    // The harness is driven from a plain test thread; the service's work runs on the thread pool.
    private static T Run<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();

    /// <summary>Holds every table answer back, as a loaded server far away would.</summary>
    private sealed class SlowTables(TimeSpan delay) : IStartupFilter
    {
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            app.Use(async (context, rest) =>
            {
                if (context.Request.Path == Service.ScoreEndpoints.TablePath) await Task.Delay(delay);
                await rest(context);
            });
            next(app);
        };
    }

    private sealed class Sink(ConcurrentQueue<string> log) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            log.Enqueue(formatter(state, exception));

        public void Dispose()
        {
        }
    }
}
