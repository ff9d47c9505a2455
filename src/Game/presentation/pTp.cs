namespace TarnuChess.Game;

/// <summary>How a piece is shown: the flat symbol of the top view, or the model with its shadow.</summary>
public enum pTp
{
    D2 = 0,
    D3 = 1,
}
