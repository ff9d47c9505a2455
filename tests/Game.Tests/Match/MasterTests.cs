using TarnuChess.Game.Tests.Harness;
using TarnuChess.Game.Tests.Screens;
using TarnuChess.Platform.Ui;
using static TarnuChess.Game.Tests.Match.MatchFlow;

namespace TarnuChess.Game.Tests.Match;

/// <summary>"Master", the fifth strength: offered on the set-up screen, named where the strengths are, and played on its worker.</summary>
public sealed class MasterTests
{
    private const int HELD_FRAMES = 3;

    [Fact]
    public void The_set_up_screen_offers_master_after_the_four_and_a_game_against_it_is_answered_from_the_worker_while_frames_go_on()
    {
        var workers = new HeldWorkers();
        using var g = new FrameGame(threadedWork: true, workers: workers);
        g.Prefs.SetInt(MainScript.PREF_STARTUP_COUNTER, SEASONED_STARTS);
        g.Prefs.SetInt(MainScript.PREF_CASTLING_HINT_SHOWN, 1);
        g.SeedProfile(p => p.pN = ["Mira", "Jack"]);
        SetupFlow.ToSetUp(g, vsCpu: true, slot: 1);
        var h = g.Harness;
        var slider = h.Get<Slider>(MainScript.DIFFICULTY_SLIDER_PATH);
        Assert.Equal((float)DMG_MUSKL.PAANCH, slider.MaxValue);
        string[] marks = ["EASY", "NORMAL", "MEDIUM", "HARD", "MASTER"];
        Assert.Equal(marks, Enumerable.Range(0, 5).Select(i => h.TextAt(MainScript.DIFFICULTY_SLIDER_PATH + "/Mark" + i)));
        slider.Value = (float)DMG_MUSKL.PAANCH;
        Assert.Equal(DMG_MUSKL.PAANCH, g.Main.saveData.dmD);
        h.ClickButton(MainScript.SET_UP_START_BTN_PATH);
        Assert.True(h.RunUntil(() => g.Main.bTossDone && g.Main.curScreen == Parda.InGame && g.IsSettled, 900), "the game did not begin");

        Play(g, "e2", "e4");
        // The answer is thought out on the worker: the frames run on meanwhile, and then it is played like any other.
        // The worker is held until a few frames have gone by, so that a search quicker than a frame (a book move on
        // a machine busy elsewhere) still shows whether the frames wait for it.
        int framesWhileThinking = 0;
        Assert.True(h.RunUntil(() =>
        {
            if (g.Main.dmgAnurodhStr.Length > 0 && g.Main.dmgJawabClbckPaain.Length == 0) framesWhileThinking++;
            if (framesWhileThinking > HELD_FRAMES) workers.Release();
            return g.Main.bCurrentlyAnimMoving;
        }, 1_000_000), "Master did not answer");
        Assert.True(framesWhileThinking > 1, "the frames waited for Master's search");
        UntilPersonToMove(g, 900);
        Assert.Equal(2, ChessMove.FromRulesList(RulesOf(g).curMovesList).Count);

        // The slot and the game's record name it.
        Assert.Equal(DMG_MUSKL.PAANCH, g.Main.saveData.slts[1].dmD);
        Assert.Equal("Veldra (Master)", g.Main.CurrentGamePgn()["Black"]);
    }

    [Fact]
    public void A_win_against_master_counts_as_any_win_and_the_statistics_and_the_slot_name_it()
    {
        using var g = new FrameGame();
        // Player 1 on white mates along the back rank.
        SeedSlot(g, "6k1/5ppp/8/8/8/8/8/R5K1 w - - 0 1", MainScript.MODE_TYPE.VS_CPU, p1White: true, strength: DMG_MUSKL.PAANCH);
        g.RunStartup();
        g.Harness.ClickButton(MainScript.START_GAME_BTN_PATH);
        g.Settle();
        Assert.Contains("Difficulty: Master", g.Harness.TextAt(MainScript.SLOT_BTN_PATH + "0/T"));
        g.PressBack();
        g.Settle();

        Continue(g);
        Play(g, "a1", "a8");
        Assert.True(g.Harness.RunUntil(() => g.Main.curScreen == Parda.GameOver && g.IsSettled, 900), "no game-over screen");
        Assert.Equal((1, 1), (g.Main.saveData.gWVC, g.Main.saveData.gPVC));
        g.Harness.ClickButton("Canvas/A/GameOver/B/MainMenuBtn");
        Assert.True(g.Harness.RunUntil(() => g.Main.curScreen == Parda.MainMenu && g.IsSettled, 900), "not back at the menu");

        g.Harness.ClickButton(MainScript.STATS_BTN_PATH);
        g.Settle();
        Assert.Equal("1 of 1", g.Harness.TextAt(MainScript.STATS_ROW_TEMPLATE_PATH + "/Value"));
        Assert.Equal(string.Format(MainScript.STATS_MASTER_FORMAT, 1, 1), g.Harness.TextAt(MainScript.STATS_MASTER_PATH));
    }

    [Theory]
    [InlineData(4, DMG_MUSKL.PAANCH)]
    [InlineData(5, DMG_MUSKL.PAANCH)]
    [InlineData(3, DMG_MUSKL.CHAR)]
    public void A_stored_strength_reads_up_to_master(int stored, DMG_MUSKL read)
    {
        var d = new SaveBlockNew { dmD = (DMG_MUSKL)stored };
        d.slts.Add(new MoneSlt { dmD = (DMG_MUSKL)stored });
        ProfileRepair.Repair(d);
        Assert.Equal((read, read), (d.dmD, d.slts[0].dmD));
    }
}
