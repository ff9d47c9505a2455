using System.Numerics;
using TarnuChess.Platform.Math;

namespace TarnuChess.Game.Content;

/// <summary>What a shape is filled with: a colour for every point, in design units.</summary>
public abstract class Paint
{
    /// <summary>Straight (not premultiplied) RGBA in 0..1.</summary>
    public abstract Vector4 At(Vector2 p);

    public static implicit operator Paint(Color c) => new Solid(c);

    public static Vector4 Rgb(int hex, float alpha = 1f)
        => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, alpha);

    public static Solid Hex(int hex, float alpha = 1f) => new(Rgb(hex, alpha));
}

public sealed class Solid : Paint
{
    private readonly Vector4 _c;

    public Solid(Vector4 c) => _c = c;
    public Solid(Color c) => _c = c.ToVector4();

    public override Vector4 At(Vector2 p) => _c;
}

/// <summary>Colour stops at positions 0..1 along a line or outwards from a centre.</summary>
public abstract class Gradient : Paint
{
    private readonly (float T, Vector4 C)[] _stops;

    protected Gradient((float T, Vector4 C)[] stops) => _stops = stops;

    protected Vector4 Sample(float t)
    {
        if (t <= _stops[0].T) return _stops[0].C;
        for (int i = 1; i < _stops.Length; i++)
        {
            if (t <= _stops[i].T)
            {
                var (t0, c0) = _stops[i - 1];
                var (t1, c1) = _stops[i];
                float k = (t - t0) / MathF.Max(t1 - t0, 1e-6f);
                return Vector4.Lerp(c0, c1, k * k * (3 - 2 * k));
            }
        }
        return _stops[^1].C;
    }
}

public sealed class Linear : Gradient
{
    private readonly Vector2 _a;
    private readonly Vector2 _d;

    public Linear(Vector2 from, Vector2 to, params (float T, Vector4 C)[] stops) : base(stops)
    {
        _a = from;
        var d = to - from;
        _d = d / MathF.Max(d.LengthSquared(), 1e-9f);
    }

    /// <summary>A top-to-bottom blend between two colours over the given rows.</summary>
    public static Linear Vertical(float y0, float y1, Vector4 top, Vector4 bottom)
        => new(new Vector2(0, y0), new Vector2(0, y1), (0f, top), (1f, bottom));

    public override Vector4 At(Vector2 p) => Sample(Vector2.Dot(p - _a, _d));
}

public sealed class Radial(Vector2 centre, float radius, params (float T, Vector4 C)[] stops) : Gradient(stops)
{
    public override Vector4 At(Vector2 p) => Sample(Vector2.Distance(p, centre) / radius);
}

/// <summary>A paint given by a function, for procedural surfaces.</summary>
public sealed class FuncPaint(Func<Vector2, Vector4> f) : Paint
{
    public override Vector4 At(Vector2 p) => f(p);
}
