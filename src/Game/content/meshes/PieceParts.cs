using System.Numerics;

namespace TarnuChess.Game.Content;

/// <summary>Carved details shared by the piece sets: mitres, crowns, battlements, crosses, horse heads.</summary>
internal static class PieceParts
{
    /// <summary>
    /// A bishop's mitre: an egg from <paramref name="bottom"/> to <paramref name="top"/> with a
    /// slanting cut across its front (the −Z side). The surface is sampled round an axis square to the
    /// cut, so the cut follows grid rows and stays crisp with few triangles.
    /// </summary>
    public static MeshBuilder Mitre(float bottom, float top, float radius, float pointiness, float cutDepth, float cutTiltDeg, int columns)
    {
        float half = (top - bottom) / 2f;
        float centreY = bottom + half;
        var centre = new Vector3(0f, centreY, 0f);

        float RadiusAt(float y)
        {
            float t = (y - centreY) / half;
            if (t <= -1f || t >= 1f) return 0f;
            return radius * MathF.Sqrt(1f - t * t) * (1f - pointiness * t);
        }

        bool Inside(Vector3 q)
        {
            float r = RadiusAt(q.Y);
            return q.X * q.X + q.Z * q.Z < r * r;
        }

        Vector3 Surface(Vector3 dir)
        {
            float lo = 0f, hi = half + radius * 2f;
            for (int i = 0; i < 40; i++)
            {
                float mid = (lo + hi) / 2f;
                if (Inside(centre + dir * mid)) lo = mid; else hi = mid;
            }
            return centre + dir * lo;
        }

        // The cut's plane leans across the face; its normal is the sampling axis.
        float tilt = cutTiltDeg * MathF.PI / 180f;
        var axis = Vector3.Normalize(new Vector3(MathF.Sin(tilt), MathF.Cos(tilt), 0f));
        var side = Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitZ));
        var front = Vector3.Cross(side, axis);
        if (front.Z > 0f) { front = -front; side = -side; }

        // Rows gather at the cut so its walls are steep; the groove's floor is one row.
        float[] latitudes = { 0f, 35f, 62f, 80f, 86.5f, 90f, 93.5f, 100f, 118f, 145f, 180f };
        int groove = Array.IndexOf(latitudes, 90f);
        var crease = new bool[latitudes.Length];
        crease[groove - 1] = crease[groove] = crease[groove + 1] = true;

        var grid = new Vector3[columns, latitudes.Length];
        for (int s = 0; s < columns; s++)
        {
            float lon = 2f * MathF.PI * s / columns;
            var around = front * MathF.Cos(lon) + side * MathF.Sin(lon);
            // The cut opens on the front and dies away towards the back.
            float reach = MathF.Max(0f, MathF.Cos(lon));
            float window = MathF.Pow(reach, 0.6f);
            for (int j = 0; j < latitudes.Length; j++)
            {
                float lat = latitudes[j] * MathF.PI / 180f;
                var dir = Vector3.Normalize(axis * MathF.Cos(lat) + around * MathF.Sin(lat));
                var pnt = Surface(dir);
                if (j == groove)
                {
                    float depth = cutDepth * window;
                    pnt -= Vector3.Normalize(pnt - centre) * depth;
                }
                grid[s, j] = pnt;
            }
        }
        return Shapes.Grid(grid, crease, centre);
    }

    /// <summary>
    /// A coronet of <paramref name="points"/> teeth: a thin band whose top edge rises to a point
    /// between each pair of valleys, flaring out a little as it rises.
    /// </summary>
    public static MeshBuilder Crown(float bottomY, float valleyY, float tipY, float radius, float flare, float thickness, int points)
    {
        var b = new MeshBuilder();
        int samples = points * 2;
        Vector3 Rim(int s, float outward, bool topEdge)
        {
            float a = 2f * MathF.PI * (s % samples) / samples;
            float y = topEdge ? (s % 2 == 0 ? tipY : valleyY) : bottomY;
            float r = radius + outward + (topEdge ? flare * (y - bottomY) / (tipY - bottomY) : 0f);
            return new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
        }
        for (int s = 0; s < samples; s++)
        {
            float a0 = 2f * MathF.PI * s / samples, a1 = 2f * MathF.PI * (s + 1) / samples;
            var r0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var r1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            float u0 = (float)s / samples, u1 = (float)(s + 1) / samples;
            // Outer and inner faces shade round the band; the rim and the underside stay flat.
            int o0 = b.Vertex(Rim(s, 0f, false), r0, new Vector2(u0, 1f));
            int o1 = b.Vertex(Rim(s + 1, 0f, false), r1, new Vector2(u1, 1f));
            int o2 = b.Vertex(Rim(s + 1, 0f, true), r1 + Vector3.UnitY * 0.15f, new Vector2(u1, 0f));
            int o3 = b.Vertex(Rim(s, 0f, true), r0 + Vector3.UnitY * 0.15f, new Vector2(u0, 0f));
            b.Quad(o0, o1, o2, o3);
            int i0 = b.Vertex(Rim(s, -thickness, false), -r0, new Vector2(u0, 1f));
            int i1 = b.Vertex(Rim(s + 1, -thickness, false), -r1, new Vector2(u1, 1f));
            int i2 = b.Vertex(Rim(s + 1, -thickness, true), -r1, new Vector2(u1, 0f));
            int i3 = b.Vertex(Rim(s, -thickness, true), -r0, new Vector2(u0, 0f));
            b.Quad(i0, i1, i2, i3);
            var top0 = Rim(s, 0f, true); var top1 = Rim(s + 1, 0f, true);
            var in0 = Rim(s, -thickness, true); var in1 = Rim(s + 1, -thickness, true);
            var edge = Vector3.Normalize(top1 - top0);
            var up = Vector3.Normalize(Vector3.Cross(edge, (r0 + r1) / 2f));
            if (up.Y < 0f) up = -up;
            b.FlatQuad(top0, top1, in1, in0, up, new Vector2(u0, 0f), new Vector2(u1, 0f), new Vector2(u1, 0.1f), new Vector2(u0, 0.1f));
            b.FlatQuad(Rim(s, 0f, false), Rim(s + 1, 0f, false), Rim(s + 1, -thickness, false), Rim(s, -thickness, false), -Vector3.UnitY,
                new Vector2(u0, 1f), new Vector2(u1, 1f), new Vector2(u1, 0.9f), new Vector2(u0, 0.9f));
        }
        return b;
    }

    /// <summary>
    /// Battlements: <paramref name="count"/> blocks standing round a ring between
    /// <paramref name="inner"/> and <paramref name="outer"/>, each filling <paramref name="fill"/> of its share.
    /// </summary>
    public static MeshBuilder Merlons(float inner, float outer, float bottomY, float topY, int count, float fill, int steps, float startDeg, float topBevel = 0f)
    {
        var b = new MeshBuilder();
        float share = 360f / count;
        for (int m = 0; m < count; m++)
        {
            float mid = startDeg + share * m;
            float from = mid - share * fill / 2f, to = mid + share * fill / 2f;
            var profile = new Profile().Add(inner, bottomY).Add(outer, bottomY);
            if (topBevel > 0f)
            {
                profile.Add(outer, topY - topBevel).Add(outer - topBevel, topY).Add(inner + topBevel, topY).Add(inner, topY - topBevel);
            }
            else
            {
                profile.Add(outer, topY).Add(inner, topY);
            }
            AddArcPrism(b, profile, from, to, steps);
        }
        return b;
    }

    /// <summary>A closed profile turned through part of a circle, with flat ends.</summary>
    public static void AddArcPrism(MeshBuilder b, Profile closedProfile, float fromDeg, float toDeg, int steps)
    {
        var pts = closedProfile.Points;
        int n = pts.Count;
        Vector3 At(Vector2 p, float deg)
        {
            float a = deg * MathF.PI / 180f;
            return new Vector3(p.X * MathF.Cos(a), p.Y, p.X * MathF.Sin(a));
        }
        for (int k = 0; k < n; k++)
        {
            var p0 = pts[k];
            var p1 = pts[(k + 1) % n];
            var d = p1 - p0;
            var n2 = Vector2.Normalize(new Vector2(d.Y, -d.X));
            for (int s = 0; s < steps; s++)
            {
                float a0 = fromDeg + (toDeg - fromDeg) * s / steps, a1 = fromDeg + (toDeg - fromDeg) * (s + 1) / steps;
                Vector3 N(float deg)
                {
                    float a = deg * MathF.PI / 180f;
                    return new Vector3(n2.X * MathF.Cos(a), n2.Y, n2.X * MathF.Sin(a));
                }
                int i0 = b.Vertex(At(p0, a0), N(a0), new Vector2(s / (float)steps, 0f));
                int i1 = b.Vertex(At(p0, a1), N(a1), new Vector2((s + 1) / (float)steps, 0f));
                int i2 = b.Vertex(At(p1, a1), N(a1), new Vector2((s + 1) / (float)steps, 1f));
                int i3 = b.Vertex(At(p1, a0), N(a0), new Vector2(s / (float)steps, 1f));
                b.Quad(i0, i1, i2, i3);
            }
        }
        foreach (var (deg, sign) in new[] { (fromDeg, -1f), (toDeg, 1f) })
        {
            float a = deg * MathF.PI / 180f;
            var normal = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)) * sign;
            int first = b.VertexCount;
            foreach (var p in pts) b.Vertex(At(p, deg), normal, new Vector2(p.X, p.Y));
            var flat = pts.ToList();
            var tris = Extrusion.Triangulate(Extrusion.SignedArea(flat) < 0f ? Enumerable.Reverse(flat).ToList() : flat);
            bool reversed = Extrusion.SignedArea(flat) < 0f;
            for (int t = 0; t < tris.Count; t += 3)
            {
                int A = tris[t], B = tris[t + 1], C = tris[t + 2];
                if (reversed) { A = n - 1 - A; B = n - 1 - B; C = n - 1 - C; }
                b.Triangle(first + A, first + B, first + C);
            }
        }
    }

    /// <summary>A cross (plus shape) standing on the origin, arms in the XY plane, planed edges.</summary>
    public static MeshBuilder Cross(float height, float span, float bar, float armY, float depth, float bevel)
    {
        float h = bar / 2f, w = span / 2f;
        float a0 = armY - h, a1 = armY + h;
        var outline = new List<Vector2>
        {
            new(-h, 0f), new(h, 0f), new(h, a0), new(w, a0), new(w, a1), new(h, a1),
            new(h, height), new(-h, height), new(-h, a1), new(-w, a1), new(-w, a0), new(-h, a0),
        };
        return Extrusion.Build(outline, _ => depth / 2f, new Extrusion.Bevel(bevel, 1, Rounded: false), creaseDeg: 30f);
    }

    /// <summary>Smooths a closed outline by corner cutting, keeping the points listed in <paramref name="sharp"/>.</summary>
    public static List<Vector2> Smooth(IReadOnlyList<Vector2> pts, ISet<int> sharp, int passes)
    {
        var cur = pts.Select((p, i) => (p, keep: sharp.Contains(i))).ToList();
        for (int pass = 0; pass < passes; pass++)
        {
            var next = new List<(Vector2 p, bool keep)>();
            int n = cur.Count;
            for (int i = 0; i < n; i++)
            {
                var (p, keep) = cur[i];
                var q = cur[(i + 1) % n].p;
                if (keep) next.Add((p, true));
                next.Add((Vector2.Lerp(p, q, 0.25f), false));
                next.Add((Vector2.Lerp(p, q, 0.75f), false));
            }
            cur = next;
        }
        return cur.Select(c => c.p).ToList();
    }
}
