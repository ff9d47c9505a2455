/*
 * Marks steps on a StartupTimeline around the first frame, then reads the report from Describe as
 * text, so the tests depend on its layout as well as its figures.
 */
using System.Diagnostics;
using TarnuChess.Desktop.Host;

namespace TarnuChess.Desktop.Tests.Host;

public sealed class StartupTimelineTests
{
    [Fact]
    public void Steps_before_the_first_frame_share_it_and_later_ones_are_listed_apart()
    {
        var timeline = new StartupTimeline(Stopwatch.StartNew());
        timeline.Mark("window opened");
        // The same step marked twice in a row must still give a single line in the report.
        timeline.Mark("window opened");
        timeline.FirstFramePresented();
        Thread.Sleep(5);
        timeline.Mark("sound device");

        var lines = timeline.Describe(beforeMainMs: 10).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Names are cut at the first double space, so they may contain single ones.
        Assert.Equal(["runtime start (before Main)", "window opened", "first frame drawn and presented", "after the first frame:", "sound device"],
            lines.Select(l => l.Trim().Split("  ")[0]));
        // The shares before the first frame add up to the whole of it.
        double shares = lines.Take(3).Sum(l => double.Parse(l.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries)[^2]));
        // Leaves room for the rounding of three printed shares.
        Assert.InRange(shares, 98, 102);
    }

    [Fact]
    public void A_run_that_never_drew_says_so()
    {
        var timeline = new StartupTimeline(Stopwatch.StartNew());
        timeline.Mark("window opened");
        Assert.Equal("first frame: not presented\n", timeline.Describe(beforeMainMs: 10));
    }
}
