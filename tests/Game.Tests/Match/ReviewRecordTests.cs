/*
 * Takes verdicts through the whole round trip: Annotate puts them on a PGN game, the writer turns
 * that into text, the reader parses it and ReviewRecord.Read rebuilds them beside a replay of the
 * same moves. Read gives null when the evaluations are incomplete or the moves differ from the
 * replay.
 */
namespace TarnuChess.Game.Tests.Match;

/// <summary>A review's verdicts written into a game's PGN and read back from it.</summary>
public sealed class ReviewRecordTests
{
    [Fact]
    public void Verdicts_written_into_the_record_read_back_as_they_were()
    {
        var replay = new GameReplay("", "e2e4e7e5d1h5b8c6f1c4g8f6h5f7");
        // Each evaluation after a move is the next one's evaluation before it, as 30 is for e4 and
        // e5. Best moves carry no better move.
        MoveVerdict[] verdicts =
        [
            new(0, "e2e4", "e4", 25, 30, MoveClass.Best, null, null),
            new(1, "e7e5", "e5", 30, 35, MoveClass.Good, "c7c5", "c5"),
            new(2, "d1h5", "Qh5", 35, -20, MoveClass.Inaccuracy, "g1f3", "Nf3"),
            new(3, "b8c6", "Nc6", -20, -10, MoveClass.Good, "g8f6", "Nf6"),
            new(4, "f1c4", "Bc4", -10, 0, MoveClass.Best, null, null),
            new(5, "g8f6", "Nf6??", 0, 9999, MoveClass.Blunder, "g7g6", "g6"),
            new(6, "h5f7", "Qxf7#", 9999, 10000, MoveClass.Best, null, null),
        ];
        var game = new PgnGame();
        game.Moves.AddRange(replay.Moves);
        game.Result = PgnGame.WhiteWins;
        ReviewRecord.Annotate(game, verdicts);
        var text = PgnWriter.Write(game);
        // The marks are standard PGN annotation codes: $6 for the inaccuracy, $4 for the blunder.
        Assert.Contains("Qh5 $6", text);
        Assert.Contains("Nf6 $4", text);

        var read = ReviewRecord.Read(PgnReader.Read(text).Single(), replay)!;
        Assert.Equal(verdicts.Select(v => (v.Class, v.EvalAfter, v.BetterMove, v.White)), read.Select(v => (v.Class, v.EvalAfter, v.BetterMove, v.White)));
        Assert.Equal(["c5", "Nf3", "Nf6", "g6"], read.Where(v => v.BetterSan is not null).Select(v => v.BetterSan!));
        // Compared with the replay, as the blunder was given as "Nf6??" but is written "Nf6 $4".
        Assert.Equal(replay.Sans, read.Select(v => v.San));
    }

    /// <summary>
    /// The first lacks black's evaluation, the second white's; the third has both but opens with
    /// d4, not e4.
    /// </summary>
    [Theory]
    [InlineData("1. e4 {[%eval 0.30]} e5 *")]
    [InlineData("1. e4 e5 {[%eval 0.30]} *")]
    [InlineData("1. d4 {[%eval 0.30]} e5 {[%eval 0.30]} *")]
    public void A_record_without_every_moves_evaluation_or_of_another_game_gives_none(string moves)
    {
        var game = PgnReader.Read("[Event \"x\"]\n\n" + moves + "\n").Single();
        Assert.Null(ReviewRecord.Read(game, new GameReplay("", "e2e4e7e5")));
    }
}
