using System.Numerics;

namespace TarnuChess.Game.Content;

/// <summary>The basic solids every model is put together from.</summary>
internal static class Shapes
{
    /// <summary>Outline corners sharper than this keep a crisp edge; gentler ones are smoothed.</summary>
    public const float DefaultCreaseDeg = 62f;

    private const float AxisEpsilon = 1e-5f;

    /// <summary>
    /// Revolves a profile about the Y axis. Where the outline turns sharply the ring is doubled so
    /// the edge stays crisp; elsewhere normals are shared so curves shade smoothly.
    /// </summary>
    public static MeshBuilder Lathe(Profile profile, int segments, float creaseDeg = DefaultCreaseDeg, float startDeg = 0f)
    {
        var pts = profile.Points;
        int n = pts.Count;
        if (n < 2) throw new ArgumentException("A profile needs at least two points.", nameof(profile));

        var segNormal = new Vector2[n - 1];
        var segLength = new float[n - 1];
        float total = 0f;
        for (int i = 0; i < n - 1; i++)
        {
            var d = pts[i + 1] - pts[i];
            segLength[i] = d.Length();
            total += segLength[i];
            segNormal[i] = Vector2.Normalize(new Vector2(d.Y, -d.X));
        }

        float cosCrease = MathF.Cos(creaseDeg * MathF.PI / 180f);
        var b = new MeshBuilder();
        // For every segment, the ring its lower and upper ends use.
        var startRing = new int[n - 1];
        var endRing = new int[n - 1];
        float v = 0f;
        for (int i = 0; i < n; i++)
        {
            float vCoord = total > 0f ? v / total : 0f;
            if (i == 0)
            {
                startRing[0] = Ring(b, pts[0], segNormal[0], vCoord, segments, startDeg);
            }
            else if (i == n - 1)
            {
                endRing[n - 2] = Ring(b, pts[i], segNormal[n - 2], vCoord, segments, startDeg);
            }
            else
            {
                var nIn = segNormal[i - 1];
                var nOut = segNormal[i];
                if (Vector2.Dot(nIn, nOut) >= cosCrease)
                {
                    int ring = Ring(b, pts[i], Vector2.Normalize(nIn + nOut), vCoord, segments, startDeg);
                    endRing[i - 1] = ring;
                    startRing[i] = ring;
                }
                else
                {
                    endRing[i - 1] = Ring(b, pts[i], nIn, vCoord, segments, startDeg);
                    startRing[i] = Ring(b, pts[i], nOut, vCoord, segments, startDeg);
                }
            }
            if (i < n - 1) v += segLength[i];
        }

        for (int i = 0; i < n - 1; i++)
        {
            int a0 = startRing[i], b0 = endRing[i];
            for (int s = 0; s < segments; s++)
            {
                b.Triangle(a0 + s, b0 + s, a0 + s + 1);
                b.Triangle(a0 + s + 1, b0 + s, b0 + s + 1);
            }
        }
        return b;
    }

    private static int Ring(MeshBuilder b, Vector2 p, Vector2 n2, float v, int segments, float startDeg)
    {
        int first = b.VertexCount;
        float r = p.X < AxisEpsilon ? 0f : p.X;
        for (int s = 0; s <= segments; s++)
        {
            // The seam reuses angle 0 exactly so both ends of the ring land on the same point.
            float a = (startDeg + 360f * (s % segments) / segments) * MathF.PI / 180f;
            float c = MathF.Cos(a), sn = MathF.Sin(a);
            var pos = new Vector3(r * c, p.Y, r * sn);
            var nrm = new Vector3(n2.X * c, n2.Y, n2.X * sn);
            b.Vertex(pos, nrm, new Vector2((float)s / segments, 1f - v));
        }
        return first;
    }

    /// <summary>Axis-aligned box centred on <paramref name="centre"/>, flat faces.</summary>
    public static void AddBox(MeshBuilder b, Vector3 centre, Vector3 size)
    {
        var h = size / 2f;
        Vector3 P(float x, float y, float z) => centre + new Vector3(x * h.X, y * h.Y, z * h.Z);
        var u0 = new Vector2(0, 1); var u1 = new Vector2(1, 1); var u2 = new Vector2(1, 0); var u3 = new Vector2(0, 0);
        b.FlatQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitX, u0, u1, u2, u3);
        b.FlatQuad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), -Vector3.UnitX, u0, u1, u2, u3);
        b.FlatQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitY, u0, u1, u2, u3);
        b.FlatQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), -Vector3.UnitY, u0, u1, u2, u3);
        b.FlatQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ, u0, u1, u2, u3);
        b.FlatQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), -Vector3.UnitZ, u0, u1, u2, u3);
    }

    /// <summary>Sphere of <paramref name="radius"/> centred at the origin.</summary>
    public static MeshBuilder Sphere(float radius, int segments, int rings)
    {
        var p = new Profile().Arc(0f, 0f, radius, -90f, 90f, rings);
        return Lathe(p, segments, 90f);
    }

    /// <summary>Ring lying flat (axis Y): a tube of <paramref name="minor"/> radius swept round <paramref name="major"/>.</summary>
    public static MeshBuilder Torus(float major, float minor, int segments, int sides)
    {
        return TorusArc(major, minor, 0f, 360f, segments, sides, capped: false);
    }

    /// <summary>Part of a torus about the Y axis, from one angle to another, optionally closed at its ends.</summary>
    public static MeshBuilder TorusArc(float major, float minor, float fromDeg, float toDeg, int segments, int sides, bool capped)
    {
        var b = new MeshBuilder();
        bool full = MathF.Abs(toDeg - fromDeg) >= 360f - 1e-3f;
        int stride = sides + 1;
        for (int s = 0; s <= segments; s++)
        {
            int ss = full ? s % segments : s;
            float a = (fromDeg + (toDeg - fromDeg) * ss / segments) * MathF.PI / 180f;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            for (int k = 0; k <= sides; k++)
            {
                float t = 2f * MathF.PI * (k % sides) / sides;
                var n = dir * MathF.Cos(t) + Vector3.UnitY * MathF.Sin(t);
                b.Vertex(dir * major + n * minor, n, new Vector2((float)s / segments, (float)k / sides));
            }
        }
        for (int s = 0; s < segments; s++)
        {
            for (int k = 0; k < sides; k++)
            {
                int i0 = s * stride + k;
                b.Quad(i0, i0 + stride, i0 + stride + 1, i0 + 1);
            }
        }
        if (capped && !full)
        {
            Cap(fromDeg, -1f);
            Cap(toDeg, 1f);
        }
        return b;

        void Cap(float deg, float sign)
        {
            float a = deg * MathF.PI / 180f;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var tangent = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)) * sign;
            int centre = b.Vertex(dir * major, tangent, new Vector2(0.5f, 0.5f));
            int first = b.VertexCount;
            for (int k = 0; k < sides; k++)
            {
                float t = 2f * MathF.PI * k / sides;
                var n = dir * MathF.Cos(t) + Vector3.UnitY * MathF.Sin(t);
                b.Vertex(dir * major + n * minor, tangent, new Vector2(0.5f + 0.5f * MathF.Cos(t), 0.5f + 0.5f * MathF.Sin(t)));
            }
            for (int k = 0; k < sides; k++) b.Triangle(centre, first + k, first + (k + 1) % sides);
        }
    }

    /// <summary>A flat quad lying in the XZ plane at height y, facing up, UVs 0..1 with v = 0 at +Z.</summary>
    public static MeshBuilder FlatSquare(float sizeX, float sizeZ, float y)
    {
        var b = new MeshBuilder();
        float hx = sizeX / 2f, hz = sizeZ / 2f;
        int a = b.Vertex(new Vector3(-hx, y, -hz), Vector3.UnitY, new Vector2(0f, 1f));
        int c = b.Vertex(new Vector3(hx, y, -hz), Vector3.UnitY, new Vector2(1f, 1f));
        int d = b.Vertex(new Vector3(hx, y, hz), Vector3.UnitY, new Vector2(1f, 0f));
        int e = b.Vertex(new Vector3(-hx, y, hz), Vector3.UnitY, new Vector2(0f, 0f));
        b.Quad(a, c, d, e);
        return b;
    }

    /// <summary>
    /// A flat band lying in the XZ plane, facing up, following a closed outline from
    /// <paramref name="inner"/> to <paramref name="outer"/> (matching point for point).
    /// UVs: u runs round the outline, v across the band (0 inside, 1 outside).
    /// </summary>
    public static void FlatBand(MeshBuilder b, IReadOnlyList<Vector2> inner, IReadOnlyList<Vector2> outer, float y)
    {
        int n = inner.Count;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            float u0 = (float)i / n, u1 = (float)(i + 1) / n;
            int a = b.Vertex(new Vector3(inner[i].X, y, inner[i].Y), Vector3.UnitY, new Vector2(u0, 0f));
            int c = b.Vertex(new Vector3(outer[i].X, y, outer[i].Y), Vector3.UnitY, new Vector2(u0, 1f));
            int d = b.Vertex(new Vector3(outer[j].X, y, outer[j].Y), Vector3.UnitY, new Vector2(u1, 1f));
            int e = b.Vertex(new Vector3(inner[j].X, y, inner[j].Y), Vector3.UnitY, new Vector2(u1, 0f));
            b.Quad(a, c, d, e);
        }
    }

    /// <summary>Closed points of a rounded square centred on the origin in the XZ plane.</summary>
    public static List<Vector2> RoundedSquare(float half, float corner, int cornerSteps)
    {
        var pts = new List<Vector2>();
        corner = MathF.Min(corner, half);
        var centres = new[] { new Vector2(half - corner, half - corner), new Vector2(-half + corner, half - corner), new Vector2(-half + corner, -half + corner), new Vector2(half - corner, -half + corner) };
        for (int q = 0; q < 4; q++)
        {
            for (int k = 0; k <= cornerSteps; k++)
            {
                float a = (q * 90f + 90f * k / cornerSteps) * MathF.PI / 180f;
                pts.Add(centres[q] + corner * new Vector2(MathF.Cos(a), MathF.Sin(a)));
            }
        }
        return pts;
    }

    /// <summary>Points of a circle of <paramref name="radius"/> in the XZ plane.</summary>
    public static List<Vector2> Circle(float radius, int segments)
    {
        var pts = new List<Vector2>(segments);
        for (int s = 0; s < segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            pts.Add(new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a)));
        }
        return pts;
    }

    /// <summary>
    /// A closed surface sampled on a grid: columns wrap round, rows run from one pole to the other.
    /// Rows marked as creases keep a crisp edge (a cut or a groove); elsewhere normals are smooth.
    /// <paramref name="inside"/> is a point inside the solid, used to tell outwards from inwards.
    /// </summary>
    public static MeshBuilder Grid(Vector3[,] p, bool[] creaseRows, Vector3 inside)
    {
        int cols = p.GetLength(0), rows = p.GetLength(1);
        var b = new MeshBuilder();
        Vector3 At(int s, int j) => p[((s % cols) + cols) % cols, j];
        Vector3 NormalAt(int s, int j, int band)
        {
            var dl = At(s + 1, j) - At(s - 1, j);
            Vector3 dp;
            if (j == band) dp = creaseRows[j] || j == 0 ? At(s, j + 1) - At(s, j) : At(s, j + 1) - At(s, j - 1);
            else dp = creaseRows[j] || j == rows - 1 ? At(s, j) - At(s, j - 1) : At(s, j + 1) - At(s, j - 1);
            var n = Vector3.Cross(dl, dp);
            var outward = At(s, j) - inside;
            if (n.LengthSquared() < 1e-14f) n = outward;
            if (Vector3.Dot(n, outward) < 0f) n = -n;
            return n;
        }
        for (int j = 0; j < rows - 1; j++)
        {
            int first = b.VertexCount;
            for (int s = 0; s <= cols; s++)
            {
                float u = (float)s / cols;
                b.Vertex(At(s, j), NormalAt(s, j, j), new Vector2(u, 1f - (float)j / (rows - 1)));
                b.Vertex(At(s, j + 1), NormalAt(s, j + 1, j), new Vector2(u, 1f - (float)(j + 1) / (rows - 1)));
            }
            for (int s = 0; s < cols; s++)
            {
                int a = first + 2 * s;
                b.Triangle(a, a + 1, a + 2);
                b.Triangle(a + 2, a + 1, a + 3);
            }
        }
        return b;
    }
}
