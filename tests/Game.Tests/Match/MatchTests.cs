/*
 * Drives the match object directly, without a scene, so that turns, the undo count, endings and
 * resets are tested apart from animation and input. A shared helper brings a match to the start of
 * a classic game; each test then calls the match's methods in the order play would and reads its
 * properties. Tests of scheduled calls add a bare game loop and step it by sixtieths of a second,
 * so time passes only by the number of steps. No test shares a match with another.
 */
using TarnuChess.Platform;
using static TarnuChess.Game.MainScript;

namespace TarnuChess.Game.Tests.Match;

/// <summary>The match on its own: who moves, what a new or a continued game forgets, and the calls that belong to a game.</summary>
public sealed class MatchTests
{
    /// <summary>
    /// The order matters: the opponent and colours are chosen first, Begin(null) keeps those
    /// choices, and SidesForClassicStart then works out from them who is waited for. A fresh match
    /// has player 1 on white, so colours are swapped only for black.
    /// </summary>
    private static Game.Match ClassicAgainst(MODE_TYPE type, bool player1White)
    {
        var m = new Game.Match();
        m.ChooseClassic(type);
        if (!player1White) m.SwapColours();
        m.Begin(null);
        m.SidesForClassicStart();
        return m;
    }

    /// <summary>
    /// EK is white and DO is black. Against the computer the human side is player 1's colour, so
    /// with player 1 on black it is DO and nobody is waited for, as white opens. In pass-and-play
    /// it is the colour of whoever moves, so it starts as EK even when player 1 has black.
    /// </summary>
    [Theory]
    [InlineData(MODE_TYPE.VS_CPU, true, PALI.EK, true)]
    [InlineData(MODE_TYPE.VS_CPU, false, PALI.DO, false)]
    [InlineData(MODE_TYPE.VS_HUMAN, true, PALI.EK, true)]
    [InlineData(MODE_TYPE.VS_HUMAN, false, PALI.EK, true)]
    public void A_classic_start_gives_the_person_their_colour_and_the_computer_opens_only_for_white(MODE_TYPE type, bool player1White, PALI human, bool personOpens)
    {
        var m = ClassicAgainst(type, player1White);
        Assert.Equal(human, m.HumanSide);
        Assert.Equal(personOpens, m.WaitingForHuman);
    }

    /// <summary>
    /// PALI has two meanings here: sideToMove is a colour (EK white, DO black), while the expected
    /// turn is a player (EK player 1, DO player 2). With player 1 on black, white to move therefore
    /// gives DO, player 2.
    /// </summary>
    [Theory]
    [InlineData(true, PALI.EK, PALI.EK)]
    [InlineData(true, PALI.DO, PALI.DO)]
    [InlineData(false, PALI.EK, PALI.DO)]
    [InlineData(false, PALI.DO, PALI.EK)]
    public void The_turn_is_the_player_who_holds_the_colour_to_move(bool player1White, PALI sideToMove, PALI turn)
    {
        var m = ClassicAgainst(MODE_TYPE.VS_HUMAN, player1White);
        m.TurnFor(sideToMove);
        Assert.Equal(turn, m.Turn);
    }

    [Theory]
    // Against the computer a person waits whenever their colour is to move, whatever part landed.
    [InlineData(MODE_TYPE.VS_CPU, PALI.DO, false, false)]
    [InlineData(MODE_TYPE.VS_CPU, PALI.DO, true, false)]
    [InlineData(MODE_TYPE.VS_CPU, PALI.EK, true, true)]
    // In pass-and-play a person is always the one to move next.
    [InlineData(MODE_TYPE.VS_HUMAN, PALI.DO, false, true)]
    [InlineData(MODE_TYPE.VS_HUMAN, PALI.DO, true, true)]
    public void After_a_part_lands_a_person_is_waited_for_only_when_they_are_to_move(MODE_TYPE type, PALI sideToMove, bool lastPart, bool waits)
    {
        var m = ClassicAgainst(type, player1White: true);
        // The turn passes before the part lands. With player 1 on white, passing to DO against the
        // computer leaves nobody to wait for, while in pass-and-play the second person takes over.
        m.PassTo(sideToMove);
        m.PartLanded(sideToMove, lastPart);
        Assert.Equal(waits, m.WaitingForHuman);
    }

    /// <summary>
    /// PassTo changes the human side only in pass-and-play: passing to DO makes it DO there, but
    /// leaves EK against the computer. TurnHandedBack then waits only if the side to move is the
    /// human side, so DO against the computer gives false.
    /// </summary>
    [Theory]
    [InlineData(MODE_TYPE.VS_CPU, PALI.DO, PALI.EK, false)]
    [InlineData(MODE_TYPE.VS_CPU, PALI.EK, PALI.EK, true)]
    [InlineData(MODE_TYPE.VS_HUMAN, PALI.DO, PALI.DO, true)]
    public void Passing_the_device_and_handing_the_turn_back_after_an_undo_follow_the_opponent(MODE_TYPE type, PALI sideToMove, PALI human, bool waits)
    {
        var m = ClassicAgainst(type, player1White: true);
        m.PassTo(sideToMove);
        m.TurnHandedBack(sideToMove);
        Assert.Equal(human, m.HumanSide);
        Assert.Equal(waits, m.WaitingForHuman);
    }

    [Fact]
    public void The_undo_budget_grows_with_each_move_taken_back_and_a_move_played_gives_one_back_down_to_none()
    {
        var m = ClassicAgainst(MODE_TYPE.VS_CPU, player1White: true);
        m.MoveTakenBack();
        m.MoveTakenBack();
        Assert.Equal(2, m.UndoneMoves);
        m.MovePlayed();
        Assert.Equal(1, m.UndoneMoves);
        // The count goes from 1 to 0 and the second call leaves it there, so it cannot turn
        // negative.
        m.MovePlayed();
        m.MovePlayed();
        Assert.Equal(0, m.UndoneMoves);
        // The three moves played each add a "0", for no capture; taking moves back before them
        // left nothing in the record.
        Assert.Equal("000", m.Captures.prevMoveCaptureOrNot);
    }

    [Fact]
    public void The_end_keeps_a_winner_or_a_draw_and_a_mate_after_a_draw_clears_the_draw()
    {
        var m = ClassicAgainst(MODE_TYPE.VS_HUMAN, player1White: true);
        Assert.Equal("", m.EndText);
        m.EndInDraw(STALEMATE_TEXT);
        Assert.True(m.Complete);
        Assert.True(m.WasDraw);
        Assert.Equal(STALEMATE_TEXT, m.EndText);

        // The later ending overwrites the earlier one: the draw flag is cleared and the text
        // replaced, so a match is never both won and drawn.
        m.EndWithWinner(PALI.DO, CHECKMATE_TEXT);
        Assert.True(m.Complete);
        Assert.False(m.WasDraw);
        Assert.Equal(PALI.DO, m.Winner);
        Assert.Equal(CHECKMATE_TEXT, m.EndText);
    }

    [Fact]
    public void A_game_begun_forgets_the_last_one_and_a_continued_one_takes_its_kind_colours_and_captures()
    {
        var m = ClassicAgainst(MODE_TYPE.VS_HUMAN, player1White: true);
        // The state is first moved away from its defaults, since the checks after Begin would
        // otherwise pass even if nothing were reset.
        m.PlayBegins();
        m.Tapped("e2");
        m.SelectTapped();
        m.MoveTakenBack();
        m.CastlingHintGiven();
        m.Repetition.Add("8/8/8/8/8/8/8/K6k");
        m.EndWithWinner(PALI.EK, CHECKMATE_TEXT);
        m.EnterReview();
        Assert.Equal("e2", m.SelectedSquare);

        // The saved game differs from the running one in opponent and colours and has one white
        // knight out, so each value checked below can only have come from the slot.
        m.Begin(new MoneSlt { e = true, gM = GAME_MODE.CLASSIC, mdT = MODE_TYPE.VS_CPU, p1W = false, cC = [1, 0], cPW = ["N"], pMC = "0001" });

        Assert.False(m.TossDone);
        Assert.False(m.Complete);
        Assert.False(m.Reviewing);
        Assert.False(m.CastlingHintShown);
        Assert.Equal("", m.EndText);
        Assert.Equal("", m.SelectedSquare);
        Assert.Equal(0, m.UndoneMoves);
        Assert.Empty(m.Repetition.tFldRepLst);
        Assert.Equal(MODE_TYPE.VS_CPU, m.Type);
        Assert.False(m.Player1IsWhite);
        Assert.Equal([1, 0], m.Captures.capturedCountArray);
        Assert.Equal(["N"], m.Captures.capturedPiecesWhiteArray);
        Assert.Equal("0001", m.Captures.prevMoveCaptureOrNot);

        // A new game keeps what the menus chose and starts with nothing taken.
        m.Begin(null);
        Assert.Equal(MODE_TYPE.VS_CPU, m.Type);
        Assert.False(m.Player1IsWhite);
        Assert.Equal([0, 0], m.Captures.capturedCountArray);
        Assert.Equal("", m.Captures.prevMoveCaptureOrNot);
    }

    /// <summary>
    /// The two ways a game can stop being the current one: Left calls Leave, Replaced begins
    /// another game on the same match.
    /// </summary>
    public enum After
    {
        Left,
        Replaced,
    }

    [Theory]
    [InlineData(After.Left)]
    [InlineData(After.Replaced)]
    public void A_call_scheduled_for_a_game_is_dropped_when_the_game_is_left_or_replaced(After after)
    {
        var loop = new GameLoop();
        var m = ClassicAgainst(MODE_TYPE.VS_HUMAN, player1White: true);
        int ran = 0;
        m.EndWithWinner(PALI.EK, CHECKMATE_TEXT);
        m.Schedule(loop.Scheduler, "Result", () => ran++, 1f);
        Assert.True(m.IsPending("Result"));

        if (after == After.Left) m.Leave();
        else m.Begin(null);

        Assert.False(m.IsPending("Result"));
        Assert.False(m.Complete);
        // The call was due after 1 second and 120 steps make 2 seconds, so a count of 0 means it
        // was dropped, not that it is still to come.
        for (int i = 0; i < 120; i++) loop.Step(1f / 60f);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void A_call_scheduled_for_the_game_still_on_runs_when_it_falls_due()
    {
        var loop = new GameLoop();
        var m = ClassicAgainst(MODE_TYPE.VS_HUMAN, player1White: true);
        int ran = 0;
        m.Schedule(loop.Scheduler, "Result", () => ran++, 1f);
        // The same 2 seconds as in the dropped case; here the call runs exactly once and its name
        // is free again afterwards.
        for (int i = 0; i < 120; i++) loop.Step(1f / 60f);
        Assert.Equal(1, ran);
        Assert.False(m.IsPending("Result"));
    }

    [Fact]
    public void A_call_scheduled_again_by_name_replaces_the_pending_one()
    {
        var loop = new GameLoop();
        var m = ClassicAgainst(MODE_TYPE.VS_HUMAN, player1White: true);
        var ran = new List<string>();
        m.Schedule(loop.Scheduler, "Toss", () => ran.Add("first"), 0.5f);
        m.Schedule(loop.Scheduler, "Toss", () => ran.Add("again"), 1f);
        // 45 steps reach 0.75 seconds, past the first call's 0.5 but short of the second's 1, so
        // an empty list shows that the first was replaced. Another 30 steps reach 1.25 seconds and
        // only the second has run.
        for (int i = 0; i < 45; i++) loop.Step(1f / 60f);
        Assert.Empty(ran);
        for (int i = 0; i < 30; i++) loop.Step(1f / 60f);
        Assert.Equal(["again"], ran);
    }
}
