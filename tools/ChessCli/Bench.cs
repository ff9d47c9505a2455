/*
 * Measures how fast this program's chess code runs and how much it allocates, and writes the
 * figures to the given writer. Run builds one list of positions with Suite, then passes it through
 * the game's engine at each strength, and on to MasterFigures and RulesTimes for the master engine
 * and the rules object. The searches and the rules calls make an unrecorded first pass, so that
 * start-up costs stay out of the samples; the perft counts run once, cold. Samples collect in
 * lists of milliseconds that Row sorts and prints.
 */
using System.Diagnostics;
using System.Globalization;
using TarnuChess.Chess;

namespace TarnuChess.ChessCli;

/// <summary>
/// Speed and memory figures over a fixed suite: perft speed, search speed, time per move at
/// each strength the game plays, and bytes allocated per request once warmed up. The last two
/// lines are the ones engine-testing tools read: the nodes of one pass of the suite at Hard,
/// the same on every machine, and the search speed.
/// </summary>
internal static class Bench
{
    /// <summary>
    /// Recorded passes over the suite: 30 positions give 150 samples for each strength and 600
    /// requests in all.
    /// </summary>
    private const int ROUNDS = 5;
    /// <summary>
    /// About 16.7 ms, printed only as a yardstick for the times above it.
    /// </summary>
    private const double FRAME_MS = 1000.0 / 60.0;

    // Openings as played from the start (past the book), then middlegames and endgames.
    private static readonly string[] OpeningLines =
    [
        "e2e4 e7e5 g1f3 b8c6 f1b5 a7a6 b5a4 g8f6 e1g1 f8e7 f1e1 b7b5 a4b3 d7d6 c2c3 e8g8",
        "e2e4 c7c5 g1f3 d7d6 d2d4 c5d4 f3d4 g8f6 b1c3 a7a6 c1e3 e7e5 d4b3 c8e6",
        "d2d4 d7d5 c2c4 e7e6 b1c3 g8f6 c1g5 f8e7 e2e3 e8g8 g1f3 b8d7",
        "d2d4 g8f6 c2c4 g7g6 b1c3 f8g7 e2e4 d7d6 g1f3 e8g8 f1e2 e7e5",
        "e2e4 e7e6 d2d4 d7d5 b1c3 f8b4 e4e5 c7c5 a2a3 b4c3 b2c3 g8e7",
        "e2e4 c7c6 d2d4 d7d5 b1c3 d5e4 c3e4 c8f5 e4g3 f5g6 h2h4 h7h6",
        "c2c4 e7e5 b1c3 g8f6 g2g3 d7d5 c4d5 f6d5 f1g2 d5b6 g1f3 b8c6",
        "e2e4 e7e5 g1f3 b8c6 f1c4 f8c5 c2c3 g8f6 d2d3 d7d6 e1g1 e8g8",
        "d2d4 d7d5 c2c4 c7c6 g1f3 g8f6 b1c3 d5c4 a2a4 c8f5 e2e3 e7e6",
        "d2d4 g8f6 c2c4 e7e6 b1c3 f8b4 d1c2 e8g8 a2a3 b4c3 c2c3 b7b6",
    ];

    /// <summary>
    /// Changing an entry here or in the openings changes the node counts, so figures compare only
    /// between runs over the same suite.
    /// </summary>
    private static readonly string[] Fens =
    [
        "r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 10",
        "rnbq1k1r/pp1Pbppp/2p5/8/2B5/8/PPP1NnPP/RNBQK2R w KQ - 1 8",
        "r4rk1/1pp1qppp/p1np1n2/2b1p1B1/2B1P1b1/P1NP1N2/1PP1QPPP/R4RK1 w - - 0 10",
        "r1bq1rk1/pp2bppp/2n1pn2/3p4/2PP4/2N1PN2/PP3PPP/R2QKB1R w KQ - 0 9",
        "r2q1rk1/pp1nbppp/2p1pn2/3p1b2/2PP4/1PN1PN2/PB3PPP/R2QKB1R w KQ - 0 9",
        "2rq1rk1/pp1bppbp/3p1np1/4n3/3NP3/1BN1BP2/PPPQ2PP/2KR3R w - - 0 12",
        "r1b2rk1/2q1bppp/p2p1n2/np2p3/3PP3/2P2N1P/PPB2PP1/RNBQR1K1 w - - 0 13",
        "r2qr1k1/1b1nbppp/p2p1n2/1p2p3/3PP3/1BP2N1P/PP1N1PP1/R1BQR1K1 w - - 0 14",
        "3r1rk1/pp3ppp/2n1b3/q1pp4/8/P1PBPN2/2Q2PPP/R4RK1 w - - 0 16",
        "r4rk1/pp2qppp/2n1b3/3p4/3P4/2PB1N2/P4PPP/R2Q1RK1 w - - 0 15",
        "6k1/5ppp/8/8/8/8/5PPP/3R2K1 w - - 0 30",
        "8/5pk1/6p1/8/8/6P1/5PK1/8 w - - 0 40",
        "8/8/1k6/8/8/8/5R2/6K1 w - - 0 60",
        "8/2p5/3p4/KP5r/1R3p1k/8/4P1P1/8 w - - 0 40",
        "4r1k1/pp3ppp/8/8/8/8/PP3PPP/4R1K1 w - - 0 25",
        "8/8/3k4/8/2KP4/8/8/8 w - - 0 50",
        "8/6k1/8/8/8/8/1Q6/6K1 w - - 0 70",
        "r5k1/5ppp/8/8/8/8/5PPP/1R4K1 b - - 0 30",
        "8/p4pk1/1p4p1/8/8/1P4P1/P4PK1/8 w - - 0 35",
        "2r3k1/5ppp/8/8/8/8/5PPP/2R3K1 w - - 0 28",
    ];

    // The game's requests, from its strength table; Hard's comes last.
    private static readonly (string Name, int Depth, bool NoCaptureSearch)[] Strengths =
    [
        (F($"Easy / Normal (depth {DMGMuskl.Depths[DMGMuskl.EASY]}, eM)"), DMGMuskl.Depths[DMGMuskl.EASY], DMGMuskl.SkipsCaptureSearch(DMGMuskl.EASY, false)),
        (F($"Normal reconsidered (depth {DMGMuskl.Depths[DMGMuskl.NORMAL]})"), DMGMuskl.Depths[DMGMuskl.NORMAL], DMGMuskl.SkipsCaptureSearch(DMGMuskl.NORMAL, true)),
        (F($"Medium (depth {DMGMuskl.Depths[DMGMuskl.MEDIUM]})"), DMGMuskl.Depths[DMGMuskl.MEDIUM], DMGMuskl.SkipsCaptureSearch(DMGMuskl.MEDIUM, false)),
        (F($"Hard (depth {DMGMuskl.Depths[DMGMuskl.HARD]})"), DMGMuskl.Depths[DMGMuskl.HARD], DMGMuskl.SkipsCaptureSearch(DMGMuskl.HARD, false)),
    ];

    /// <summary>
    /// Both move generators count these same trees, which makes their two perft speeds comparable.
    /// </summary>
    private static readonly (string Fen, int Depth)[] PerftSuite =
    [
        (SechDMGTools.START_FEN, 5),
        ("r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 1", 4),
        ("8/2p5/3p4/KP5r/1R3p1k/8/4P1P1/8 w - - 0 1", 5),
        ("r3k2r/Pppp1ppp/1b3nbN/nP6/BBP1P3/q4N2/Pp1P2PP/R2Q1RK1 w kq - 0 1", 4),
    ];

    /// <summary>
    /// Returns 0 once it reaches the end. A suite entry that cannot be set up throws before
    /// anything is printed.
    /// </summary>
    public static int Run(TextWriter o)
    {
        var positions = Suite();
        o.WriteLine($"suite: {positions.Count} positions");

        var tools = new SechDMGTools();
        long perftNodes = 0;
        var perftWatch = new Stopwatch();
        foreach (var (fen, depth) in PerftSuite)
        {
            // The position is set up while the watch is stopped; Start resumes the watch without
            // resetting it, so the time adds up over the suite.
            tools.SetPosition(fen);
            perftWatch.Start();
            perftNodes += tools.Perft(depth);
            perftWatch.Stop();
        }
        o.WriteLine(F($"perft: {perftNodes} nodes in {perftWatch.Elapsed.TotalMilliseconds:F0} ms, {perftNodes / perftWatch.Elapsed.TotalSeconds / 1e6:F1} M nodes/s"));

        // The requests go through the engine that belongs to tools, because tools.LastNodes is
        // read below for the node count of each one.
        var engine = tools.Engine;
        // Warm-up: every code path and every answer text once before measuring.
        foreach (var (_, depth, eM) in Strengths)
        {
            foreach (var fen in positions) engine.EkChalBatao(fen, null, depth, eM);
        }

        long hardNodes = 0;
        // Filled from the first Hard round only, while hardNodes and hardMs cover all the rounds
        // and serve for the speed.
        long onePassNodes = 0;
        double hardMs = 0;
        long worstBytes = 0;
        long totalBytes = 0;
        var requests = 0;
        o.WriteLine("time per move (ms):                median     95th    worst");
        for (var level = 0; level < Strengths.Length; level++)
        {
            var (name, depth, eM) = Strengths[level];
            // Hard is recognised by being the last row; a row added after it would take over the
            // node counts while the printed depth stayed Hard's.
            var hard = level == Strengths.Length - 1;
            var times = new List<double>();
            for (var round = 0; round < ROUNDS; round++)
            {
                foreach (var fen in positions)
                {
                    // The allocation counter is read outside the timed span, before the first
                    // timestamp and after the last. It counts this thread only.
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    var start = Stopwatch.GetTimestamp();
                    var move = engine.EkChalBatao(fen, null, depth, eM);
                    var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    // A missing move is reported but does not stop the run, and its time and bytes
                    // still count.
                    if (move is null) o.WriteLine("  no move for " + fen);
                    times.Add(ms);
                    // The byte figures span every strength, not just Hard.
                    worstBytes = Math.Max(worstBytes, bytes);
                    totalBytes += bytes;
                    requests++;
                    if (hard)
                    {
                        // Must be read before the next request, since it describes the latest
                        // search only.
                        hardNodes += tools.LastNodes;
                        hardMs += ms;
                        if (round == 0) onePassNodes += tools.LastNodes;
                    }
                }
            }
            Row(o, name, times);
        }
        // Milliseconds become seconds before dividing: 3,000,000 nodes in 1,500 ms print as 2.00 M
        // nodes/s.
        o.WriteLine(F($"search: {hardNodes} nodes in {hardMs:F0} ms at depth {DMGMuskl.Depths[DMGMuskl.HARD]}, {hardNodes / (hardMs / 1000) / 1e6:F2} M nodes/s"));
        o.WriteLine(F($"allocated per request after warm-up: {(double)totalBytes / requests:F1} bytes on average, {worstBytes} at most ({requests} requests)"));
        MasterFigures(o, positions);
        RulesTimes(o, positions);
        o.WriteLine(F($"one frame is {FRAME_MS:F1} ms"));
        // These two lines have to stay last and keep their wording, as other tools read them. The
        // node count does not grow with ROUNDS.
        o.WriteLine(F($"Nodes searched: {onePassNodes}"));
        o.WriteLine(F($"Nodes/second: {hardNodes / (hardMs / 1000):F0}"));
        return 0;
    }

    /// <summary>
    /// The master's node count depends on this depth, so counts taken at different depths cannot be
    /// compared.
    /// </summary>
    private const int MASTER_DEPTH = 10;

    // The master engine over the same suite at a fixed depth, each search from an empty table so
    // that the count is the same on every machine; and its move generator's speed.
    private static void MasterFigures(TextWriter o, List<string> positions)
    {
        var board = new MasterBoard();
        long perftNodes = 0;
        var perftWatch = new Stopwatch();
        foreach (var (fen, depth) in PerftSuite)
        {
            board.SetFen(fen);
            perftWatch.Start();
            perftNodes += board.Perft(depth);
            perftWatch.Stop();
        }
        o.WriteLine(F($"master perft: {perftNodes} nodes in {perftWatch.Elapsed.TotalMilliseconds:F0} ms, {perftNodes / perftWatch.Elapsed.TotalSeconds / 1e6:F1} M nodes/s"));

        var engine = new MasterEngine();
        // Positions that fail the sanity test are left out, so the count printed below can be
        // smaller than the suite's.
        var reachable = positions.Where(PositionSanity.IsReachable).ToList();
        // A shallow warm-up with its results thrown away. The book is off here and below so that
        // the engine has to search.
        foreach (var fen in reachable) engine.Think(fen, [], new SearchLimits { Depth = 4, UseBook = false });
        long nodes = 0;
        long bytes = 0;
        var watch = new Stopwatch();
        foreach (var fen in reachable)
        {
            // Clearing comes before the counter and the watch start, so its cost is in neither
            // figure, and no search profits from the one before.
            engine.ClearHash();
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            nodes += engine.Think(fen, [], new SearchLimits { Depth = MASTER_DEPTH, UseBook = false }).Nodes;
            watch.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The bytes are divided as whole numbers and so rounded down: 1,000 bytes over 30 searches
        // print as 33.
        o.WriteLine(F($"master: {nodes} nodes in {watch.Elapsed.TotalMilliseconds:F0} ms at depth {MASTER_DEPTH} over {reachable.Count} positions, {nodes / watch.Elapsed.TotalSeconds / 1e6:F2} M nodes/s, {bytes / reachable.Count} bytes allocated per search"));
    }

    // The rules object's work on a tap and at the end of a move: a piece's selection tests all
    // 64 squares, the move listing, and the mate and stalemate scan.
    private static void RulesTimes(TextWriter o, List<string> positions)
    {
        var select = new List<double>();
        var listing = new List<double>();
        var scan = new List<double>();
        var squares = new string[64];
        // Files run fastest: index 0 is a1, 10 is c2 (10 % 8 = 2, 10 / 8 = 1) and 63 is h8.
        for (var i = 0; i < 64; i++) squares[i] = $"{(char)('a' + i % 8)}{(char)('1' + i / 8)}";
        // The bound is inclusive on purpose: round 0 warms up and is not recorded, which leaves
        // ROUNDS recorded passes.
        for (var round = 0; round <= ROUNDS; round++)
        {
            foreach (var fen in positions)
            {
                // A new rules object for each position and round, loaded before any timing begins.
                var rules = new EnSonchalok { suruPHAN = fen };
                rules.SetStartPosition("");
                var side = rules.curMovingSide == PALI.EK ? "w" : "b";
                var warm = round == 0;
                foreach (var from in squares)
                {
                    // Only squares whose text starts with the mover's letter are timed, so one
                    // position gives as many samples as the mover has pieces.
                    if (!rules.WhatAt(from).StartsWith(side, StringComparison.Ordinal)) continue;
                    var t0 = Stopwatch.GetTimestamp();
                    // One sample is all 64 target squares together, not a single test.
                    foreach (var to in squares) rules.PCanBeMoved(from, to);
                    if (!warm) select.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
                var t1 = Stopwatch.GetTimestamp();
                rules.GAPMV();
                if (!warm) listing.Add(Stopwatch.GetElapsedTime(t1).TotalMilliseconds);
                var t2 = Stopwatch.GetTimestamp();
                // The stalemate scan runs only when the mate scan says no, so a sample holds one
                // scan or both.
                if (!rules.BKyaRajaKoCM(side)) rules.BKyaRajaKoSM(side);
                if (!warm) scan.Add(Stopwatch.GetElapsedTime(t2).TotalMilliseconds);
            }
        }
        o.WriteLine("rules (ms):                        median     95th    worst");
        Row(o, "select one piece (64 squares)", select);
        Row(o, "list legal moves (GAPMV)", listing);
        Row(o, "mate and stalemate scan", scan);
    }

    /// <summary>
    /// Sorts the caller's list in place, which Percentile and the worst value at the end rely on.
    /// The list must not be empty, and the column widths have to match the headings printed by the
    /// callers.
    /// </summary>
    private static void Row(TextWriter o, string name, List<double> times)
    {
        times.Sort();
        o.WriteLine(F($"  {name,-32} {Percentile(times, 0.5),8:F3} {Percentile(times, 0.95),8:F3} {times[^1],8:F3}"));
    }

    /// <summary>
    /// Openings come first, as the positions their moves lead to, then the fixed positions with
    /// their text unchanged.
    /// </summary>
    private static List<string> Suite()
    {
        var list = new List<string>();
        foreach (var line in OpeningLines)
        {
            var tools = new SechDMGTools();
            tools.SetPosition(SechDMGTools.START_FEN);
            foreach (var m in line.Split(' '))
            {
                // Throwing here keeps a mistyped move from quietly measuring a different position.
                if (!tools.Play(m)) throw new InvalidOperationException($"bench line: {m} is illegal in {tools.Fen()}");
            }
            list.Add(tools.Fen());
        }
        foreach (var fen in Fens)
        {
            // Loaded into a throwaway board only to prove that it can be read.
            if (!new SechDMGTools().SetPosition(fen)) throw new InvalidOperationException("bench FEN unreadable: " + fen);
            list.Add(fen);
        }
        return list;
    }

    /// <summary>
    /// Nearest rank in an ascending list: for 150 samples, 0.5 takes index 74 and 0.95 takes index
    /// 142 (142.5 rounded up to 143, less 1). The clamp keeps a p of 0 from giving index -1.
    /// </summary>
    private static double Percentile(List<double> sorted, double p)
    {
        var i = (int)Math.Ceiling(p * sorted.Count) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Count - 1)];
    }

    /// <summary>
    /// Keeps the decimal point the same under every system language, so that the output can be
    /// parsed.
    /// </summary>
    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
