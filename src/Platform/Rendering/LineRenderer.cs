using System.Numerics;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Platform.Rendering;

/// <summary>
/// A polyline drawn as a flat ribbon facing the camera. Points are in world space; width and colour run from the start values to the end values along the line.
/// </summary>
public sealed class LineRenderer : Behaviour
{
    private List<Vector3> points = [];

    public IReadOnlyList<Vector3> Points => points;

    public int PositionCount
    {
        get => points.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            while (points.Count < value) points.Add(Vector3.Zero);
            if (points.Count > value) points.RemoveRange(value, points.Count - value);
        }
    }

    public void SetPosition(int index, Vector3 p) => points[index] = p;

    public Vector3 GetPosition(int index) => points[index];

    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public float Width
    {
        set => StartWidth = EndWidth = value;
    }

    public Color Color
    {
        set => StartColor = EndColor = value;
    }

    /// <summary>Optional look (texture, transparency); null draws unlit in the line colours.</summary>
    public Material? Material { get; set; }

    /// <summary>A point in world space.</summary>
    public Vector3 WorldPoint(int index) => points[index];

    protected override void OnCopied(Component original, CopyMap map) => points = [.. ((LineRenderer)original).points];

    internal override void Register(Scene scene) => scene.LineRenderers.Add(this);

    internal override void Unregister(Scene scene) => scene.LineRenderers.Remove(this);
}
