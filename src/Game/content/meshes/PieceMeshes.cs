using TarnuChess.Platform.Rendering;

namespace TarnuChess.Game.Content;

/// <summary>
/// The three piece sets. Each model stands with the centre of its base on the origin, on the
/// surface (y = 0), and is shared by both colours (the material colours it). Knights face +X.
/// Every call builds fresh data.
/// </summary>
public static class PieceMeshes
{
    public const int SetCount = 3;

    /// <summary>Set 0: classic turned Staunton. Set 1: modern minimal. Set 2: chunky tournament.</summary>
    public static Mesh Build(int set, PieceKind kind)
    {
        var b = CheckSet(set) switch
        {
            0 => StauntonSet.Build(kind),
            1 => ModernSet.Build(kind),
            _ => ChunkySet.Build(kind),
        };
        return b.ToMesh($"Piece{set + 1}{kind}");
    }

    /// <summary>Radius of the model's foot, which sizes its shadow.</summary>
    public static float BaseRadius(int set, PieceKind kind) => CheckSet(set) switch
    {
        0 => StauntonSet.BaseRadius(kind),
        1 => ModernSet.BaseRadius(kind),
        _ => ChunkySet.BaseRadius(kind),
    };

    // How far the soft shadow spreads past the foot: its texture fades to nothing at the edge.
    private const float ShadowSpread = 1.55f;

    /// <summary>
    /// The soft round shadow under a model: a flat quad just above the surface, facing up, with
    /// UVs 0..1 across it so a radial gradient texture centres on the piece.
    /// </summary>
    public static Mesh Shadow(int set, PieceKind kind)
    {
        float size = 2f * BaseRadius(set, kind) * ShadowSpread;
        return Shapes.FlatSquare(size, size, BoardGeometry.ShadowLift).ToMesh($"Shadow{set + 1}{kind}");
    }

    public const float FlatSymbolSize = 0.9f;

    /// <summary>
    /// The flat symbol shown in the top view: a quad lying on the surface, facing up. The
    /// texture's top edge (v = 0) is towards +Z and its left edge (u = 0) towards −X, so the symbol
    /// reads upright for a viewer on rank 1's side.
    /// </summary>
    public static Mesh FlatSymbol() =>
        Shapes.FlatSquare(FlatSymbolSize, FlatSymbolSize, BoardGeometry.SymbolLift).ToMesh("FlatPiece");

    /// <summary>The kind for a piece letter of the position text ("R", "N", "B", "Q", "K", "p").</summary>
    public static PieceKind KindFromLetter(char letter) => letter switch
    {
        'R' => PieceKind.Rook,
        'N' => PieceKind.Knight,
        'B' => PieceKind.Bishop,
        'Q' => PieceKind.Queen,
        'K' => PieceKind.King,
        'p' => PieceKind.Pawn,
        _ => throw new ArgumentOutOfRangeException(nameof(letter), letter, "Not a piece letter."),
    };

    private static int CheckSet(int set) =>
        (uint)set < SetCount ? set : throw new ArgumentOutOfRangeException(nameof(set));
}
