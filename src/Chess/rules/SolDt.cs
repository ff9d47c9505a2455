namespace TarnuChess.Chess;

/// <summary>
/// Castling state. A value type on purpose: a trial move copies it and puts it back as one unit.
/// </summary>
public struct SolDt
{
    /// <summary>The white king has moved.</summary>
    public bool bWKM;
    /// <summary>The black king has moved.</summary>
    public bool bBKM;
    /// <summary>The white rook on a1 has moved, or something moved onto a1.</summary>
    public bool bWLRM;
    /// <summary>The white rook on h1 has moved, or something moved onto h1.</summary>
    public bool bWRRM;
    /// <summary>The black rook on a8 has moved, or something moved onto a8.</summary>
    public bool bBLRM;
    /// <summary>The black rook on h8 has moved, or something moved onto h8.</summary>
    public bool bBRRM;
    /// <summary>White has castled.</summary>
    public bool bWC;
    /// <summary>Black has castled.</summary>
    public bool bBC;
}
