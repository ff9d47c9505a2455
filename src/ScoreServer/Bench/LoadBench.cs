using System.Diagnostics;
using System.Globalization;
using System.Net;
using TarnuChess.ScoreServer.Store;

namespace TarnuChess.ScoreServer.Bench;

/// <summary>
/// A bounded load run on loopback: the service on SQLite in a temporary folder, a table of N players
/// loaded in bulk, then several client tasks reading the table, submitting scores, and both mixed,
/// each phase for a fixed time. It prints requests per second and latency percentiles per phase; it
/// is a measurement, not a test, and it sends nothing anywhere but 127.0.0.1.
/// </summary>
public static class LoadBench
{
    public const string Command = "bench";

    private const int GameId = 26;
    private const string Key = "BenchKey0123456789a";
    private static readonly string TableAddress = ScoreEndpoints.TablePath + "?" + ScoreEndpoints.TableIdParameter + "=" + GameId;
    private const int ImportChunk = 50_000;
    private const int LoadedScoreCeiling = 1_000;
    private const int SubmittedScoreCeiling = 1_100;
    // Latencies each client can keep; a phase stops early when one runs out, so memory stays bounded.
    private const int MaxSamplesPerClient = 1 << 20;
    // The goal on one instance: this many table reads and submissions a second together, p99 under 10 ms.
    private const int GoalReadsPerSecond = 5_000;
    private const int GoalSubmitsPerSecond = 1_000;
    private const double WarmUpSeconds = 1;

    /// <summary>One phase of load: one request in <paramref name="SubmitOneIn"/> is a submission (0: none), sent as fast
    /// as the clients can or, with a <paramref name="Rate"/>, paced to that many a second in all.</summary>
    private sealed record Phase(string Name, int SubmitOneIn, double Rate);

    private static readonly Phase[] Phases =
    [
        new("reads only", 0, 0),
        new("submits only", 1, 0),
        new("mixed 1:9", 10, 0),
        new("at goal", (GoalReadsPerSecond + GoalSubmitsPerSecond) / GoalSubmitsPerSecond, GoalReadsPerSecond + GoalSubmitsPerSecond),
    ];

    public static async Task<int> RunAsync(string[] args, TextWriter output)
    {
        int[] sizes = [10_000, 100_000, 1_000_000];
        double seconds = 5;
        int clients = 16;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--players": sizes = args[i + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray(); break;
                case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--clients": clients = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                default:
                    await output.WriteLineAsync("usage: veldra-scores bench [--players 10000,100000,1000000] [--seconds 5] [--clients 16]");
                    return 2;
            }
        }

        await output.WriteLineAsync($"SQLite, one instance, {clients} client tasks in the same process, {seconds:0.#} s a phase, loopback");
        await output.WriteLineAsync($"tables of scores 0-{LoadedScoreCeiling - 1}; submissions of 0-{SubmittedScoreCeiling - 1}, half from loaded players");
        await output.WriteLineAsync("players    phase         requests         count   per second   p50 ms   p99 ms   max ms");
        foreach (int players in sizes) await RunSizeAsync(players, seconds, clients, output);
        return 0;
    }

    private static async Task RunSizeAsync(int players, double seconds, int clients, TextWriter output)
    {
        string folder = Path.Combine(Path.GetTempPath(), "veldra-scores-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using var app = await ScoreService.StartAsync(
                ["--urls", "http://127.0.0.1:0", "--" + ScoreOptions.DataDirSwitch, folder],
                b => b.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
                {
                    [ScoreOptions.KeysVariable] = GameId + ":" + Key,
                    // Every request comes from one address here; the limit is for players, not for this run.
                    [ScoreOptions.Section + ":SubmissionsPerMinute"] = "1000000",
                    ["Logging:LogLevel:Default"] = "Warning",
                    ["Logging:LogLevel:Microsoft.Hosting.Lifetime"] = "Warning",
                }));
            var store = app.Services.GetRequiredService<IScoreStore>();
            var load = Stopwatch.StartNew();
            for (int start = 0; start < players; start += ImportChunk)
                await store.ImportAsync(Players(start, Math.Min(ImportChunk, players - start)), CancellationToken.None);
            await output.WriteLineAsync($"{players,-10} loaded in {load.Elapsed.TotalSeconds:0.00} s");

            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, UseProxy = false })
            {
                BaseAddress = new Uri(app.Urls.First()),
            };
            // The first requests pay for compiling the code on both sides; they are not counted.
            await RunPhaseAsync(http, Phases[2], players, WarmUpSeconds, clients);
            foreach (var phase in Phases)
            {
                var (reads, submissions) = await RunPhaseAsync(http, phase, players, seconds, clients);
                foreach (var (kind, result) in new[] { ("reads", reads), ("submissions", submissions) })
                {
                    if (result.Count == 0) continue;
                    await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
                        $"{players,-10} {phase.Name,-13} {kind,-12} {result.Count,9} {result.PerSecond,12:0} {result.P50,8:0.00} {result.P99,8:0.00} {result.Max,8:0.00}"));
                }
            }

            await app.StopAsync();
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static IEnumerable<Submission> Players(int start, int count)
    {
        var random = new Random(start);
        for (int i = start; i < start + count; i++) yield return new Submission(GameId, PlayerId(i), "Player" + (i % 1000), random.Next(0, LoadedScoreCeiling), i);
    }

    private static string PlayerId(int i) => "P" + i.ToString("D9", CultureInfo.InvariantCulture);

    private readonly record struct PhaseResult(int Count, double PerSecond, double P50, double P99, double Max);

    /// <summary>Runs one phase; the figures of its table reads and of its submissions, each over the phase's whole time.</summary>
    private static async Task<(PhaseResult Reads, PhaseResult Submissions)> RunPhaseAsync(HttpClient http, Phase phase, int players, double seconds, int clients)
    {
        var samples = new long[clients][];
        var counts = new int[clients];
        var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        var started = Stopwatch.StartNew();
        // A paced client sends on a fixed beat and catches up without waiting when it falls behind; a service that
        // cannot keep up shows as a rate below the one asked for.
        long beat = phase.Rate > 0 ? (long)(Stopwatch.Frequency * clients / phase.Rate) : 0;
        var workers = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var mine = samples[c] = new long[MaxSamplesPerClient];
            var random = new Random(c * 7919 + phase.Name.Length);
            long due = Stopwatch.GetTimestamp() + beat * c / clients;
            int n = 0;
            while (n < mine.Length && Stopwatch.GetTimestamp() < until)
            {
                if (beat > 0)
                {
                    long wait = due - Stopwatch.GetTimestamp();
                    if (wait > 0) await Task.Delay(TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
                }

                bool submit = phase.SubmitOneIn > 0 && random.Next(phase.SubmitOneIn) == 0;
                long t0 = Stopwatch.GetTimestamp();
                using var response = submit ? await Submit(http, random, players) : await http.GetAsync(TableAddress);
                await response.Content.ReadAsByteArrayAsync();
                if (response.StatusCode != HttpStatusCode.OK) throw new InvalidOperationException($"{phase.Name}: the service answered {(int)response.StatusCode}");
                // A submission's time is kept negated, so that one array holds both kinds.
                long took = Stopwatch.GetTimestamp() - t0;
                mine[n++] = submit ? -took : took;
                due += beat;
            }

            counts[c] = n;
        })).ToArray();
        await Task.WhenAll(workers);
        double elapsed = started.Elapsed.TotalSeconds;

        var all = samples.SelectMany((mine, c) => mine.Take(counts[c])).ToArray();
        return (Figures(all.Where(t => t >= 0).ToArray(), elapsed), Figures(all.Where(t => t < 0).Select(t => -t).ToArray(), elapsed));
    }

    private static PhaseResult Figures(long[] took, double elapsed)
    {
        if (took.Length == 0) return default;
        Array.Sort(took);
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        double Percentile(double p) => Ms(took[Math.Min(took.Length - 1, (int)(p * took.Length))]);
        return new PhaseResult(took.Length, took.Length / elapsed, Percentile(0.50), Percentile(0.99), Ms(took[^1]));
    }

    // Half the submissions come from loaded players, half from new ones; their scores run a little past the
    // loaded ones (0 to 999), so some enter the table and change it, and most do not, as in a real game's traffic.
    private static Task<HttpResponseMessage> Submit(HttpClient http, Random random, int players)
    {
        int who = random.Next(2) == 0 ? random.Next(players) : players + random.Next(int.MaxValue - players);
        var form = new FormUrlEncodedContent(
        [
            new(SubmissionForm.KeyField, Key),
            new(SubmissionForm.NameField, "Bench"),
            new(SubmissionForm.ScoreField, random.Next(0, SubmittedScoreCeiling).ToString(CultureInfo.InvariantCulture)),
            new(SubmissionForm.GameField, GameId.ToString(CultureInfo.InvariantCulture)),
            new(SubmissionForm.PlayerField, PlayerId(who)),
            new("pl", "2"),
        ]);
        return http.PostAsync(ScoreEndpoints.SubmitPath, form);
    }
}
