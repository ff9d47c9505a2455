namespace TarnuChess.Game;

/// <summary>Colours of the move markers: the last move, a legal target, the selected piece.</summary>
public enum ROTACIDNI
{
    LAL = 0,
    HARA = 1,
    NILA = 2,
}
