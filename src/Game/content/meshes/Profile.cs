using System.Numerics;

namespace TarnuChess.Game.Content;

/// <summary>
/// A turned outline in (radius, height), drawn the way a wood-turner reads a piece: from the
/// centre of the base outwards, up the outside and back to the axis at the top. Walking it, the
/// solid's outside is on the right.
/// </summary>
internal sealed class Profile
{
    private const float SamePoint = 1e-6f;

    private readonly List<Vector2> points = new();

    public IReadOnlyList<Vector2> Points => points;

    public Vector2 Last => points[^1];

    public Profile Add(float r, float y)
    {
        var p = new Vector2(MathF.Max(r, 0f), y);
        if (points.Count == 0 || Vector2.DistanceSquared(points[^1], p) > SamePoint * SamePoint) points.Add(p);
        return this;
    }

    public Profile Add(Vector2 p) => Add(p.X, p.Y);

    /// <summary>Arc of a circle centred at (cr, cy), angles in degrees measured from +r towards +y.</summary>
    public Profile Arc(float cr, float cy, float radius, float fromDeg, float toDeg, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            Add(cr + radius * MathF.Cos(a), cy + radius * MathF.Sin(a));
        }
        return this;
    }

    /// <summary>Cubic curve from the last point through two handles to <paramref name="end"/>.</summary>
    public Profile Curve(Vector2 c1, Vector2 c2, Vector2 end, int steps)
    {
        var start = points[^1];
        for (int i = 1; i <= steps; i++)
        {
            float t = (float)i / steps, u = 1f - t;
            Add(u * u * u * start + 3f * u * u * t * c1 + 3f * u * t * t * c2 + t * t * t * end);
        }
        return this;
    }

    public Profile Curve(float c1r, float c1y, float c2r, float c2y, float r, float y, int steps) =>
        Curve(new Vector2(c1r, c1y), new Vector2(c2r, c2y), new Vector2(r, y), steps);

    /// <summary>A ball sitting on the outline: from where it meets the current radius up to the pole.</summary>
    public Profile BallToTop(float centreY, float radius, int steps)
    {
        float r0 = MathF.Min(Last.X, radius * 0.98f);
        float from = -MathF.Acos(r0 / radius) * 180f / MathF.PI;
        return Arc(0f, centreY, radius, from, 90f, steps);
    }
}
