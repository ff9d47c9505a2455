using TarnuChess.Desktop.Host;

namespace TarnuChess.Desktop.Tests.Host;

public sealed class FramePacerTests
{
    private const long Frequency = 1_000_000_000;

    // A wait shorter than a millisecond still sleeps one: a sleep of none only yields, and the loop would spin.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(300_000, 1)]
    [InlineData(1_000_000, 1)]
    [InlineData(1_000_001, 2)]
    [InlineData(16_666_667, 17)]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    public void Waits_are_slept_in_whole_milliseconds_rounded_up(long ticks, int milliseconds)
    {
        Assert.Equal(milliseconds, FramePacer.SleepMilliseconds(ticks, Frequency));
    }
}
