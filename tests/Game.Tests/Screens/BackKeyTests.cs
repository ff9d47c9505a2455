/*
 * Checks where the back key leads from the screens of a running game, and what leaving them does
 * to the header, the saved profile and the help offer. StartedGameFixture starts one game that
 * xUnit shares among the tests of a class, so state left by one test is still there for the next.
 * Tests therefore call Reset first, bring the game to a screen, press back, and let the switch
 * settle before they assert.
 */
using TarnuChess.Game.Tests.Harness;

namespace TarnuChess.Game.Tests.Screens;

/// <summary>One started game shared by the back-key cases; each case begins from the main menu.</summary>
public sealed class StartedGameFixture : IDisposable
{
    public StartedGameFixture()
    {
        Game = new FrameGame();
        Game.RunStartup();
    }

    public FrameGame Game { get; }

    public void Dispose() => Game.Dispose();

    /// <summary>Back to the calm main menu of a fresh start, with no game paused or reviewed.</summary>
    public void Reset()
    {
        var m = Game.Main;
        // A switch still running is finished first, because the steps below read the current
        // screen and the pause flag. The game is unpaused before the move to the main menu, since
        // a paused game holds the clock's time scale at 0.
        Game.Settle();
        if (m.bGamePaused) m.PauseUnpauseGame();
        m.SetFlowForTest(tossDone: true, reviewBoard: false);
        // Leaving help withdraws the offer for the rest of the run, so it is renewed here for the
        // tests that follow on the same game.
        m.OfferHelpAgain();
        if (m.curScreen != Parda.MainMenu) Game.GoTo(Parda.MainMenu);
        m.GameNameShow(true);
        Game.Harness.RunFor(0.5f);
    }
}

public sealed class BackKeyTests(StartedGameFixture fixture) : IClassFixture<StartedGameFixture>
{
    private FrameGame G => fixture.Game;

    private MainScript M => fixture.Game.Main;

    public static TheoryData<Parda, string, Parda, bool?> Table => new()
    {
        // screen, situation, screen after back, header shown after (null: left as it was)
        { Parda.About, "", Parda.MainMenu, true },
        { Parda.Console, "", Parda.MainMenu, true },
        { Parda.Customize, "", Parda.MainMenu, true },
        { Parda.EnterName, "", Parda.ModeTpSel, true },
        { Parda.GameOver, "", Parda.MainMenu, true },
        { Parda.GameOverSolo, "", Parda.MainMenu, true },
        { Parda.Help, "", Parda.InGame, null },
        { Parda.Help, "paused", Parda.Pause, null },
        { Parda.HighScores, "", Parda.MainMenu, true },
        { Parda.InGame, "", Parda.Pause, null },
        { Parda.InGame, "review", Parda.GameOver, null },
        { Parda.LoadingAd, "", Parda.LoadingAd, null },
        { Parda.Lobby, "", Parda.Lobby, null },
        { Parda.MainMenu, "", Parda.MessageBox, null },
        { Parda.MessageBox, "", Parda.MainMenu, null },
        { Parda.ModeTpSel, "", Parda.SvSlotSel, null },
        { Parda.Pause, "paused", Parda.InGame, null },
        { Parda.PromoteAsk, "", Parda.PromoteAsk, null },
        { Parda.RateGameMsg, "", Parda.MainMenu, null },
        { Parda.Rules, "", Parda.MainMenu, true },
        { Parda.Rules, "paused", Parda.Pause, null },
        { Parda.SelAvatar, "", Parda.EnterName, null },
        { Parda.Settings, "", Parda.MainMenu, true },
        { Parda.Settings, "paused", Parda.Pause, null },
        { Parda.Stats, "", Parda.MainMenu, true },
        { Parda.Tutorial, "", Parda.Tutorial, null },
        { Parda.TutSel, "", Parda.MainMenu, true },
        { Parda.SvSlotSel, "", Parda.MainMenu, true },
        { Parda.Loading, "", Parda.Loading, null },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Back_on_each_screen(Parda screen, string situation, Parda expected, bool? headerShown)
    {
        fixture.Reset();
        // The paused rows need a real pause, which is reached through the game screen and ends on
        // the pause screen. For the Parda.Pause row that is already the screen wanted, so the GoTo
        // below is skipped.
        if (situation == "paused")
        {
            G.GoTo(Parda.InGame);
            M.PauseGameFunction();
            G.Settle();
        }

        if (situation == "review")
        {
            M.GoToReviewBoard();
            G.Settle();
        }

        if (M.curScreen != screen) G.GoTo(screen);
        // The header is hidden before the press, so a null row passes only if back leaves the
        // target at 1, and a true row only if back brings it to 0.
        M.GameNameShow(false);

        G.PressBack();
        G.Settle();
        // Where back passes through the loading screen, the wait runs slightly past LOADING_TIME
        // so that its follow-up switch has begun. The row that expects to stay on Loading must not
        // wait, or it could be carried on elsewhere.
        if (M.curScreen == Parda.Loading && expected != Parda.Loading)
        {
            G.Harness.RunFor(MainScript.LOADING_TIME + 0.05f);
            G.Settle();
        }

        Assert.Equal(expected, M.curScreen);
        Assert.Equal(Parda.Null, M.scrnToGoAfterAnim);
        if (headerShown is bool shown) Assert.Equal(shown ? 0f : 1f, M.gameNameTargetPos);
        else Assert.Equal(1f, M.gameNameTargetPos);
        // The enum member's name completes the path, so a screen's object must be named exactly as
        // its Parda member.
        Assert.True(G.IsShown(MainScript.SCREENS_PATH + expected));
    }

    [Theory]
    [InlineData(Parda.Settings)]
    [InlineData(Parda.Customize)]
    public void Leaving_settings_and_customisation_saves_the_profile(Parda screen)
    {
        fixture.Reset();
        G.GoTo(screen);
        M.saveData.snV = 0.25f;
        G.PressBack();
        G.Settle();
        // Loading through a second SaveSystem over the same data proves that the value was stored
        // and not merely changed in memory.
        Assert.Equal(0.25f, new SaveSystem(G.Services.Data).Load().snV);
        // The profile belongs to the shared game, so the value is put back and saved for the next
        // test.
        M.saveData.snV = 1f;
        M.SaveProfile();
    }

    [Fact]
    public void Leaving_help_is_final_for_this_run()
    {
        fixture.Reset();
        G.GoTo(Parda.Help);
        G.PressBack();
        G.Settle();
        Assert.False(M.HelpOffered);
    }

    [Fact]
    public void Back_on_the_main_menu_asks_before_closing_and_back_again_only_closes_the_question()
    {
        fixture.Reset();
        G.PressBack();
        G.Settle();
        Assert.Equal(Parda.MessageBox, M.curScreen);
        Assert.Equal(MainScript.CLOSE_GAME_QUESTION, G.Harness.TextAt(MainScript.MSG_BOX_TEXT_PATH));

        G.PressBack();
        G.Settle();
        Assert.Equal(Parda.MainMenu, M.curScreen);
        Assert.False(G.Harness.Loop.QuitRequested);
    }

    [Fact]
    public void The_main_menu_close_button_is_hidden_and_the_back_buttons_go_back()
    {
        fixture.Reset();
        Assert.False(G.IsShown(MainScript.CLOSE_BTN_PATH));
        G.GoTo(Parda.About);
        G.Harness.ClickButton(MainScript.ABOUT_BACK_BTN_PATH);
        G.Settle();
        Assert.Equal(Parda.MainMenu, M.curScreen);
    }
}
