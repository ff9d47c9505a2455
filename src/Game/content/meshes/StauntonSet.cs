using System.Numerics;

namespace TarnuChess.Game.Content;

/// <summary>
/// The classic set: lathe-turned boxwood shapes with a stepped base, a bead, a cove rising into
/// the stem, a collar under each head, and a carved horse's head on the knight.
/// </summary>
internal static class StauntonSet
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

    public static float BaseRadius(PieceKind kind) => kind switch
    {
        PieceKind.King => 0.36f,
        PieceKind.Queen => 0.345f,
        PieceKind.Bishop => 0.31f,
        PieceKind.Knight => 0.32f,
        PieceKind.Rook => 0.31f,
        _ => 0.28f,
    };

    /// <summary>Foot, rounded shoulder and a cove that ends at the stem's radius and height.</summary>
    private static Profile Base(float r, float stemR, float stemY)
    {
        var p = new Profile().Add(0f, 0f).Add(r, 0f).Add(r, 0.04f).Add(r - 0.02f, 0.062f);
        // A step in under the bead: its shadow line is what reads from across the table.
        p.Arc(r - 0.042f, 0.084f, 0.022f, -90f, 90f, 3);
        var from = p.Last;
        p.Curve(from.X - 0.05f, from.Y + 0.005f, stemR + 0.02f, stemY - 0.06f, stemR, stemY, 2);
        return p;
    }

    /// <summary>A rounded collar (the saucer under a head) from the stem out to <paramref name="r"/>.</summary>
    private static void Collar(Profile p, float r, float y, float thick, float neckR)
    {
        p.Add(r - thick / 2f, y).Arc(r - thick / 2f, y + thick / 2f, thick / 2f, -90f, 90f, 3);
        p.Add(neckR, y + thick + 0.008f);
    }

    private static MeshBuilder Pawn()
    {
        var p = Base(0.28f, 0.12f, 0.21f);
        p.Curve(0.11f, 0.26f, 0.09f, 0.3f, 0.085f, 0.33f, 2);
        Collar(p, 0.155f, 0.33f, 0.03f, 0.085f);
        p.BallToTop(0.485f, 0.115f, 3);
        return Shapes.Lathe(p, Segments);
    }

    private static MeshBuilder Rook()
    {
        var p = Base(0.31f, 0.205f, 0.16f);
        p.Add(0.182f, 0.44f);
        p.Curve(0.18f, 0.49f, 0.215f, 0.51f, 0.228f, 0.545f, 2);
        p.Add(0.238f, 0.56f).Add(0.238f, 0.625f).Add(0.17f, 0.625f).Add(0.17f, 0.6f).Add(0f, 0.6f);
        var b = Shapes.Lathe(p, Segments);
        b.Append(PieceParts.Merlons(0.17f, 0.238f, 0.625f, 0.7f, 5, 0.6f, 4, 90f));
        return b;
    }

    private static MeshBuilder Bishop()
    {
        var p = Base(0.31f, 0.15f, 0.18f);
        p.Curve(0.13f, 0.3f, 0.09f, 0.42f, 0.08f, 0.47f, 2);
        Collar(p, 0.15f, 0.475f, 0.035f, 0.075f);
        p.Add(0.075f, 0.56f).Add(0f, 0.56f);
        var b = Shapes.Lathe(p, Segments);
        b.Append(PieceParts.Mitre(0.53f, 0.8f, 0.128f, 0.28f, 0.045f, 38f, 18));
        b.Append(Shapes.Sphere(0.03f, 8, 3), Matrix4x4.CreateTranslation(0f, 0.818f, 0f));
        return b;
    }

    private static MeshBuilder Queen()
    {
        var p = Base(0.345f, 0.17f, 0.2f);
        p.Curve(0.15f, 0.36f, 0.1f, 0.52f, 0.09f, 0.58f, 2);
        Collar(p, 0.17f, 0.58f, 0.035f, 0.09f);
        p.Add(0.1f, 0.64f);
        p.Curve(0.12f, 0.72f, 0.16f, 0.78f, 0.165f, 0.82f, 2);
        // Inside the coronet a low dome carries the ball.
        p.Add(0.13f, 0.83f).Add(0f, 0.88f);
        var b = Shapes.Lathe(p, Segments);
        b.Append(PieceParts.Crown(0.8f, 0.845f, 0.905f, 0.17f, 0.012f, 0.02f, 8));
        b.Append(Shapes.Sphere(0.045f, 10, 4), Matrix4x4.CreateTranslation(0f, 0.945f, 0f));
        return b;
    }

    private static MeshBuilder King()
    {
        var p = Base(0.36f, 0.18f, 0.21f);
        p.Curve(0.16f, 0.4f, 0.11f, 0.6f, 0.1f, 0.66f, 2);
        Collar(p, 0.18f, 0.66f, 0.04f, 0.1f);
        p.Add(0.105f, 0.72f);
        p.Curve(0.12f, 0.8f, 0.17f, 0.86f, 0.175f, 0.92f, 2);
        p.Add(0.165f, 0.945f).Arc(0f, 0.88f, 0.11f, 36f, 90f, 2);
        var b = Shapes.Lathe(p, Segments);
        b.Append(PieceParts.Cross(0.19f, 0.15f, 0.05f, 0.1f, 0.05f, 0.01f), Matrix4x4.CreateTranslation(0f, 0.96f, 0f));
        return b;
    }

    private static MeshBuilder Knight()
    {
        var p = Base(0.32f, 0.225f, 0.13f);
        p.Add(0.245f, 0.14f).Arc(0.245f, 0.16f, 0.02f, -90f, 90f, 2).Add(0.2f, 0.19f).Add(0f, 0.19f);
        var b = Shapes.Lathe(p, Segments);
        b.Append(KnightHead.Build(KnightHead.Classic, 0.095f, 0.018f, bevelSteps: 1), Matrix4x4.CreateTranslation(-0.02f, 0f, 0f));
        return b;
    }
}
