using System.Numerics;

namespace TarnuChess.Game.Content;

/// <summary>
/// A flat outline in the XY plane pushed out along Z on both sides, with its rim planed off or
/// rounded. The depth may vary over the outline, which lets a head taper towards its muzzle.
/// </summary>
internal static class Extrusion
{
    // Keeps the inset of a very sharp corner from shooting across the shape.
    private const float MinMiterCos = 0.25f;

    /// <param name="Size">How far the rim is planed in from the outline and from each face.</param>
    /// <param name="Steps">Bands across the rim; one gives a chamfer.</param>
    /// <param name="Rounded">Whether the bands shade as one rounded edge or as flat facets.</param>
    public readonly record struct Bevel(float Size, int Steps, bool Rounded = true);

    private readonly record struct Sample(float Inset, float Depth, float Side, float Face);

    public static MeshBuilder Build(IReadOnlyList<Vector2> outline, Func<Vector2, float> halfDepth, Bevel bevel, float creaseDeg = Shapes.DefaultCreaseDeg)
    {
        var pts = new List<Vector2>(outline);
        if (SignedArea(pts) < 0f) pts.Reverse();
        int n = pts.Count;

        var edgeNormal = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var d = pts[(i + 1) % n] - pts[i];
            edgeNormal[i] = Vector2.Normalize(new Vector2(d.Y, -d.X));
        }
        var miter = new Vector2[n];
        var miterScale = new float[n];
        var sharp = new bool[n];
        float cosCrease = MathF.Cos(creaseDeg * MathF.PI / 180f);
        for (int i = 0; i < n; i++)
        {
            var nPrev = edgeNormal[(i + n - 1) % n];
            var nNext = edgeNormal[i];
            var m = nPrev + nNext;
            m = m.LengthSquared() < 1e-8f ? nNext : Vector2.Normalize(m);
            miter[i] = m;
            miterScale[i] = 1f / MathF.Max(Vector2.Dot(m, nNext), MinMiterCos);
            sharp[i] = Vector2.Dot(nPrev, nNext) < cosCrease;
        }

        // The faces reuse the outline's own triangulation, so they match the rim point for point.
        var tris = Triangulate(pts);
        var inset = LimitInset(pts, miter, miterScale, tris, bevel.Size);

        // Across the depth: front face rim, down the bevel, along the wall, up the back bevel.
        var samples = new List<Sample>();
        float bs = bevel.Size;
        int steps = bs > 0f ? Math.Max(1, bevel.Steps) : 0;
        for (int k = 0; k <= steps; k++)
        {
            float phi = steps == 0 ? MathF.PI / 2f : MathF.PI / 2f * k / steps;
            samples.Add(new Sample(bs * (1f - MathF.Sin(phi)), bs * (1f - MathF.Cos(phi)), MathF.Sin(phi), MathF.Cos(phi)));
        }
        for (int k = steps; k >= 0; k--)
        {
            float phi = steps == 0 ? MathF.PI / 2f : MathF.PI / 2f * k / steps;
            samples.Add(new Sample(bs * (1f - MathF.Sin(phi)), bs * (1f - MathF.Cos(phi)), MathF.Sin(phi), -MathF.Cos(phi)));
        }

        var b = new MeshBuilder();
        Vector3 Pos(int i, int j)
        {
            var s = samples[j];
            var p = pts[i] - miter[i] * (s.Inset * inset[i]);
            float w = halfDepth(pts[i]);
            float z = (w - s.Depth) * (j <= steps ? 1f : -1f);
            return new Vector3(p.X, p.Y, z);
        }
        Vector3 Nrm(Vector2 n2, Sample s) => Vector3.Normalize(new Vector3(n2.X * s.Side, n2.Y * s.Side, s.Face));

        float perimeter = 0f;
        var along = new float[n + 1];
        for (int i = 0; i < n; i++)
        {
            along[i] = perimeter;
            perimeter += Vector2.Distance(pts[i], pts[(i + 1) % n]);
        }
        along[n] = perimeter;

        for (int i = 0; i < n; i++)
        {
            int i1 = (i + 1) % n;
            var n0 = sharp[i] ? edgeNormal[i] : miter[i];
            var n1 = sharp[i1] ? edgeNormal[i] : miter[i1];
            float u0 = along[i] / perimeter, u1 = along[i + 1] / perimeter;
            for (int j = 0; j < samples.Count - 1; j++)
            {
                Sample s0 = samples[j], s1 = samples[j + 1];
                bool wall = j == steps;
                Sample m0 = s0, m1 = s1;
                if (!bevel.Rounded && !wall)
                {
                    var mid = new Sample(0f, 0f, (s0.Side + s1.Side) / 2f, (s0.Face + s1.Face) / 2f);
                    m0 = m1 = mid;
                }
                if (wall)
                {
                    // The straight wall between the two rims shades with the outline only.
                    m0 = m1 = new Sample(0f, 0f, 1f, 0f);
                }
                float v0 = (float)j / (samples.Count - 1), v1 = (float)(j + 1) / (samples.Count - 1);
                int a = b.Vertex(Pos(i, j), Nrm(n0, m0), new Vector2(u0, v0));
                int c = b.Vertex(Pos(i1, j), Nrm(n1, m0), new Vector2(u1, v0));
                int d = b.Vertex(Pos(i1, j + 1), Nrm(n1, m1), new Vector2(u1, v1));
                int e = b.Vertex(Pos(i, j + 1), Nrm(n0, m1), new Vector2(u0, v1));
                b.Quad(a, c, d, e);
            }
        }

        // Faces: the inset outline on both sides.
        var faceOutline = new Vector2[n];
        for (int i = 0; i < n; i++) faceOutline[i] = pts[i] - miter[i] * (bs * inset[i]);
        var bmin = new Vector2(pts.Min(p => p.X), pts.Min(p => p.Y));
        var bmax = new Vector2(pts.Max(p => p.X), pts.Max(p => p.Y));
        var span = Vector2.Max(bmax - bmin, new Vector2(1e-6f));
        foreach (float side in new[] { 1f, -1f })
        {
            int first = b.VertexCount;
            int j = side > 0f ? 0 : samples.Count - 1;
            for (int i = 0; i < n; i++)
            {
                var uv = (faceOutline[i] - bmin) / span;
                b.Vertex(Pos(i, j), new Vector3(0f, 0f, side), new Vector2(side > 0f ? uv.X : 1f - uv.X, 1f - uv.Y));
            }
            for (int t = 0; t < tris.Count; t += 3) b.Triangle(first + tris[t], first + tris[t + 1], first + tris[t + 2]);
        }
        return b;
    }

    /// <summary>
    /// How far each outline point may move in along its miter, per unit of bevel. Near a tight
    /// corner or across a narrow ear a full inset would fold the rim or the faces over; there the
    /// bevel is made steeper instead.
    /// </summary>
    private static float[] LimitInset(List<Vector2> pts, Vector2[] miter, float[] miterScale, List<int> tris, float bevel)
    {
        int n = pts.Count;
        var factor = Enumerable.Repeat(1f, n).ToArray();
        if (bevel <= 0f) return miterScale;
        Vector2 At(int i) => pts[i] - miter[i] * (bevel * miterScale[i] * factor[i]);
        const float Shrink = 0.7f, KeepShare = 0.3f;
        for (int pass = 0; pass < 40; pass++)
        {
            bool changed = false;
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                var was = pts[j] - pts[i];
                if (Vector2.Dot(At(j) - At(i), was) < KeepShare * was.LengthSquared())
                {
                    factor[i] *= Shrink;
                    factor[j] *= Shrink;
                    changed = true;
                }
            }
            for (int t = 0; t < tris.Count; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                float before = Cross(pts[b] - pts[a], pts[c] - pts[a]);
                float after = Cross(At(b) - At(a), At(c) - At(a));
                if (after < KeepShare * before)
                {
                    factor[a] *= Shrink;
                    factor[b] *= Shrink;
                    factor[c] *= Shrink;
                    changed = true;
                }
            }
            if (!changed) break;
        }
        var result = new float[n];
        for (int i = 0; i < n; i++) result[i] = miterScale[i] * factor[i];
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    public static float SignedArea(IReadOnlyList<Vector2> pts)
    {
        float a = 0f;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a / 2f;
    }

    /// <summary>Ear clipping of a simple counter-clockwise polygon; returns index triples.</summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> poly)
    {
        var result = new List<int>();
        var remaining = Enumerable.Range(0, poly.Count).ToList();
        int guard = 0;
        while (remaining.Count > 3 && guard++ < poly.Count * poly.Count)
        {
            bool clipped = false;
            // Prefer the fattest ear, which keeps slivers out of the faces.
            int best = -1;
            float bestScore = -1f;
            for (int k = 0; k < remaining.Count; k++)
            {
                int ia = remaining[(k + remaining.Count - 1) % remaining.Count], ib = remaining[k], ic = remaining[(k + 1) % remaining.Count];
                Vector2 a = poly[ia], bb = poly[ib], c = poly[ic];
                float cross = (bb.X - a.X) * (c.Y - a.Y) - (bb.Y - a.Y) * (c.X - a.X);
                if (cross <= 1e-9f) continue;
                bool inside = false;
                foreach (int other in remaining)
                {
                    if (other == ia || other == ib || other == ic) continue;
                    if (PointInTriangle(poly[other], a, bb, c)) { inside = true; break; }
                }
                if (inside) continue;
                float score = MinAngle(a, bb, c);
                if (score > bestScore) { bestScore = score; best = k; }
            }
            if (best >= 0)
            {
                int ia = remaining[(best + remaining.Count - 1) % remaining.Count], ib = remaining[best], ic = remaining[(best + 1) % remaining.Count];
                result.Add(ia); result.Add(ib); result.Add(ic);
                remaining.RemoveAt(best);
                clipped = true;
            }
            if (!clipped) throw new InvalidOperationException("Outline is not a simple polygon: " + string.Join(" ", remaining.Select(i => $"{poly[i].X:F3},{poly[i].Y:F3}")));
        }
        if (remaining.Count == 3) { result.Add(remaining[0]); result.Add(remaining[1]); result.Add(remaining[2]); }
        return result;
    }

    private static float MinAngle(Vector2 a, Vector2 b, Vector2 c)
    {
        static float Angle(Vector2 p, Vector2 q, Vector2 r)
        {
            var u = Vector2.Normalize(q - p);
            var v = Vector2.Normalize(r - p);
            return MathF.Acos(Math.Clamp(Vector2.Dot(u, v), -1f, 1f));
        }
        return MathF.Min(Angle(a, b, c), MathF.Min(Angle(b, c, a), Angle(c, a, b)));
    }

    private static bool PointInTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        return d1 >= 0f && d2 >= 0f && d3 >= 0f;
    }
}
