/*
 * Steps a TurnSwitchFade by hand, a sixtieth of a second at a time, and checks the CanvasGroup it
 * drives. The full run is Begin, CoverStep until it returns true, Full, then UncoverStep until
 * that returns true, while Cancel cuts the run short. The Fade helper hands over the cover on an
 * inactive object, so a test can see Begin switch it on.
 */
using TarnuChess.Platform;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Tests.Presentation;

public sealed class TurnSwitchFadeTests
{
    private const float Frame = 1f / 60f;

    private static (TurnSwitchFade Fade, CanvasGroup Cover) Fade()
    {
        var cover = new CanvasGroup();
        var o = new GameLoop().Scene.CreateObject("TurnSwitchFade");
        o.AddComponent(cover);
        o.SetActive(false);
        var fade = new TurnSwitchFade();
        fade.Find(cover);
        return (fade, cover);
    }

    [Fact]
    public void The_cover_comes_in_stands_full_and_lifts_again_then_is_put_away()
    {
        var (fade, cover) = Fade();
        fade.Begin();
        Assert.True(cover.Owner.ActiveSelf);
        Assert.Equal(0f, cover.Alpha);

        int frames = 0;
        while (!fade.CoverStep(Frame))
        {
            // At 1.2 / 60 = 0.02 of opacity a frame the cover needs about 50 steps, and the step
            // that returns true is not counted, so 49 is the middle of the range.
            frames++;
            Assert.Equal(fade.Alpha, cover.Alpha, 5);
        }

        // 1.2 of opacity a second: a little under a second of frames to come in.
        Assert.InRange(frames, 48, 50);
        Assert.Equal(1f, cover.Alpha);
        fade.Full();
        Assert.Equal(1f, fade.Alpha);

        while (!fade.UncoverStep(Frame)) Assert.True(cover.Owner.ActiveSelf);
        Assert.False(cover.Owner.ActiveSelf);
        Assert.Equal(0f, cover.Alpha);
    }

    [Fact]
    public void The_picture_faces_the_side_it_was_turned_to_until_the_fade_is_dropped()
    {
        var (fade, cover) = Fade();
        Assert.Equal(PALI.EK, fade.PictureFaces);
        fade.Begin();
        fade.CoverStep(Frame);
        fade.Face(PALI.DO);
        Assert.Equal(PALI.DO, fade.PictureFaces);

        fade.Cancel();
        Assert.Equal(PALI.EK, fade.PictureFaces);
        Assert.Equal(0f, fade.Alpha);
        Assert.False(cover.Owner.ActiveSelf);
    }
}
