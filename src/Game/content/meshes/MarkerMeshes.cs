using System.Numerics;
using TarnuChess.Platform.Rendering;

namespace TarnuChess.Game.Content;

/// <summary>
/// Markers laid on the board and the check line's parts. Flat markers lie just above the surface
/// (the parent sits on the square's centre at surface height), face up, and carry planar UVs
/// 0..1 across their square footprint (u along +X, v = 0 at +Z).
/// </summary>
public static class MarkerMeshes
{
    public const float TileSize = 0.95f;
    private const float TileCorner = 0.16f;
    private const float TileRing = 0.11f;
    private const int CornerSteps = 5;

    public const float CheckRingRadius = 0.4f;
    private const float CheckRingTube = 0.045f;

    private const float CursorAboveMarkers = 0.004f;

    public const float TapRingRadius = 0.44f;
    private const float TapRingWidth = 0.06f;

    /// <summary>A rounded-square frame round a square, about <see cref="TileSize"/> across.</summary>
    public static Mesh SquareHighlight()
    {
        float half = TileSize / 2f;
        var outer = Shapes.RoundedSquare(half, TileCorner, CornerSteps);
        var inner = Shapes.RoundedSquare(half - TileRing, TileCorner - TileRing * 0.6f, CornerSteps);
        var b = new MeshBuilder();
        Shapes.FlatBand(b, inner, outer, BoardGeometry.MarkerLift);
        PlanarUvs(b, TileSize);
        return b.ToMesh("SquareHighlight");
    }

    /// <summary>A filled rounded square, about <see cref="TileSize"/> across.</summary>
    public static Mesh SquareFill()
    {
        var outline = Shapes.RoundedSquare(TileSize / 2f, TileCorner, CornerSteps);
        var b = new MeshBuilder();
        Sweep.Cap(b, outline, 0f, BoardGeometry.MarkerLift, up: true);
        PlanarUvs(b, TileSize);
        return b.ToMesh("SquareFill");
    }

    /// <summary>The ring at each end of the check line: a torus lying flat round the piece.</summary>
    public static Mesh CheckRing() =>
        Shapes.Torus(CheckRingRadius, CheckRingTube, 40, 10).ToMesh("CheckRing");

    /// <summary>
    /// A thin round rod from the origin to z = 1, closed at both ends: scale it along Z to the
    /// line's length and turn it to point from one end to the other.
    /// </summary>
    public static Mesh LineSegment(float radius = 0.035f)
    {
        var p = new Profile().Add(0f, 0f).Add(radius, 0f).Add(radius, 1f).Add(0f, 1f);
        var b = new MeshBuilder();
        b.Append(Shapes.Lathe(p, 10), Matrix4x4.CreateRotationX(MathF.PI / 2f));
        return b.ToMesh("LineSegment");
    }

    /// <summary>A unit quad centred on the origin in the XY plane, facing −Z, for a sparkle picture; turn it to the camera.</summary>
    public static Mesh SparkleQuad()
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        int a = b.Vertex(new Vector3(-0.5f, -0.5f, 0f), n, new Vector2(0f, 1f));
        int c = b.Vertex(new Vector3(0.5f, -0.5f, 0f), n, new Vector2(1f, 1f));
        int d = b.Vertex(new Vector3(0.5f, 0.5f, 0f), n, new Vector2(1f, 0f));
        int e = b.Vertex(new Vector3(-0.5f, 0.5f, 0f), n, new Vector2(0f, 0f));
        b.Quad(a, c, d, e);
        return b.ToMesh("Sparkle");
    }

    /// <summary>The tap target: a thin ring with four ticks pointing in at the centre.</summary>
    public static Mesh TapIndicator()
    {
        var b = new MeshBuilder();
        float y = BoardGeometry.MarkerLift;
        Shapes.FlatBand(b, Shapes.Circle(TapRingRadius - TapRingWidth, 40), Shapes.Circle(TapRingRadius, 40), y);
        const float tickLength = 0.14f, tickHalf = 0.022f;
        float from = TapRingRadius - TapRingWidth;
        for (int q = 0; q < 4; q++)
        {
            float a = q * MathF.PI / 2f;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var side = new Vector3(-dir.Z, 0f, dir.X) * tickHalf;
            var outer = dir * (from + 0.01f) + Vector3.UnitY * y;
            var inner = dir * (from - tickLength) + Vector3.UnitY * y;
            b.FlatQuad(inner - side, inner + side, outer + side, outer - side, Vector3.UnitY, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        }
        PlanarUvs(b, 2f * TapRingRadius);
        return b.ToMesh("SQToTapIndic");
    }

    /// <summary>
    /// The keyboard's square cursor: four corner brackets round the whole square, outside the selection's
    /// frame and a little higher, so the two read apart when they meet on one square.
    /// </summary>
    public static Mesh SquareCursor()
    {
        const float half = 0.5f, arm = 0.3f, width = 0.09f;
        var b = new MeshBuilder();
        float y = BoardGeometry.MarkerLift + CursorAboveMarkers;
        for (int q = 0; q < 4; q++)
        {
            float sx = q % 2 == 0 ? 1f : -1f, sz = q < 2 ? 1f : -1f;
            var corner = new Vector3(sx * half, y, sz * half);
            // One arm along X, one along Z, each a flat bar from the corner inwards.
            Bar(b, corner, corner - new Vector3(sx * arm, 0f, 0f), new Vector3(0f, 0f, -sz * width));
            Bar(b, corner - new Vector3(0f, 0f, sz * width), corner - new Vector3(0f, 0f, sz * arm), new Vector3(-sx * width, 0f, 0f));
        }
        PlanarUvs(b, 2f * half);
        return b.ToMesh("KeyboardCursor");
    }

    private static void Bar(MeshBuilder b, Vector3 from, Vector3 to, Vector3 across) =>
        b.FlatQuad(from, to, to + across, from + across, Vector3.UnitY, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);

    private static void PlanarUvs(MeshBuilder b, float size) =>
        b.MapUvs((p, _, _) => new Vector2(p.X / size + 0.5f, 0.5f - p.Z / size));
}
