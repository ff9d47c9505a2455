namespace TarnuChess.Platform.Input;

/// <summary>
/// One button or key as a host sees it between two frames, handed on to the game one change per frame.
/// A host may look at its devices several times between frames and see a press and its release before
/// the game's next frame; the game still gets the press in one frame and the release in the next, so a
/// quick click or tap is never lost. Each change seen is a flip of the state, so only their count is kept.
/// </summary>
public struct PressLatch
{
    // A burst longer than this (a button hammered while the game stalls) is shortened by whole press-release
    // pairs, which keeps the state the game ends up with equal to the device's.
    private const int MaxQueuedChanges = 6;

    private bool seen;
    private bool reported;
    private int queued;

    /// <summary>Whether the device holds it down, as last looked at.</summary>
    public readonly bool Seen => seen;

    /// <summary>Changes seen that the game has not been given yet.</summary>
    public readonly int Queued => queued;

    /// <summary>What the device says now: down or up.</summary>
    public void Observe(bool down)
    {
        if (down == seen) return;
        seen = down;
        queued++;
        if (queued > MaxQueuedChanges) queued -= 2;
    }

    /// <summary>The device reported a press since the last look, which may already be over (<paramref name="downNow"/> false).</summary>
    public void ObservePress(bool downNow)
    {
        if (seen) Observe(false);
        Observe(true);
        Observe(downNow);
    }

    /// <summary>The state for the next frame: at most one change further than the last frame's.</summary>
    public bool NextFrame()
    {
        if (queued > 0)
        {
            reported = !reported;
            queued--;
        }
        return reported;
    }
}
