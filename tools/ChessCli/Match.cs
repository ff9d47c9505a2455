using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using TarnuChess.Chess;

namespace TarnuChess.ChessCli;

/// <summary>
/// A match on a real clock between this engine (over UCI, at the strength named) and another
/// UCI engine, by default Stockfish held to a rating. Each opening is played once with each
/// colour. The clock is kept here, as a GUI keeps it: from the moment "go" is written to the
/// moment "bestmove" is read, so that every delay of the engine's own counts; a side whose clock
/// runs out loses on time. Prints the score, the Elo difference with its interval, the games
/// lost on time by each side and the least time any move left on the clock.
/// </summary>
internal static class Match
{
    private const int DEFAULT_GAMES = 64;
    private const int DEFAULT_JOBS = 6;
    private const int DEFAULT_MAX_PLIES = 400;
    private const string DEFAULT_TIME_CONTROL = "10+0.1";
    private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(30);

    // Beyond its clock a side is given this long to answer before the game is called off as lost.
    private static readonly TimeSpan OverrunPatience = TimeSpan.FromSeconds(10);

    /// <summary>Balanced openings: main lines, each a few moves deep.</summary>
    internal static readonly string[] Openings =
    [
        "e2e4 e7e5 g1f3 b8c6 f1b5 a7a6",
        "e2e4 e7e5 g1f3 b8c6 f1c4 f8c5",
        "e2e4 c7c5 g1f3 d7d6 d2d4 c5d4",
        "e2e4 c7c5 b1c3 b8c6 g2g3 g7g6",
        "e2e4 e7e6 d2d4 d7d5 b1c3 g8f6",
        "e2e4 c7c6 d2d4 d7d5 e4e5 c8f5",
        "e2e4 d7d5 e4d5 d8d5 b1c3 d5a5",
        "e2e4 g8f6 e4e5 f6d5 d2d4 d7d6",
        "e2e4 d7d6 d2d4 g8f6 b1c3 g7g6",
        "e2e4 e7e5 g1f3 g8f6 f3e5 d7d6",
        "d2d4 d7d5 c2c4 e7e6 b1c3 g8f6",
        "d2d4 d7d5 c2c4 c7c6 g1f3 g8f6",
        "d2d4 d7d5 c2c4 d5c4 g1f3 g8f6",
        "d2d4 g8f6 c2c4 g7g6 b1c3 f8g7",
        "d2d4 g8f6 c2c4 e7e6 b1c3 f8b4",
        "d2d4 g8f6 c2c4 e7e6 g1f3 b7b6",
        "d2d4 g8f6 c2c4 c7c5 d4d5 e7e6",
        "c2c4 e7e5 b1c3 g8f6 g2g3 d7d5",
        "g1f3 d7d5 g2g3 g8f6 f1g2 c7c6",
        "c2c4 c7c5 g1f3 g8f6 b1c3 b8c6",
        "e2e4 c7c5 g1f3 b8c6 d2d4 c5d4",
        "e2e4 c7c5 g1f3 e7e6 d2d4 c5d4",
        "e2e4 e7e5 g1f3 b8c6 d2d4 e5d4",
        "e2e4 e7e6 d2d4 d7d5 b1d2 c7c5",
        "e2e4 c7c6 d2d4 d7d5 b1c3 d5e4",
        "d2d4 g8f6 g1f3 e7e6 c1g5 c7c5",
        "d2d4 d7d5 g1f3 g8f6 c1f4 e7e6",
        "d2d4 g8f6 c2c4 e7e6 g2g3 d7d5",
        "c2c4 g8f6 b1c3 e7e6 e2e4 d7d5",
        "g1f3 g8f6 c2c4 g7g6 b1c3 d7d5",
        "e2e4 e7e5 b1c3 g8f6 g1f3 b8c6",
        "d2d4 d7d5 c2c4 e7e6 g1f3 c7c6",
    ];

    // Go: the command the side is sent instead of the clock's, when it plays off the clock.
    private sealed record Side(string Name, string File, IReadOnlyList<string> Arguments, IReadOnlyList<string> Options, string? Go = null);

    private sealed record Clock(long BaseMs, long IncrementMs, int MovesToGo);

    private readonly record struct Result(int Index, bool OursWhite, string Opening, Verdict Verdict, double OurScore, string? Flagged, long LeastLeftMs, string Moves);

    public static int Run(string[] args)
    {
        var games = Positive(Program.Option(args, "--games"), DEFAULT_GAMES, "--games");
        var jobs = Positive(Program.Option(args, "--jobs"), DEFAULT_JOBS, "--jobs");
        var maxPlies = Positive(Program.Option(args, "--max-plies"), DEFAULT_MAX_PLIES, "--max-plies");
        var clock = ParseClock(Program.Option(args, "--tc") ?? DEFAULT_TIME_CONTROL, Program.Option(args, "--movestogo"));
        var strength = Program.Option(args, "--strength") ?? DMGMuskl.Names[DMGMuskl.MASTER];
        if (!DMGMuskl.Names.Contains(strength)) throw new ArgumentException($"--strength: {strength} is not one of {string.Join(", ", DMGMuskl.Names)}");
        var stockfish = Program.Option(args, "--stockfish") ?? "/usr/games/stockfish";
        var elo = Program.Option(args, "--elo");
        var log = Program.Option(args, "--log");

        var (self, selfArgs) = SelfCommand();
        var ours = new Side(strength, self, selfArgs,
            [$"setoption name {UciSession.STRENGTH_OPTION} value {strength}", $"setoption name {UciSession.OWN_BOOK_OPTION} value false"]);
        // Stockfish keeps back only 10 ms by default, too little for a clock read on this side of the pipe.
        List<string> theirOptions = ["setoption name Threads value 1", "setoption name Hash value 16", "setoption name Move Overhead value 100"];
        if (elo is not null) theirOptions.AddRange(["setoption name UCI_LimitStrength value true", $"setoption name UCI_Elo value {elo}"]);
        // A quick opponent off the clock puts only our side's time keeping to the test.
        var theirGo = Program.Option(args, "--their-go");
        var theirs = new Side(elo is null ? "Stockfish" : $"Stockfish {elo}", stockfish, [], theirOptions, theirGo);

        // Each game blocks a worker while it waits for a move, and the engines' output arrives on
        // pool threads: enough of them from the start, or a starved pool would delay a move
        // already made and charge the delay to the clock.
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 4 * jobs + 8), io);

        var schedule = Enumerable.Range(0, games).Select(g => (Index: g, Opening: Openings[g / 2 % Openings.Length], OursWhite: g % 2 == 0)).ToList();
        var title = Describe(clock);
        Console.Error.WriteLine($"{games} games, {ours.Name} vs {theirs.Name} at {title}, {jobs} at a time");
        var results = new ConcurrentBag<Result>();
        var done = 0;
        var watch = Stopwatch.StartNew();
        Parallel.ForEach(schedule, new ParallelOptions { MaxDegreeOfParallelism = jobs }, g =>
        {
            var r = Play(g.Index, g.Opening, g.OursWhite, ours, theirs, clock, maxPlies);
            results.Add(r);
            var n = Interlocked.Increment(ref done);
            Console.Error.WriteLine(F($"[{n}/{games} {watch.Elapsed.TotalMinutes:F1} min] game {g.Index + 1} ({(g.OursWhite ? "white" : "black")}, {g.Opening}): {r.OurScore} {r.Verdict.Reason}"));
        });

        var all = results.OrderBy(r => r.Index).ToList();
        if (log is not null)
        {
            File.WriteAllLines(log, all.Select(r => F($"{r.Index + 1}\t{(r.OursWhite ? "white" : "black")}\t{r.OurScore}\t{r.Verdict.Reason}\t{r.LeastLeftMs}\t{r.Opening}\t{r.Moves}")));
        }
        var scores = all.Select(r => r.OurScore).ToList();
        var (mean, low, high) = MatchScore.Interval(scores);
        Console.WriteLine(F($"match: {ours.Name} vs {theirs.Name}, {all.Count} games at {title}, in {watch.Elapsed.TotalMinutes:F1} min"));
        Console.WriteLine(F($"{ours.Name}: +{scores.Count(s => s == 1)} ={scores.Count(s => s == 0.5)} -{scores.Count(s => s == 0)}, score {mean:F3} [{low:F3}, {high:F3}], Elo {MatchScore.Elo(mean)} [{MatchScore.Elo(low)}, {MatchScore.Elo(high)}] (95%)"));
        Console.WriteLine(F($"lost on time: {ours.Name} {all.Count(r => r.Flagged == ours.Name)}, {theirs.Name} {all.Count(r => r.Flagged == theirs.Name)}"));
        Console.WriteLine(F($"least time left after a move of {ours.Name}: {all.Min(r => r.LeastLeftMs)} ms"));
        return 0;
    }

    private static Result Play(int index, string opening, bool oursWhite, Side ours, Side theirs, Clock clock, int maxPlies)
    {
        var arbiter = new Arbiter(maxPlies);
        foreach (var m in opening.Split(' '))
        {
            if (!arbiter.Play(m)) throw new InvalidOperationException($"opening {opening}: {m} is illegal");
        }
        using var us = Start(ours);
        using var them = Start(theirs);
        // Time left and moves made since the last control, white first.
        long[] left = [clock.BaseMs, clock.BaseMs];
        int[] sinceControl = [0, 0];
        var leastLeft = long.MaxValue;
        Verdict verdict;
        string? flagged = null;
        while (true)
        {
            if (arbiter.Verdict() is { } v)
            {
                verdict = v;
                break;
            }
            var side = arbiter.WhiteToMove ? 0 : 1;
            var oursToMove = (side == 0) == oursWhite;
            var (engine, player) = oursToMove ? (us, ours) : (them, theirs);
            var loses = side == 0 ? Outcome.BlackWins : Outcome.WhiteWins;
            var go = F($"go wtime {left[0]} btime {left[1]} winc {clock.IncrementMs} binc {clock.IncrementMs}");
            if (clock.MovesToGo > 0) go += F($" movestogo {clock.MovesToGo - sinceControl[side]}");
            var onTheClock = player.Go is null;
            go = player.Go ?? go;

            string move;
            engine.Send(arbiter.PositionCommand);
            var started = Stopwatch.GetTimestamp();
            engine.Send(go);
            try
            {
                var patience = (onTheClock ? TimeSpan.FromMilliseconds(left[side]) : StartPatience) + OverrunPatience;
                move = engine.ReadUntil(l => l.StartsWith("bestmove ", StringComparison.Ordinal), patience)[^1].Split(' ')[1];
            }
            catch (TimeoutException ex)
            {
                var why = ex.Message.StartsWith("the engine ended", StringComparison.Ordinal) ? "ended" : "gave no move in time";
                (verdict, flagged) = (new(loses, $"{player.Name} {why}"), player.Name);
                break;
            }
            var used = onTheClock ? (long)Stopwatch.GetElapsedTime(started).TotalMilliseconds : 0;
            left[side] -= used;
            if (left[side] < 0)
            {
                (verdict, flagged) = (new(loses, F($"{player.Name} lost on time ({-left[side]} ms over)")), player.Name);
                break;
            }
            if (oursToMove) leastLeft = Math.Min(leastLeft, left[side]);
            left[side] += clock.IncrementMs;
            if (clock.MovesToGo > 0 && ++sinceControl[side] == clock.MovesToGo)
            {
                sinceControl[side] = 0;
                left[side] += clock.BaseMs;
            }
            if (!arbiter.Play(move))
            {
                verdict = new(loses, $"{player.Name} played the illegal {move}");
                break;
            }
        }
        us.Send("quit");
        them.Send("quit");
        var ourWin = oursWhite ? Outcome.WhiteWins : Outcome.BlackWins;
        var score = verdict.Outcome == Outcome.Draw ? 0.5 : verdict.Outcome == ourWin ? 1 : 0;
        return new Result(index, oursWhite, opening, verdict, score, flagged, leastLeft == long.MaxValue ? clock.BaseMs : leastLeft, string.Join(' ', arbiter.Moves));
    }

    private static UciClient Start(Side s)
    {
        var engine = new UciClient(s.File, s.Arguments);
        engine.Send("uci");
        engine.ReadUntil(l => l == "uciok", StartPatience);
        engine.Send([.. s.Options, "ucinewgame", "isready"]);
        engine.ReadUntil(l => l == "readyok", StartPatience);
        return engine;
    }

    // "10+0.1": seconds and increment in seconds.
    private static Clock ParseClock(string text, string? movesToGo)
    {
        var parts = text.Split('+');
        if (parts.Length is < 1 or > 2
            || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds <= 0
            || (parts.Length == 2 && (!double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var inc) || inc < 0)))
            throw new ArgumentException("--tc is seconds or seconds+increment, e.g. 10+0.1");
        var increment = parts.Length == 2 ? double.Parse(parts[1], CultureInfo.InvariantCulture) : 0;
        var toGo = movesToGo is null ? 0 : Positive(movesToGo, 0, "--movestogo");
        return new Clock((long)(seconds * 1000), (long)(increment * 1000), toGo);
    }

    private static string Describe(Clock c) =>
        F($"{c.BaseMs / 1000.0}s+{c.IncrementMs / 1000.0}s") + (c.MovesToGo > 0 ? F($" per {c.MovesToGo} moves") : "");

    // This very tool, started again as the engine under test.
    internal static (string File, IReadOnlyList<string> Args) SelfCommand()
    {
        var process = Environment.ProcessPath ?? throw new InvalidOperationException("no path to this program");
        var name = Path.GetFileNameWithoutExtension(process);
        return name == "dotnet" ? (process, [typeof(Match).Assembly.Location, "uci"]) : (process, ["uci"]);
    }

    internal static int Positive(string? text, int fallback, string name)
    {
        if (text is null) return fallback;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1) throw new ArgumentException($"{name} must be a whole number above 0");
        return n;
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

/// <summary>What a list of game scores (1, ½, 0) says: the mean with its interval, and the rating difference.</summary>
internal static class MatchScore
{
    // Two standard deviations: about a 95% interval.
    private const double Z = 2;

    // A score this close to 0 or 1 is a clean sweep.
    private const double SWEEP = 1e-6;

    /// <summary>
    /// The mean score and its interval: Wilson's score interval with the games' own variance in
    /// place of p(1 − p), so that draws narrow it and a clean sweep still leaves room either side.
    /// </summary>
    public static (double Mean, double Low, double High) Interval(List<double> scores)
    {
        double n = scores.Count;
        var mean = scores.Average();
        var variance = scores.Sum(s => (s - mean) * (s - mean)) / n;
        var shrink = 1 + Z * Z / n;
        var centre = (mean + Z * Z / (2 * n)) / shrink;
        var half = Z * Math.Sqrt(variance / n + Z * Z / (4 * n * n)) / shrink;
        return (mean, Math.Max(0, centre - half), Math.Min(1, centre + half));
    }

    /// <summary>The rating difference that expects this score; a clean sweep either way has no number.</summary>
    public static string Elo(double score)
    {
        if (score <= SWEEP) return "-inf";
        if (score >= 1 - SWEEP) return "+inf";
        return (-400 * Math.Log10(1 / score - 1)).ToString("+0;-0;0", CultureInfo.InvariantCulture);
    }
}
