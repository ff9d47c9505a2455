using System.Numerics;

namespace TarnuChess.Game.Content;

/// <summary>
/// Builds outlines from lines and Bézier curves, flattened into points, for filling as a
/// <see cref="Polygon"/> or stroking as a <see cref="Polyline"/>.
/// </summary>
public sealed class PathBuilder
{
    // Curves are cut into straight pieces about this long (design units): on the 100-unit grid at
    // 256 px that keeps the flattened outline within a fraction of a pixel of the true curve.
    private const float StepLength = 1.5f;
    private const int MinSteps = 4;
    private const int MaxSteps = 24;

    private readonly List<Vector2[]> _done = [];
    private List<Vector2> _cur = [];

    public Vector2 Current => _cur.Count > 0 ? _cur[^1] : Vector2.Zero;

    public PathBuilder MoveTo(float x, float y)
    {
        Flush();
        _cur.Add(new Vector2(x, y));
        return this;
    }

    public PathBuilder LineTo(float x, float y)
    {
        _cur.Add(new Vector2(x, y));
        return this;
    }

    public PathBuilder QuadTo(float cx, float cy, float x, float y)
    {
        var p0 = Current;
        var c = new Vector2(cx, cy);
        var p1 = new Vector2(x, y);
        int steps = Steps(Vector2.Distance(p0, c) + Vector2.Distance(c, p1));
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1 - t;
            _cur.Add(u * u * p0 + 2 * u * t * c + t * t * p1);
        }
        return this;
    }

    public PathBuilder CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        var p0 = Current;
        var c1 = new Vector2(c1x, c1y);
        var c2 = new Vector2(c2x, c2y);
        var p1 = new Vector2(x, y);
        int steps = Steps(Vector2.Distance(p0, c1) + Vector2.Distance(c1, c2) + Vector2.Distance(c2, p1));
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1 - t;
            _cur.Add(u * u * u * p0 + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * p1);
        }
        return this;
    }

    // The control polygon is never shorter than the curve, so this errs on the side of more pieces.
    private static int Steps(float controlLength) => Math.Clamp((int)MathF.Ceiling(controlLength / StepLength), MinSteps, MaxSteps);

    /// <summary>Arc of a circle, angles in degrees with y down (positive sweep turns clockwise on screen).</summary>
    public PathBuilder ArcTo(float cx, float cy, float r, float startDeg, float sweepDeg)
    {
        int steps = Math.Max(4, (int)(MathF.Abs(sweepDeg) / 6f));
        for (int i = 0; i <= steps; i++)
        {
            float a = (startDeg + sweepDeg * i / steps) * MathF.PI / 180f;
            var p = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0 && _cur.Count > 0 && Vector2.DistanceSquared(_cur[^1], p) < 1e-8f) continue;
            _cur.Add(p);
        }
        return this;
    }

    public PathBuilder Close()
    {
        Flush();
        return this;
    }

    private void Flush()
    {
        if (_cur.Count > 1) _done.Add([.. _cur]);
        _cur = [];
    }

    public IReadOnlyList<Vector2[]> Contours()
    {
        Flush();
        return _done;
    }

    public Polygon Fill() => new(Contours());

    public Shape Stroke(float halfWidth)
    {
        var parts = Contours().Select(c => (Shape)new Polyline(halfWidth, c)).ToArray();
        return parts.Length == 1 ? parts[0] : new Union(parts);
    }

    /// <summary>
    /// Closes the current open contour, drawn as the right half of an outline from top to bottom,
    /// by adding its mirror image about the vertical line x = axis (the way a lathe profile is drawn).
    /// </summary>
    public PathBuilder MirrorClose(float axis)
    {
        var half = _cur.ToArray();
        for (int i = half.Length - 1; i >= 0; i--)
        {
            var p = half[i];
            var m = new Vector2(2 * axis - p.X, p.Y);
            if (MathF.Abs(p.X - axis) < 1e-4f && (i == 0 || i == half.Length - 1)) continue;
            _cur.Add(m);
        }
        Flush();
        return this;
    }
}
