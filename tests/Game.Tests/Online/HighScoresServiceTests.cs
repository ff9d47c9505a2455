/*
 * Lets the game's high-score client talk to a running score service and checks both ends: the
 * table the service holds and what the screen draws from it. The first test goes through a whole
 * won game, while the others drive the screen and its client alone through ScoresScreen. There the
 * constructor starts the first fetch, AwaitFetch waits for it, and Fetch asks again after the
 * service has changed. Answers come in real time, so every wait steps frames until a condition
 * holds.
 */
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Game.Tests.Match;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Tests.Online;

/// <summary>The game's own high-score client against the real score service.</summary>
public sealed class HighScoresServiceTests
{
    private const string Panel = MainScript.HIGH_SCORES_PANEL_PATH + "/";

    [Fact]
    public void A_won_game_is_in_the_next_table_on_the_players_own_green_row()
    {
        // A table of three, whose last place the player's fifth win takes.
        using var service = new LiveScoreService(topCount: 3);
        service.Seed(("A1", "Ann", 40), ("B2", "Bo", 31), ("C3", "Cy", 4));
        using var g = new FrameGame(config: service.Config());
        // The stored four wins become five with the mate, which beats Cy's 4 and pushes that row
        // out of the table of three.
        MatchFlow.SeedSlot(g, HighScoresGameTests.BackRankMate, MainScript.MODE_TYPE.VS_CPU, p1White: true, more: p => p.gWVC = 4);
        MatchFlow.Continue(g);
        // The minimum of 4 has to be cached before the game ends, because the score is compared
        // with it when it is submitted.
        ScoreServer.StepUntil(g.Harness, () => HighScoresScript.Instance!.tgHighScoresMinScoreVal == 4, "the start-up fetch was not answered");
        MatchFlow.UntilPersonToMove(g);

        MatchFlow.Play(g, "a1", "a8");
        Assert.True(g.Main.bGameComplete);
        // Asks the service itself, so the check does not depend on anything the client has drawn.
        ScoreServer.StepUntil(g.Harness, () => service.Table().Contains("TESTID1234", StringComparison.Ordinal), "the won game's score did not reach the service");
        Assert.Equal("A1,Ann,40\nB2,Bo,31\nTESTID1234,Mira,5", service.Table());
        // The game's end goes on to the game-over screen on its own, a few seconds later; a table opened before
        // that would be swapped out by it. The player opens the table from there, once it is up.
        Assert.True(g.Harness.RunUntil(() => g.Main.curScreen == Parda.GameOver && g.IsSettled, 900), "no game-over screen");

        g.Main.GoToHighScores();
        // No frame runs between opening the screen and this check, so an active ring shows that a
        // new fetch has started rather than that the start-up table is being reused.
        var loading = g.Harness.Find(Panel + "LoadingRound");
        Assert.True(loading.ActiveSelf);
        ScoreServer.StepUntil(g.Harness, () => !loading.ActiveSelf && g.IsSettled, "the table was not fetched again");
        Assert.Equal(Parda.HighScores, g.Main.curScreen);
        // Row2 is the third and last place, counted from zero.
        Assert.Equal(HighScoresScript.YOU_ROW_COLOR, g.Harness.Get<Image>(Panel + "Panel/ScrollArea/Contents/Row2").Color);
        Assert.Equal("Mira", g.Harness.TextAt(Panel + "Panel/ScrollArea/Contents/Row2/Name"));
        Assert.Equal("5", g.Harness.TextAt(Panel + "Panel/ScrollArea/Contents/Row2/Score"));
        Assert.True(g.IsShown(Panel + "Panel/ScrollArea/Contents/Row2/YouLabel"));
        Assert.False(g.IsShown(Panel + "Panel/OutPlace"));
    }

    [Fact]
    public void A_wrong_key_is_refused_and_the_table_stays_as_it_was()
    {
        using var service = new LiveScoreService();
        service.Seed(("A1", "Ann", 40), ("B2", "Bo", 31));
        // 50 beats the lowest score of 31, so the client does send it and the refusal can only
        // come from the service.
        using var s = new ScoresScreen(service.Config(key: "Wr0ngKeyWr0ngKey123"), score: 50);
        s.AwaitFetch();

        s.Client.SubmitScore(50, "Mira");
        ScoreServer.StepUntil(s.Harness, () => service.Log.Any(m => m.Contains("wrong key", StringComparison.Ordinal)), "the service did not refuse the key");
        // Fetched again so that the rows checked below come from after the refused submission.
        s.Fetch();

        Assert.Equal("A1,Ann,40\nB2,Bo,31", service.Table());
        Assert.Equal("Ann", s.TextOf("Panel/ScrollArea/Contents/Row0/Name"));
        Assert.Equal("31", s.TextOf("Panel/ScrollArea/Contents/Row1/Score"));
        Assert.True(s.Shown("Panel/OutPlace"));
        // Looks for just the start of the key, so that a shortened copy in the log would be found
        // too.
        Assert.DoesNotContain(service.Log, m => m.Contains("Wr0ngKey", StringComparison.Ordinal));
    }

    [Fact]
    public void A_service_that_has_stopped_shows_the_error_text_instead_of_the_table()
    {
        using var service = new LiveScoreService();
        service.Seed(("A1", "Ann", 40));
        using var s = new ScoresScreen(service.Config());
        s.AwaitFetch();
        // The table has to be up first; otherwise its absence after the stop would prove nothing.
        Assert.True(s.Shown("Panel/ScrollArea"));

        service.Stop();
        s.Fetch();

        Assert.True(s.Client.tgHighScoresGetError);
        Assert.True(s.Shown("Panel/ErrorText"));
        Assert.StartsWith("COULD NOT REACH", s.TextOf("Panel/ErrorText"));
        Assert.False(s.Shown("Panel/ScrollArea"));
    }

    /// <summary>
    /// Without wins the screen shows only the text; with 5 it uses another text and adds the
    /// player's own row.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void A_new_services_empty_table_says_no_scores_yet_until_a_score_enters_and_a_stopped_one_shows_the_error(int wins)
    {
        using var service = new LiveScoreService();
        using var s = new ScoresScreen(service.Config(), score: wins);
        s.AwaitFetch();

        // An empty table is a valid answer. It borrows the error text's object for its message but
        // must not set the error flag.
        Assert.False(s.Client.tgHighScoresGetError);
        Assert.True(s.Shown("Panel/ErrorText"));
        Assert.Equal(wins > 0 ? HighScoresScript.NO_SCORES_YOURS_TEXT : HighScoresScript.NO_SCORES_TEXT, s.TextOf("Panel/ErrorText"));
        Assert.False(s.Shown("Panel/ScrollArea"));
        Assert.Equal("ONLINE HIGH SCORES", s.TextOf("Panel/Title/Text"));
        // The player's own wins stand where they would enter: first.
        Assert.Equal(wins > 0, s.Shown("Panel/OutPlace"));
        if (wins > 0)
        {
            Assert.Equal("1", s.TextOf("Panel/OutPlace/Row/Rank/Text"));
            Assert.Equal("Mira", s.TextOf("Panel/OutPlace/Row/Name"));
            Assert.Equal("5", s.TextOf("Panel/OutPlace/Row/Score"));
        }

        // The first score builds the table.
        service.Seed(("A1", "Ann", 3));
        // No rows have been built so far, so the first answer with a score sets the table's size,
        // here 1.
        s.Fetch();
        Assert.False(s.Shown("Panel/ErrorText"));
        Assert.True(s.Shown("Panel/ScrollArea"));
        Assert.Equal("Ann", s.TextOf("Panel/ScrollArea/Contents/Row0/Name"));
        Assert.Equal("ONLINE HIGH SCORES - TOP 1", s.TextOf("Panel/Title/Text"));

        service.Stop();
        s.Fetch();
        // The table built a moment ago has to give way to the error, just as the empty one would.
        Assert.True(s.Client.tgHighScoresGetError);
        Assert.StartsWith("COULD NOT REACH", s.TextOf("Panel/ErrorText"));
        Assert.False(s.Shown("Panel/ScrollArea"));
    }

    [Fact]
    public void A_slow_service_shows_the_loading_ring_until_the_table_arrives()
    {
        // The answer takes 1.5 seconds and the loop below watches for 0.5, which leaves a second
        // to spare on a busy machine.
        using var service = new LiveScoreService(tableDelay: TimeSpan.FromSeconds(1.5));
        service.Seed(("A1", "Ann", 40), ("B2", "Bo", 31));
        using var s = new ScoresScreen(service.Config());

        // Half a second of frames in real time: still waiting, nothing of the table or an error shown.
        var until = DateTime.UtcNow.AddSeconds(0.5);
        // Waits by the real clock because the service does. Frames keep running so that an early
        // answer would be drawn and noticed.
        while (DateTime.UtcNow < until)
        {
            Thread.Sleep(5);
            s.Harness.Step();
        }

        Assert.True(s.Loading);
        Assert.False(s.Shown("Panel/ScrollArea"));
        Assert.False(s.Shown("Panel/ErrorText"));

        // Waits for the same fetch that has been out since the constructor; no new one is sent.
        s.AwaitFetch();
        Assert.True(s.Shown("Panel/ScrollArea"));
        Assert.Equal("Bo", s.TextOf("Panel/ScrollArea/Contents/Row1/Name"));
    }
}
