using System.Diagnostics;

namespace TarnuChess.Chess;

/// <summary>
/// What one search by <see cref="SechDMG.Dhoondo"/> may do, and the handle by which another
/// thread ends it: a stop, a clock started now or later (a ponder search starts its clock when
/// the opponent plays the expected move), and a node budget. A search that none of these ends
/// is the game's own search at <see cref="Depth"/>.
/// </summary>
public sealed class SearchLimits
{
    private const long NO_DEADLINE = long.MaxValue;

    // Longer than any game's clock, and small enough that a deadline never overflows.
    private const long LONGEST_MS = 7L * 24 * 3600 * 1000;

    private volatile bool stopRequested;
    private long softDeadline = NO_DEADLINE;
    private long hardDeadline = NO_DEADLINE;

    /// <summary>Deepest iteration, in plies (counted as the game's requests count it).</summary>
    public int Depth { get; set; } = DMGMuskl.Depths[DMGMuskl.HARD];

    /// <summary>Leave out the capture search, as the weakest levels' first look does.</summary>
    public bool SkipCaptureSearch { get; set; }

    /// <summary>Answer from the opening book where it has the position.</summary>
    public bool UseBook { get; set; } = true;

    /// <summary>Stop after about this many nodes; 0 for no budget.</summary>
    public long Nodes { get; set; }

    /// <summary>How many best lines to report (the master engine only; the game's own search reports one).</summary>
    public int MultiPv { get; set; } = 1;

    /// <summary>Root moves to choose from ('e2e4', 'e7e8q'); empty for all of them.</summary>
    public IReadOnlyList<string> RootMoves { get; set; } = [];

    public bool StopRequested => stopRequested;

    /// <summary>Ends the search as soon as it has a move to give.</summary>
    public void Stop() => stopRequested = true;

    /// <summary>
    /// Starts the clock now: no new iteration begins after <paramref name="softMs"/>, and one
    /// under way is cut off at <paramref name="hardMs"/>.
    /// </summary>
    public void StartClock(long softMs, long hardMs) => StartClockAt(Stopwatch.GetTimestamp(), softMs, hardMs);

    /// <summary>
    /// Starts the clock as of <paramref name="startedAt"/> (a <see cref="Stopwatch"/> timestamp), so
    /// that the time spent since, reading the command and setting up, counts against the move.
    /// </summary>
    public void StartClockAt(long startedAt, long softMs, long hardMs)
    {
        Volatile.Write(ref softDeadline, startedAt + ToTicks(softMs));
        Volatile.Write(ref hardDeadline, startedAt + ToTicks(hardMs));
    }

    internal bool PastSoftDeadline => Stopwatch.GetTimestamp() >= Volatile.Read(ref softDeadline);

    internal bool PastHardDeadline => Stopwatch.GetTimestamp() >= Volatile.Read(ref hardDeadline);

    /// <summary>Milliseconds until the hard limit; <see cref="long.MaxValue"/> when there is no clock.</summary>
    internal long MsToHardDeadline
    {
        get
        {
            var deadline = Volatile.Read(ref hardDeadline);
            if (deadline == NO_DEADLINE) return long.MaxValue;
            return Math.Max(0, (deadline - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency);
        }
    }

    private static long ToTicks(long ms) => Math.Clamp(ms, 0, LONGEST_MS) * Stopwatch.Frequency / 1000;
}

/// <summary>Told about each iteration a search finishes; called on the searching thread.</summary>
public interface ISearchListener
{
    /// <param name="depth">the iteration's depth in plies</param>
    /// <param name="selDepth">the deepest ply any line reached, capture search included</param>
    /// <param name="score">for the side to move: centipawns, or beyond ±9000 a mate in (10000 − |score|) plies</param>
    /// <param name="nodes">nodes searched since the request began</param>
    /// <param name="line">the principal variation, first move first</param>
    void IterationDone(int depth, int selDepth, int score, long nodes, ReadOnlySpan<SechChal> line);

    /// <summary>
    /// One of several best lines of a finished iteration, <paramref name="rank"/> 1 the best. A
    /// listener that wants only the best line need not implement it.
    /// </summary>
    void LineDone(int rank, int depth, int selDepth, int score, long nodes, ReadOnlySpan<SechChal> line)
    {
        if (rank == 1) IterationDone(depth, selDepth, score, nodes, line);
    }
}
