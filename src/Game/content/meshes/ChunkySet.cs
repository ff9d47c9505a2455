/*
 * Builds the mesh of each piece from a side profile, a run of (radius, height) points that climbs
 * from the centre of the foot and returns to the axis at the top. `Build` picks the piece's
 * method, which starts the profile with `Base`, adds stem and collar in rising order, and has
 * `Shapes.Lathe` turn it round the Y axis. Parts that aren't round, and loose balls, are appended
 * afterwards, sunk slightly into the body so no gap shows.
 */
using System.Numerics;

namespace TarnuChess.Game.Content;

/// <summary>
/// The chunky tournament set: broad, heavy bases with a fat bead, thick stems, full round
/// collars and heads, a queen's crown tipped with balls and a full-cheeked horse.
/// </summary>
internal static class ChunkySet
{
    private const int Segments = 24;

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
    /// Unlike `Build`, an unknown kind does not throw here: it shares the pawn's 0.3.
    /// </summary>
    public static float BaseRadius(PieceKind kind) => kind switch
    {
        PieceKind.King => 0.37f,
        PieceKind.Queen => 0.355f,
        PieceKind.Bishop => 0.33f,
        PieceKind.Knight => 0.34f,
        PieceKind.Rook => 0.33f,
        _ => 0.3f,
    };

    /// <summary>A fully rounded foot, a fat bead above it and a short cove to the stem.</summary>
    private static Profile Base(float r, float stemR, float stemY)
    {
        // The foot's half circle ends at y = 0.09, exactly where the bead's begins (0.125 -
        // 0.035), so the two heights must move together.
        var p = new Profile().Add(0f, 0f).Add(r - 0.04f, 0f).Arc(r - 0.04f, 0.045f, 0.045f, -90f, 90f, 3);
        p.Add(r - 0.075f, 0.09f).Arc(r - 0.075f, 0.125f, 0.035f, -90f, 90f, 3);
        var from = p.Last;
        // The bead ends at y = 0.16, which puts the control heights at 0.17 and `stemY` - 0.03. A
        // `stemY` under 0.2, the knight's value, would make the cove double back.
        p.Curve(from.X - 0.04f, from.Y + 0.01f, stemR + 0.01f, stemY - 0.03f, stemR, stemY, 2);
        return p;
    }

    /// <summary>A collar rounded all the way round.</summary>
    private static void Collar(Profile p, float r, float y, float thick, float neckR)
    {
        // Half the thickness is the rim's radius, so the rim peaks at `r` and the profile leaves
        // at `y + thick`; the pawn's collar runs from 0.32 to 0.37.
        float half = thick / 2f;
        p.Add(r - half, y).Arc(r - half, y + half, half, -90f, 90f, 3).Add(neckR, y + thick);
    }

    private static MeshBuilder Pawn()
    {
        var p = Base(BaseRadius(PieceKind.Pawn), 0.15f, 0.22f);
        p.Curve(0.13f, 0.27f, 0.11f, 0.3f, 0.105f, 0.32f, 1);
        Collar(p, 0.18f, 0.32f, 0.05f, 0.1f);
        p.BallToTop(0.455f, 0.125f, 4);
        return Shapes.Lathe(p, Segments);
    }

    private static MeshBuilder Rook()
    {
        var p = Base(BaseRadius(PieceKind.Rook), 0.22f, 0.22f);
        p.Curve(0.235f, 0.32f, 0.235f, 0.42f, 0.225f, 0.5f, 2);
        Collar(p, 0.255f, 0.5f, 0.05f, 0.235f);
        // Leaves a rim from radius 0.17 to 0.24 round a floor 0.02 lower. The merlons below repeat
        // those radii and the 0.6 height, so change them together.
        p.Add(0.24f, 0.6f).Add(0.17f, 0.6f).Add(0.17f, 0.58f).Add(0f, 0.58f);
        var b = Shapes.Lathe(p, Segments);
        b.Append(PieceParts.Merlons(0.17f, 0.24f, 0.6f, 0.68f, 5, 0.6f, 2, 90f, topBevel: 0.018f));
        return b;
    }

    private static MeshBuilder Bishop()
    {
        var p = Base(BaseRadius(PieceKind.Bishop), 0.16f, 0.22f);
        p.Curve(0.14f, 0.32f, 0.11f, 0.4f, 0.105f, 0.45f, 1);
        Collar(p, 0.175f, 0.45f, 0.05f, 0.09f);
        p.Add(0.09f, 0.54f).Add(0f, 0.54f);
        var b = Shapes.Lathe(p, Segments);
        b.Append(PieceParts.Mitre(0.5f, 0.79f, 0.145f, 0.15f, 0.05f, 35f, 18));
        // Reaches down to 0.76, into the mitre, whose top is given as 0.79.
        b.Append(Shapes.Sphere(0.04f, 8, 3), Matrix4x4.CreateTranslation(0f, 0.8f, 0f));
        return b;
    }

    private static MeshBuilder Queen()
    {
        var p = Base(BaseRadius(PieceKind.Queen), 0.18f, 0.22f);
        p.Curve(0.16f, 0.38f, 0.12f, 0.5f, 0.115f, 0.56f, 1);
        Collar(p, 0.2f, 0.56f, 0.05f, 0.115f);
        p.Curve(0.13f, 0.68f, 0.18f, 0.74f, 0.19f, 0.8f, 2);
        p.Add(0.13f, 0.81f).Add(0f, 0.87f);
        var b = Shapes.Lathe(p, Segments);
        const int points = 8;
        // Shared by the crown and the balls, so the balls follow when the crown is resized.
        const float tipY = 0.875f, crownR = 0.195f, flare = 0.012f, band = 0.025f;
        b.Append(PieceParts.Crown(0.78f, 0.83f, tipY, crownR, flare, band, points));
        for (int i = 0; i < points; i++)
        {
            // A ball on each tip, centred in the band's thickness.
            float a = 2f * MathF.PI * i / points;
            float r = crownR + flare - band / 2f;
            b.Append(Shapes.Sphere(0.022f, 6, 2), Matrix4x4.CreateTranslation(r * MathF.Cos(a), tipY + 0.012f, r * MathF.Sin(a)));
        }
        // The ball's underside, 0.915 - 0.055 = 0.86, dips below the cone's peak at 0.87.
        b.Append(Shapes.Sphere(0.055f, 10, 4), Matrix4x4.CreateTranslation(0f, 0.915f, 0f));
        return b;
    }

    private static MeshBuilder King()
    {
        var p = Base(BaseRadius(PieceKind.King), 0.19f, 0.22f);
        p.Curve(0.17f, 0.42f, 0.13f, 0.56f, 0.125f, 0.62f, 2);
        Collar(p, 0.21f, 0.62f, 0.055f, 0.125f);
        p.Curve(0.14f, 0.75f, 0.19f, 0.82f, 0.195f, 0.88f, 2);
        // At 36 degrees the dome starts at about (0.097, 0.9), level with the point before it, and
        // it closes on the axis at 0.95. The cross is placed at 0.92, inside the dome.
        p.Add(0.18f, 0.9f).Arc(0f, 0.83f, 0.12f, 36f, 90f, 2);
        var b = Shapes.Lathe(p, Segments);
        var cross = PieceParts.Cross(0.2f, 0.17f, 0.065f, 0.11f, 0.065f, 0.02f);
        b.Append(cross, Matrix4x4.CreateTranslation(0f, 0.92f, 0f));
        return b;
    }

    private static MeshBuilder Knight()
    {
        var p = Base(BaseRadius(PieceKind.Knight), 0.25f, 0.2f);
        // The cap at 0.22 hides the foot of the head, whose outline starts at 0.17.
        p.Add(0.24f, 0.22f).Add(0f, 0.22f);
        var b = Shapes.Lathe(p, Segments);
        b.Append(KnightHead.Build(KnightHead.Chunky, 0.11f, 0.024f, bevelSteps: 1), Matrix4x4.CreateTranslation(-0.015f, 0f, 0f));
        return b;
    }
}
