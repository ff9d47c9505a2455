/*
 * Drives LessonRun alone, with no board or game, through the calls a lesson makes: Begin, NextText
 * up to the last text, then taps and landings, and finally Complete. The tests follow tutCurMove,
 * the count of script entries used up.
 */
namespace TarnuChess.Game.Tests.Tutorial;

public sealed class LessonRunTests
{
    [Fact]
    public void Each_script_entry_counts_once_whether_tapped_again_or_landed_on()
    {
        var run = new LessonRun();
        run.Begin(["e3", "c5"], ["explain", "explain more", "instruct"]);
        // NextText returns true on reaching the last text, which also opens the board: with three
        // texts, the second call.
        Assert.False(run.NextText());
        Assert.False(run.tutCanClick);
        Assert.True(run.NextText());
        Assert.True(run.tutCanClick);

        Assert.False(run.TakeTap("d4"));
        Assert.Equal("e3", run.ExpectedSquare);
        Assert.True(run.TakeTap("e3"));
        Assert.False(run.TakeTap("e3"));
        Assert.Equal(1, run.tutCurMove);
        Assert.Equal("c5", run.ExpectedSquare);
        Assert.False(run.ExpectsAnySquare);

        // The destination was itself an entry: its landing adds nothing.
        Assert.True(run.TakeTap("c5"));
        // Landed returns true once the script is used up, here with the count still at 2.
        Assert.True(run.Landed("c5", countAnyway: false));
        Assert.Equal(2, run.tutCurMove);
        Assert.False(run.TakeTap("c5"));
        Assert.Equal("", run.ExpectedSquare);
    }

    [Fact]
    public void An_open_destination_counts_when_the_move_lands_and_a_played_reply_counts_on_landing_too()
    {
        var run = new LessonRun();
        run.Begin(["d7", "d5", "c5", ""], ["explain", "instruct"]);
        Assert.True(run.NextText());

        run.ReplyPlayed("d5");
        Assert.Equal(1, run.tutCurMove);
        // ReplyPlayed used up d7; countAnyway makes the landing use up d5 although nobody tapped
        // it. That is 2 of 4 entries, so the result is false.
        Assert.False(run.Landed("d5", countAnyway: true));
        Assert.Equal("c5", run.ExpectedSquare);

        Assert.True(run.TakeTap("c5"));
        Assert.True(run.ExpectsAnySquare);
        // The empty entry accepts the landing square, taking the count from 3 to 4 and ending the
        // script.
        Assert.True(run.Landed("d6", countAnyway: false));
        Assert.Equal("d6", run.tutLastDoneClick);

        run.Complete();
        Assert.True(run.bThisTutDone);
        Assert.False(run.tutCanClick);

        // Starting again forgets everything of the last go.
        run.Begin(["d2", ""], ["explain", "instruct"]);
        Assert.Equal((0, 0, "", false, false), (run.tutCurText, run.tutCurMove, run.tutLastDoneClick, run.tutCanClick, run.bThisTutDone));
    }
}
