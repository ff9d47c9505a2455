using TarnuChess.Desktop.Host;

namespace TarnuChess.Desktop.Tests.Host;

public sealed class FrameStatsTests
{
    /// <summary>Frame i takes i ms, allocates i bytes and brings the process's CPU time to 2i ms.</summary>
    private static FrameStats Run(int capacity, int frames)
    {
        var stats = new FrameStats(capacity);
        for (int i = 0; i < frames; i++) stats.Add(i, i, 2.0 * i);
        return stats;
    }

    [Fact]
    public void A_run_longer_than_the_window_is_counted_in_full_and_measured_over_its_latest_frames()
    {
        var stats = Run(capacity: 100, frames: 70_000);
        Assert.Equal(70_000, stats.Count);
        Assert.Equal(100, stats.Held);
        // The window holds frames 69 900..69 999.
        Assert.Equal(69_900, stats.Percentile(0));
        Assert.Equal(69_949, stats.Percentile(50));
        Assert.Equal(69_999, stats.Percentile(100));
        Assert.Equal(69_949.5, stats.AllocatedPerFrame());
        Assert.Equal(69_999, stats.MaxAllocated());
        Assert.Equal(2.0, stats.ProcessCpuPerFrame());
        // The warm-up frames are long gone: nothing more is left out.
        Assert.Equal(69_900, stats.Percentile(0, warmup: 60));
    }

    [Fact]
    public void A_short_run_leaves_its_warm_up_out()
    {
        var stats = Run(capacity: 100, frames: 40);
        Assert.Equal((40, 40), (stats.Count, stats.Held));
        Assert.Equal(10, stats.Percentile(0, warmup: 10));
        Assert.Equal(39, stats.MaxAllocated(warmup: 10));
        Assert.Equal(24.5, stats.AllocatedPerFrame(warmup: 10));
        Assert.Equal(2.0, stats.ProcessCpuPerFrame(warmup: 10));
    }

    [Fact]
    public void A_window_wrapped_part_way_through_the_warm_up_leaves_out_only_what_it_still_holds()
    {
        var stats = Run(capacity: 100, frames: 130);
        // Held: frames 30..129; a warm-up of 60 frames still covers 30..59 of them.
        Assert.Equal(60, stats.Percentile(0, warmup: 60));
        Assert.Equal(30, stats.Percentile(0, warmup: 10));
    }

    [Fact]
    public void Skipped_frames_count_towards_the_cost_of_the_pictures_drawn_but_not_towards_their_rate()
    {
        // Frames 16.7 ms apart, each costing 3 ms of CPU; every fourth is drawn.
        var stats = new FrameStats(1000);
        for (int i = 0; i < 241; i++) stats.Add(1, 0, 3.0 * i, drawn: i % 4 == 0, endMs: i * 1000.0 / 60);
        Assert.Equal(3.0, stats.ProcessCpuPerFrame(), 9);
        Assert.Equal(12.0, stats.ProcessCpuPerDrawnFrame(), 9);
        Assert.Equal(15.0, stats.DrawnPerSecond(), 9);
        // After a warm-up of 40 frames: frames 41..240, of which 50 are drawn, over 200 frames' time.
        Assert.Equal(600.0 / 50, stats.ProcessCpuPerDrawnFrame(warmup: 40), 9);
        Assert.Equal(50 / (200 / 60.0), stats.DrawnPerSecond(warmup: 40), 9);
    }

    [Fact]
    public void No_frames_give_zeros_rather_than_a_failure()
    {
        var stats = new FrameStats(10);
        Assert.Equal((0.0, 0.0, 0.0, 0L), (stats.Percentile(50), stats.ProcessCpuPerFrame(), stats.AllocatedPerFrame(), stats.MaxAllocated()));
        Assert.Equal((0.0, 0.0), (stats.ProcessCpuPerDrawnFrame(), stats.DrawnPerSecond()));
    }
}
