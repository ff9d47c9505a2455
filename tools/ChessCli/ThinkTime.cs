namespace TarnuChess.ChessCli;

/// <summary>
/// How long one move may take: a soft limit, after which the search begins no new iteration, and
/// a hard limit, at which an iteration under way is cut off. The move overhead (the pipe, the
/// GUI, the operating system's scheduling) is kept back from every limit, and no move is ever
/// planned past a fixed share of the time left, whatever the increment or the moves to go say.
/// <list type="bullet">
/// <item>movetime M: both limits are M less the overhead.</item>
/// <item>A clock with T left (less the overhead) and increment I: the target is T / moves-to-go
/// (30 when the GUI does not say) plus three quarters of I; the soft limit is 70 % of the
/// target and at most 30 % of T, the hard limit 2.5 times the target and at most 60 % of T.</item>
/// </list>
/// </summary>
public sealed class ThinkTime(long moveOverheadMs = ThinkTime.DEFAULT_MOVE_OVERHEAD_MS)
{
    public const long DEFAULT_MOVE_OVERHEAD_MS = 50;
    public const long MAX_MOVE_OVERHEAD_MS = 5000;

    public const int DEFAULT_MOVES_TO_GO = 30;

    // More moves to go than this plan as if there were this many.
    private const int MOST_MOVES_TO_GO = 50;

    private const double INCREMENT_SHARE = 0.75;
    private const double SOFT_SHARE_OF_TARGET = 0.7;
    private const double HARD_TIMES_TARGET = 2.5;
    private const double SOFT_SHARE_OF_LEFT = 0.3;
    private const double HARD_SHARE_OF_LEFT = 0.6;

    public long MoveOverheadMs { get; } = Math.Clamp(moveOverheadMs, 0, MAX_MOVE_OVERHEAD_MS);

    public (long SoftMs, long HardMs) ForMoveTime(long moveTimeMs)
    {
        var ms = Math.Max(1, moveTimeMs - MoveOverheadMs);
        return (ms, ms);
    }

    public (long SoftMs, long HardMs) ForClock(long leftMs, long incrementMs, int movesToGo)
    {
        var left = Math.Max(0, leftMs - MoveOverheadMs);
        var toGo = movesToGo > 0 ? Math.Min(movesToGo, MOST_MOVES_TO_GO) : DEFAULT_MOVES_TO_GO;
        var target = left / (double)toGo + INCREMENT_SHARE * Math.Max(0, incrementMs);
        var soft = Math.Min(target * SOFT_SHARE_OF_TARGET, left * SOFT_SHARE_OF_LEFT);
        var hard = Math.Min(target * HARD_TIMES_TARGET, left * HARD_SHARE_OF_LEFT);
        return (Math.Max(1, (long)soft), Math.Max(1, (long)Math.Max(soft, hard)));
    }
}
