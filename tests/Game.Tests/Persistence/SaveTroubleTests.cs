/*
 * Runs the game through its harness while storage refuses writes: first a folder that cannot be
 * created, then a disk that starts failing part-way through a game. Both tests play real moves
 * with PlayPair and close the notice with Acknowledge. The second also counts notices from a hook
 * run after each frame, and moves a manual clock itself, so the retry pause ends only when the
 * test says so.
 */
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Game.Tests.Screens;
using TarnuChess.Game.Tests.Services;
using TarnuChess.Platform.Services;
using static TarnuChess.Game.Tests.Match.MatchFlow;

namespace TarnuChess.Game.Tests.Persistence;

/// <summary>A data folder the game cannot write: it plays on, says so once, and keeps trying without flooding the disk.</summary>
public sealed class SaveTroubleTests
{
    private int notices;
    /// <summary>
    /// Last frame's answer, so a box left open over many frames counts once, and one that closes
    /// and comes up again counts twice.
    /// </summary>
    private bool noticeShown;

    // Counts each time the notice comes up.
    private void CountNotices(FrameGame g)
    {
        bool shown = g.Main.curScreen == Parda.MessageBox
            && g.Harness.TextAt(MainScript.MSG_BOX_TEXT_PATH).StartsWith("YOUR PROGRESS CANNOT BE SAVED", StringComparison.Ordinal);
        if (shown && !noticeShown) notices++;
        noticeShown = shown;
    }

    /// <summary>Presses the box's OK and waits for the screen it was opened over.</summary>
    private static void Acknowledge(FrameGame g, Parda over)
    {
        Assert.Equal(Parda.MessageBox, g.Main.curScreen);
        Assert.Equal(string.Format(MainScript.CANNOT_SAVE_MESSAGE, g.Services.Data.Path), g.Harness.TextAt(MainScript.MSG_BOX_TEXT_PATH));
        g.Harness.ClickButton(MainScript.MSG_BOX_BTN_PATH + "1");
        g.Settle();
        Assert.Equal(over, g.Main.curScreen);
    }

    /// <summary>
    /// Splits each move into its two squares, "e2e4" into "e2" and "e4", and waits after both, so
    /// the caller can play the next pair at once.
    /// </summary>
    private static void PlayPair(FrameGame g, string white, string black)
    {
        Play(g, white[..2], white[2..]);
        UntilPersonToMove(g);
        Play(g, black[..2], black[2..]);
        UntilPersonToMove(g);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_still_starts_plays_and_says_once_where_it_tried()
    {
        using var temp = new TempFolder();
        // A plain file stands where the parent folder would be, so no folder can be made beneath
        // it.
        File.WriteAllText(temp.File("blocker"), "a file where the folder should go");
        string path = Path.Combine(temp.Path, "blocker", "Veldra");
        using var g = new FrameGame(temp, dataPath: path);
        g.Prefs.SetInt(MainScript.PREF_STARTUP_COUNTER, SEASONED_STARTS);

        g.RunStartup();
        Acknowledge(g, Parda.MainMenu);

        SetupFlow.ToSetUp(g, vsCpu: false);
        // As typed on the set-up screen.
        g.Harness.Get<TarnuChess.Platform.Ui.Text>(SetupFlow.NameLabel(0)).Content = "Mira";
        g.Harness.ClickButton(MainScript.SET_UP_START_BTN_PATH);
        Assert.True(g.Harness.RunUntil(() => g.Main.bTossDone && g.Main.curScreen == Parda.InGame, 900), "the game did not begin");
        UntilPersonToMove(g);
        PlayPair(g, "e2e4", "e7e5");

        Assert.Equal("e2e4e7e5", RulesOf(g).curMovesList);
        Assert.True(g.Main.saveData.slts[0].e);
        Assert.Equal(Parda.InGame, g.Main.curScreen);
        Assert.False(Directory.Exists(path));
        g.Services.Dispose();
    }

    [Fact]
    public void A_disk_that_fills_during_a_game_is_told_once_retried_after_a_pause_and_caught_up_once_it_has_room()
    {
        var disk = new FailingFileSystem();
        var clock = new ManualClock();
        using var g = new FrameGame(fileSystem: disk, clock: clock);
        g.Harness.AfterFrame = () =>
        {
            g.Services.EndOfFrame();
            CountNotices(g);
        };
        SeedSlot(g, "", MainScript.MODE_TYPE.VS_HUMAN, p1White: true);
        Continue(g);
        UntilPersonToMove(g);
        Assert.Null(g.Services.Data.WriteError);

        disk.Fails = FailingFileSystem.Failure.HalfWayThroughWrite;
        // Seeding and continuing may have written already, so tries are counted from here.
        int before = disk.WriteCount;
        notices = 0;
        PlayPair(g, "e2e4", "e7e5");
        Assert.True(g.Harness.RunUntil(() => g.Main.curScreen == Parda.MessageBox && g.IsSettled, 300), "the player was not told");
        Acknowledge(g, Parda.InGame);
        PlayPair(g, "g1f3", "b8c6");
        PlayPair(g, "f1c4", "g8f6");
        g.Harness.RunFor(2f);

        // One try, then a pause that the clock has not yet let pass: every later save waits.
        Assert.Equal(1, notices);
        Assert.Equal(1, disk.WriteCount - before);
        // Passing time writes nothing by itself; the frame stepped next makes the retry, without a
        // new move.
        clock.Advance(WriteBackoff.FirstPause);
        g.Harness.Step();
        Assert.Equal(2, disk.WriteCount - before);

        disk.Fails = FailingFileSystem.Failure.None;
        // Two tries have failed by now, so the pause to outlast is the one for a count of 2.
        clock.Advance(WriteBackoff.PauseAfter(2));
        g.Harness.Step();
        Assert.Null(g.Services.Data.WriteError);
        // A fresh SaveSystem reads the folder itself, so this proves that the one late write
        // carried all six moves, including those made while the disk was failing.
        Assert.Equal("e2e4e7e5g1f3b8c6f1c4g8f6", new SaveSystem(new DataFolder(g.DataPath)).Load().slts[0].mvL);
        Assert.Equal(1, notices);
    }
}
