using TarnuChess.Desktop.Host;

namespace TarnuChess.Desktop.Tests.Host;

public sealed class RedrawPolicyTests
{
    /// <summary>
    /// Plays frames through a policy. A frame is "c" (something new on screen), "s" (the same picture), "i" (the same
    /// picture, with input), "e" (the same picture, the last frame of the run) or a number: the same content with things
    /// moved that many pixels since the picture on screen was drawn; "x@t" is a frame x that lasted t frames' time (a
    /// slow one). "x*n" repeats a frame n times. The answer has one
    /// letter a frame: S skip, D draw, F draw fine, M draw keeping the mirrors.
    /// </summary>
    private static string Play(string frames, int width = 1280, int height = 720, bool drawEveryFrame = false)
    {
        var policy = new RedrawPolicy(drawEveryFrame);
        var answer = new System.Text.StringBuilder();
        ulong content = 1, signature = 1;
        foreach (var token in frames.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var timed = token.Split('@');
            float length = timed.Length > 1 ? float.Parse(timed[1], System.Globalization.CultureInfo.InvariantCulture) : 1f;
            var parts = timed[0].Split('*');
            int repeat = parts.Length > 1 ? int.Parse(parts[1]) : 1;
            for (int i = 0; i < repeat; i++)
            {
                float shift = 0f;
                switch (parts[0])
                {
                    case "c":
                        content++;
                        signature++;
                        break;
                    case "s" or "i" or "e":
                        break;
                    default:
                        shift = float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
                        signature++;
                        break;
                }
                var decision = policy.Decide(new RedrawFrame(signature, content, shift, parts[0] == "i", width, height, parts[0] == "e", length));
                answer.Append(decision switch
                {
                    RedrawDecision.Skip => 'S',
                    RedrawDecision.Draw => 'D',
                    RedrawDecision.DrawKeepingMirrors => 'M',
                    _ => 'F',
                });
            }
        }
        return answer.ToString();
    }

    private static string Repeat(char c, int n) => new(c, n);

    private static string Drift(int steps, float pixelsPerFrame)
    {
        // Frames of a steady drift: the shift grows by the speed each frame and starts again after every drawing.
        var frames = new System.Text.StringBuilder();
        int n = RedrawPolicy.SlowDriftFrames;
        for (int step = 0; step < steps; step++)
            for (int f = 1; f <= n; f++) frames.Append(' ').Append((f * pixelsPerFrame).ToString(System.Globalization.CultureInfo.InvariantCulture));
        return frames.ToString();
    }

    private static readonly int N = RedrawPolicy.SlowDriftFrames;

    public static TheoryData<string, string, string> Cases => new()
    {
        { "the first frame is drawn, even unchanged", "s", "D" },
        { "every change of content is drawn", "c c c", "DDD" },
        { "a still picture is drawn finer once, after a fifth of a second", "c s*20", "D" + Repeat('S', 11) + "F" + Repeat('S', 8) },
        { "a change after the fine picture starts over", "c s*12 c s*3", "D" + Repeat('S', 11) + "F" + "D" + "SSS" },
        { "a still picture is drawn again every ten seconds", "c s*12 s*601", "D" + Repeat('S', 11) + "F" + Repeat('S', 600) + "F" },
        { "a fast move is drawn every time it has gone a pixel", "c 1.5 0.6 2.4 3", "DDSDD" },
        { "a slow drift is drawn at an even rate, its mirrors renewed every other step",
            "c" + Drift(4, 0.4f), "D" + string.Concat(Enumerable.Repeat(Repeat('S', N - 1) + "M" + Repeat('S', N - 1) + "D", 2)) },
        { "a slow frame just after a drawing does not make a slow drift look fast",
            "c 1.6@4 2 2.4 2.8 3.2 3.6 4 4.4 4.8", "D" + Repeat('S', 8) + "M" },
        { "a creep below the rest threshold counts as still", "c 0.04*12", "D" + Repeat('S', 11) + "F" },
        { "input draws every frame and keeps the picture from resting", "c i*14 s*12", "D" + Repeat('D', 14) + Repeat('S', 11) + "F" },
        { "the last frame is drawn for its screenshot", "c s*3 e", "DSSSD" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Frames_are_drawn_skipped_or_drawn_fine(string why, string frames, string expected)
    {
        string actual = Play(frames);
        Assert.True(expected == actual, $"{why}: expected {expected}, got {actual}");
    }

    [Fact]
    public void A_window_larger_than_full_hd_never_gets_the_fine_picture() =>
        Assert.Equal("D" + Repeat('S', 30), Play("c s*30", 2560, 1440));

    [Fact]
    public void The_benchmark_draws_every_frame_and_never_finer() =>
        Assert.Equal(Repeat('D', 31), Play("c s*30", drawEveryFrame: true));
}
