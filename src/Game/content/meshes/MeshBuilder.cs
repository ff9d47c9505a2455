using System.Numerics;
using TarnuChess.Platform.Rendering;

namespace TarnuChess.Game.Content;

/// <summary>
/// Accumulates vertices and triangles for one mesh. Every triangle is wound so that its front
/// (counter-clockwise) side faces the way its vertex normals point, which lets the shape code
/// think only about normals and never about vertex order.
/// </summary>
internal sealed class MeshBuilder
{
    // Below this doubled area a triangle has no usable facing; such triangles are dropped.
    private const float DegenerateArea2 = 1e-12f;

    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();

    public int VertexCount => positions.Count;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(Vector3.Normalize(normal));
        uvs.Add(uv);
        return positions.Count - 1;
    }

    /// <summary>Rewrites texture coordinates, vertex by vertex.</summary>
    public void MapUvs(Func<Vector3, Vector3, Vector2, Vector2> map)
    {
        for (int i = 0; i < uvs.Count; i++) uvs[i] = map(positions[i], normals[i], uvs[i]);
    }

    /// <summary>Adds a triangle, flipping its order if needed so it faces along its normals.</summary>
    public void Triangle(int a, int b, int c)
    {
        Vector3 pa = positions[a], pb = positions[b], pc = positions[c];
        var face = Vector3.Cross(pb - pa, pc - pa);
        if (face.LengthSquared() < DegenerateArea2) return;
        var along = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, along) < 0f) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Quad a-b-c-d around its rim; split along a-c.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A flat-shaded quad with its own vertices (crisp edges all round).</summary>
    public void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < DegenerateArea2) n = Vector3.Cross(c - a, d - a);
        if (Vector3.Dot(n, outward) < 0f) n = -n;
        int ia = Vertex(a, n, uvA), ib = Vertex(b, n, uvB), ic = Vertex(c, n, uvC), id = Vertex(d, n, uvD);
        Quad(ia, ib, ic, id);
    }

    /// <summary>Copies another builder's geometry in, moved by <paramref name="transform"/>.</summary>
    public void Append(MeshBuilder other, Matrix4x4 transform)
    {
        int offset = positions.Count;
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (int i = 0; i < other.positions.Count; i++)
        {
            positions.Add(Vector3.Transform(other.positions[i], transform));
            normals.Add(Vector3.Normalize(Vector3.TransformNormal(other.normals[i], normalMatrix)));
            uvs.Add(other.uvs[i]);
        }
        // A mirroring transform turns the winding inside out, so re-wind each triangle.
        bool mirrored = transform.GetDeterminant() < 0f;
        for (int i = 0; i < other.indices.Count; i += 3)
        {
            int a = other.indices[i] + offset, b = other.indices[i + 1] + offset, c = other.indices[i + 2] + offset;
            if (mirrored) (b, c) = (c, b);
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }
    }

    public void Append(MeshBuilder other) => Append(other, Matrix4x4.Identity);

    public Mesh ToMesh(string name) =>
        new(name, positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
}
