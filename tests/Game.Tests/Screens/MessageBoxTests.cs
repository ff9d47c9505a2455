/*
 * Drives the message box on a shared running game: its labels, its two buttons and the screen it
 * returns to. MessageBoxShow takes a button count, the text, one action for each button and
 * optional labels, and a null action only closes the box. A button's action runs at the click,
 * while the return to the earlier screen needs the frames that Settle runs, so the tests check
 * before and after settling.
 */
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game.Tests.Screens;

public sealed class MessageBoxTests(StartedGameFixture fixture) : IClassFixture<StartedGameFixture>
{
    private const string Btn1 = MainScript.MSG_BOX_BTN_PATH + "1";
    private const string Btn2 = MainScript.MSG_BOX_BTN_PATH + "2";

    private FrameGame G => fixture.Game;

    private MainScript M => fixture.Game.Main;

    private string Label(int button) => G.Harness.TextAt(MainScript.MSG_BOX_BTN_PATH + button + "/Text");

    [Theory]
    [InlineData(1, null, "OK", null)]
    [InlineData(2, null, "CANCEL", "YES")]
    [InlineData(2, "KEEP,DELETE", "KEEP", "DELETE")]
    [InlineData(1, "GOT IT,IGNORED", "GOT IT", null)]
    public void Buttons_and_their_labels(int count, string? labels, string first, string? second)
    {
        fixture.Reset();
        int secondRan = 0;
        // Null labels bring the defaults, where the first button reads OK when alone and CANCEL
        // beside YES. A label beyond the button count is ignored.
        M.MessageBoxShow(count, "HELLO", [null, () => secondRan++], labels?.Split(','));
        G.Settle();

        Assert.Equal(Parda.MessageBox, M.curScreen);
        Assert.Equal("HELLO", G.Harness.TextAt(MainScript.MSG_BOX_TEXT_PATH));
        Assert.True(G.IsShown(Btn1));
        Assert.Equal(first, Label(1));
        Assert.Equal(second is not null, G.IsShown(Btn2));
        if (second is not null) Assert.Equal(second, Label(2));
        Assert.Equal(0, secondRan);
    }

    [Fact]
    public void The_second_button_runs_its_action_at_once_and_returns_to_the_screen_it_came_from()
    {
        fixture.Reset();
        G.GoTo(Parda.About);
        int ran = 0;
        M.MessageBoxShow(2, "SURE?", [null, () => ran++]);
        G.Settle();

        G.Harness.ClickButton(Btn2);
        Assert.Equal(1, ran);
        // The action has already run, but the box is still the current screen until the switch
        // back has been played.
        Assert.Equal(Parda.MessageBox, M.curScreen);
        G.Settle();
        Assert.Equal(Parda.About, M.curScreen);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void The_first_button_is_the_back_key_and_waits_for_a_running_switch()
    {
        fixture.Reset();
        int firstRan = 0;
        M.MessageBoxShow(2, "SURE?", [() => firstRan++, null]);
        // The wait ends as soon as the box becomes the current screen, which is before its
        // entrance is over. Settling here instead would leave no running switch to press into.
        Assert.True(G.Harness.RunUntil(() => M.curScreen == Parda.MessageBox));

        // Still coming in: the press is dropped.
        G.Harness.ClickButton(Btn1);
        G.Settle();
        Assert.Equal(Parda.MessageBox, M.curScreen);
        Assert.Equal(0, firstRan);

        G.Harness.ClickButton(Btn1);
        Assert.Equal(1, firstRan);
        G.Settle();
        Assert.Equal(Parda.MainMenu, M.curScreen);
    }

    [Fact]
    public void Cancel_on_a_question_from_the_pause_screen_returns_to_the_paused_game()
    {
        fixture.Reset();
        G.GoTo(Parda.InGame);
        M.PauseGameFunction();
        G.Settle();
        M.MessageBoxShow(2, MainScript.QUIT_QUESTION, [null, M.CallbackQuit]);
        G.Settle();

        G.Harness.ClickButton(Btn1);
        G.Settle();
        Assert.Equal(Parda.Pause, M.curScreen);
        Assert.True(M.bGamePaused);
        // The time scale is still 0, so asking the question and cancelling it did not set the
        // game's clock going again.
        Assert.Equal(0f, G.Harness.Loop.Clock.TimeScale);
    }

    [Fact]
    public void An_action_that_switches_itself_replaces_the_return_to_the_previous_screen()
    {
        fixture.Reset();
        int ran = 0;
        // The action starts a switch to the loading screen, and that one must win over the box's
        // own return to the main menu. Its callback runs only once LOADING_TIME has passed.
        M.MessageBoxShow(2, "GO?", [null, () => M.DoLoadingThen(() => ran++)]);
        G.Settle();
        G.Harness.ClickButton(Btn2);
        G.Settle();
        Assert.Equal(Parda.Loading, M.curScreen);
        G.Harness.RunFor(MainScript.LOADING_TIME);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Yes_on_the_close_question_quits()
    {
        fixture.Reset();
        G.PressBack();
        G.Settle();
        Assert.False(G.Harness.Loop.QuitRequested);
        G.Harness.ClickButton(Btn2);
        // No settling is needed, because the quit request is made by the click itself.
        Assert.True(G.Harness.Loop.QuitRequested);
    }
}
