namespace TarnuChess.Chess;

/// <summary>A side (white, black) or a player index (player 1, player 2); stored as its number.</summary>
public enum PALI
{
    EK = 0,
    DO = 1,
}
