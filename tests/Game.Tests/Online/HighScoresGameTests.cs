/*
 * Runs the whole game against a local score server and follows the high scores from start-up to
 * the menu screen and from a won game to the submission. Because answers arrive from outside the
 * frame loop, the tests step frames until the server or the client shows the awaited state. The
 * last test gives no server settings and expects the offline text.
 */
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Game.Tests.Match;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Tests.Online;

/// <summary>The high scores as a player meets them in the whole game.</summary>
public sealed class HighScoresGameTests
{
    // White to move mates with Ra8:
    //   8  . . . . . . k .
    //   7  . . . . . p p p
    //   2  . . . . . P P P
    //   1  R . . . . . K .
    internal const string BackRankMate = "6k1/5ppp/8/8/8/8/5PPP/R5K1 w - - 0 1";

    [Fact]
    public void The_table_is_fetched_at_start_up_and_again_on_its_screen_with_the_players_row_marked()
    {
        // The first row carries the id the game runs under, so that row gets the label and the row
        // for players outside the table stays hidden.
        using var server = new ScoreServer { Table = "TESTID1234,Mira,9\nB2,Bo,7\nC3,Cy,2" };
        using var g = new FrameGame(config: server.Config());
        g.SeedProfile(p => p.pN = ["Mira", "Jack"]);
        g.RunStartup();
        ScoreServer.StepUntil(g.Harness, () => !server.Fetches.IsEmpty, "no fetch at start-up");

        g.Harness.ClickButton(MainScript.LEADERBOARD_BTN_PATH);
        g.Settle();
        Assert.Equal(Parda.HighScores, g.Main.curScreen);
        string panel = MainScript.HIGH_SCORES_PANEL_PATH + "/";
        // The second request is the screen's own. The ring must be gone as well, since the server
        // counts a request before the game has drawn its answer.
        ScoreServer.StepUntil(g.Harness, () => server.Fetches.Count == 2 && !g.IsShown(panel + "LoadingRound"), "the screen's fetch was not answered");

        Assert.True(g.IsShown(panel + "Panel/ScrollArea"));
        Assert.Equal("ONLINE HIGH SCORES - TOP 3", g.Harness.TextAt(panel + "Panel/Title/Text"));
        Assert.True(g.IsShown(panel + "Panel/ScrollArea/Contents/Row0/YouLabel"));
        Assert.Equal("Bo", g.Harness.TextAt(panel + "Panel/ScrollArea/Contents/Row1/Name"));
        Assert.False(g.IsShown(panel + "Panel/OutPlace"));

        g.Harness.ClickButton(MainScript.HIGH_SCORES_BACK_BTN_PATH);
        g.Settle();
        Assert.Equal(Parda.MainMenu, g.Main.curScreen);
    }

    [Fact]
    public void A_game_won_against_the_computer_sends_the_new_score()
    {
        using var server = new ScoreServer { Table = "A1,Ann,40\nB2,Bo,31\nC3,Cy,4" };
        using var g = new FrameGame(config: server.Config());
        // Four earlier wins are stored, so this win makes 5, just above the table's lowest score
        // of 4.
        MatchFlow.SeedSlot(g, BackRankMate, MainScript.MODE_TYPE.VS_CPU, p1White: true, more: p => p.gWVC = 4);
        MatchFlow.Continue(g);
        // The client decides whether to send by its cached minimum, so the table has to be in
        // before the mate is played.
        ScoreServer.StepUntil(g.Harness, () => HighScoresScript.Instance!.tgHighScoresMinScoreVal == 4, "the start-up fetch was not answered");
        MatchFlow.UntilPersonToMove(g);

        MatchFlow.Play(g, "a1", "a8");
        Assert.True(g.Main.bGameComplete);
        ScoreServer.StepUntil(g.Harness, () => !server.Submissions.IsEmpty, "the score was not sent");

        Assert.Equal(5, g.Main.saveData.gWVC);
        // Compares the whole list, so a second submission or a changed field order would fail too.
        Assert.Equal([$"secretKey={ScoreServer.Key}&playerName=Mira&gameScore=5&gameId=26&uid=TESTID1234&pl=2"], server.Submissions);
    }

    [Fact]
    public void Offline_the_screen_says_so_and_the_game_goes_on()
    {
        using var g = new FrameGame();
        g.RunStartup();
        g.Main.GoToHighScores();
        g.Settle();

        string panel = MainScript.HIGH_SCORES_PANEL_PATH + "/";
        Assert.True(g.IsShown(panel + "Panel/ErrorText"));
        Assert.Equal(HighScoresScript.OFFLINE_TEXT, g.Harness.Get<Text>(panel + "Panel/ErrorText").Content);
        Assert.False(g.IsShown(panel + "LoadingRound"));
        // Leaving by the back key must work from the offline screen as well, without a table ever
        // having been fetched.
        g.PressBack();
        g.Settle();
        Assert.Equal(Parda.MainMenu, g.Main.curScreen);
    }
}
