using System.Diagnostics;
using System.Globalization;
using System.Text;
using TarnuChess.Chess;

namespace TarnuChess.ChessCli;

/// <summary>
/// Tunes the master engine's evaluation weights from its own games: it plays quick games
/// against itself (a fixed node budget a move, varied openings), keeps the quiet positions with
/// the game's result, and then moves each weight up or down while that makes the evaluation
/// predict the results better (the mean squared error of a logistic curve of the score). A
/// square table's entry moves with its mirror across the board's middle, and every fifth game is
/// held back: tuning stops when the held-back games are no longer predicted better, so that the
/// weights learn the games' lessons rather than their noise. Prints the tuned weights as C#, to
/// be copied into MasterEval.cs. A maintainer's tool; the engine never runs it.
/// </summary>
internal static class Tune
{
    private const int DEFAULT_GAMES = 2000;
    private const int DEFAULT_NODES = 3000;
    private const int DEFAULT_SECONDS = 300;
    private const int RANDOM_PLIES = 6;
    private const int FIRST_RECORDED_PLY = 10;
    private const int MAX_PLIES = 300;

    // A score this large for this many plies in a row decides the game.
    private const int ADJUDICATE_SCORE = 1200;
    private const int ADJUDICATE_PLIES = 8;
    private const int STEP = 4;
    private const int HELD_BACK_EVERY = 5;

    private sealed class Positions
    {
        public readonly List<ulong> Pieces = [];
        public readonly List<byte> Side = [];
        public readonly List<float> Result = [];

        private ulong[]? pieceArray;
        private byte[]? sideArray;
        private float[]? resultArray;

        public int Count => Side.Count;

        // Read as arrays once the games are played.
        public ulong[] PieceArray => pieceArray ??= [.. Pieces];

        public byte[] SideArray => sideArray ??= [.. Side];

        public float[] ResultArray => resultArray ??= [.. Result];
    }

    public static int Run(string[] args)
    {
        // With games from logs, none need be played.
        var games = Program.Option(args, "--games") == "0" ? 0 : Match.Positive(Program.Option(args, "--games"), DEFAULT_GAMES, "--games");
        var nodes = Match.Positive(Program.Option(args, "--nodes"), DEFAULT_NODES, "--nodes");
        var jobs = Match.Positive(Program.Option(args, "--jobs"), Math.Max(1, Environment.ProcessorCount / 2), "--jobs");
        var seconds = Match.Positive(Program.Option(args, "--seconds"), DEFAULT_SECONDS, "--seconds");
        var output = Program.Option(args, "--out");
        var logs = Program.Option(args, "--logs")?.Split(',', StringSplitOptions.RemoveEmptyEntries) ?? [];
        // Fewer weights to fit than the data can pin down all of: only the ones named.
        var only = Program.Option(args, "--only")?.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var step = Match.Positive(Program.Option(args, "--step"), STEP, "--step");

        var watch = Stopwatch.StartNew();
        // A seed of its own for each run whose games are to be added to another's.
        var seed = Program.Option(args, "--seed") is { } seedText ? Match.Positive(seedText, 1, "--seed") : 0;
        var (fit, check) = Generate(games, nodes, jobs, seed, Program.Option(args, "--save-games"));
        var logged = 0;
        foreach (var log in logs) logged += ReadLog(log, fit, check);
        Console.Error.WriteLine(F($"{fit.Count} positions to fit and {check.Count} held back, from {games} games played and {logged} read in {watch.Elapsed.TotalSeconds:F0} s"));

        var k = FitScale(fit, jobs);
        var best = Loss(fit, k, jobs);
        var held = Loss(check, k, jobs);
        Console.Error.WriteLine(F($"scale {k:F2}, error {best:F6}, held back {held:F6}"));
        var deadline = Stopwatch.StartNew();
        for (var pass = 1; deadline.Elapsed.TotalSeconds < seconds; pass++)
        {
            var before = MasterEval.Tunable.Select(t => (int[])t.Values.Clone()).ToList();
            var improved = 0;
            foreach (var (name, values) in MasterEval.Tunable)
            {
                if (only is not null && !only.Contains(name)) continue;
                for (var i = 0; i < values.Length && deadline.Elapsed.TotalSeconds < seconds; i++)
                {
                    if (Fixed(name, i)) continue;
                    // Square tables change in mirrored pairs: the a-file entry with the h-file's.
                    var mirror = values.Length == 64 ? i ^ 7 : i;
                    if (mirror < i) continue;
                    foreach (var change in new[] { step, -step })
                    {
                        values[i] += change;
                        if (mirror != i) values[mirror] += change;
                        MasterEval.Rebuild();
                        var loss = Loss(fit, k, jobs);
                        if (loss < best)
                        {
                            best = loss;
                            improved++;
                            break;
                        }
                        values[i] -= change;
                        if (mirror != i) values[mirror] -= change;
                        MasterEval.Rebuild();
                    }
                }
            }
            var heldNow = Loss(check, k, jobs);
            Console.Error.WriteLine(F($"pass {pass}: {improved} weights moved, error {best:F6}, held back {heldNow:F6}, {deadline.Elapsed.TotalSeconds:F0} s"));
            if (heldNow >= held)
            {
                // The last pass fitted the noise: keep the weights from before it.
                var tunable = MasterEval.Tunable;
                for (var t = 0; t < tunable.Count; t++) before[t].CopyTo(tunable[t].Values, 0);
                MasterEval.Rebuild();
                break;
            }
            held = heldNow;
            if (improved == 0) break;
        }

        var text = Describe();
        if (output is null) Console.Write(text);
        else File.WriteAllText(output, text);
        return 0;
    }

    // The pawn's middlegame value anchors the scale; squares no pawn stands on and values no
    // term reads are left alone.
    private static bool Fixed(string name, int i) => name switch
    {
        "MgValue" => i is 0 or 5,
        "EgValue" => i == 5,
        "PawnMg" or "PawnEg" => i is < 8 or >= 56,
        "KingAttackWeight" or "SafeCheck" => i is 0 or 5,
        "OutpostMg" or "OutpostEg" => i is not (1 or 2),
        "ThreatByMinorMg" or "ThreatByMinorEg" or "ThreatByRookMg" or "ThreatByRookEg" => i == 5,
        "PassedMg" or "PassedEg" or "ConnectedMg" or "ConnectedEg" => i is 0 or 7,
        "PasserScale" => i is < 3 or 7,
        _ => false,
    };

    // Plays the games, and writes them to a log like match's when asked, to be read again by a later run.
    private static (Positions Fit, Positions Check) Generate(int games, int nodes, int jobs, int seed, string? saveTo)
    {
        var fit = new Positions();
        var check = new Positions();
        var played = new string[games];
        var done = 0;
        Parallel.For(0, games, new ParallelOptions { MaxDegreeOfParallelism = jobs }, () => new MasterEngine(4), (game, _, engine) =>
        {
            var (found, moves, white) = PlayOne(engine, game, seed, nodes);
            played[game] = F($"{game + 1}\twhite\t{white}\t-\t0\t-\t{string.Join(' ', moves)}");
            var into = game % HELD_BACK_EVERY == 0 ? check : fit;
            lock (into)
            {
                into.Pieces.AddRange(found.Pieces);
                into.Side.AddRange(found.Side);
                into.Result.AddRange(found.Result);
            }
            if (Interlocked.Increment(ref done) % 500 == 0) Console.Error.WriteLine($"{done} games");
            return engine;
        }, static _ => { });
        if (saveTo is not null) File.WriteAllLines(saveTo, played);
        return (fit, check);
    }

    /// <summary>
    /// Adds the quiet positions of the games in a log written by <c>match --log</c> (number,
    /// our colour, our score, reason, time left, opening, the moves from the start), each with
    /// its game's result; returns the number of games read.
    /// </summary>
    private static int ReadLog(string path, Positions fit, Positions check)
    {
        var games = 0;
        Span<int> scratch = stackalloc int[MasterBoard.MAX_MOVES];
        foreach (var line in File.ReadLines(path))
        {
            var fields = line.Split('\t');
            if (fields.Length < 7 || !double.TryParse(fields[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var ours)) continue;
            var white = (float)(fields[1] == "white" ? ours : 1 - ours);
            var into = games++ % HELD_BACK_EVERY == 0 ? check : fit;
            var board = new MasterBoard();
            board.SetFen(SechDMGTools.START_FEN);
            var moves = fields[6].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var lastWasCapture = false;
            for (var ply = 0; ply < moves.Length; ply++)
            {
                var move = board.FindLegal(moves[ply], scratch);
                if (move == MasterMove.NONE) break;
                var capture = board.Squares[MasterMove.To(move)] != MasterBoard.NONE || MasterMove.Flag(move) == MasterMove.EN_PASSANT || MasterMove.IsPromotion(move);
                if (ply >= FIRST_RECORDED_PLY && !capture && !lastWasCapture && !board.InCheck)
                {
                    into.Pieces.AddRange(board.Pieces);
                    into.Side.Add((byte)board.SideToMove);
                    into.Result.Add(white);
                }
                lastWasCapture = capture;
                if (!board.Make(move)) break;
                board.Commit();
            }
        }
        return games;
    }

    private static (Positions Found, List<string> Moves, double White) PlayOne(MasterEngine engine, int game, int seed, int nodes)
    {
        var random = new Random(seed * 1_000_003 + game);
        var board = new MasterBoard();
        board.SetFen(SechDMGTools.START_FEN);
        var moves = new List<string>();
        Span<int> scratch = stackalloc int[MasterBoard.MAX_MOVES];
        foreach (var m in Match.Openings[game % Match.Openings.Length].Split(' ')) Play(board, moves, board.FindLegal(m, scratch));
        for (var i = 0; i < RANDOM_PLIES; i++)
        {
            var legal = Legal(board, scratch);
            if (legal.Count == 0) break;
            Play(board, moves, legal[random.Next(legal.Count)]);
        }

        var found = new Positions();
        var sides = new List<byte>();
        double white = 0.5;
        var decisive = 0;
        var leader = 0;
        while (moves.Count < MAX_PLIES)
        {
            var answer = engine.Think(null, moves, new SearchLimits { Depth = MasterEngine.MAX_DEPTH, Nodes = nodes, UseBook = false });
            var whiteToMove = board.SideToMove == MasterBoard.WHITE;
            if (answer.Move is null)
            {
                white = board.InCheck ? (whiteToMove ? 0 : 1) : 0.5;
                break;
            }
            var whiteScore = whiteToMove ? answer.Score : -answer.Score;
            decisive = Math.Abs(whiteScore) < ADJUDICATE_SCORE ? 0 : Math.Sign(whiteScore) == leader ? decisive + 1 : 1;
            leader = Math.Sign(whiteScore);
            if (decisive >= ADJUDICATE_PLIES)
            {
                white = whiteScore > 0 ? 1 : 0;
                break;
            }
            var move = board.FindLegal(answer.Move, scratch);
            var quiet = board.Squares[MasterMove.To(move)] == MasterBoard.NONE && MasterMove.Flag(move) != MasterMove.EN_PASSANT && !MasterMove.IsPromotion(move);
            if (moves.Count >= FIRST_RECORDED_PLY && quiet && !board.InCheck && Math.Abs(answer.Score) < MasterEngine.MATE_BOUND)
            {
                found.Pieces.AddRange(board.Pieces);
                sides.Add((byte)board.SideToMove);
            }
            Play(board, moves, move);
            if (board.IsRepetition() || board.HalfmoveClock >= 100 || board.IsInsufficientMaterial()) break;
        }
        found.Side.AddRange(sides);
        found.Result.AddRange(Enumerable.Repeat((float)white, sides.Count));
        return (found, moves, white);
    }

    private static void Play(MasterBoard board, List<string> moves, int move)
    {
        if (move == MasterMove.NONE || !board.Make(move)) throw new InvalidOperationException("an opening move is not legal");
        board.Commit();
        moves.Add(MasterMove.Text(move));
    }

    private static List<int> Legal(MasterBoard board, Span<int> scratch)
    {
        var legal = new List<int>();
        var n = board.Generate(scratch, noisyOnly: false);
        for (var i = 0; i < n; i++)
        {
            if (!board.Make(scratch[i])) continue;
            board.Unmake();
            legal.Add(scratch[i]);
        }
        return legal;
    }

    private static double FitScale(Positions data, int jobs)
    {
        double bestK = 1, best = double.MaxValue;
        for (var k = 0.3; k <= 2.5; k += 0.1)
        {
            var loss = Loss(data, k, jobs);
            if (loss >= best) continue;
            best = loss;
            bestK = k;
        }
        return bestK;
    }

    private static double Loss(Positions data, double k, int jobs)
    {
        var pieces = data.PieceArray;
        var side = data.SideArray;
        var result = data.ResultArray;
        var n = side.Length;
        var chunk = (n + jobs - 1) / jobs;
        var sums = new double[jobs];
        Parallel.For(0, jobs, new ParallelOptions { MaxDegreeOfParallelism = jobs }, j =>
        {
            var board = new MasterBoard();
            var pawnTable = new MasterPawnTable();
            double sum = 0;
            for (int i = j * chunk, end = Math.Min(n, (j + 1) * chunk); i < end; i++)
            {
                board.LoadPieces(pieces.AsSpan(i * 12, 12), side[i]);
                var score = MasterEval.Evaluate(board, pawnTable);
                if (side[i] == MasterBoard.BLACK) score = -score;
                var expected = 1 / (1 + Math.Pow(10, -k * score / 400));
                sum += (result[i] - expected) * (result[i] - expected);
            }
            sums[j] = sum;
        });
        return sums.Sum() / n;
    }

    private static string Describe()
    {
        var text = new StringBuilder();
        foreach (var (name, values) in MasterEval.Tunable)
        {
            text.Append(CultureInfo.InvariantCulture, $"{name} =");
            if (values.Length == 64)
            {
                text.AppendLine();
                for (var row = 0; row < 8; row++)
                    text.AppendLine("    " + string.Join(", ", values.Skip(row * 8).Take(8).Select(v => v.ToString(CultureInfo.InvariantCulture).PadLeft(4))) + ",");
            }
            else
            {
                text.AppendLine(" [" + string.Join(", ", values.Select(v => v.ToString(CultureInfo.InvariantCulture))) + "]");
            }
        }
        return text.ToString();
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
