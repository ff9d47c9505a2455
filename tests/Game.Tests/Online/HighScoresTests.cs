/*
 * Tests the high-score client and its panel without the rest of the game, against a local server
 * whose table, status and delay each test sets. ScoresScreen builds the real canvas, attaches one
 * client and starts the first fetch in its constructor, so tests call AwaitFetch first and Fetch
 * for later rounds. A fetch counts as answered when the loading ring is hidden. HighScoresTests
 * covers drawing, failed and odd answers, placing a player outside the table, and which scores are
 * sent and how that is logged.
 */
using Microsoft.Extensions.Time.Testing;
using TarnuChess.Game.Content;
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Game.Tests.Services;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Services;
using TarnuChess.Platform.Ui;
using WebClient = TarnuChess.Platform.Services.WebClient;

namespace TarnuChess.Game.Tests.Online;

/// <summary>The high-score screen of the real canvas with its client alone, against a local server.</summary>
internal sealed class ScoresScreen : IDisposable
{
    public const string Panel = MainScript.HIGH_SCORES_PANEL_PATH + "/";
    /// <summary>
    /// Tests put this id into a table row to make it the player's, and expect it as the uid of a
    /// submission.
    /// </summary>
    public const string PlayerId = "ME42";

    private readonly WebClient web;

    /// <param name="timeoutSeconds">The fetches' timeout, on <see cref="Clock"/>: it runs out only when the test moves the clock
    /// on, so that no answer on its way times out because the machine is busy.</param>
    public ScoresScreen(BuildConfig config, int score = 0, string name = "Mira", double timeoutSeconds = 10)
    {
        // Filled inside the harness's setup callback, which has to have run by the time the
        // harness is constructed; the null-forgiving reads below rely on that.
        WebClient? made = null;
        HighScoresScript? client = null;
        Harness = new GameHarness(scene =>
        {
            // Set before the client exists, so that its row matching and submissions use the known
            // id.
            MainScript.UsePlayerId(PlayerId);
            // The loop body is empty because only running the build to its end matters: the panel
            // must exist before Init is given it.
            foreach (var _ in CanvasBuilder.Build(scene, FrameGame.SharedContent))
            {
            }

            // Clock and Medals can be used here because property initialisers run before the
            // constructor's body.
            made = new WebClient(scene.Loop.MainThread, TimeSpan.FromSeconds(timeoutSeconds), clock: Clock);
            client = scene.CreateObject("Scores").AddComponent(new HighScoresScript(made, config));
            client.SetMedalPictures(Medals);
        });
        web = made!;
        Client = client!;
        // Init returns false when another client is already in place. With a table address in the
        // config it also sends the first fetch.
        Assert.True(Client.Init(score, name, Harness.Find(MainScript.HIGH_SCORES_PANEL_PATH)));
    }

    public GameHarness Harness { get; }

    public HighScoresScript Client { get; }

    /// <summary>The clock the fetches' timeout runs on.</summary>
    public FakeTimeProvider Clock { get; } = new();

    /// <summary>The medal pictures handed to the client, as the scene hands them over.</summary>
    public Texture?[] Medals { get; } = [.. Enumerable.Range(0, HighScoresScript.MEDAL_COUNT).Select(i => TarnuChess.Game.Content.Ui.UiArt.Medal(FrameGame.SharedContent, i))];

    /// <summary>
    /// Stands for a fetch being out: the ring shows from the request until its answer has been
    /// handled.
    /// </summary>
    public bool Loading => Shown("LoadingRound");

    public bool Shown(string path) => Harness.Find(Panel + path).ActiveInHierarchy;

    public string TextOf(string path) => Harness.Find(Panel + path).GetComponent<Text>()!.Content;

    /// <summary>
    /// Returns null for a row that was not built, which tests use to find the table's end.
    /// </summary>
    public SceneObject? Row(int i) => Harness.Scene.Find(Panel + "Panel/ScrollArea/Contents/Row" + i);

    public Color RowColour(int i) => Row(i)!.GetComponent<Image>()!.Color;

    /// <summary>Runs until the fetch now out has been answered and drawn, calling <paramref name="meanwhile"/> before each frame.</summary>
    public void AwaitFetch(Action? meanwhile = null) => ScoreServer.StepUntil(Harness, () =>
    {
        meanwhile?.Invoke();
        return !Loading;
    }, "the fetch was never answered");

    /// <summary>
    /// The ring and the hidden table are checked before any frame runs. That way the old table
    /// cannot be mistaken for the new answer once AwaitFetch returns.
    /// </summary>
    public void Fetch(Action? meanwhile = null)
    {
        Client.GetScores();
        Assert.True(Loading);
        Assert.False(Shown("Panel/ScrollArea"));
        AwaitFetch(meanwhile);
    }

    public void Dispose()
    {
        web.Dispose();
    }
}

public sealed class HighScoresTests
{
    private const string ErrorText = "Panel/ErrorText";
    private const string ScrollArea = "Panel/ScrollArea";
    private const string OutPlace = "Panel/OutPlace";
    private const string YouLabel = "YouLabel";

    [Fact]
    public void A_table_of_three_rows_gets_medals_no_rank_numbers_and_its_last_score_as_the_minimum()
    {
        // The line break at the end must not count as a fourth, broken row.
        using var server = new ScoreServer { Table = "A1,Ann,40\nB2,Bo,31\nC3,Cy,17\n" };
        using var s = new ScoresScreen(server.Config(), score: 9);
        s.AwaitFetch();

        // Exactly one request, made by the constructor's Init.
        Assert.Equal([ScoreServer.TablePath + "26"], server.Fetches);
        Assert.Equal("ONLINE HIGH SCORES - TOP 3", s.TextOf("Panel/Title/Text"));
        Assert.Equal(3, s.Client.totalScoresCount);
        Assert.Equal(17, s.Client.tgHighScoresMinScoreVal);
        Assert.True(s.Shown(ScrollArea));
        Assert.False(s.Shown(ErrorText));
        Assert.Null(s.Row(3));
        string[] names = ["Ann", "Bo", "Cy"], scores = ["40", "31", "17"];
        for (int i = 0; i < 3; i++)
        {
            var row = s.Row(i)!;
            Assert.Equal(names[i], row.Find("Name")!.GetComponent<Text>()!.Content);
            Assert.Equal(scores[i], row.Find("Score")!.GetComponent<Text>()!.Content);
            // The first three places show a medal in place of the number, so the text is there but
            // empty.
            Assert.Equal("", row.Find("Rank/Text")!.GetComponent<Text>()!.Content);
            Assert.Same(s.Medals[i], row.Find("Rank/Medal")!.GetComponent<Image>()!.Texture);
            // The pattern is false for a missing object as well as for a removed one, so only the
            // first row may have a living particle.
            Assert.Equal(i == 0, row.Find("Rank/Medal/Particle") is { IsRemoved: false });
            // Rows hang downwards 82 apart: 0, -82, -164.
            Assert.Equal(-82f * i, row.GetComponent<RectTransform>()!.AnchoredPosition.Y);
            Assert.Equal(HighScoresScript.ROW_COLOR, s.RowColour(i));
        }

        // Comes to 244, three row steps less 2. The scroll area depends on this height to reach
        // the last row.
        Assert.Equal(3 * 82 - 2, s.Harness.Find(ScoresScreen.Panel + "Panel/ScrollArea/Contents").GetComponent<RectTransform>()!.SizeDelta.Y);

        // Not in the table: the row below it shows where 9 points would stand, under a lowest score of 17.
        Assert.True(s.Shown(OutPlace));
        // Works out as 8 * 35 + 3 + 2 = 285.
        Assert.Equal(((17 - 9) * 35 + 3 + 2).ToString(), s.TextOf("Panel/OutPlace/Row/Rank/Text"));
        Assert.Equal("Mira", s.TextOf("Panel/OutPlace/Row/Name"));
        Assert.Equal("9", s.TextOf("Panel/OutPlace/Row/Score"));
    }

    [Fact]
    public void The_players_row_is_marked_and_the_out_of_table_row_goes_away()
    {
        using var server = new ScoreServer { Table = ScoreServer.TableOf(100, lowest: 10) };
        using var s = new ScoresScreen(server.Config(), score: 5);
        s.AwaitFetch();
        var panel = s.Harness.Find(ScoresScreen.Panel + "Panel").GetComponent<RectTransform>()!;
        // Kept while the row for outside players is showing, to be compared once that row has
        // gone.
        float bottom = panel.OffsetMin.Y;

        // 5 points under a lowest score of 10 in a table of 100: (10 - 5) * 35 + 100 + 2.
        Assert.Equal("277", s.TextOf("Panel/OutPlace/Row/Rank/Text"));
        Assert.True(s.Shown(OutPlace));
        // Row3 is the fourth place, the first one with a number instead of a medal.
        Assert.Equal("4", s.Row(3)!.Find("Rank/Text")!.GetComponent<Text>()!.Content);
        Assert.Equal("100", s.Row(99)!.Find("Rank/Text")!.GetComponent<Text>()!.Content);
        Assert.True(s.Row(99)!.Find("Rank/Medal") is null or { IsRemoved: true });

        // The player reaches row 7 of the same table.
        server.Table = ScoreServer.TableOf(100, lowest: 10).Replace("P6,", ScoresScreen.PlayerId + ",");
        // The replaced id is P6, the row with index 6. The comma in the search text keeps ids such
        // as P60 unchanged.
        s.Fetch();

        Assert.Equal(HighScoresScript.YOU_ROW_COLOR, s.RowColour(6));
        // Samples the neighbours on both sides and both ends of the table, so that a colour set
        // one row off would show.
        Assert.All(new[] { 0, 5, 7, 99 }, i => Assert.Equal(HighScoresScript.ROW_COLOR, s.RowColour(i)));
        var you = s.Harness.Scene.Find(ScoresScreen.Panel + "Panel/ScrollArea/Contents/Row6/" + YouLabel);
        Assert.NotNull(you);
        Assert.True(you!.ActiveInHierarchy);
        Assert.Equal(0, you.SiblingIndex);
        Assert.False(s.Shown(OutPlace));
        // With the outside row hidden the panel's lower edge drops by 82, one row's height step,
        // and the table gets that space.
        Assert.Equal(bottom - 82f, panel.OffsetMin.Y);
        Assert.True(s.Harness.Get<RectTransform>(ScoresScreen.Panel + "Panel/ScrollArea/Contents").AnchoredPosition.Y > 0f, "the table did not scroll towards the player's row");
    }

    // The fetches' timeout runs on a clock the test moves, so only the slow answer runs out of time, however
    // busy the machine is: the others are never timed out while they are on their way.
    private const double FetchTimeoutSeconds = 3;
    /// <summary>
    /// A real delay on the server, far longer than the test lasts. The timeout passes on the fake
    /// clock instead, so the test does not wait for it.
    /// </summary>
    private const int AnswerPastTheTimeoutMilliseconds = 30_000;

    /// <summary>
    /// The first three cases are an error status, a blank answer and a timeout. In the rest one bad
    /// line is enough to reject the whole answer: in "A1,Ann,40\nB2,Bo" the first row is fine, but
    /// the second has no score.
    /// </summary>
    [Theory]
    [InlineData(500, "A1,Ann,40")]
    [InlineData(200, " \n \r\n")]
    [InlineData(200, "slow")]
    // Answers with a success status that are not the table.
    [InlineData(200, "<!DOCTYPE html>\n<html><body>Site maintenance</body></html>")]
    [InlineData(200, "A1,Ann,40\nB2,Bo")]
    [InlineData(200, "A1,Ann,40\nB2,Bo,lots")]
    [InlineData(200, "A1,Ann,forty\nB2,Bo,31")]
    [InlineData(200, "A1,Ann,40\nB2,Bo,-5")]
    [InlineData(200, "A1,Ann,40\n\nB2,Bo,31")]
    public void A_failed_fetch_shows_the_error_instead_of_the_table_and_a_later_one_recovers(int status, string body)
    {
        using var server = new ScoreServer { Table = "A1,Ann,40\nB2,Bo,31" };
        using var s = new ScoresScreen(server.Config(), timeoutSeconds: FetchTimeoutSeconds);
        // Starts from a good table, so that the failure has something to hide.
        s.AwaitFetch();
        Assert.True(s.Shown(ScrollArea));

        server.Status = status;
        bool slow = body == "slow";
        // The slow case leaves the good table in place, so nothing but the timeout can make it
        // fail.
        if (slow) server.DelayMilliseconds = AnswerPastTheTimeoutMilliseconds;
        else server.Table = body;
        int asked = server.Fetches.Count;
        // The slow answer's time runs out once the server has the request: the request's deadline is set by then.
        s.Fetch(() =>
        {
            // Called before each frame, so after the request has arrived the clock moves on by
            // another 3 seconds each time until the fetch gives up.
            if (slow && server.Fetches.Count > asked) s.Clock.Advance(TimeSpan.FromSeconds(FetchTimeoutSeconds));
        });

        Assert.True(s.Client.tgHighScoresGetError);
        Assert.True(s.Shown(ErrorText));
        Assert.False(s.Shown(ScrollArea));
        // A place in the ranking is worked out from a table, so it must not stand beside the
        // error.
        Assert.False(s.Shown(OutPlace));
        Assert.StartsWith("COULD NOT REACH", s.TextOf(ErrorText));

        server.Status = 200;
        server.DelayMilliseconds = 0;
        // Has as many rows as the first table but other scores, so 41 shows that the existing rows
        // were filled again.
        server.Table = "A1,Ann,41\nB2,Bo,32";
        s.Fetch();
        Assert.False(s.Shown(ErrorText));
        Assert.True(s.Shown(ScrollArea));
        Assert.Equal("41", s.Row(0)!.Find("Score")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void An_answer_with_another_row_count_keeps_the_previous_table()
    {
        using var server = new ScoreServer { Table = "A1,Ann,40\nB2,Bo,31\nC3,Cy,17" };
        using var s = new ScoresScreen(server.Config());
        s.AwaitFetch();

        // Two rows against the three already built: the answer is dropped whole, names and minimum
        // alike, yet it is not treated as an error.
        server.Table = "A1,Zed,99\nB2,Yo,98";
        s.Fetch();

        Assert.Equal("ONLINE HIGH SCORES - TOP 3", s.TextOf("Panel/Title/Text"));
        Assert.Equal("Ann", s.Row(0)!.Find("Name")!.GetComponent<Text>()!.Content);
        // Still from the first table; taking over the minimum of a dropped answer would give 98.
        Assert.Equal(17, s.Client.tgHighScoresMinScoreVal);
        Assert.True(s.Shown(ScrollArea));
    }

    [Fact]
    public void Names_from_the_service_are_shown_as_typed_each_on_one_line()
    {
        string longName = new('W', 5000);
        // The first row has markup in the name, a fourth field and a Windows line ending, the
        // second a name of 5000 characters, the third a tab.
        using var server = new ScoreServer { Table = "A1,<size=300><color=red>Eve</color>,40,extra\r\nB2," + longName + ",31\nC3,Cy\tTab,17" };
        using var s = new ScoresScreen(server.Config(), score: 3);
        s.AwaitFetch();

        Text NameOf(int i) => s.Row(i)!.Find("Name")!.GetComponent<Text>()!;
        Assert.True(s.Shown(ScrollArea));
        // With rich text off the tags are shown as characters and cannot change the size or colour
        // of the row.
        Assert.False(NameOf(0).RichText);
        Assert.Equal("<size=300><color=red>Eve</color>", NameOf(0).PlainText);
        // A long name is cut to the limit and given an ellipsis, so its length is the limit plus
        // one.
        Assert.Equal(new string('W', ScoreTable.MAX_NAME_LENGTH) + "…", NameOf(1).Content);
        // The tab turns into a space, which keeps the name on one line.
        Assert.Equal("Cy Tab", NameOf(2).Content);
        Assert.All(new[] { 0, 1, 2 }, i => Assert.False(NameOf(i).Wrap));
        // The field after the score is ignored, so the row still counts as valid.
        Assert.Equal("40", s.Row(0)!.Find("Score")!.GetComponent<Text>()!.Content);
        Assert.Equal(17, s.Client.tgHighScoresMinScoreVal);
    }

    /// <summary>
    /// At or below the lowest score the place is (lowest - score) * 35 + rows + 2, so 17 against 17
    /// gives 0 + 3 + 2 = 5. Above it, the place follows the last score that is not lower: 35 comes
    /// after 40 and is 2nd, and 31 comes after its equal and is 3rd. In the last case int.MaxValue
    /// * 35 does not fit an int, so the result has to stop at int.MaxValue.
    /// </summary>
    [Theory]
    // scores in the table, the player's score (not in it), the place shown
    [InlineData(new[] { 40, 31, 17 }, 9, (17 - 9) * 35 + 3 + 2)]
    [InlineData(new[] { 40, 31, 17 }, 17, 5)]
    [InlineData(new[] { 40, 31, 17 }, 35, 2)]
    [InlineData(new[] { 40, 31, 17 }, 31, 3)]
    [InlineData(new[] { 40, 31, 17 }, 99, 1)]
    [InlineData(new[] { int.MaxValue }, 0, int.MaxValue)]
    public void A_player_outside_the_table_is_placed_below_it_or_where_a_score_not_yet_listed_falls(int[] scores, int score, int place)
    {
        // Only the score column is filled; the other two stay null, since the place depends on
        // scores alone.
        var rows = new string[scores.Length, 3];
        for (int i = 0; i < scores.Length; i++) rows[i, 2] = scores[i].ToString(System.Globalization.CultureInfo.InvariantCulture);

        // The last element is passed as the lowest, so the scores in each case have to fall.
        Assert.Equal(place, HighScoresScript.OutPlaceRank(score, scores[^1], scores.Length, rows));
    }

    [Fact]
    public void An_answer_far_longer_than_a_table_is_cut_to_the_rows_the_screen_builds()
    {
        using var server = new ScoreServer { Table = ScoreServer.TableOf(HighScoresScript.MAX_ROWS + 300, lowest: 1) };
        using var s = new ScoresScreen(server.Config());
        s.AwaitFetch();

        // 500 of the 800 rows are kept, and the last of them has 800 - 499 = 301 points.
        Assert.Equal(HighScoresScript.MAX_ROWS, s.Client.totalScoresCount);
        Assert.NotNull(s.Row(HighScoresScript.MAX_ROWS - 1));
        Assert.Null(s.Row(HighScoresScript.MAX_ROWS));
        // The last row kept sets the minimum: scores fall by one a row from 800 down to 1.
        Assert.Equal(301, s.Client.tgHighScoresMinScoreVal);
        Assert.True(s.Shown(ScrollArea));
    }

    [Theory]
    // cached minimum, score, whether it is sent
    [InlineData(12, 12, false)]
    [InlineData(12, 13, true)]
    [InlineData(0, 0, false)]
    [InlineData(0, 1, true)]
    public void A_score_is_sent_only_when_it_beats_the_lowest_score_in_the_table(int lowest, int score, bool sent)
    {
        // A lowest score of 0 stands for an empty table. There the minimum is 0, so one point is
        // enough to be sent and none is not.
        using var server = new ScoreServer { Table = lowest > 0 ? ScoreServer.TableOf(3, lowest) : "" };
        using var s = new ScoresScreen(server.Config());
        s.AwaitFetch();
        Assert.Equal(lowest, s.Client.tgHighScoresMinScoreVal);
        using var log = new LogCapture();

        s.Client.SubmitScore(score, "");
        // Checked before any frame runs, so the decision to send is made inside SubmitScore
        // itself.
        Assert.Equal(sent, s.Client.SubmissionInFlight);
        // A full round trip to the same server gives a submission sent by mistake time to arrive
        // before the list is checked.
        s.Fetch();

        if (!sent)
        {
            Assert.Empty(server.Submissions);
            return;
        }

        ScoreServer.StepUntil(s.Harness, () => log.Has(LogLevel.Information, "TG Debug: Score submitted"), "the submission's answer was not logged");
        string expected = $"secretKey={ScoreServer.Key}&playerName=Player&gameScore={score}&gameId=26&uid={ScoresScreen.PlayerId}&pl=2";
        Assert.Equal([expected], server.Submissions);
        // An empty name is replaced by Player, both in the form and in the client's own field.
        Assert.Equal("Player", s.Client.pNS);
        // Sending does not raise the cached minimum; it keeps the value from the server's table.
        Assert.Equal(lowest, s.Client.tgHighScoresMinScoreVal);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(ScoreServer.Key, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(200, "TG Debug: ")]
    [InlineData(307, "TG Error: high score not sent: HTTP/1.1 307")]
    public void A_submissions_reply_reaches_the_log_as_a_short_line_with_the_key_masked(int status, string logged)
    {
        // A server that echoes the form back, at length and over several lines, and may send it on elsewhere.
        using var echo = new LoopbackServer(async c =>
        {
            using var reader = new StreamReader(c.Request.InputStream);
            string form = await reader.ReadToEndAsync();
            // Points the 307 case at another address. The expected log line treats this status as
            // a failure instead of following it.
            if (status != 200) c.Response.RedirectLocation = "http://127.0.0.1:9/collect";
            // The key is in the reply twice, before and after 200,000 filler characters, so both
            // masking and shortening are put to the test.
            await LoopbackServer.Reply(c, status, form + "\n" + new string('x', 200_000) + "\n" + form);
        });
        // Holds no table address; this test is about the submission only and never waits for a
        // fetch.
        var values = new Dictionary<string, string>
        {
            ["VELDRA_HIGHSCORE_SUBMIT_URL"] = echo.Url(ScoreServer.SubmitPath),
            ["VELDRA_HIGHSCORE_KEY"] = ScoreServer.Key,
        };
        // The file does not exist, so the settings can only come from the lookup into the
        // dictionary.
        var config = VeldraSettings.Load(Path.Combine(Path.GetTempPath(), "no-such-veldra.json"), v => values.GetValueOrDefault(v));
        using var s = new ScoresScreen(config);
        using var log = new LogCapture();

        s.Client.SubmitScore(4, "Mira");
        ScoreServer.StepUntil(s.Harness, () => !s.Client.SubmissionInFlight, "the submission was not answered");

        // Single also fails on a second matching line, so a reply spread over several entries
        // would be caught.
        var line = Assert.Single(log.Entries, e => e.Message.StartsWith(logged, StringComparison.Ordinal));
        Assert.DoesNotContain(ScoreServer.Key, line.Message);
        Assert.DoesNotContain('\n', line.Message);
        // The bound is the longer of the lead-ins, the kept part of the reply and one more
        // character.
        Assert.InRange(line.Message.Length, 1, "TG Debug: high score not sent: ".Length + HighScoresScript.LOG_REPLY_PREFIX + 1);
        if (status == 200) Assert.StartsWith("TG Debug: secretKey=" + HighScoresScript.KEY_MASK + "&playerName=Mira", line.Message);
    }

    [Fact]
    public void A_failed_submission_is_logged_without_the_key_and_changes_nothing()
    {
        // Nothing is listening on this port, so both the fetch and the submission fail to connect.
        int port = LoopbackServer.FreePort();
        var values = new Dictionary<string, string>
        {
            ["VELDRA_HIGHSCORE_SUBMIT_URL"] = $"http://127.0.0.1:{port}{ScoreServer.SubmitPath}",
            ["VELDRA_HIGHSCORE_TABLE_URL"] = $"http://127.0.0.1:{port}{ScoreServer.TablePath}",
            ["VELDRA_HIGHSCORE_KEY"] = ScoreServer.Key,
        };
        var config = VeldraSettings.Load(Path.Combine(Path.GetTempPath(), "no-such-veldra.json"), v => values.GetValueOrDefault(v));
        using var log = new LogCapture();
        using var s = new ScoresScreen(config);
        s.AwaitFetch();
        Assert.True(s.Shown(ErrorText));
        // Counted after the failed fetch has been logged, so that only a newer entry ends the wait
        // below.
        int before = log.Entries.Count;

        s.Client.SubmitScore(4, "Mira");
        ScoreServer.StepUntil(s.Harness, () => log.Entries.Count > before, "the failed submission was not logged");

        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(ScoreServer.Key, StringComparison.Ordinal));
        // No table has been read, so the minimum is still 0, while sTS keeps the score that could
        // not be sent.
        Assert.Equal(0, s.Client.tgHighScoresMinScoreVal);
        Assert.Equal(4, s.Client.sTS);
    }

    [Fact]
    public void Without_addresses_the_screen_says_it_is_offline_and_nothing_is_sent()
    {
        using var log = new LogCapture();
        using var s = new ScoresScreen(BuildConfig.Empty, score: 6);

        // With no address no fetch is started, so the offline text is up at once and there is
        // nothing to await.
        Assert.False(s.Loading);
        Assert.True(s.Shown(ErrorText));
        Assert.Equal(HighScoresScript.OFFLINE_TEXT, s.TextOf(ErrorText));
        Assert.False(s.Shown(ScrollArea));

        s.Client.SubmitScore(7, "Mira");
        // A few frames give a late error the chance to reach the log before it is checked.
        s.Harness.Step(3);
        Assert.Equal(7, s.Client.sTS);
        // Being offline by configuration is logged as information, not as an error.
        Assert.True(log.Has(LogLevel.Information, "TG Debug: high score not sent: no high-score service in this version"));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_second_client_is_refused()
    {
        using var s = new ScoresScreen(BuildConfig.Empty);
        using var log = new LogCapture();
        using var web = new WebClient(s.Harness.Scene.Loop.MainThread);
        // Adding the component is allowed; it is Init that refuses, returning false and leaving
        // Instance on the first client.
        var second = s.Harness.Scene.CreateObject("More").AddComponent(new HighScoresScript(web, BuildConfig.Empty));

        Assert.False(second.Init(1, "X", s.Harness.Find(MainScript.HIGH_SCORES_PANEL_PATH)));
        Assert.True(log.Has(LogLevel.Error, "TG Error: " + SingleInstance.SECOND_INSTANCE_ERROR));
        Assert.Same(s.Client, HighScoresScript.Instance);

        // The refused one holds no part of the screen: drawing with it changes nothing there.
        second.RefreshHighScoresGui();
        Assert.True(s.Shown(ErrorText));
        Assert.False(s.Shown(ScrollArea));
    }
}
