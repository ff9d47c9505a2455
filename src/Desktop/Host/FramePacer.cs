using System.Diagnostics;

namespace TarnuChess.Desktop.Host;

/// <summary>
/// Holds the loop to a steady rate by sleeping, never spinning, so a frame that has little to do
/// leaves the processor idle for the rest of its slot.
/// </summary>
public sealed class FramePacer
{
    private readonly long ticksPerFrame;
    private long nextDeadline;

    public FramePacer(int framesPerSecond)
    {
        ticksPerFrame = Stopwatch.Frequency / framesPerSecond;
        nextDeadline = Stopwatch.GetTimestamp() + ticksPerFrame;
    }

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
