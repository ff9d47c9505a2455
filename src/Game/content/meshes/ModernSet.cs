/*
 * Builds the set 1 models for PieceMeshes. Each piece method extends the shared foot from Base
 * into an outline, revolves it, then (except for the pawn) appends a separate head mesh. Outline
 * points must run from the base centre up the outside to the axis, because Shapes.Lathe takes its
 * outward normals from that direction.
 */
using System.Numerics;

namespace TarnuChess.Game.Content;

/// <summary>
/// The modern set: plain cones, cylinders and spheres with crisp planed edges, and a stylised,
/// faceted horse. Every piece is still told apart by its head.
/// </summary>
internal static class ModernSet
{
    private const int Segments = 28;
    // A low crease angle keeps the planed edges sharp instead of softened into curves.
    private const float Crease = 30f;

    public static MeshBuilder Build(PieceKind kind) => kind switch
    {
        PieceKind.Pawn => Pawn(),
        PieceKind.Rook => Rook(),
        PieceKind.Knight => Knight(),
        PieceKind.Bishop => Bishop(),
        PieceKind.Queen => Queen(),
        PieceKind.King => King(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Sets both the foot in Base and the shadow quad in PieceMeshes, so the two stay matched.
    /// </summary>
    public static float BaseRadius(PieceKind kind) => kind switch
    {
        PieceKind.King => 0.34f,
        PieceKind.Queen => 0.33f,
        PieceKind.Bishop => 0.3f,
        PieceKind.Knight => 0.3f,
        PieceKind.Rook => 0.3f,
        _ => 0.27f,
    };

    /// <summary>
    /// Outlines continue inwards at this height, which leaves a flat ledge round the stem.
    /// </summary>
    private const float BaseTop = 0.09f;

    /// <summary>A plain disc with a planed upper edge.</summary>
    private static Profile Base(float r) =>
        new Profile().Add(0f, 0f).Add(r, 0f).Add(r, 0.055f).Add(r - 0.035f, BaseTop);

    private static MeshBuilder Lathe(Profile p) => Shapes.Lathe(p, Segments, Crease);

    private static MeshBuilder Pawn()
    {
        // The ball starts near y = 0.398, just above the neck. The turn into it is about 35°, so
        // the 40° limit smooths a join that Crease would split.
        var p = Base(BaseRadius(PieceKind.Pawn)).Add(0.15f, BaseTop).Add(0.075f, 0.39f);
        p.BallToTop(0.485f, 0.115f, 5);
        return Shapes.Lathe(p, Segments, 40f);
    }

    private static MeshBuilder Rook()
    {
        // The rim spans radii 0.15 to 0.21 at y = 0.62, and the merlons repeat those numbers to
        // sit on it.
        var p = Base(BaseRadius(PieceKind.Rook)).Add(0.21f, BaseTop).Add(0.21f, 0.49f).Add(0.195f, 0.5f).Add(0.195f, 0.52f)
            .Add(0.21f, 0.53f).Add(0.21f, 0.62f).Add(0.15f, 0.62f).Add(0.15f, 0.6f).Add(0f, 0.6f);
        var b = Lathe(p);
        b.Append(PieceParts.Merlons(0.15f, 0.21f, 0.62f, 0.7f, 4, 0.55f, 4, 45f));
        return b;
    }

    private static MeshBuilder Bishop()
    {
        // The mitre starts at 0.46, so its wider body hides this lid at 0.5.
        var p = Base(BaseRadius(PieceKind.Bishop)).Add(0.14f, BaseTop).Add(0.065f, 0.5f).Add(0f, 0.5f);
        var b = Lathe(p);
        b.Append(PieceParts.Mitre(0.46f, 0.85f, 0.115f, 0.45f, 0.05f, 45f, 20));
        return b;
    }

    private static MeshBuilder Queen()
    {
        // The ball's lowest point is 0.93 - 0.07 = 0.86, just under the cup floor at 0.865, so no
        // gap shows.
        var p = Base(BaseRadius(PieceKind.Queen)).Add(0.16f, BaseTop).Add(0.07f, 0.66f).Add(0.17f, 0.86f).Add(0.17f, 0.875f)
            .Add(0.12f, 0.875f).Add(0.12f, 0.865f).Add(0f, 0.865f);
        var b = Lathe(p);
        b.Append(Shapes.Sphere(0.07f, 16, 6), Matrix4x4.CreateTranslation(0f, 0.93f, 0f));
        return b;
    }

    private static MeshBuilder King()
    {
        // The cross starts at 0.95, sunk 0.01 into this flat top.
        var p = Base(BaseRadius(PieceKind.King)).Add(0.17f, BaseTop).Add(0.08f, 0.74f).Add(0.175f, 0.945f).Add(0.175f, 0.96f).Add(0f, 0.96f);
        var b = Lathe(p);
        b.Append(PieceParts.Cross(0.2f, 0.15f, 0.05f, 0.11f, 0.05f, 0.006f), Matrix4x4.CreateTranslation(0f, 0.95f, 0f));
        return b;
    }

    private static MeshBuilder Knight()
    {
        // Returning to the axis closes the plinth with a flat lid at 0.14.
        var p = Base(BaseRadius(PieceKind.Knight)).Add(0.2f, BaseTop).Add(0.2f, 0.14f).Add(0f, 0.14f);
        var b = Lathe(p);
        b.Append(KnightHead.Build(KnightHead.Angular, 0.085f, 0.01f, rounded: false, bevelSteps: 1));
        return b;
    }
}
