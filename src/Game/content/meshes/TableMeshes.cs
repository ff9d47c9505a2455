using System.Numerics;
using TarnuChess.Platform.Rendering;

namespace TarnuChess.Game.Content;

/// <summary>
/// The two tables the board stands on, each as a top (the reflective surface, top face at y = 0)
/// and a base (legs or pedestal) that a plainer material can dress.
/// Table 0: a dark wooden table with rounded corners, an apron and four turned legs.
/// Table 1: a round stone-topped table on a turned pedestal.
/// </summary>
public static class TableMeshes
{
    public const int TableCount = 2;

    /// <summary>How far below the top the floor is; the legs reach it.</summary>
    public const float FloorY = -13f;

    private const float WoodTopThickness = 0.7f;
    private const float WoodCornerRadius = 1.4f;
    private const float WoodEdgeInset = 0.3f;
    private const float StoneTopThickness = 0.6f;
    private const float StoneNose = 0.3f;
    private const int StoneSegments = 96;
    private const int LegSegments = 16;

    /// <summary>
    /// The table top. Its upper face lies at y = 0 and carries planar UVs 0..1 over the whole top
    /// (u along +X, v = 0 at +Z), so one picture covers it.
    /// </summary>
    public static Mesh Top(int table) => CheckTable(table) == 0 ? WoodTop() : StoneTop();

    public static Mesh Base(int table) => CheckTable(table) == 0 ? WoodLegs() : StonePedestal();

    private static Mesh WoodTop()
    {
        float hx = BoardGeometry.WoodTableHalfX - WoodEdgeInset, hz = BoardGeometry.WoodTableHalfZ - WoodEdgeInset;
        var path = RoundedRect(hx, hz, WoodCornerRadius - WoodEdgeInset, 8);
        float t = WoodTopThickness;
        // The edge: a soft round-over at the top, a straight face, and a cove tucked under.
        var edge = new Profile().Add(0.05f, -t).Add(0.18f, -t + 0.06f).Add(0.28f, -t + 0.2f).Add(0.3f, -0.16f);
        edge.Arc(0.16f, -0.14f, 0.14f, 0f, 90f, 4).Add(0f, 0f);
        var b = Sweep.Build(path, edge, closedProfile: false, uvScale: 0.1f);
        Sweep.Cap(b, path, 0f, 0f, up: true);
        Sweep.Cap(b, path, 0.05f, -t, up: false);
        PlanarTopUvs(b, BoardGeometry.WoodTableHalfX, BoardGeometry.WoodTableHalfZ);
        return b.ToMesh("TableTop1");
    }

    private static Mesh WoodLegs()
    {
        var b = new MeshBuilder();
        float lx = BoardGeometry.WoodTableHalfX - 2f, lz = BoardGeometry.WoodTableHalfZ - 2f;
        float top = -WoodTopThickness;
        var leg = new Profile().Add(0f, FloorY).Add(0.45f, FloorY).Add(0.5f, FloorY + 0.3f).Add(0.36f, FloorY + 0.8f)
            .Curve(0.32f, FloorY + 3f, 0.5f, -5f, 0.55f, -3.4f, 4).Add(0.7f, -3.2f).Add(0.7f, -2.6f).Add(0.55f, -2.5f)
            .Add(0.6f, top).Add(0f, top);
        foreach (var (sx, sz) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
        {
            b.Append(Shapes.Lathe(leg, LegSegments), Matrix4x4.CreateTranslation(sx * lx, 0f, sz * lz));
        }
        // The apron between the legs keeps the top from looking like a floating plank.
        const float apronDepth = 1.4f, apronThick = 0.25f;
        float ay = top - apronDepth / 2f;
        Shapes.AddBox(b, new Vector3(0f, ay, lz), new Vector3(2f * lx, apronDepth, apronThick));
        Shapes.AddBox(b, new Vector3(0f, ay, -lz), new Vector3(2f * lx, apronDepth, apronThick));
        Shapes.AddBox(b, new Vector3(lx, ay, 0f), new Vector3(apronThick, apronDepth, 2f * lz));
        Shapes.AddBox(b, new Vector3(-lx, ay, 0f), new Vector3(apronThick, apronDepth, 2f * lz));
        return b.ToMesh("TableBase1");
    }

    private static Mesh StoneTop()
    {
        float r = BoardGeometry.StoneTableRadius - StoneNose;
        float t = StoneTopThickness;
        var p = new Profile().Add(0f, -t).Add(r, -t).Arc(r, -t / 2f, StoneNose, -90f, 90f, 6).Add(0f, 0f);
        var b = Shapes.Lathe(p, StoneSegments);
        PlanarTopUvs(b, BoardGeometry.StoneTableRadius, BoardGeometry.StoneTableRadius);
        return b.ToMesh("TableTop2");
    }

    private static Mesh StonePedestal()
    {
        float top = -StoneTopThickness;
        var p = new Profile().Add(0f, FloorY).Add(4.2f, FloorY).Add(4.2f, FloorY + 0.35f).Arc(3.6f, FloorY + 0.35f, 0.6f, 0f, 90f, 3)
            .Curve(2f, FloorY + 1f, 1.2f, FloorY + 1.5f, 1.1f, FloorY + 3f, 3).Add(1f, -3f)
            .Curve(1.1f, -2f, 2f, -1.5f, 3f, -1.2f, 3).Add(3f, top).Add(0f, top);
        return Shapes.Lathe(p, 40).ToMesh("TableBase2");
    }

    /// <summary>Upward faces get UVs mapped straight down from above over the top's extent.</summary>
    private static void PlanarTopUvs(MeshBuilder b, float halfX, float halfZ)
    {
        b.MapUvs((pos, normal, uv) => normal.Y > 0.99f && MathF.Abs(pos.Y) < 1e-4f
            ? new Vector2((pos.X + halfX) / (2f * halfX), (halfZ - pos.Z) / (2f * halfZ))
            : uv);
    }

    private static List<Vector2> RoundedRect(float hx, float hz, float radius, int cornerSteps)
    {
        var pts = new List<Vector2>();
        var centres = new[] { new Vector2(hx - radius, hz - radius), new Vector2(-hx + radius, hz - radius), new Vector2(-hx + radius, -hz + radius), new Vector2(hx - radius, -hz + radius) };
        for (int q = 0; q < 4; q++)
        {
            for (int k = 0; k <= cornerSteps; k++)
            {
                float a = (q * 90f + 90f * k / cornerSteps) * MathF.PI / 180f;
                pts.Add(centres[q] + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
            }
        }
        return pts;
    }

    private static int CheckTable(int table) =>
        (uint)table < TableCount ? table : throw new ArgumentOutOfRangeException(nameof(table));
}
