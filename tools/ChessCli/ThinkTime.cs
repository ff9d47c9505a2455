namespace TarnuChess.ChessCli;

/// <summary>
/// How long one move may take. A search is given a soft limit, after which it begins no new
/// iteration (the next would take several times as long as all before it), and a hard limit,
/// at which an iteration under way is cut off.
/// <list type="bullet">
/// <item>movetime M: both limits are M less the overhead.</item>
/// <item>A clock with T left and increment I: the target is T / moves-to-go (30 when the GUI
/// does not say) plus I, never more than T less the overhead; the soft limit is half the
/// target, the hard limit twice it (or all that is left).</item>
/// </list>
/// </summary>
public static class ThinkTime
{
    /// <summary>Kept back from every limit for the pipe, the GUI and the operating system's scheduling.</summary>
    public const long MOVE_OVERHEAD_MS = 30;

    public const int DEFAULT_MOVES_TO_GO = 30;

    private const long HARD_FACTOR = 2;

    public static (long SoftMs, long HardMs) ForMoveTime(long moveTimeMs)
    {
        var ms = Math.Max(1, moveTimeMs - MOVE_OVERHEAD_MS);
        return (ms, ms);
    }

    public static (long SoftMs, long HardMs) ForClock(long leftMs, long incrementMs, int movesToGo)
    {
        var usable = Math.Max(1, leftMs - MOVE_OVERHEAD_MS);
        var toGo = movesToGo > 0 ? movesToGo : DEFAULT_MOVES_TO_GO;
        var target = Math.Min(usable, usable / toGo + Math.Max(0, incrementMs));
        return (Math.Max(1, target / 2), Math.Max(1, Math.Min(usable, target * HARD_FACTOR)));
    }
}
