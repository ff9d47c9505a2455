/*
 * Plays a round of engine games and prints how each pairing scored. Run turns the options into
 * players, pairs them, spreads the pairings into a flat schedule and plays it in parallel; each
 * call of Play has its own arbiter and two engine processes, and the workers share only the result
 * bag and a counter. Once all games are over, Run writes the optional log and Report prints the
 * table. Progress goes to standard error and the table to standard output, so the table can be
 * redirected alone.
 */
using System.Collections.Concurrent;
using System.Globalization;
using TarnuChess.Chess;

namespace TarnuChess.ChessCli;

/// <summary>
/// The strength ladder: each of the game's levels against Stockfish at a few skill levels, and
/// the levels against one another, all played through UCI and scored by our own arbiter. Each
/// pairing plays a set of openings once with each colour. The levels play as the game does
/// (a plain "go": their own depth); Stockfish gets a fixed time per move.
/// </summary>
internal static class Ladder
{
    /// <summary>
    /// Twenty openings with two colours each: one full cycle.
    /// </summary>
    private const int DEFAULT_GAMES = 40;
    /// <summary>
    /// Opening moves count towards this too, since the arbiter plays them.
    /// </summary>
    private const int DEFAULT_MAX_PLIES = 300;
    private const string DEFAULT_STOCKFISH_GO = "go movetime 100";
    /// <summary>
    /// A guard against a hung engine, not a clock: running past it loses the game.
    /// </summary>
    private static readonly TimeSpan MovePatience = TimeSpan.FromSeconds(120);
    /// <summary>
    /// A timeout while starting is not scored as a loss; Play does not catch it, so it ends the
    /// run.
    /// </summary>
    private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(30);

    // The first of the match runner's balanced openings, each played once with each colour.
    private const int OPENINGS = 20;
    private static readonly string[] Openings = Match.Openings[..OPENINGS];

    /// <summary>
    /// Options are sent once, when the engine starts; Go is sent at every move.
    /// </summary>
    private sealed record Player(string Name, string File, IReadOnlyList<string> Arguments, IReadOnlyList<string> Options, string Go);

    /// <summary>
    /// Scores are given from A's side.
    /// </summary>
    private sealed record Pairing(Player A, Player B);

    private sealed record Game(Pairing Pairing, string Opening, bool AIsWhite);

    /// <summary>
    /// ScoreOfA is 1, 0.5 or 0, whichever colour A had.
    /// </summary>
    private readonly record struct Played(Game Game, Verdict Verdict, double ScoreOfA, string Moves);

    public static int Run(string[] args)
    {
        var stockfish = Program.Option(args, "--stockfish") ?? "stockfish";
        var games = Match.Positive(Program.Option(args, "--games"), DEFAULT_GAMES, "--games");
        // A quarter of the processors but at least one: 16 give 4, 2 give 1. Each job keeps two
        // engine processes open.
        var jobs = Match.Positive(Program.Option(args, "--jobs"), Math.Max(1, Environment.ProcessorCount / 4), "--jobs");
        var maxPlies = Match.Positive(Program.Option(args, "--max-plies"), DEFAULT_MAX_PLIES, "--max-plies");
        var stockfishGo = Program.Option(args, "--stockfish-go") ?? DEFAULT_STOCKFISH_GO;
        var skills = (Program.Option(args, "--skills") ?? "0,3,6").Split(',', StringSplitOptions.RemoveEmptyEntries);
        // By default the game's four levels; Master is measured against stronger opposition by the match runner.
        var levels = (Program.Option(args, "--levels") ?? string.Join(',', DMGMuskl.Names.Take(DMGMuskl.MASTER))).Split(',', StringSplitOptions.RemoveEmptyEntries);
        var log = Program.Option(args, "--log");
        // Names are checked before any engine starts, so that a typing error does not surface in
        // the middle of a long run.
        foreach (var level in levels)
        {
            if (!DMGMuskl.Names.Contains(level)) throw new ArgumentException($"--levels: {level} is not one of {string.Join(", ", DMGMuskl.Names)}");
        }

        var (self, selfArgs) = Match.SelfCommand();
        var ours = levels.Select(l => new Player(l, self, selfArgs, [$"setoption name {UciSession.STRENGTH_OPTION} value {l}"], "go")).ToList();
        // One thread and the same small hash for each skill, so that only the skill level differs
        // between these players.
        var theirs = skills.Select(s => new Player($"Stockfish skill {s}", stockfish, [],
            [$"setoption name Skill Level value {s}", "setoption name Threads value 1", "setoption name Hash value 16"], stockfishGo)).ToList();
        var pairings = new List<Pairing>();
        foreach (var o in ours) pairings.AddRange(theirs.Select(t => new Pairing(o, t)));
        for (var i = 0; i < ours.Count; i++)
        {
            // The level listed later becomes A. Four levels and three skills make 12 + 6 = 18
            // pairings, or 720 games at 40 each.
            for (var j = i + 1; j < ours.Count; j++) pairings.Add(new Pairing(ours[j], ours[i]));
        }

        var schedule = new List<Game>();
        foreach (var p in pairings)
        {
            // Games 0 and 1 share the first opening with colours swapped, 2 and 3 the second, and
            // game 40 starts the cycle again. An odd number of games leaves the last opening
            // played with one colour only.
            for (var g = 0; g < games; g++) schedule.Add(new Game(p, Openings[g / 2 % Openings.Length], g % 2 == 0));
        }

        Console.Error.WriteLine($"{schedule.Count} games in {pairings.Count} pairings, {jobs} at a time; Stockfish: {stockfishGo}; our levels: their own depth");
        var results = new ConcurrentBag<Played>();
        var done = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Parallel.ForEach(schedule, new ParallelOptions { MaxDegreeOfParallelism = jobs }, game =>
        {
            var played = Play(game, maxPlies);
            results.Add(played);
            // The returned value gives each progress line its own number even when games finish
            // together.
            var n = Interlocked.Increment(ref done);
            Console.Error.WriteLine(F($"[{n}/{schedule.Count} {watch.Elapsed.TotalMinutes:F1} min] {Title(game)}: {played.Verdict.Outcome} ({played.Verdict.Reason})"));
        });

        if (log is not null)
        {
            // The bag has no useful order, so lines are grouped by A's name; within a group the
            // order is arbitrary.
            File.WriteAllLines(log, results.OrderBy(r => r.Game.Pairing.A.Name).Select(r =>
                $"{Title(r.Game)}\t{r.Verdict.Outcome}\t{r.Verdict.Reason}\t{r.Moves}"));
        }
        Report(pairings, results, watch.Elapsed, stockfishGo);
        return 0;
    }

    private static string Title(Game g)
    {
        var (white, black) = g.AIsWhite ? (g.Pairing.A, g.Pairing.B) : (g.Pairing.B, g.Pairing.A);
        return $"{white.Name} - {black.Name} [{g.Opening}]";
    }

    private static Played Play(Game game, int maxPlies)
    {
        var (white, black) = game.AIsWhite ? (game.Pairing.A, game.Pairing.B) : (game.Pairing.B, game.Pairing.A);
        var arbiter = new Arbiter(maxPlies);
        foreach (var m in game.Opening.Split(' '))
        {
            if (!arbiter.Play(m)) throw new InvalidOperationException($"opening {game.Opening}: {m} is illegal");
        }

        // Disposed however the method ends, also when the second engine fails to start.
        using var w = Start(white);
        using var b = Start(black);
        Verdict verdict;
        while (true)
        {
            // Asked before each move, so an engine is never sent a position where the game is
            // already over.
            if (arbiter.Verdict() is { } v)
            {
                verdict = v;
                break;
            }
            var whiteMoves = arbiter.WhiteToMove;
            var (engine, player) = whiteMoves ? (w, white) : (b, black);
            var loses = whiteMoves ? Outcome.BlackWins : Outcome.WhiteWins;
            string move;
            try
            {
                // The whole game is sent each time, so the engine need not remember earlier moves.
                engine.Send(arbiter.PositionCommand, player.Go);
                // The last line read is the answer; "bestmove e2e4 ponder e7e5" yields e2e4.
                move = engine.ReadUntil(l => l.StartsWith("bestmove ", StringComparison.Ordinal), MovePatience)[^1].Split(' ')[1];
            }
            catch (TimeoutException ex)
            {
                verdict = new(loses, $"{player.Name} gave no move: {ex.Message[..Math.Min(ex.Message.Length, 80)]}");
                break;
            }
            // A refused move leaves the arbiter unchanged, so the logged moves stop at the last
            // legal one.
            if (!arbiter.Play(move))
            {
                verdict = new(loses, $"{player.Name} played the illegal {move}");
                break;
            }
        }
        w.Send("quit");
        b.Send("quit");

        // With A as Black, a win for White scores 0 for A.
        var aWins = game.AIsWhite ? Outcome.WhiteWins : Outcome.BlackWins;
        var score = verdict.Outcome == Outcome.Draw ? 0.5 : verdict.Outcome == aWins ? 1 : 0;
        return new Played(game, verdict, score, string.Join(' ', arbiter.Moves));
    }

    /// <summary>
    /// The order matters: options wait for uciok, and readyok shows that the engine has dealt with
    /// them before the first position arrives.
    /// </summary>
    private static UciClient Start(Player p)
    {
        var engine = new UciClient(p.File, p.Arguments);
        engine.Send("uci");
        engine.ReadUntil(l => l == "uciok", StartPatience);
        engine.Send([.. p.Options, "ucinewgame", "isready"]);
        engine.ReadUntil(l => l == "readyok", StartPatience);
        return engine;
    }

    private static void Report(List<Pairing> pairings, IEnumerable<Played> results, TimeSpan took, string stockfishGo)
    {
        var all = results.ToList();
        Console.WriteLine(F($"strength ladder: {all.Count} games in {took.TotalMinutes:F1} min; Stockfish plays '{stockfishGo}', our levels their own depth"));
        Console.WriteLine("score: the first player's, with a 95% interval (Wilson's, two standard deviations); Elo: the difference that score means");
        Console.WriteLine(F($"{"pairing",-36} {"games",5} {"+",4} {"=",4} {"-",4}  {"score [interval]",-22} Elo [interval]"));
        foreach (var p in pairings)
        {
            // Results hold the very pairings built in Run, so record equality finds them although
            // their lists compare by reference.
            var scores = all.Where(r => r.Game.Pairing == p).Select(r => r.ScoreOfA).ToList();
            // The mean of no scores would throw.
            if (scores.Count == 0) continue;
            var (mean, low, high) = MatchScore.Interval(scores);
            // The Elo bounds are the score bounds converted, so they need not lie evenly around
            // the middle; a mean of 0.750 gives +191.
            Console.WriteLine(F($"{p.A.Name + " vs " + p.B.Name,-36} {scores.Count,5} {scores.Count(s => s == 1),4} {scores.Count(s => s == 0.5),4} {scores.Count(s => s == 0),4}  {mean:F3} [{low:F3}, {high:F3}]   {MatchScore.Elo(mean)} [{MatchScore.Elo(low)}, {MatchScore.Elo(high)}]"));
        }
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
