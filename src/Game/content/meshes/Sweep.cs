using System.Numerics;

namespace TarnuChess.Game.Content;

/// <summary>
/// Runs a moulding profile round a closed path in the XZ plane, the way a frame or a table edge
/// is shaped: profile r is the distance out from the path, profile y the height. Sharp corners of
/// the path are mitred with crisp edges; gentle ones shade smoothly.
/// </summary>
internal static class Sweep
{
    /// <param name="path">Closed path points (x, z), either winding.</param>
    /// <param name="profile">Walked with the solid's outside on its right, as a turned profile is.</param>
    /// <param name="closedProfile">Whether the profile's last point joins its first.</param>
    /// <param name="uvScale">Texture repeats per world unit along the path and the profile.</param>
    public static MeshBuilder Build(IReadOnlyList<Vector2> path, Profile profile, bool closedProfile, float uvScale = 1f, float creaseDeg = Shapes.DefaultCreaseDeg)
    {
        var pts = new List<Vector2>(path);
        // Work counter-clockwise in (x, z) so the right-hand normal of each edge points outwards.
        if (Extrusion.SignedArea(pts) < 0f) pts.Reverse();
        int n = pts.Count;
        var edgeNormal = new Vector2[n];
        var edgeLength = new float[n];
        for (int i = 0; i < n; i++)
        {
            var d = pts[(i + 1) % n] - pts[i];
            edgeLength[i] = d.Length();
            edgeNormal[i] = Vector2.Normalize(new Vector2(d.Y, -d.X));
        }
        float cosCrease = MathF.Cos(creaseDeg * MathF.PI / 180f);
        var miter = new Vector2[n];
        var miterScale = new float[n];
        var sharp = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var a = edgeNormal[(i + n - 1) % n];
            var c = edgeNormal[i];
            var m = Vector2.Normalize(a + c);
            miter[i] = m;
            miterScale[i] = 1f / MathF.Max(Vector2.Dot(m, c), 0.3f);
            sharp[i] = Vector2.Dot(a, c) < cosCrease;
        }

        var prof = profile.Points;
        int pc = prof.Count;
        int segCount = closedProfile ? pc : pc - 1;
        var segNormal = new Vector2[segCount];
        var segStartV = new float[segCount + 1];
        for (int k = 0; k < segCount; k++)
        {
            var d = prof[(k + 1) % pc] - prof[k];
            segNormal[k] = Vector2.Normalize(new Vector2(d.Y, -d.X));
            segStartV[k + 1] = segStartV[k] + d.Length();
        }
        // Profile normal at each end of each segment (shared across gentle bends).
        var nStart = new Vector2[segCount];
        var nEnd = new Vector2[segCount];
        for (int k = 0; k < segCount; k++)
        {
            nStart[k] = segNormal[k];
            nEnd[k] = segNormal[k];
            bool hasPrev = closedProfile || k > 0;
            bool hasNext = closedProfile || k < segCount - 1;
            if (hasPrev)
            {
                var prev = segNormal[(k + segCount - 1) % segCount];
                if (Vector2.Dot(prev, segNormal[k]) >= cosCrease) nStart[k] = Vector2.Normalize(prev + segNormal[k]);
            }
            if (hasNext)
            {
                var next = segNormal[(k + 1) % segCount];
                if (Vector2.Dot(next, segNormal[k]) >= cosCrease) nEnd[k] = Vector2.Normalize(next + segNormal[k]);
            }
        }

        var b = new MeshBuilder();
        float along = 0f;
        for (int i = 0; i < n; i++)
        {
            int i1 = (i + 1) % n;
            var h0 = sharp[i] ? edgeNormal[i] : miter[i];
            var h1 = sharp[i1] ? edgeNormal[i] : miter[i1];
            float u0 = along * uvScale, u1 = (along + edgeLength[i]) * uvScale;
            for (int k = 0; k < segCount; k++)
            {
                var p0 = prof[k];
                var p1 = prof[(k + 1) % pc];
                float v0 = segStartV[k] * uvScale, v1 = segStartV[k + 1] * uvScale;
                int a = b.Vertex(Place(i, p0), Normal(h0, nStart[k]), new Vector2(u0, v0));
                int c = b.Vertex(Place(i1, p0), Normal(h1, nStart[k]), new Vector2(u1, v0));
                int d = b.Vertex(Place(i1, p1), Normal(h1, nEnd[k]), new Vector2(u1, v1));
                int e = b.Vertex(Place(i, p1), Normal(h0, nEnd[k]), new Vector2(u0, v1));
                b.Quad(a, c, d, e);
            }
            along += edgeLength[i];
        }
        return b;

        Vector3 Place(int i, Vector2 p)
        {
            var q = pts[i] + miter[i] * (p.X * miterScale[i]);
            return new Vector3(q.X, p.Y, q.Y);
        }

        static Vector3 Normal(Vector2 horizontal, Vector2 n2) =>
            Vector3.Normalize(new Vector3(horizontal.X * n2.X, n2.Y, horizontal.Y * n2.X));
    }

    /// <summary>
    /// A flat face over a convex closed path, offset outwards by <paramref name="offset"/>, at height
    /// <paramref name="y"/>, facing up or down. UVs are planar in world units times <paramref name="uvScale"/>.
    /// </summary>
    public static void Cap(MeshBuilder b, IReadOnlyList<Vector2> path, float offset, float y, bool up, float uvScale = 1f)
    {
        var pts = new List<Vector2>(path);
        if (Extrusion.SignedArea(pts) < 0f) pts.Reverse();
        int n = pts.Count;
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = Vector2.Zero;
        foreach (var p in pts) centre += p;
        centre /= n;
        int first = b.VertexCount;
        for (int i = 0; i < n; i++)
        {
            var a = pts[(i + n - 1) % n];
            var c = pts[(i + 1) % n];
            var e0 = Vector2.Normalize(pts[i] - a);
            var e1 = Vector2.Normalize(c - pts[i]);
            var n0 = new Vector2(e0.Y, -e0.X);
            var n1 = new Vector2(e1.Y, -e1.X);
            var m = Vector2.Normalize(n0 + n1);
            var q = pts[i] + m * (offset / MathF.Max(Vector2.Dot(m, n1), 0.3f));
            b.Vertex(new Vector3(q.X, y, q.Y), normal, new Vector2(q.X * uvScale, -q.Y * uvScale));
        }
        int mid = b.Vertex(new Vector3(centre.X, y, centre.Y), normal, new Vector2(centre.X * uvScale, -centre.Y * uvScale));
        for (int i = 0; i < n; i++) b.Triangle(mid, first + i, first + (i + 1) % n);
    }
}
