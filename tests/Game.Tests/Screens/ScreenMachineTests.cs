/*
 * Drives screen switches, the header, the back key and the loading screen through MainScript in a
 * whole game, frame by frame. A request sends btnAnimValue up to 1 (the out phase); there the
 * waiting action runs and the screens are exchanged, and after an exchange the value falls back to
 * 0 (the in phase). The test class is built anew for each test, so each one starts its own
 * FrameGame and disposes of it. The animation values are static on MainScript, while the screens
 * and the pause flag are read from the instance.
 */
using TarnuChess.Game.Tests.Harness;

namespace TarnuChess.Game.Tests.Screens;

public sealed class ScreenMachineTests : IDisposable
{
    private readonly FrameGame g = new();

    public ScreenMachineTests() => g.RunStartup();

    public void Dispose() => g.Dispose();

    private MainScript M => g.Main;

    [Fact]
    public void A_switch_runs_out_then_swaps_screens_then_runs_in()
    {
        var h = g.Harness;
        M.SwitchScreen(Parda.About);
        // The previous screen is recorded at the request, before the swap has happened.
        Assert.Equal(Parda.MainMenu, M.prevScreen);
        int frames = 0;
        // The cap ends the loop if the swap never comes; 120 frames are 2 s, which the range check
        // below then rejects.
        while (M.curScreen == Parda.MainMenu && frames < 120)
        {
            h.Step();
            frames++;
            if (M.curScreen == Parda.MainMenu) Assert.True(MainScript.bAnimateGui);
        }

        // About 0.37 s at 60 frames per second; the old screen stays up until then.
        Assert.InRange(frames / 60f, 0.3f, 0.45f);
        Assert.True(g.IsShown("Canvas/A/About"));
        Assert.False(g.IsShown("Canvas/A/MainMenu"));
        Assert.Equal(0f, M.btnAnimTarget);

        // The frame count carries on from the out phase, so the 0.8 to 1.2 s below covers both
        // phases, 48 to 72 frames.
        while (MainScript.btnAnimValue != 0f && frames < 240)
        {
            h.Step();
            frames++;
            if (MainScript.btnAnimValue != 0f) Assert.True(MainScript.bAnimateGui);
        }

        Assert.False(MainScript.bAnimateGui);

        Assert.InRange(frames / 60f, 0.8f, 1.2f);
        Assert.Equal(0f, MainScript.btnAnimValue);
    }

    [Fact]
    public void The_last_request_wins_and_prev_screen_is_the_screen_current_at_the_last_switch()
    {
        M.SwitchScreen(Parda.About);
        // Five frames are well short of the swap, so About never becomes current and prevScreen
        // stays at MainMenu.
        g.Harness.Step(5);
        M.SwitchScreen(Parda.Stats);
        g.Settle();
        Assert.Equal(Parda.Stats, M.curScreen);
        Assert.Equal(Parda.MainMenu, M.prevScreen);
        Assert.False(g.IsShown("Canvas/A/About"));

        // Switching back does not record the screen it leaves: Stats is dropped, and both values
        // end at MainMenu.
        M.SwitchToPrevScreen();
        g.Settle();
        Assert.Equal(Parda.MainMenu, M.curScreen);
        Assert.Equal(Parda.MainMenu, M.prevScreen);
    }

    [Fact]
    public void An_action_only_request_runs_at_the_end_of_the_out_phase_and_rests_at_one()
    {
        int calls = 0;
        M.DoThisAfterAnim(() => calls++);
        g.Harness.Step(10);
        Assert.Equal(0, calls);
        g.Settle();
        Assert.Equal(1, calls);
        // With no screen waiting there is nothing to run in, so the value stays at the top.
        Assert.Equal(1f, MainScript.btnAnimValue);
        Assert.Equal(Parda.MainMenu, M.curScreen);

        // The next request starts a whole new out phase from 0.
        M.SwitchScreen(Parda.About);
        Assert.Equal(0f, MainScript.btnAnimValue);
        // Had the value stayed at 1, the swap would be due at once; after three frames the old
        // screen is still up.
        g.Harness.Step(3);
        Assert.Equal(Parda.MainMenu, M.curScreen);
        g.Settle();
        Assert.Equal(Parda.About, M.curScreen);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_request_during_the_in_phase_turns_back_from_where_the_value_is()
    {
        M.SwitchScreen(Parda.About);
        Assert.True(g.Harness.RunUntil(() => M.curScreen == Parda.About));
        // Six frames into the in phase the value is clear of both ends, so a jump to 0 or 1 on the
        // new request would show.
        g.Harness.Step(6);
        float mid = MainScript.btnAnimValue;
        Assert.InRange(mid, 0.05f, 0.95f);
        M.SwitchScreen(Parda.Stats);
        Assert.Equal(mid, MainScript.btnAnimValue);
        g.Settle();
        Assert.Equal(Parda.Stats, M.curScreen);
    }

    [Fact]
    public void Back_is_ignored_while_a_switch_animates()
    {
        M.SwitchScreen(Parda.InGame);
        g.Settle();
        g.PressBack();
        // Stops on the swap itself, so the next press falls in the pause screen's in phase.
        Assert.True(g.Harness.RunUntil(() => M.curScreen == Parda.Pause));
        Assert.True(M.bGamePaused);

        // Back during the pause screen's in phase is dropped, not queued.
        g.PressBack();
        g.Settle();
        Assert.Equal(Parda.Pause, M.curScreen);

        // Two quick presses on the pause screen: the second falls in the animation.
        g.PressBack();
        g.PressBack();
        g.Settle();
        // A queued second press would have paused the game again from InGame.
        Assert.Equal(Parda.InGame, M.curScreen);
        Assert.False(M.bGamePaused);
        Assert.Equal(1f, g.Harness.Loop.Clock.TimeScale);
    }

    [Fact]
    public void Leaving_pause_un_pauses_at_the_moment_of_the_switch()
    {
        g.GoTo(Parda.InGame);
        M.PauseGameFunction();
        g.Settle();
        Assert.Equal(0f, g.Harness.Loop.Clock.TimeScale);

        g.PressBack();
        while (M.curScreen == Parda.Pause)
        {
            // The flag has to hold for as long as Pause is current, and clear in the same step as
            // the swap.
            Assert.True(M.bGamePaused);
            g.Harness.Step();
        }

        Assert.False(M.bGamePaused);
        Assert.Equal(1f, g.Harness.Loop.Clock.TimeScale);
    }

    [Fact]
    public void The_header_hides_only_near_the_end_and_shows_at_once()
    {
        var header = g.Harness.Find(MainScript.GAME_NAME_PATH);
        Assert.True(header.ActiveSelf);

        M.GameNameShow(false);
        g.Harness.Step(3);
        Assert.True(header.ActiveSelf);
        Assert.InRange(MainScript.gameNamePos, 0.01f, 0.95f);

        // Asked back while on its way out: it turns round without ever going away.
        M.GameNameShow(true);
        Assert.True(g.Harness.RunUntil(() => MainScript.gameNamePos < 0.01f));
        Assert.True(header.ActiveSelf);

        M.GameNameShow(false);
        Assert.True(g.Harness.RunUntil(() => !header.ActiveSelf));
        // The header is switched off once the rest of its way is below the threshold, not at
        // exactly 1.
        Assert.True(1f - MainScript.gameNamePos < MainScript.GAME_NAME_HIDE_DONE);
        Assert.True(M.bGameNameHidden);
        // While hidden the slide stands still, just short of its end.
        float held = MainScript.gameNamePos;
        g.Harness.Step(10);
        Assert.Equal(held, MainScript.gameNamePos);

        M.GameNameShow(true);
        g.Harness.Step();
        Assert.True(header.ActiveSelf);
        Assert.False(M.bGameNameHidden);
    }

    [Fact]
    public void Loading_screen_runs_its_action_after_a_second_and_a_half_of_real_time_even_paused()
    {
        var h = g.Harness;
        // Stops game time, so only a wait counted in real time can finish.
        h.Loop.Clock.TimeScale = 0f;
        int ran = 0;
        M.DoLoadingThen(() => ran++);
        // 1.45 s and then 1.55 s in all enclose the 1.5 s wait from both sides.
        h.RunFor(1.45f);
        Assert.Equal(0, ran);
        Assert.Equal(Parda.Loading, M.curScreen);
        h.RunFor(0.1f);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_second_loading_request_drops_the_first_action()
    {
        var h = g.Harness;
        var ran = new List<string>();
        M.DoLoadingThen(() => ran.Add("first"));
        h.RunFor(1f);
        // The new request restarts the wait: the first action was due at 1.5 s, the second is due
        // at 2.5 s, and the checks fall at 2.45 and 2.55 s.
        M.DoLoadingThen(() => ran.Add("second"));
        h.RunFor(1.45f);
        Assert.Empty(ran);
        h.RunFor(0.1f);
        Assert.Equal(["second"], ran);
        // Runs on to show that the dropped action does not come late and the second does not
        // repeat.
        h.RunFor(2f);
        Assert.Equal(["second"], ran);
    }
}
