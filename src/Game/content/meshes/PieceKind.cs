namespace TarnuChess.Game.Content;

/// <summary>The six piece shapes, in the order the piece templates are listed (rook first).</summary>
public enum PieceKind
{
    Rook = 0,
    Knight = 1,
    Bishop = 2,
    Queen = 3,
    King = 4,
    Pawn = 5,
}
