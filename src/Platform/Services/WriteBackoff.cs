namespace TarnuChess.Platform.Services;

/// <summary>
/// When a write that failed is tried again. A full disk or a folder that cannot be written usually stays so for
/// a while, and trying at every change would fill the log and the frame with failures: each failure in a row
/// doubles the pause before the next try, up to a minute. A write that succeeds starts the count afresh.
/// </summary>
public static class WriteBackoff
{
    public static readonly TimeSpan FirstPause = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan LongestPause = TimeSpan.FromMinutes(1);

    /// <summary>The pause after <paramref name="failuresInARow"/> failed tries; none before the first failure.</summary>
    public static TimeSpan PauseAfter(int failuresInARow)
    {
        if (failuresInARow <= 0) return TimeSpan.Zero;
        // Past a few doublings the pause is at its longest anyway; the shift must not overflow.
        int doublings = System.Math.Min(failuresInARow - 1, 16);
        var pause = FirstPause * (1 << doublings);
        return pause < LongestPause ? pause : LongestPause;
    }

    /// <summary>Whether a write may be tried now, <paramref name="sinceLastFailure"/> after the last failed one.</summary>
    public static bool MayTry(int failuresInARow, TimeSpan sinceLastFailure) =>
        failuresInARow <= 0 || sinceLastFailure >= PauseAfter(failuresInARow);
}
