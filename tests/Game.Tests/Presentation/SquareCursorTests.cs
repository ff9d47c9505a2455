using TarnuChess.Platform.Input;

namespace TarnuChess.Game.Tests.Presentation;

/// <summary>The square cursor on its own: where it comes, where arrows take it, and how a held arrow repeats.</summary>
public sealed class SquareCursorTests
{
    [Theory]
    // Selected piece, the side to move, and where the cursor comes.
    [InlineData("", PALI.EK, "e2")]
    [InlineData("", PALI.DO, "e7")]
    [InlineData("g1", PALI.EK, "g1")]
    public void It_comes_onto_the_selected_piece_or_before_the_movers_king(string selected, PALI mover, string square)
    {
        var cursor = new SquareCursor();
        Assert.False(cursor.Shown);
        cursor.Call(selected, mover);
        Assert.True(cursor.Shown);
        Assert.Equal(square, cursor.Square);

        // Sent away and called back, it comes to where it stood.
        cursor.SendAway();
        cursor.Call("", PALI.DO);
        Assert.Equal(square, cursor.Square);
    }

    [Theory]
    // From e2; arrows as pointed on screen; whether white's side is nearest the bottom of the screen.
    [InlineData(new[] { Key.Up, Key.Up, Key.Left }, true, "d4")]
    [InlineData(new[] { Key.Up, Key.Up, Key.Left }, false, "f1")]
    [InlineData(new[] { Key.Down, Key.Down, Key.Right, Key.Right, Key.Right, Key.Right }, true, "h1")]
    [InlineData(new[] { Key.Right, Key.Right, Key.Right, Key.Right, Key.Right }, false, "a2")]
    [InlineData(new[] { Key.Space, Key.Enter, Key.Up }, true, "e3")]
    public void Arrows_step_the_way_they_point_and_stop_at_the_edge(Key[] arrows, bool whiteBelow, string square)
    {
        var cursor = new SquareCursor();
        cursor.Call("", PALI.EK);
        foreach (var a in arrows) cursor.Step(a, whiteBelow);
        Assert.Equal(square, cursor.Square);
    }

    [Fact]
    public void A_held_arrow_steps_once_then_after_a_pause_then_steadily_until_let_go()
    {
        var cursor = new SquareCursor();
        const float dt = 1f / 32f;
        var steps = new List<int>();
        for (int frame = 0; frame < 24; frame++)
        {
            var arrow = cursor.ArrowThisFrame(frame == 0 ? Key.Left : Key.None, heldStillDown: true, dt);
            if (arrow != Key.None)
            {
                Assert.Equal(Key.Left, arrow);
                steps.Add(frame);
            }
        }

        // Held 0.4 s by frame 13, then every 0.09 s: 0.49, 0.58 and 0.67 are passed at frames 16, 19 and 22.
        Assert.Equal([0, 13, 16, 19, 22], steps);
        Assert.Equal(Key.Left, cursor.HeldArrow);

        Assert.Equal(Key.None, cursor.ArrowThisFrame(Key.None, heldStillDown: false, 1f));
        Assert.Equal(Key.None, cursor.HeldArrow);
        Assert.Equal(Key.None, cursor.ArrowThisFrame(Key.None, heldStillDown: true, 1f));

        // A new arrow starts its own pause.
        Assert.Equal(Key.Up, cursor.ArrowThisFrame(Key.Up, heldStillDown: true, dt));
        Assert.Equal(Key.None, cursor.ArrowThisFrame(Key.None, heldStillDown: true, 0.3f));
    }

    [Fact]
    public void A_keyed_move_takes_the_cursor_along_only_while_it_shows()
    {
        var cursor = new SquareCursor();
        cursor.Follow("e4");
        Assert.Equal("", cursor.Square);
        cursor.Call("", PALI.EK);
        cursor.Follow("e4");
        Assert.Equal("e4", cursor.Square);
    }
}
