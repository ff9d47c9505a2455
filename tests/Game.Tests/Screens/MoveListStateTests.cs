namespace TarnuChess.Game.Tests.Screens;

/// <summary>The move list's moves, kept up with the rules' list as moves are played, taken back and games change.</summary>
public sealed class MoveListStateTests
{
    private const string Start = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";
    private const string BlackToMove = "rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 12";
    private const string Castles = "r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1";

    public static TheoryData<string, string[], string, int, int> Syncs => new()
    {
        // start position, the rules' lists taken in one after another, then: the list's moves, its first number, its rows
        { Start, ["", "e2e4", "e2e4e7e5", "e2e4e7e5g1f3"], "e4 e5 Nf3", 1, 2 },
        // Taken back, and played on again differently.
        { Start, ["e2e4e7e5g1f3", "e2e4", "e2e4c7c5"], "e4 c5", 1, 1 },
        // Another game: written afresh.
        { Start, ["e2e4e7e5", "d2d4"], "d4", 1, 1 },
        { Start, ["e2e4", ""], "", 1, 0 },
        // A game black opens: its first row holds only black's move, numbered as the position counts.
        { BlackToMove, ["e7e5", "e7e5g1f3"], "e5 Nf3", 12, 2 },
        { Castles, ["e1g1[0]e8c8[0]"], "O-O O-O-O", 1, 1 },
        // A saved list that holds a move the rules would refuse stops there.
        { Start, ["e2e4e7e4d2d4"], "e4", 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Syncs))]
    public void Follows_the_rules_list(string fen, string[] lists, string sans, int firstNumber, int rows)
    {
        var s = new MoveListState();
        foreach (var list in lists) s.Sync(fen, list);
        Assert.Equal(sans, string.Join(" ", s.Sans));
        Assert.Equal((firstNumber, rows), (s.FirstNumber, s.RowCount));
    }

    [Fact]
    public void Rows_hold_white_then_black_and_a_game_black_opens_leaves_its_first_white_cell_empty()
    {
        var s = new MoveListState();
        s.Sync(Start, "e2e4e7e5g1f3");
        Assert.Equal((0, 2), (s.WhiteMoveOf(0), s.WhiteMoveOf(1)));
        Assert.Equal((0, 0, 1), (s.RowOf(0), s.RowOf(1), s.RowOf(2)));

        s.Sync(BlackToMove, "e7e5g1f3");
        Assert.Equal((-1, 1), (s.WhiteMoveOf(0), s.WhiteMoveOf(1)));
        Assert.Equal((0, 1), (s.RowOf(0), s.RowOf(1)));
    }

    [Fact]
    public void Only_a_change_counts_and_each_change_asks_once_for_the_newest_move_in_view()
    {
        var s = new MoveListState();
        Assert.True(s.Sync(Start, "e2e4"));
        Assert.True(s.TakeScroll());
        Assert.False(s.TakeScroll());
        Assert.False(s.Sync(Start, "e2e4"));
        Assert.False(s.TakeScroll());

        // Put up, the list brings its newest move into view; taken down, it asks nothing.
        Assert.True(s.Toggle());
        Assert.True(s.TakeScroll());
        Assert.False(s.Toggle());
        Assert.False(s.TakeScroll());
    }
}
