/*
 * Checks the statistics screen: how a play time is worded, what a fresh profile shows, and how the
 * figures move after a finished game. Each screen test starts its own FrameGame, seeds it before
 * startup if it needs figures, opens the screen with OpenStats and reads the value column with
 * Values, whose order is that of the rows on the screen.
 */
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Platform.Ui;
using static TarnuChess.Game.Tests.Match.MatchFlow;

namespace TarnuChess.Game.Tests.Screens;

public sealed class StatsTests
{
    private const string Content = MainScript.STATS_CONTENT_PATH + "/Title";

    /// <summary>
    /// Parts that are zero are left out, so 3605 reads "1h 5s". The hour and minute parts bring
    /// their own trailing space, which stays when no seconds follow, as in "1m ". Hours do not roll
    /// over into days: 90061 is 25 * 3600 + 61, so "25h 1m 1s". Zero and negative times read "- -".
    /// </summary>
    [Theory]
    [InlineData(0, "- -")]
    [InlineData(-30, "- -")]
    [InlineData(1, "1s")]
    [InlineData(59, "59s")]
    [InlineData(60, "1m ")]
    [InlineData(125, "2m 5s")]
    [InlineData(3600, "1h ")]
    [InlineData(3605, "1h 5s")]
    [InlineData(3725, "1h 2m 5s")]
    [InlineData(7260, "2h 1m ")]
    [InlineData(90061, "25h 1m 1s")]
    public void Play_time_reads_as_hours_minutes_and_seconds(int seconds, string text) =>
        Assert.Equal(text, MainScript.FormatTime(seconds));

    private static string[] Values(FrameGame g)
    {
        // Sized by the game's own row count, so a row added there makes the comparisons with the
        // fixed lists fail until they are extended.
        var v = new string[MainScript.T_STATS_ROWS];
        for (int i = 0; i < v.Length; i++) v[i] = g.Harness.TextAt(Content + i + "/Value");
        return v;
    }

    private static void OpenStats(FrameGame g)
    {
        g.Harness.ClickButton(MainScript.STATS_BTN_PATH);
        g.Settle();
        Assert.Equal(Parda.Stats, g.Main.curScreen);
    }

    [Fact]
    public void A_fresh_profile_shows_eight_rows_of_nothing_yet_and_back_returns_to_the_menu()
    {
        using var g = new FrameGame();
        g.RunStartup();
        OpenStats(g);

        Assert.Equal(1f, g.Main.gameNameTargetPos);
        Assert.Equal(["0 of 0", "0 of 0", "0", "0", "0", "0", "0", "- -"], Values(g));
        for (int i = 0; i < MainScript.T_STATS_ROWS; i++)
            Assert.Equal(MainScript.statsTitles[i], g.Harness.TextAt(Content + i));
        Assert.Equal(MainScript.T_STATS_ROWS, g.Harness.Find(MainScript.STATS_CONTENT_PATH).ChildCount);

        // The copied rows stand one under another inside the panel, none on top of another.
        g.Harness.Loop.Pointer.LayoutAll(g.Harness.Scene, g.Harness.Loop.Screen);
        var panel = g.Harness.Get<RectTransform>(MainScript.STATS_CONTENT_PATH).ScreenRect;
        // Starts at the largest float so that the first row, which has none above it, passes the
        // overlap check.
        float aboveBottom = float.MaxValue;
        for (int i = 0; i < MainScript.T_STATS_ROWS; i++)
        {
            var r = g.Harness.Get<RectTransform>(Content + i).ScreenRect;
            // Y grows upwards, so a row's top may reach the bottom of the row above but not pass
            // it; the 0.01 allows for rounding in the layout.
            Assert.True(r.YMax <= aboveBottom + 0.01f, $"row {i} overlaps the row above it");
            Assert.True(r.YMin >= panel.YMin - 0.01f && r.YMax <= panel.YMax + 0.01f, $"row {i} leaves the panel");
            aboveBottom = r.YMin;
        }

        g.Harness.ClickButton(MainScript.STATS_BACK_BTN_PATH);
        g.Settle();
        Assert.Equal(Parda.MainMenu, g.Main.curScreen);
        Assert.Equal(0f, g.Main.gameNameTargetPos);
    }

    /// <summary>
    /// The king on g8 is shut in by its own pawns, so the rook's move from a1 to a8 is mate and one
    /// move ends the game.
    /// </summary>
    [Fact]
    public void The_screen_shows_the_figures_of_a_game_just_finished()
    {
        using var g = new FrameGame();
        // Player 1 on white mates along the back rank in a pass-and-play game.
        SeedSlot(g, "6k1/5ppp/8/8/8/8/8/R5K1 w - - 0 1", MainScript.MODE_TYPE.VS_HUMAN, p1White: true, more: p =>
        {
            p.gWVC = 5;
            p.gPVC = 9;
            p.gWVH = 2;
            p.gPVH = 3;
            p.tDr = 4;
            p.tEnP = 12;
            p.tPr = 1;
            p.tCTO = 30;
            p.tCBO = 27;
            p.ttP = 7260;
        });
        g.RunStartup();
        OpenStats(g);
        Assert.Equal(["5 of 9", "2 of 3", "4", "12", "1", "30", "27", "2h 1m "], Values(g));
        g.PressBack();
        g.Settle();

        g.Harness.ClickButton(MainScript.CONTINUE_BTN_PATH);
        Assert.True(g.Harness.RunUntil(() => g.Main.bTossDone, 900), "the continued game did not start");
        Play(g, "a1", "a8");
        // The screen changes before its transition is over, so the wait is for both; a click made
        // too early could miss the button.
        Assert.True(g.Harness.RunUntil(() => g.Main.curScreen == Parda.GameOver && g.IsSettled, 900), "no game-over screen");
        g.Harness.ClickButton("Canvas/A/GameOver/B/MainMenuBtn");
        Assert.True(g.Harness.RunUntil(() => g.Main.curScreen == Parda.MainMenu && g.IsSettled, 900), "not back at the menu");

        OpenStats(g);
        // How long the game ran is not fixed, so the total is read from the profile and worded by
        // FormatTime, which has its own test above.
        int played = g.Main.saveData.ttP;
        Assert.True(played > 7260, "the game's time was not added");
        // Only the pass-and-play row (2 of 3 to 3 of 4), the sixth figure (30 to 31) and the time
        // may move; the other rows must keep their seeded values.
        Assert.Equal(["5 of 9", "3 of 4", "4", "12", "1", "31", "27", MainScript.FormatTime(played)], Values(g));
    }
}
