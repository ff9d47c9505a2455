using System.Diagnostics;
using System.Globalization;
using TarnuChess.ScoreServer.Store;

namespace TarnuChess.ScoreServer.Load;

/// <summary>
/// "veldra-scores seed": fills a store with made-up players in bulk, for a load run against a table of a
/// real size (tools/score-load drives the service from outside with wrk). The store is the one the
/// settings name, as the service itself would open it; the service must not be running on it.
/// </summary>
public static class TableSeed
{
    public const string Command = "seed";

    public const int DefaultGame = 26;

    /// <summary>Scores given to the seeded players run from 0 to one below this.</summary>
    public const int ScoreCeiling = 1_000;

    private const int Chunk = 50_000;

    public static async Task<int> RunAsync(string[] args, TextWriter output)
    {
        int players = 0, game = DefaultGame;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            bool hasValue = i + 1 < args.Length;
            if (args[i] == "--players" && hasValue && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out players)) i++;
            else if (args[i] == "--game" && hasValue && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out game)) i++;
            else rest.Add(args[i]);
        }

        if (players <= 0 || game <= 0)
        {
            await output.WriteLineAsync("usage: veldra-scores seed --players N [--game 26] [--data-dir DIR]   (or VELDRA_SCORES_POSTGRES set)");
            return 2;
        }

        var configuration = new ConfigurationBuilder().AddEnvironmentVariables().AddCommandLine([.. rest]).Build();
        var options = ScoreOptions.From(configuration);
        IScoreStore store;
        try
        {
            store = ScoreService.OpenStore(options);
        }
        catch (DataFolderInUseException e)
        {
            await output.WriteLineAsync("veldra-scores: " + e.Message);
            return ScoreService.FolderInUseExitCode;
        }

        await using var opened = store;
        await store.MigrateAsync(CancellationToken.None);
        var took = Stopwatch.StartNew();
        for (int start = 0; start < players; start += Chunk)
            await store.ImportAsync(Players(game, start, Math.Min(Chunk, players - start)), CancellationToken.None);
        await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
            $"seeded {players} players of game {game} into {store.Kind} in {took.Elapsed.TotalSeconds:0.0} s (ids P000000000.., scores 0-{ScoreCeiling - 1})"));
        return 0;
    }

    /// <summary>The id of seeded player <paramref name="i"/>; a load script sends the same ids.</summary>
    public static string PlayerId(int i) => "P" + i.ToString("D9", CultureInfo.InvariantCulture);

    private static IEnumerable<Submission> Players(int game, int start, int count)
    {
        var random = new Random(start);
        for (int i = start; i < start + count; i++) yield return new Submission(game, PlayerId(i), "Player" + (i % 1000), random.Next(0, ScoreCeiling), i);
    }
}
