namespace TarnuChess.Game.Tests.Presentation;

/// <summary>The typed move on its own: what the keys leave in the field, the caret's blink, the note after a refusal.</summary>
public sealed class MoveFieldTests
{
    /// <summary>Types <paramref name="keys"/>: '\b' is a backspace, '\n' hands the text over and has it refused.</summary>
    private static MoveField Typed(string keys)
    {
        var field = new MoveField();
        foreach (char c in keys)
        {
            if (c == '\b') field.Backspace();
            else if (c == '\n')
            {
                field.Submit();
                field.Say("REFUSED");
            }
            else field.Take(c);
        }

        return field;
    }

    [Theory]
    [InlineData("e4", "e4")]
    // Only a file, a piece letter or a castling's O opens the field; what is no part of a move is dropped.
    [InlineData("x3e%4", "e4")]
    [InlineData("0-0", "0-0")]
    [InlineData("Nf3\b\bc3", "Nc3")]
    [InlineData("e\b\b\bd4", "d4")]
    [InlineData("e7e8=Q+ extra", "e7e8=Q+ extr")]
    // After a refusal the next character starts afresh, unless a backspace mends the old text first.
    [InlineData("Qh5\nc6", "c6")]
    [InlineData("Qh5\n\b4", "Qh4")]
    public void The_field_keeps_what_a_move_can_be_made_of(string keys, string text)
    {
        var field = Typed(keys);
        Assert.True(field.IsOpen);
        Assert.Equal(text, field.Text);
        Assert.True(field.Text.Length <= MoveField.MAX_LENGTH);
    }

    [Fact]
    public void Keys_that_begin_no_move_leave_the_field_closed()
    {
        var field = Typed("xyz123-+ \b");
        Assert.False(field.IsOpen);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void A_refusal_shows_until_the_next_character_and_submitting_trims()
    {
        var field = Typed(" Nd2 ");
        Assert.Equal("Nd2", field.Submit());
        field.Say("Nd2 COULD BE Nbd2 OR Nfd2");
        Assert.True(field.Tick(0f));
        Assert.Equal("Nd2 COULD BE Nbd2 OR Nfd2", field.Message);

        field.Take('N');
        Assert.True(field.Tick(0f));
        Assert.Equal("", field.Message);
        Assert.Equal("N", field.Text);

        field.Close();
        Assert.False(field.IsOpen);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void The_caret_blinks_without_making_new_text()
    {
        var field = Typed("e4");
        Assert.True(field.Tick(0f));
        string on = field.Shown;
        Assert.Equal("e4<color=#F6D58E>|</color>", on);

        Assert.False(field.Tick(MoveField.CARET_BLINK * 0.9f));
        Assert.True(field.Tick(MoveField.CARET_BLINK * 0.2f));
        string off = field.Shown;
        Assert.Equal("e4 ", off);

        Assert.True(field.Tick(MoveField.CARET_BLINK));
        Assert.Same(on, field.Shown);
        Assert.True(field.Tick(MoveField.CARET_BLINK));
        Assert.Same(off, field.Shown);
    }
}
