/*
 * Gathers the figures of a benchmark scenario as lines of text and prints them as one block. The
 * methods that add lines return the report, so calls can be chained, and nothing appears until
 * Print. Figures taken from a meter are formatted with the invariant culture, so decimal points do
 * not vary with the machine's settings.
 */
using System.Globalization;
using System.Text;
using Xunit.Abstractions;

namespace TarnuChess.Game.Tests.Bench;

/// <summary>The figures of one scenario, printed to the test's output and to stdout.</summary>
public sealed class BenchReport(string scenario)
{
    private readonly StringBuilder text = new();

    public BenchReport Line(string line)
    {
        text.Append("  ").AppendLine(line);
        return this;
    }

    public BenchReport Time(string label, FrameMeter.Figures f) =>
        Line(string.Create(CultureInfo.InvariantCulture,
            $"{label}: {f.Frames} frames, logic ms median {f.Percentile(50):F3}, p95 {f.Percentile(95):F3}, max {f.MaxMs:F3}"));

    public BenchReport Bytes(string label, FrameMeter.Figures f) =>
        Line(string.Create(CultureInfo.InvariantCulture,
            $"{label}: {f.Frames} frames, allocated B/frame mean {f.MeanBytes:F1}, max {f.MaxBytes} ({f.AllocatingFrames} frames allocated)"));

    /// <summary>The standard lines: time over all frames, allocation over all frames and over steady ones.</summary>
    public BenchReport Standard(FrameMeter m)
    {
        var all = m.All;
        // The returned report can be ignored, because each call appends to the same builder.
        Time("all", all);
        Bytes("all", all);
        Bytes("steady", m.SteadyFrames);
        var gc = m.Collections;
        Line($"garbage collections since the first measured frame (gen 0/1/2): {gc.Gen0}/{gc.Gen1}/{gc.Gen2}");
        // Dropped frames are missing from the figures above, so the line warns that those cover
        // only part of the run.
        if (m.Dropped > 0) Line($"{m.Dropped} frames past the meter's capacity not recorded");
        return this;
    }

    public void Print(ITestOutputHelper output)
    {
        // Each added line already ends in a line break, so WriteLine leaves an empty line between
        // reports.
        string s = $"[bench] {scenario}{Environment.NewLine}{text}";
        output.WriteLine(s);
        Console.WriteLine(s);
    }
}
