using System.Collections.Concurrent;
using System.Text;
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Game.Tests.Services;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game.Tests.Online;

/// <summary>
/// A stand-in for the high-score service on the loopback address: it answers the table from
/// <see cref="Table"/> (or an error status, or late) and keeps what each submission carried.
/// </summary>
internal sealed class ScoreServer : IDisposable
{
    public const string SubmitPath = "/games/highscores/submit-score.php";
    public const string TablePath = "/games/highscores/get-scores.php?id=";
    public const string Key = "K3y9Xq7Lm2Pz8Rt4Wv1"; // 19 letters and digits, as the service issues them

    private static readonly TimeSpan GiveUpAfter = TimeSpan.FromSeconds(20);

    private readonly LoopbackServer server;

    public ScoreServer()
    {
        server = new LoopbackServer(async c =>
        {
            if (c.Request.HttpMethod == "POST")
            {
                using var reader = new StreamReader(c.Request.InputStream, Encoding.UTF8);
                Submissions.Enqueue(await reader.ReadToEndAsync());
                await LoopbackServer.Reply(c, 200, "Score submitted");
                return;
            }

            Fetches.Enqueue(c.Request.RawUrl ?? "");
            if (DelayMilliseconds > 0) await Task.Delay(DelayMilliseconds);
            await LoopbackServer.Reply(c, Status, Table);
        });
    }

    /// <summary>The table's body as the next fetch gets it.</summary>
    public volatile string Table = "";

    public volatile int Status = 200;

    public volatile int DelayMilliseconds;

    public ConcurrentQueue<string> Fetches { get; } = new();

    public ConcurrentQueue<string> Submissions { get; } = new();

    /// <summary>Settings that point the game at this server.</summary>
    public BuildConfig Config()
    {
        var values = new Dictionary<string, string>
        {
            ["VELDRA_HIGHSCORE_SUBMIT_URL"] = server.Url(SubmitPath),
            ["VELDRA_HIGHSCORE_TABLE_URL"] = server.Url(TablePath),
            ["VELDRA_HIGHSCORE_KEY"] = Key,
        };
        return VeldraSettings.Load(Path.Combine(Path.GetTempPath(), "no-such-veldra.json"), v => values.GetValueOrDefault(v));
    }

    /// <summary>A table of <paramref name="rows"/> lines, best first: ids "P0".., names "Name0".., scores falling to <paramref name="lowest"/>.</summary>
    public static string TableOf(int rows, int lowest) =>
        string.Join("\n", Enumerable.Range(0, rows).Select(i => $"P{i},Name{i},{lowest + rows - 1 - i}"));

    /// <summary>Steps frames in real time (answers arrive from another thread) until <paramref name="done"/> holds.</summary>
    public static void StepUntil(GameHarness h, Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow + GiveUpAfter;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, what);
            Thread.Sleep(2);
            h.Step();
        }
    }

    public void Dispose() => server.Dispose();
}
