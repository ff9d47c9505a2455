namespace TarnuChess.Game;

/// <summary>
/// The moves the list beside the board shows: in SAN, written from the game's start position and kept up with the
/// rules' move list (moves played are added, moves taken back dropped, another game written afresh); whether the
/// list is up, and whether its newest move is still to be brought into view.
/// </summary>
internal sealed class MoveListState
{
    // The position the SAN was written from, and what of the rules' list it has taken in.
    private readonly SanBoard board = new();
    private readonly List<string> sans = [];
    private string fen = "";
    private string moves = "";
    private bool synced;
    private int firstNumber = 1;
    private bool blackFirst;
    private bool shown;
    private bool scrollToNewest;

    public bool Shown => shown;

    /// <summary>The moves, in the order played.</summary>
    public IReadOnlyList<string> Sans => sans;

    /// <summary>The number of the list's first row, as the game's start position counts it.</summary>
    public int FirstNumber => firstNumber;

    /// <summary>Rows of move pairs; a game that black opens starts with a row whose white move is left out.</summary>
    public int RowCount => (sans.Count + Lead + 1) / 2;

    // A game black opens has no white move in its first row.
    private int Lead => blackFirst ? 1 : 0;

    /// <summary>The index (from 0) of the white move in <paramref name="row"/>; -1 for the empty cell of a game black opens.</summary>
    public int WhiteMoveOf(int row) => 2 * row - Lead;

    /// <summary>The row the move at <paramref name="moveIndex"/> stands in.</summary>
    public int RowOf(int moveIndex) => (moveIndex + Lead) / 2;

    /// <summary>Puts the list up or takes it down; put up, it brings its newest move into view.</summary>
    public bool Toggle()
    {
        shown = !shown;
        if (shown) scrollToNewest = true;
        return shown;
    }

    /// <summary>Asks for the marked move to be brought into view at the next fitting.</summary>
    public void ScrollToMarked() => scrollToNewest = true;

    /// <summary>Whether the marked move is to be brought into view; the request is used up.</summary>
    public bool TakeScroll()
    {
        bool asked = scrollToNewest;
        scrollToNewest = false;
        return asked;
    }

    /// <summary>Takes in the rules' start position and move list; true when the list changed.</summary>
    public bool Sync(string startFen, string rulesMoves)
    {
        bool sameGame = synced && startFen == fen;
        if (sameGame && rulesMoves == moves) return false;

        if (sameGame && rulesMoves.StartsWith(moves, StringComparison.Ordinal))
        {
            AddSans(rulesMoves[moves.Length..]);
        }
        else if (sameGame && moves.StartsWith(rulesMoves, StringComparison.Ordinal))
        {
            // Taken back: the list drops the moves, the position replays what is left.
            int count = ChessMove.FromRulesList(rulesMoves).Count;
            sans.RemoveRange(count, sans.Count - count);
            board.SetUp(startFen, rulesMoves);
        }
        else
        {
            board.SetUp(startFen);
            (firstNumber, blackFirst) = PgnWriter.FirstMove(board, startFen);
            sans.Clear();
            AddSans(rulesMoves);
        }

        fen = startFen;
        moves = rulesMoves;
        synced = true;
        scrollToNewest = true;
        return true;
    }

    private void AddSans(string rulesMoves)
    {
        foreach (var m in ChessMove.FromRulesList(rulesMoves))
        {
            try
            {
                sans.Add(board.Play(m));
            }
            catch (ArgumentException e)
            {
                // A saved list the rules replay without asking may hold a move they would refuse; the list stops there.
                TGUtils.DebugLog("move list stops at a move it cannot write, " + e.Message, LogType.Error);
                return;
            }
        }
    }
}
