namespace TarnuChess.Game.Tests.Match;

/// <summary>A finished game laid out by ply for its review.</summary>
public sealed class GameReplayTests
{
    private static string[] Entries(string positionList) =>
        [.. positionList.Split(';', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal)];

    [Theory]
    // Both castlings, an en passant capture, and promotions to a queen and to a knight.
    [InlineData("", "e2e4g8f6e4e5d7d5e5d6e7d6g1f3f8e7f1c4e8g8[0]e1g1[0]")]
    [InlineData("", "a2a4b7b5a4b5a7a6b5a6c8b7a6b7b8c6b7a8[Q]c6d4a8d8")]
    [InlineData("4k3/1P6/8/8/8/8/6p1/4K3 w - - 0 1", "b7b8[N]g2g1[Q]")]
    public void Every_ply_shows_the_board_the_rules_reach_and_the_pieces_taken_by_then(string fen, string moves)
    {
        var replay = new GameReplay(fen, moves);
        var rules = new EnSonchalok { suruPHAN = fen };
        for (int ply = 0; ply <= replay.PlyCount; ply++)
        {
            rules.SetStartPosition(replay.RulesMovesTo(ply));
            var at = replay.At(ply);
            Assert.Equal(Entries(rules.curPositionList), Entries(at.Position));
            // Sixteen a side, less what is taken, plus what promotions made (never counted as taken).
            int white = Entries(at.Position).Count(e => e[0] == 'w'), black = Entries(at.Position).Count(e => e[0] == 'b');
            if (fen.Length == 0) Assert.Equal((16, 16), (white + at.TakenWhite.Count, black + at.TakenBlack.Count));
        }
    }

    [Fact]
    public void A_step_names_the_squares_its_models_move_between_and_the_move_in_standard_notation()
    {
        var replay = new GameReplay("", "e2e4e7e5g1f3b8c6f1c4g8f6e1g1[0]");
        Assert.Equal([("e1", "g1"), ("h1", "f1")], replay.At(7).Parts);
        Assert.Equal([("g8", "f6")], replay.At(6).Parts);
        Assert.Equal(("4. O-O", "3... Nf6", ""), (replay.MoveName(7), replay.MoveName(6), replay.MoveName(0)));
        Assert.Equal("e2e4e7e5", replay.RulesMovesTo(2));
        Assert.True(replay.IsWhiteMove(7));
    }
}
