/*
 * Computes meshes from a few measurements: a box from six flat faces, a sphere from a grid of
 * rings, and a turned shape from an outline. Each method fills positions, normals and texture
 * coordinates in step, one entry of each per vertex, then adds triangles as indices into them.
 * Sphere and Lathe share the same row layout, but a sphere's rows run downwards and a profile's
 * upwards, so their triangles list the corners in opposite orders.
 */
using System.Numerics;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Rendering;

namespace TarnuChess.Desktop.Demo;

/// <summary>
/// A few plain shapes for the window test scene. The scene's world is left-handed (x right, y up, z ahead),
/// so triangles run clockwise as a right-handed eye would see them from outside.
/// </summary>
public static class DemoMeshes
{
    public static Mesh Box(string name, Vector3 size)
    {
        var h = size * 0.5f;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        // The right-handed cross product of right and up must equal normal, or the face turns
        // inside out. Each face has its own four vertices, 24 in all, so the edges stay sharp.
        void Face(Vector3 normal, Vector3 right, Vector3 up)
        {
            int b = v.Count;
            // The dot product picks the half extent along an axis, and Abs drops the sign for
            // negative axes: size (14, 0.5, 11) puts the top face's centre at (0, 0.25, 0).
            var c = normal * Vector3.Abs(Vector3.Dot(normal, h) * Vector3.One);
            var r = right * Vector3.Abs(Vector3.Dot(right, h) * Vector3.One);
            var u = up * Vector3.Abs(Vector3.Dot(up, h) * Vector3.One);
            v.AddRange([c - r - u, c + r - u, c + r + u, c - r + u]);
            n.AddRange([normal, normal, normal, normal]);
            uv.AddRange([new(0, 1), new(1, 1), new(1, 0), new(0, 0)]);
            idx.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return new Mesh(name, [.. v], [.. n], [.. uv], [.. idx]);
    }

    public static Mesh Sphere(string name, float radius, int rings, int segments)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // The first column is repeated at the end so that u reaches 1 at the seam: 20 rings
            // and 32 segments give 21 × 33 = 693 vertices.
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                v.Add(d * radius);
                n.Add(d);
                uv.Add(new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + segments + 1;
                idx.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        return new Mesh(name, [.. v], [.. n], [.. uv], [.. idx]);
    }

    /// <summary>A turned profile (x = radius, y = height) round the y axis, like a chess piece.</summary>
    public static Mesh Lathe(string name, Vector2[] profile, int segments, Color? color = null)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        for (int p = 0; p < profile.Length; p++)
        {
            // The slope at a point comes from its neighbours, or from itself and one neighbour at
            // the ends. The two points used must differ, since normalizing a zero vector gives
            // NaN; a profile therefore needs at least two points.
            var prev = profile[System.Math.Max(p - 1, 0)];
            var next = profile[System.Math.Min(p + 1, profile.Length - 1)];
            var t = Vector2.Normalize(next - prev);
            // Points outwards only if the profile runs from bottom to top: the upward slope (0, 1)
            // gives (1, 0).
            var pn = new Vector2(t.Y, -t.X);
            for (int s = 0; s <= segments; s++)
            {
                float a = 2 * MathF.PI * s / segments;
                float c = MathF.Cos(a), si = MathF.Sin(a);
                v.Add(new Vector3(profile[p].X * c, profile[p].Y, profile[p].X * si));
                n.Add(Vector3.Normalize(new Vector3(pn.X * c, pn.Y, pn.X * si)));
                uv.Add(new Vector2(s / (float)segments, p / (float)(profile.Length - 1)));
            }
        }
        for (int p = 0; p + 1 < profile.Length; p++)
            for (int s = 0; s < segments; s++)
            {
                int a = p * (segments + 1) + s, b = a + segments + 1;
                idx.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        Color[]? colors = color is { } col ? Enumerable.Repeat(col, v.Count).ToArray() : null;
        return new Mesh(name, [.. v], [.. n], [.. uv], [.. idx], colors);
    }
}
