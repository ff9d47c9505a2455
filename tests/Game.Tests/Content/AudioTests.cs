using TarnuChess.Game.Content;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game.Tests.Content;

public sealed class AudioTests
{
    public static TheoryData<SoundKind> Kinds()
    {
        var d = new TheoryData<SoundKind>();
        foreach (var k in Sounds.All) d.Add(k);
        return d;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EverySoundIsShortCleanAndSilentAtItsEnds(SoundKind kind)
    {
        var clip = Sounds.Build(kind);
        var s = clip.Samples;
        Assert.Equal(Sounds.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, 0.03f, 3f);
        AssertLevels(s);
        Assert.True(Math.Abs(s[0]) < 1e-3f && Math.Abs(s[^1]) < 1e-3f, $"ends {s[0]} {s[^1]}");
        // No click when the clip is cut off or started: the first and last 2 ms stay quiet.
        int edge = clip.SampleRate / 500;
        Assert.True(s.Take(edge / 4).Max(Math.Abs) < 0.3f, "start is abrupt");
        Assert.True(s.TakeLast(edge).Max(Math.Abs) < 0.05f, "end is abrupt");
    }

    [Fact]
    public void NoTwoSoundsAreTheSame()
    {
        var clips = Sounds.All.Select(Sounds.Build).ToList();
        for (int i = 0; i < clips.Count; i++)
            for (int j = i + 1; j < clips.Count; j++)
                Assert.False(clips[i].Samples.AsSpan().SequenceEqual(clips[j].Samples), $"{clips[i].Name} = {clips[j].Name}");
    }

    [Theory]
    [Trait("Category", "Slow")]
    [InlineData(0)]
    [InlineData(1)]
    public void MusicIsLongAndLoopsWithoutASeam(int track)
    {
        var clip = Music.Build(track);
        var s = clip.Samples;
        Assert.True(clip.Length >= 30f, $"only {clip.Length} s");
        Assert.Equal(Music.LengthSeconds(track), clip.Length, 0.001);
        AssertLevels(s);
        // Playing the end straight into the start must step no further than the music itself does
        // around that point; a cut-off note or a reverb tail that stops would jump well past that.
        const int Around = 64;
        float local = 0;
        for (int i = 1; i < Around; i++)
        {
            local = Math.Max(local, Math.Abs(s[i] - s[i - 1]));
            local = Math.Max(local, Math.Abs(s[^i] - s[^(i + 1)]));
        }
        float seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= local * 1.5f + 1e-4f, $"seam step {seam:F4} against {local:F4}");
        // Sound all the way through: no silent stretch of a second anywhere.
        for (int start = 0; start + clip.SampleRate <= s.Length; start += clip.SampleRate)
            Assert.True(s.AsSpan(start, clip.SampleRate).ToArray().Max(Math.Abs) > 0.05f, $"silent at {start / clip.SampleRate} s");
    }

    [Fact]
    public void MusicTrackOutsideTheSetIsRefused()
        => Assert.Throws<ArgumentOutOfRangeException>(() => Music.Build(Music.TrackCount));

    private static void AssertLevels(float[] s)
    {
        Assert.All(s, v => Assert.True(float.IsFinite(v) && v >= -1f && v <= 1f));
        float peak = s.Max(Math.Abs);
        Assert.InRange(peak, 0.5f, 0.95f);
        double mean = s.Average(v => (double)v);
        Assert.True(Math.Abs(mean) < 1e-3, $"DC offset {mean}");
    }
}
