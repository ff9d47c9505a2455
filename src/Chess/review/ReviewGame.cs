namespace TarnuChess.Chess;

/// <summary>One position of a game under review: where it stands, and its score when the game ended there.</summary>
internal sealed record ReviewPosition(string? StartFen, IReadOnlyList<string> MovesBefore, string Fen, bool WhiteToMove, int? Terminal);

/// <summary>A game replayed once before it is searched: each position, and each move in SAN.</summary>
internal sealed class ReviewGame
{
    private ReviewGame(List<ReviewPosition> positions, List<ChessMove> moves, List<string> sans)
    {
        Positions = positions;
        Moves = moves;
        Sans = sans;
    }

    /// <summary>The position before each move, then the final one.</summary>
    public IReadOnlyList<ReviewPosition> Positions { get; }

    public IReadOnlyList<ChessMove> Moves { get; }

    public IReadOnlyList<string> Sans { get; }

    /// <summary>Plays the moves from the start; throws <see cref="ArgumentException"/> at one that is not legal, or for an impossible start.</summary>
    public static ReviewGame Replay(string? startFen, IReadOnlyList<string> moves)
    {
        if (!string.IsNullOrWhiteSpace(startFen) && PositionSanity.Problem(startFen) is { } problem)
            throw new ArgumentException($"the game starts from a position no game can stand in ({problem}): {startFen}");
        var board = new SanBoard(startFen ?? "");
        var positions = new List<ReviewPosition>(moves.Count + 1);
        var played = new List<ChessMove>(moves.Count);
        var sans = new List<string>(moves.Count);
        var texts = new string[moves.Count];
        for (var ply = 0; ; ply++)
        {
            positions.Add(new ReviewPosition(startFen, new ArraySegment<string>(texts, 0, ply), board.Fen, board.SideToMove == PALI.EK, null));
            if (ply == moves.Count) break;
            if (!ChessMove.TryParse(moves[ply], out var move) || !board.IsLegal(move))
                throw new ArgumentException($"move {ply + 1} ({moves[ply]}) is not legal in {board.Fen}");
            sans.Add(board.Play(move));
            played.Add(move);
            texts[ply] = move.ToString();
        }
        positions[^1] = positions[^1] with { Terminal = FinalScore(board) };
        return new ReviewGame(positions, played, sans);
    }

    // A game that ended on the board needs no search: the side to move is mated, or it is a draw.
    private static int? FinalScore(SanBoard board) => board.Outcome() switch
    {
        GameOutcome.WhiteWins or GameOutcome.BlackWins => -GameReview.MATE_SCORE,
        GameOutcome.Draw => 0,
        _ => null,
    };
}
