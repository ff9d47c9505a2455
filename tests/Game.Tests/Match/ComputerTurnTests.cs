/*
 * Tests the bookkeeping of one computer turn without a scene or an engine: Ask records the
 * position and hands out a request number, TakeAnswer stores the engine's move, and Answered or
 * Forget ends the turn. The tests make these calls in different orders to show which position and
 * which request number still count.
 */
namespace TarnuChess.Game.Tests.Match;

public sealed class ComputerTurnTests
{
    private static EnSonchalok StartPosition()
    {
        var rules = new EnSonchalok();
        rules.SetStartPosition("");
        return rules;
    }

    [Theory]
    [InlineData("e2e4", "e2-e4")]
    [InlineData("e7e8q", "e7-e8=Q")]
    [InlineData("a2a1n", "a2-a1=N")]
    [InlineData("e2", "")]
    public void The_engines_move_is_taken_in_the_matchs_form(string move, string answer)
    {
        var turn = new ComputerTurn();
        turn.TakeAnswer(move);
        Assert.Equal(answer, turn.Answer);
    }

    [Fact]
    public void A_second_thought_keeps_the_first_position_and_an_answered_turn_takes_a_fresh_one()
    {
        var rules = StartPosition();
        var turn = new ComputerTurn();
        Assert.NotNull(turn.Ask(rules));
        string first = turn.Request;
        Assert.Equal(rules.LeloPHAN(), first);

        // The board moves on between the two requests, yet the second must still carry the first
        // position; asking again also clears the stored answer.
        rules.PMoveTo("e2", "e4");
        turn.TakeAnswer("e2e4");
        Assert.NotNull(turn.Ask(rules));
        Assert.Equal(first, turn.Request);
        Assert.Equal("", turn.Answer);

        // Only after Answered does the next Ask read the board anew, so the request now includes
        // e2e4.
        turn.Answered();
        turn.Ask(rules);
        Assert.Equal(rules.LeloPHAN(), turn.Request);
        Assert.NotEqual(first, turn.Request);
    }

    [Fact]
    public void Only_the_latest_request_is_awaited_and_forgetting_the_turn_drops_it()
    {
        var rules = StartPosition();
        var turn = new ComputerTurn();
        // Each Ask gives a new number, and a late reply to an older one is recognised because
        // Awaits refuses it.
        int first = turn.Ask(rules)!.Value;
        int second = turn.Ask(rules)!.Value;
        Assert.False(turn.Awaits(first));
        Assert.True(turn.Awaits(second));

        turn.TakeAnswer("e2e4");
        turn.Forget();
        Assert.False(turn.Awaits(second));
        Assert.Equal("", turn.Request);
        Assert.Equal("", turn.Answer);
    }

    [Fact]
    public void Without_a_board_no_request_goes_out()
    {
        var turn = new ComputerTurn();
        Assert.Null(turn.Ask(null));
    }
}
