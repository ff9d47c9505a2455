using TarnuChess.Chess;

namespace TarnuChess.ChessCli;

public enum Outcome
{
    WhiteWins,
    BlackWins,
    Draw,
}

/// <summary>Why and how a game ended.</summary>
public readonly record struct Verdict(Outcome Outcome, string Reason);

/// <summary>
/// Keeps the score of a game between two engines with the engine's own move rules: it refuses
/// illegal moves and ends the game on mate, stalemate, a threefold repetition, fifty moves
/// without a capture or pawn move, material that can never mate, or a cap on its length.
/// </summary>
public sealed class Arbiter
{
    private const int FIFTY_MOVE_PLIES = 100;
    private const int REPETITIONS = 3;

    private readonly SechDMGTools board = new();
    private readonly Dictionary<string, int> seen = [];
    private readonly int maxPlies;
    private readonly string start;

    public Arbiter(int maxPlies, string startFen = SechDMGTools.START_FEN)
    {
        this.maxPlies = maxPlies;
        if (!board.SetPosition(startFen)) throw new ArgumentException("unreadable FEN: " + startFen);
        start = startFen;
        Count();
    }

    /// <summary>The moves played so far.</summary>
    public List<string> Moves { get; } = [];

    /// <summary>The game so far as a UCI "position" command.</summary>
    public string PositionCommand =>
        (start == SechDMGTools.START_FEN ? "position startpos" : "position fen " + start) + (Moves.Count > 0 ? " moves " + string.Join(' ', Moves) : "");

    public bool WhiteToMove => board.Fen().Split(' ')[1] == "w";

    /// <summary>Plays <paramref name="move"/>; false, with nothing changed, when it is not legal.</summary>
    public bool Play(string move)
    {
        if (!board.Play(move)) return false;
        Moves.Add(move);
        Count();
        return true;
    }

    /// <summary>How the game has ended, or none while it goes on.</summary>
    public Verdict? Verdict()
    {
        if (board.LegalMoves().Count == 0)
        {
            if (!board.InCheck()) return new(Outcome.Draw, "stalemate");
            return new(WhiteToMove ? Outcome.BlackWins : Outcome.WhiteWins, "checkmate");
        }
        if (seen[Key()] >= REPETITIONS) return new(Outcome.Draw, "threefold repetition");
        if (int.Parse(board.Fen().Split(' ')[4], System.Globalization.CultureInfo.InvariantCulture) >= FIFTY_MOVE_PLIES)
        {
            return new(Outcome.Draw, "fifty-move rule");
        }
        if (CannotMate()) return new(Outcome.Draw, "insufficient material");
        if (Moves.Count >= maxPlies) return new(Outcome.Draw, $"adjudicated after {maxPlies} plies");
        return null;
    }

    private void Count() => seen[Key()] = seen.GetValueOrDefault(Key()) + 1;

    // Placement, side to move, castling rights, and the en passant square only where a capture
    // onto it is legal: what makes two positions the same for repetition.
    private string Key()
    {
        var fields = board.Fen().Split(' ');
        var ep = fields[3];
        if (ep != "-" && !board.LegalMoves().Any(m => m[2..4] == ep && board.PieceAt(m[..2]) == 'P')) ep = "-";
        return string.Join(' ', fields[0], fields[1], fields[2], ep);
    }

    private bool CannotMate() => PositionSanity.NeitherSideCanMate(board.Fen());
}
