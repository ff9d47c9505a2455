using TarnuChess.Game.Tests.Harness;
using static TarnuChess.Game.Tests.Match.MatchFlow;

namespace TarnuChess.Game.Tests.Presentation;

/// <summary>
/// Pass and play with the setting that turns the picture for black: the picture is turned only while that
/// game is on screen, and a desk, which has no sensor, gets it back upright whenever the game is left or ended
/// or the setting is switched off.
/// </summary>
public sealed class TurnedPictureTests : IDisposable
{
    private readonly FrameGame g = new();

    public void Dispose() => g.Dispose();

    private MainScript M => g.Main;

    private bool Turned => g.Harness.Loop.Screen.IsFlipped;

    private void StartTurnedPassAndPlay(string moves = "")
    {
        SeedSlot(g, "", MainScript.MODE_TYPE.VS_HUMAN, p1White: true, moves: moves, more: p => p.tnOr = true);
        Continue(g);
        UntilPersonToMove(g);
    }

    /// <summary>Plays a move and lets the turn-switch cover come and go.</summary>
    private void PlayAndPass(string from, string to)
    {
        Play(g, from, to);
        Assert.True(g.Harness.RunUntil(() => !g.IsShown(MainScript.IG_TURN_SWITCH_FADE_PATH) && M.TurnSwitchFadeAlpha <= 0f, 600), "the turn did not pass");
    }

    private void Click(string path)
    {
        g.Harness.ClickButton(path);
        g.Settle();
    }

    [Fact]
    public void Leaving_during_blacks_turn_brings_the_menus_and_the_next_game_back_upright()
    {
        StartTurnedPassAndPlay();
        PlayAndPass("e2", "e4");
        Assert.True(Turned);

        // The pause screen and its quit question stay turned for black.
        g.PressBack();
        g.Settle();
        Assert.Equal(Parda.Pause, M.curScreen);
        Assert.True(Turned);
        Click(MainScript.PAUSE_BTNS_PATH + "QuitBtn");
        Assert.Equal(Parda.MessageBox, M.curScreen);
        Assert.True(Turned);

        Click(MainScript.MSG_BOX_BTN_PATH + "2");
        Assert.Equal(Parda.Loading, M.curScreen);
        Assert.False(Turned);
        Assert.True(g.Harness.RunUntil(() => M.curScreen == Parda.MainMenu && g.IsSettled, 600));
        Assert.False(Turned);

        // The slot screen, and a game continued with white to move, stand upright as well.
        Click(MainScript.START_GAME_BTN_PATH);
        Assert.False(Turned);
        g.PressBack();
        g.Settle();
        g.Harness.ClickButton(MainScript.CONTINUE_BTN_PATH);
        Assert.True(g.Harness.RunUntil(() => M.bTossDone && M.curScreen == Parda.InGame, 900));
        Assert.False(Turned);
        PlayAndPass("e2", "e4");
        Assert.True(Turned);
    }

    [Fact]
    public void Switching_the_setting_off_over_blacks_turn_turns_the_picture_back_at_once()
    {
        StartTurnedPassAndPlay();
        PlayAndPass("e2", "e4");
        g.PressBack();
        g.Settle();
        Click(MainScript.PAUSE_BTNS_PATH + "SettingsBtn");
        Click(MainScript.SETT_TAB_BTN_PATH + 0);
        Assert.True(Turned);

        Click(MainScript.SETT_TURN_ORIENTATION_PATH);
        Assert.False(M.saveData.tnOr);
        Assert.False(Turned);
        Click(MainScript.SETT_TURN_ORIENTATION_PATH);
        Assert.True(Turned);
        Click(MainScript.SETT_TURN_ORIENTATION_PATH);

        // Off, the next turns pass without turning the picture.
        Click(MainScript.SETT_BACK_BTN_PATH);
        Click(MainScript.PAUSE_BTNS_PATH + "ResumeBtn");
        PlayAndPass("e7", "e5");
        PlayAndPass("g1", "f3");
        Assert.False(Turned);
    }

    [Fact]
    public void A_game_that_black_ends_leaves_the_result_screen_and_the_review_upright()
    {
        // 1. f3 e5 2. g4, and black mates with Qh4.
        StartTurnedPassAndPlay("f2f3e7e5");
        PlayAndPass("g2", "g4");
        Assert.True(Turned);
        Play(g, "d8", "h4");
        Assert.True(M.bGameComplete);

        Assert.True(g.Harness.RunUntil(() => M.curScreen == Parda.GameOver && g.IsSettled, 900));
        Assert.False(Turned);
        Click(MainScript.GO_REVIEW_PATH);
        Assert.Equal(Parda.InGame, M.curScreen);
        Assert.False(Turned);
    }
}
