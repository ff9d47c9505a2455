using System.Numerics;
using TarnuChess.Platform.Math;

namespace TarnuChess.Platform.Rendering;

/// <summary>
/// Triangle mesh held on the CPU. The host uploads it once, the first time it is drawn, and again
/// only after <see cref="MarkChanged"/>. Triangles wind counter-clockwise seen from the front.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException("Normals and UVs must match the vertex count.");
        if (colors is not null && colors.Length != vertices.Length)
            throw new ArgumentException("Colours must match the vertex count.");
        if (indices.Length % 3 != 0)
            throw new ArgumentException("Indices must come in threes.");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        RecalculateBounds();
    }

    public string Name { get; }
    public Vector3[] Vertices { get; private set; }
    public Vector3[] Normals { get; private set; }
    public Vector2[] Uvs { get; private set; }
    public int[] Indices { get; private set; }
    public Color[]? Colors { get; private set; }
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Bumped whenever the data changes, so a host knows to upload it again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    private void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = min;
        BoundsMax = max;
    }
}
