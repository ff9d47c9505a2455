using System.Diagnostics;
using System.Text;

namespace TarnuChess.Desktop.Host;

/// <summary>
/// Where the time before the first frame goes: each start-up step marks its end, and the benchmark prints every
/// step's share of the first frame. Marks after the first frame (work put off until the splash is up) are listed
/// apart, so that moving a step out of the way of the first frame shows in the figures.
/// </summary>
public sealed class StartupTimeline
{
    private const int MaxSteps = 24;

    private readonly Stopwatch sinceMain;
    private readonly string[] names = new string[MaxSteps];
    private readonly double[] endsMs = new double[MaxSteps];
    private int count;
    private double firstFrameMs = -1;

    public StartupTimeline(Stopwatch sinceMain) => this.sinceMain = sinceMain;

    /// <summary>Time since Main, in milliseconds.</summary>
    public double NowMs => sinceMain.Elapsed.TotalMilliseconds;

    /// <summary>When the first frame was presented (milliseconds since Main), or a negative number before then.</summary>
    public double FirstFrameMs => firstFrameMs;

    /// <summary>The step <paramref name="name"/> ends now; a step marked twice keeps its first end.</summary>
    public void Mark(string name)
    {
        if (count == MaxSteps) return;
        for (int i = 0; i < count; i++)
            if (names[i] == name) return;
        names[count] = name;
        endsMs[count] = NowMs;
        count++;
    }

    public void FirstFramePresented()
    {
        if (firstFrameMs < 0) firstFrameMs = NowMs;
    }

    /// <summary>
    /// One line per step before the first frame with its milliseconds and share of the first frame counted from the
    /// process's start (<paramref name="beforeMainMs"/> being the runtime's own part), then the steps done after it.
    /// </summary>
    public string Describe(double beforeMainMs)
    {
        var text = new StringBuilder();
        if (firstFrameMs < 0) return "first frame: not presented\n";
        double total = beforeMainMs + firstFrameMs;
        Line(text, "runtime start (before Main)", beforeMainMs, total);
        double previous = 0;
        bool after = false;
        for (int i = 0; i < count; i++)
        {
            if (!after && endsMs[i] > firstFrameMs)
            {
                Line(text, "first frame drawn and presented", firstFrameMs - previous, total);
                previous = firstFrameMs;
                after = true;
                text.AppendLine("  after the first frame:");
            }
            if (after) text.AppendLine($"    {names[i],-30} {endsMs[i] - previous,7:F0} ms");
            else Line(text, names[i], endsMs[i] - previous, total);
            previous = endsMs[i];
        }
        if (!after) Line(text, "first frame drawn and presented", firstFrameMs - previous, total);
        return text.ToString();
    }

    private static void Line(StringBuilder text, string name, double ms, double total) =>
        text.AppendLine($"  {name,-32} {ms,7:F0} ms {100.0 * ms / total,4:F0} %");
}
