using System.Diagnostics;

namespace TarnuChess.Desktop.Host;

/// <summary>
/// Holds the loop to a steady rate by sleeping, never spinning, so a frame that has little to do
/// leaves the processor idle for the rest of its slot.
/// </summary>
public sealed class FramePacer
{
    private long ticksPerFrame;
    private long nextDeadline;

    public FramePacer(int framesPerSecond)
    {
        FramesPerSecond = framesPerSecond;
        nextDeadline = Stopwatch.GetTimestamp() + ticksPerFrame;
    }

    /// <summary>The rate held; the game may ask for another one while it runs.</summary>
    public int FramesPerSecond
    {
        get => (int)(Stopwatch.Frequency / ticksPerFrame);
        set => ticksPerFrame = Stopwatch.Frequency / System.Math.Clamp(value, MinFramesPerSecond, MaxFramesPerSecond);
    }

    private const int MinFramesPerSecond = 10, MaxFramesPerSecond = 240;

    /// <summary>How long one sleep lasts at most when the caller wants to look at its input while it waits.</summary>
    public const double PollSliceMilliseconds = 3.0;

    /// <summary>
    /// How long to sleep for <paramref name="ticks"/> of a clock running at <paramref name="frequency"/>: whole
    /// milliseconds, rounded up. A sleep of less than one millisecond is a sleep of none, which only yields the
    /// processor: the last fraction of every frame's wait would spin through yields instead of sleeping.
    /// </summary>
    public static int SleepMilliseconds(long ticks, long frequency) =>
        ticks <= 0 ? 0 : (int)System.Math.Min(int.MaxValue, (ticks * 1000 + frequency - 1) / frequency);

    /// <summary>Sleeps until the next frame is due. With <paramref name="poll"/>, the sleep is cut into short slices and
    /// <paramref name="poll"/> runs after each, so events that come and go within one frame are still seen.</summary>
    public void WaitForNextFrame(Action? poll = null)
    {
        long now = Stopwatch.GetTimestamp();
        long remaining = nextDeadline - now;
        if (remaining > 0)
        {
            long slice = poll is null ? long.MaxValue : (long)(PollSliceMilliseconds * Stopwatch.Frequency / 1000.0);
            while (remaining > 0)
            {
                Thread.Sleep(SleepMilliseconds(System.Math.Min(remaining, slice), Stopwatch.Frequency));
                poll?.Invoke();
                remaining = nextDeadline - Stopwatch.GetTimestamp();
            }
            nextDeadline += ticksPerFrame;
        }
        else
        {
            // A slow frame does not earn a burst of fast ones afterwards: start counting again from now.
            nextDeadline = now + ticksPerFrame;
        }
    }
}
