using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Logging.Console;
using TarnuChess.ScoreServer.Operation;
using TarnuChess.ScoreServer.Store;

namespace TarnuChess.ScoreServer;

/// <summary>
/// The score service put together: settings, the store, the cache, the limits and the endpoints.
/// <see cref="StartAsync"/> migrates the database before the first request can arrive; the host
/// stops cleanly on SIGTERM or Ctrl+C, finishing the requests in flight and closing the database.
/// </summary>
public static class ScoreService
{
    public const string HealthPath = "/health";

    /// <summary>The log category of the service's own start and stop lines.</summary>
    public const string LogCategory = "TarnuChess.ScoreServer";
    public const string SubmissionPolicy = "submissions";

    // A form of six short fields needs no more.
    private const int MaxFormFields = 16;
    private static readonly TimeSpan ShutdownGrace = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan RateWindow = TimeSpan.FromMinutes(1);

    /// <summary>How long a connection may stay open sending nothing: before its first request, and between requests.</summary>
    public static readonly TimeSpan IdleConnectionLimit = TimeSpan.FromSeconds(10);

    /// <summary>How often what was refused is summed up in the log.</summary>
    public static readonly TimeSpan RefusalLogInterval = TimeSpan.FromSeconds(10);

    /// <summary>The exit code of a start refused because another service holds the data folder.</summary>
    public const int FolderInUseExitCode = 3;

    private const string HealthCheckLogCategory = "Microsoft.Extensions.Diagnostics.HealthChecks.DefaultHealthCheckService";

    /// <param name="customise">Runs on the builder before the service's own registrations, which give way to
    /// any the caller made (a store, a clock).</param>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? customise = null)
    {
        // Settings and appsettings.json are looked for beside the executable, wherever it is started from.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        customise?.Invoke(builder);
        var options = ScoreOptions.From(builder.Configuration);

        builder.Host.ConfigureHostOptions(h => h.ShutdownTimeout = ShutdownGrace);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            k.Limits.KeepAliveTimeout = IdleConnectionLimit;
            k.Limits.RequestHeadersTimeout = IdleConnectionLimit;
            k.ConfigureEndpointDefaults(listen => listen.Use(listen.ApplicationServices.GetRequiredService<ConnectionLimits>().Middleware));
        });
        // A log reader that falls behind costs log lines, never the time of a request.
        builder.Services.Configure<ConsoleLoggerOptions>(c => c.QueueFullMode = ConsoleLoggerQueueFullMode.DropWrite);
        // It would write a stack trace for every failed /health; the store's check says it once an interval instead.
        builder.Logging.AddFilter(HealthCheckLogCategory, LogLevel.None);
        builder.Services.Configure<FormOptions>(f =>
        {
            f.ValueCountLimit = MaxFormFields;
            f.ValueLengthLimit = options.MaxBodyBytes;
            f.KeyLengthLimit = options.MaxBodyBytes;
        });

        var services = builder.Services;
        services.AddSingleton(options);
        services.AddSingleton(new GameKeys(options.Keys));
        services.TryAddSingleton(TimeProvider.System);
        services.TryAddSingleton(_ => OpenStore(options));
        // The data folder's lock makes this instance the only writer of its SQLite file, so its answers stay true until it changes them.
        services.AddSingleton(new TableCache(options.TopCount, options.UsesPostgres ? TimeSpan.FromSeconds(options.TableCacheSeconds) : null));
        services.AddSingleton<ScoreEndpoints>();
        services.AddSingleton(p => new RefusalLog(p.GetRequiredService<ILogger<ScoreEndpoints>>(), "submissions", RefusalLogInterval));
        services.AddSingleton(p => new ConnectionLimits(
            ConnectionLimits.Fit(options.MaxConnections, ConnectionLimits.OpenFileLimit()), options.MaxConnectionsPerAddress, options.KnownProxies,
            p.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory), RefusalLogInterval));
        // One check for the run (rather than one a request), so that its failures are logged once an interval.
        services.AddSingleton<StoreHealthCheck>();
        services.AddHealthChecks().AddCheck<StoreHealthCheck>("store");
        services.AddRateLimiter(r =>
        {
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // Counted by client as connections are: an IPv6 client by its /64.
            r.AddPolicy(SubmissionPolicy, http => RateLimitPartition.GetTokenBucketLimiter(
                http.Connection.RemoteIpAddress is { } peer ? ClientAddress.Share(peer) : System.Net.IPAddress.None,
                _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = options.SubmissionsPerMinute,
                    TokensPerPeriod = options.SubmissionsPerMinute,
                    ReplenishmentPeriod = RateWindow,
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
            r.OnRejected = (context, _) =>
            {
                var http = context.HttpContext;
                http.RequestServices.GetRequiredService<RefusalLog>().Refused(http.Connection.RemoteIpAddress);
                http.Response.Headers.RetryAfter = ((int)RateWindow.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
                return ValueTask.CompletedTask;
            };
        });

        var app = builder.Build();
        app.Use(app.Services.GetRequiredService<ConnectionLimits>().RequestMiddleware);
        if (options.KnownProxies.Count > 0)
        {
            // Behind a load balancer the peer is the balancer; the player's address is in the header it adds.
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor };
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in options.KnownProxies) forwarded.KnownProxies.Add(proxy);
            app.UseForwardedHeaders(forwarded);
        }

        app.UseRateLimiter();
        var endpoints = app.Services.GetRequiredService<ScoreEndpoints>();
        app.MapGet(ScoreEndpoints.TablePath, endpoints.GetTable);
        app.MapPost(ScoreEndpoints.SubmitPath, endpoints.Submit).RequireRateLimiting(SubmissionPolicy);
        app.MapHealthChecks(HealthPath);
        return app;
    }

    /// <summary>PostgreSQL when a connection string is set, otherwise the SQLite file in the data folder.</summary>
    public static IScoreStore OpenStore(ScoreOptions options) =>
        options.UsesPostgres ? SqlScoreStore.Postgres(options.Postgres, options.MaxPoolSize) : SqlScoreStore.Sqlite(options.SqlitePath);

    /// <summary>Brings the database up to date, then starts listening.</summary>
    public static async Task<WebApplication> StartAsync(string[] args, Action<WebApplicationBuilder>? customise = null)
    {
        var app = Build(args, customise);
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory);
        var options = app.Services.GetRequiredService<ScoreOptions>();
        var store = app.Services.GetRequiredService<IScoreStore>();
        var (from, to) = await store.MigrateAsync(CancellationToken.None);
        log.LogInformation("Store {Store} at schema {Version} (was {Previous}){Where}", store.Kind, to, from,
            options.UsesPostgres ? string.Empty : " in " + options.SqlitePath);
        if (options.Keys.Count == 0) log.LogWarning("No game keys are set ({Variable}); every submission will be refused", ScoreOptions.KeysVariable);

        await app.StartAsync();
        log.LogInformation("Score service listening on {Addresses} for games {Games}", string.Join(", ", app.Urls), string.Join(", ", options.Keys.Keys.Order()));
        log.LogInformation("Taking {Connections} connections at once, {PerAddress} from one address (open files: {FileLimit}){Pool}",
            app.Services.GetRequiredService<ConnectionLimits>().MaxInAll, options.MaxConnectionsPerAddress,
            ConnectionLimits.OpenFileLimit()?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "no limit known",
            options.UsesPostgres ? "; up to " + options.MaxPoolSize + " to PostgreSQL" : string.Empty);
        app.Lifetime.ApplicationStopping.Register(() => log.LogInformation("Score service stopping"));
        return app;
    }

    /// <summary>The service's own process: serves until SIGTERM or Ctrl+C, then closes the database and returns 0.</summary>
    public static async Task<int> RunAsync(string[] args)
    {
        WebApplication app;
        try
        {
            app = await StartAsync(args);
        }
        catch (DataFolderInUseException e)
        {
            await Console.Error.WriteLineAsync("veldra-scores: " + e.Message);
            return FolderInUseExitCode;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.Data.Common.DbException)
        {
            await Console.Error.WriteLineAsync("veldra-scores: " + e.Message);
            return 2;
        }

        await app.WaitForShutdownAsync();
        app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory).LogInformation("Score service stopped; closing the store");
        await app.DisposeAsync();
        return 0;
    }

    private sealed class StoreHealthCheck(IScoreStore store, ILogger<StoreHealthCheck> log) : IHealthCheck
    {
        private readonly FailureLog failures = new(log, ScoreEndpoints.FailureLogInterval);

        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
        {
            // Bounded as a table read is: a database that never answers is unhealthy, not a /health that never answers.
            using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
            deadline.CancelAfter(ScoreEndpoints.ReadDeadline);
            try
            {
                await store.PingAsync(deadline.Token).WaitAsync(ScoreEndpoints.ReadDeadline, cancellationToken);
                return HealthCheckResult.Healthy();
            }
            catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException
                || (e is OperationCanceledException && !cancellationToken.IsCancellationRequested))
            {
                failures.Failed(e is System.Data.Common.DbException ? e : new TimeoutException(ScoreEndpoints.NoAnswer(store.Kind)),
                    "Health check found the " + store.Kind + " store unusable");
                return HealthCheckResult.Unhealthy(store.Kind + " unreachable");
            }
        }
    }
}
