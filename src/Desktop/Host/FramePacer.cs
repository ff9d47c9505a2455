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

    public void WaitForNextFrame()
    {
        long now = Stopwatch.GetTimestamp();
        long remaining = nextDeadline - now;
        if (remaining > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(remaining / (double)Stopwatch.Frequency));
            nextDeadline += ticksPerFrame;
        }
        else
        {
            // A slow frame does not earn a burst of fast ones afterwards: start counting again from now.
            nextDeadline = now + ticksPerFrame;
        }
    }
}
