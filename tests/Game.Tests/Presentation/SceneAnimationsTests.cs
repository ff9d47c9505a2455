/*
 * Checks the looping and opening animations in the whole game: that their objects exist at the
 * paths used, that the status line blinks, that the tab marker unfolds, and that the pulsing
 * button can be clicked. The tests step the harness and read the alpha or scale the animations
 * leave on the objects.
 */
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Tests.Presentation;

public sealed class SceneAnimationsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one has its own game,
    /// disposed of after it.
    /// </summary>
    private readonly CameraGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void EveryAnimatedObjectIsInTheScene()
    {
        foreach (var path in new[]
                 {
                     SceneAnimations.BLINKING_TEXT_PATH, SceneAnimations.PLAY_BUTTON_PATH, SceneAnimations.WINNER_GLOW_PATH,
                     SceneAnimations.LESSONS_TROPHY_PATH, SceneAnimations.RATING_STARS_PATH, SceneAnimations.TAP_HINT_PATH,
                 })
        {
            Assert.True(game.Harness.Scene.Find(path) is not null, path);
        }
    }

    [Fact]
    public void TheStatusLineBlinksWhileItIsShown()
    {
        game.StartGame();
        game.Main.ShowBlinkingText("WHITE TO MOVE");
        var group = game.Harness.Get<CanvasGroup>(SceneAnimations.BLINKING_TEXT_PATH);
        // Starting from the opposite ends lets the first frame set both, and the 30 frames have to
        // reach both ends of the blink.
        float low = 1f, high = 0f;
        for (int i = 0; i < 30; i++)
        {
            game.Harness.Step();
            low = MathF.Min(low, group.Alpha);
            high = MathF.Max(high, group.Alpha);
        }

        Assert.InRange(low, 0.5f, 0.55f);
        Assert.InRange(high, 0.95f, 1f);
    }

    [Fact]
    public void TheSelectedTabsMarkerUnfoldsEachTimeSettingsOpens()
    {
        var marker = game.Harness.Scene.Find("Canvas/A/Settings/Box/Parent/TabGroup/TabBtn0/SelectedArrow")
                     ?? throw new InvalidOperationException("no tab marker");
        // The second round shows that the marker folds again and doesn't stay as the first opening
        // left it.
        for (int round = 0; round < 2; round++)
        {
            game.Main.SwitchScreen(Parda.Settings);
            Assert.True(game.Harness.RunUntil(() => marker.ActiveInHierarchy, 120));
            Assert.True(marker.LocalScale.X < 0.5f, "the marker starts folded");
            game.Harness.RunFor(0.6f);
            Assert.True(marker.LocalScale.X > 0.99f);
            game.Main.SwitchScreen(Parda.MainMenu);
            // Waiting for the menu to settle keeps the next opening from starting in the middle of
            // a change of screen.
            Assert.True(game.Harness.RunUntil(() => !marker.ActiveInHierarchy && game.IsSettled, 240));
        }
    }

    [Fact]
    public void ThePulsingPlayButtonStillTakesClicks()
    {
        game.Harness.RunFor(1.3f);
        // A scale other than 1 shows that the pulse is under way when the click comes.
        Assert.NotEqual(1f, game.Harness.Find(SceneAnimations.PLAY_BUTTON_PATH).LocalScale.X);
        game.Harness.ClickButton(SceneAnimations.PLAY_BUTTON_PATH);
        Assert.True(game.Harness.RunUntil(() => game.Main.curScreen != Parda.MainMenu, 200));
    }
}
