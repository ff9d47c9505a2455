/*
 * Describes 2D areas as trees of signed-distance functions. A caller creates primitives such as
 * circles, polygons or arcs and combines them through the methods of Shape, each of which wraps
 * its operands in a new node and leaves them unchanged. Asking the root for a distance recurses
 * down the tree: primitives measure, while the nodes above them move the query point or combine
 * the results. Bounds is worked out from the same tree and may be larger than the shape itself.
 * Baked cuts the recursion short by sampling a tree once on a grid. Fields are set during
 * construction and only read afterwards.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace TarnuChess.Game.Content;

/// <summary>An axis-aligned box in design units.</summary>
public readonly record struct Box(Vector2 Min, Vector2 Max)
{
    public static readonly Box Everything = new(new Vector2(-1e6f), new Vector2(1e6f));

    public Box Grow(float r) => new(Min - new Vector2(r), Max + new Vector2(r));
    public Box Union(Box o) => new(Vector2.Min(Min, o.Min), Vector2.Max(Max, o.Max));
    /// <summary>
    /// Boxes that do not overlap give a result whose Min lies above its Max on some axis; it is not
    /// normalised.
    /// </summary>
    public Box Intersect(Box o) => new(Vector2.Max(Min, o.Min), Vector2.Min(Max, o.Max));

    public static Box Around(ReadOnlySpan<Vector2> pts)
    {
        // Starting from reversed extremes lets the first point set both corners. An empty span
        // returns the reversed box, Min above Max.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Box(min, max);
    }
}

/// <summary>
/// A 2D shape given by its signed distance (negative inside), in design units. Every picture in the
/// game is built from these, so that edges can be anti-aliased from the distance alone and outlines,
/// glows and soft shadows come for free by offsetting it.
/// </summary>
public abstract class Shape
{
    /// <summary>
    /// Baked calls this from several threads at once, so an implementation must not change shared
    /// state here.
    /// </summary>
    public abstract float Distance(Vector2 p);

    /// <summary>A box that holds every point where the distance is ≤ 0.</summary>
    public abstract Box Bounds { get; }

    public Shape Grow(float r) => new Offset(this, r);
    public Shape Stroke(float halfWidth) => new Outline(this, halfWidth);
    public Shape Minus(Shape cut) => new Subtract(this, cut);
    public Shape And(Shape other) => new Intersect(this, other);
    public Shape Or(Shape other) => new Union(this, other);
    /// <summary>
    /// Order matters in a chain, since each call works on the shape as it then stands: Move(10, 0)
    /// followed by a Rotate about the origin swings the moved shape round the origin, while the
    /// reverse order turns it first and then shifts it.
    /// </summary>
    public Shape Move(float dx, float dy) => new Transformed(this, new Vector2(dx, dy), 0f, 1f, Vector2.Zero);
    public Shape Rotate(float degrees, Vector2 pivot) => new Transformed(this, Vector2.Zero, degrees, 1f, pivot);
    public Shape Scale(float k, Vector2 pivot) => new Transformed(this, Vector2.Zero, 0f, k, pivot);
    public Shape MirrorX(float axisX) => new Mirrored(this, axisX);

    public static Shape All(params Shape[] parts) => new Union(parts);
}

public sealed class Circle(Vector2 centre, float radius) : Shape
{
    /// <summary>
    /// The attribute has the JIT optimise the method fully on first compilation instead of starting
    /// in a quick tier, which suits code that runs once per sample.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => Vector2.Distance(p, centre) - radius;
    public override Box Bounds => new(centre - new Vector2(radius), centre + new Vector2(radius));
}

/// <summary>An ellipse by a close approximation of its distance (exact on the axes, good enough for AA).</summary>
public sealed class Ellipse(Vector2 centre, Vector2 radii, float degrees = 0f) : Shape
{
    /// <summary>
    /// The sine and cosine are of the opposite angle because the query point is turned back into
    /// the ellipse's own axes, which turns the ellipse itself by +degrees.
    /// </summary>
    private readonly float _cos = MathF.Cos(-degrees * MathF.PI / 180f);
    private readonly float _sin = MathF.Sin(-degrees * MathF.PI / 180f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        var d = p - centre;
        var q = new Vector2(d.X * _cos - d.Y * _sin, d.X * _sin + d.Y * _cos);
        // With radii (15.5, 4.5) and a point 20 to the right of the centre, k0 = 1.290 and k1 =
        // 0.0832, so the result is 1.290 * 0.290 / 0.0832 = 4.5, which is 20 - 15.5.
        float k0 = (q / radii).Length();
        float k1 = (q / (radii * radii)).Length();
        // At the centre both lengths are zero and the formula would divide zero by zero; the
        // nearest edge there is the smaller radius away.
        if (k1 < 1e-6f) return -MathF.Min(radii.X, radii.Y);
        return k0 * (k0 - 1f) / k1;
    }

    public override Box Bounds
    {
        get
        {
            // A square on the larger radius holds the ellipse at any rotation, at the price of a
            // loose box.
            float r = MathF.Max(radii.X, radii.Y);
            return new Box(centre - new Vector2(r), centre + new Vector2(r));
        }
    }
}

public sealed class RoundRect(Vector2 min, Vector2 max, float radius) : Shape
{
    private readonly Vector2 _c = (min + max) * 0.5f;
    private readonly Vector2 _h = (max - min) * 0.5f;
    /// <summary>
    /// The corner radius is capped at half the shorter side, so an oversized one gives a pill shape
    /// rather than corners that overlap.
    /// </summary>
    private readonly float _r = MathF.Min(radius, MathF.Min(max.X - min.X, max.Y - min.Y) * 0.5f);

    public RoundRect(float x0, float y0, float x1, float y1, float radius)
        : this(new Vector2(x0, y0), new Vector2(x1, y1), radius)
    {
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        // q is measured from the centre of the nearest corner's arc. For the box 27..73 by
        // 74.5..82 with radius 2.5, the point (75, 78.25) gives q = (4.5, -1.25); only the
        // positive part counts, so the distance is 4.5 - 2.5 = 2. Inside, the larger negative
        // component picks the nearest side.
        var q = Vector2.Abs(p - _c) - _h + new Vector2(_r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - _r;
    }

    public override Box Bounds => new(_c - _h, _c + _h);
}

/// <summary>A line segment with round ends of the given radius.</summary>
public sealed class Capsule(Vector2 a, Vector2 b, float radius) : Shape
{
    public Capsule(float ax, float ay, float bx, float by, float radius)
        : this(new Vector2(ax, ay), new Vector2(bx, by), radius)
    {
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => Geometry.SegmentDistance(p, a, b) - radius;
    public override Box Bounds => new Box(Vector2.Min(a, b), Vector2.Max(a, b)).Grow(radius);
}

/// <summary>
/// Filled polygon of one or more closed contours under the even-odd rule (a contour inside another
/// is a hole).
/// </summary>
public sealed class Polygon : Shape
{
    private readonly Vector2[] _a;
    private readonly Vector2[] _e;
    private readonly float[] _invLen2;
    private readonly Box _box;

    public Polygon(params Vector2[] points) : this([points])
    {
    }

    public Polygon(IReadOnlyList<Vector2[]> contours)
    {
        var a = new List<Vector2>();
        var e = new List<Vector2>();
        foreach (var c in contours)
        {
            // j trails i by one and starts at the last vertex, so the first pass adds the closing
            // edge and callers need not repeat the first point.
            for (int i = 0, j = c.Length - 1; i < c.Length; j = i, i++)
            {
                var edge = c[j] - c[i];
                // A repeated point would give a zero-length edge, whose inverse length below would
                // be infinite and turn distances into NaN.
                if (edge.LengthSquared() < 1e-12f) continue;
                a.Add(c[i]);
                e.Add(edge);
            }
        }
        _a = [.. a];
        _e = [.. e];
        _invLen2 = new float[_e.Length];
        for (int i = 0; i < _e.Length; i++) _invLen2[i] = 1f / _e[i].LengthSquared();
        _box = contours.Count == 0 ? default : Box.Around(contours.SelectMany(c => c).ToArray());
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0; i < _a.Length; i++)
        {
            var vi = _a[i];
            var e = _e[i];
            var w = p - vi;
            // t is the position of the closest point on the edge, clamped so that points beyond an
            // end measure to the vertex.
            float t = Math.Clamp(Vector2.Dot(w, e) * _invLen2[i], 0f, 1f);
            var b = w - e * t;
            float d2 = b.X * b.X + b.Y * b.Y;
            if (d2 < best) best = d2;
            // Crossing test for a ray to +x: the edge runs from vi to vi + e.
            float yj = vi.Y + e.Y;
            // The range is half-open, including one end and excluding the other, so a ray passing
            // exactly through a shared vertex is not counted twice. All three true or all three
            // false are the two edge directions; horizontal edges never toggle.
            bool c1 = p.Y >= vi.Y, c2 = p.Y < yj, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) inside = !inside;
        }
        // Squared distances are compared in the loop so that a single square root is enough.
        float d = MathF.Sqrt(best);
        return inside ? -d : d;
    }

    public override Box Bounds => _box;
}

/// <summary>An open polyline drawn as a stroke with round joins and caps.</summary>
public sealed class Polyline : Shape
{
    private readonly Vector2[] _p;
    private readonly float _r;

    public Polyline(float halfWidth, params Vector2[] points)
    {
        // The array is kept, not copied, so the caller must not change it afterwards.
        _p = points;
        _r = halfWidth;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        // Fewer than two points leave no segment, so the distance stays huge and nothing is
        // inside.
        float best = float.MaxValue;
        for (int i = 0; i + 1 < _p.Length; i++)
            best = MathF.Min(best, Geometry.SegmentDistance(p, _p[i], _p[i + 1]));
        return best - _r;
    }

    public override Box Bounds => Box.Around(_p).Grow(_r);
}

/// <summary>A circular arc stroke with round caps; angles in degrees, y pointing down, drawn clockwise on screen from start to end.</summary>
public sealed class Arc : Shape
{
    private readonly Vector2 _c;
    private readonly float _radius;
    private readonly float _half;
    private readonly float _start;
    private readonly float _sweep;
    private readonly Vector2 _a;
    private readonly Vector2 _b;

    public Arc(Vector2 centre, float radius, float startDeg, float endDeg, float halfWidth)
    {
        _c = centre;
        _radius = radius;
        _half = halfWidth;
        _start = startDeg * MathF.PI / 180f;
        float sweep = (endDeg - startDeg) * MathF.PI / 180f;
        // An end angle below the start wraps through zero: 350 to 10 degrees gives -340, then a
        // sweep of 20. Only one turn is added, so the end must not lie more than a full turn below
        // the start.
        _sweep = sweep >= 0 ? sweep : sweep + MathF.Tau;
        _a = centre + radius * new Vector2(MathF.Cos(_start), MathF.Sin(_start));
        _b = centre + radius * new Vector2(MathF.Cos(_start + _sweep), MathF.Sin(_start + _sweep));
    }

    public Vector2 StartPoint => _a;
    public Vector2 EndPoint => _b;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        var d = p - _c;
        float ang = MathF.Atan2(d.Y, d.X) - _start;
        // The remainder keeps the sign of its left side, hence the correction after it. With a
        // start of 350 degrees, a point at 5 gives -345, then 15, which falls within a sweep of
        // 20.
        ang %= MathF.Tau;
        if (ang < 0) ang += MathF.Tau;
        if (ang <= _sweep) return MathF.Abs(d.Length() - _radius) - _half;
        // Beyond the sweep the nearest part of the stroke is one of its ends, which produces the
        // round caps.
        return MathF.Min(Vector2.Distance(p, _a), Vector2.Distance(p, _b)) - _half;
    }

    /// <summary>
    /// Uses the full circle whatever the sweep, so a short arc has a loose box.
    /// </summary>
    public override Box Bounds => new Box(_c - new Vector2(_radius), _c + new Vector2(_radius)).Grow(_half);
}

/// <summary>
/// Moves the edge outward by r, or inward when r is negative. A shrunken shape keeps the inner box,
/// which still holds it.
/// </summary>
public sealed class Offset(Shape inner, float r) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => inner.Distance(p) - r;
    public override Box Bounds => inner.Bounds.Grow(MathF.Max(r, 0f));
}

/// <summary>
/// Folding the distance at zero leaves a band reaching halfWidth to both sides of the edge, so the
/// line is twice that wide and the interior becomes empty.
/// </summary>
public sealed class Outline(Shape inner, float halfWidth) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => MathF.Abs(inner.Distance(p)) - halfWidth;
    public override Box Bounds => inner.Bounds.Grow(halfWidth);
}

/// <summary>
/// The nearest part wins. With no parts the distance is float.MaxValue everywhere and the box is a
/// zero-size one at the origin.
/// </summary>
public sealed class Union(params Shape[] parts) : Shape
{
    private readonly Box _box = parts.Length == 0 ? default : parts.Skip(1).Aggregate(parts[0].Bounds, (b, s) => b.Union(s.Bounds));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        float d = float.MaxValue;
        foreach (var s in parts) d = MathF.Min(d, s.Distance(p));
        return d;
    }

    public override Box Bounds => _box;
}

/// <summary>
/// Negating the cut's distance turns it inside out, so a point is inside only when it is in the
/// first shape and outside the cut. The cut can only remove, so the first shape's box still holds
/// the result.
/// </summary>
public sealed class Subtract(Shape from, Shape cut) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => MathF.Max(from.Distance(p), -cut.Distance(p));
    public override Box Bounds => from.Bounds;
}

/// <summary>
/// The larger distance wins, so a point must be inside both. Outside a corner where the two edges
/// cross, this can understate the true distance, so growing the result keeps the corner sharp
/// rather than rounding it.
/// </summary>
public sealed class Intersect(Shape a, Shape b) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => MathF.Max(a.Distance(p), b.Distance(p));
    public override Box Bounds => a.Bounds.Intersect(b.Bounds);
}

/// <summary>Scale about a pivot, then rotate about it, then move.</summary>
public sealed class Transformed : Shape
{
    private readonly Shape _inner;
    private readonly Vector2 _move;
    private readonly float _cos;
    private readonly float _sin;
    private readonly float _k;
    private readonly Vector2 _pivot;
    private readonly Box _box;

    public Transformed(Shape inner, Vector2 move, float degrees, float scale, Vector2 pivot)
    {
        _inner = inner;
        _move = move;
        float a = degrees * MathF.PI / 180f;
        _cos = MathF.Cos(a);
        _sin = MathF.Sin(a);
        _k = scale;
        _pivot = pivot;
        var b = inner.Bounds;
        // After a rotation any of the four corners may be the outermost, so all are mapped before
        // taking the box.
        Span<Vector2> corners = [Forward(b.Min), Forward(b.Max), Forward(new Vector2(b.Min.X, b.Max.Y)), Forward(new Vector2(b.Max.X, b.Min.Y))];
        _box = Box.Around(corners);
    }

    private Vector2 Forward(Vector2 q)
    {
        var d = (q - _pivot) * _k;
        return _pivot + new Vector2(d.X * _cos - d.Y * _sin, d.X * _sin + d.Y * _cos) + _move;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        // Undoes Forward in reverse order: the move, then the rotation with the sine's sign
        // flipped, then the scale.
        var d = p - _move - _pivot;
        var r = new Vector2(d.X * _cos + d.Y * _sin, -d.X * _sin + d.Y * _cos) / _k;
        // The inner distance is in unscaled units and is multiplied back. A circle of radius 5
        // scaled by 2 about its centre, asked 14 away, measures 7 - 5 = 2 and returns 4, which is
        // 14 - 10. The scale must be positive: zero would divide by zero and a negative one would
        // swap inside and outside.
        return _inner.Distance(_pivot + r) * _k;
    }

    public override Box Bounds => _box;
}

/// <summary>The shape together with its mirror image about a vertical line.</summary>
public sealed class Mirrored(Shape inner, float axisX) : Shape
{
    /// <summary>
    /// Reflects the query point instead of the shape: about an axis at 50, x = 70 is also looked up
    /// at 30, and the nearer result wins. The inner shape is therefore evaluated twice.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
        => MathF.Min(inner.Distance(p), inner.Distance(new Vector2(2f * axisX - p.X, p.Y)));

    public override Box Bounds
    {
        get
        {
            var b = inner.Bounds;
            // Mirroring swaps left and right, so the new minimum comes from the old maximum:
            // 60..70 about 50 becomes 30..40.
            var m = new Box(new Vector2(2f * axisX - b.Max.X, b.Min.Y), new Vector2(2f * axisX - b.Min.X, b.Max.Y));
            return b.Union(m);
        }
    }
}

/// <summary>A distance sampled once on a grid, for shapes that are costly and used several times.</summary>
public sealed class Baked : Shape
{
    private readonly float[] _d;
    private readonly int _w;
    private readonly int _h;
    private readonly Vector2 _origin;
    private readonly float _step;
    private readonly Box _box;

    /// <summary>
    /// The margin adds sampled space around the shape's box, so offsets up to about that size still
    /// read real samples; Bounds stays the inner box without it.
    /// </summary>
    public Baked(Shape inner, float step, float margin)
    {
        _box = inner.Bounds;
        var b = _box.Grow(margin);
        _origin = b.Min;
        _step = step;
        // Two extra samples cover the far edge and leave a right and lower neighbour for
        // interpolation. A shape 58 wide with margin 10 and step 1 spans 78 steps and gets 80
        // samples.
        _w = (int)MathF.Ceiling((b.Max.X - b.Min.X) / step) + 2;
        _h = (int)MathF.Ceiling((b.Max.Y - b.Min.Y) / step) + 2;
        _d = new float[_w * _h];
        // Each row writes its own slice of the array, so the threads need no lock.
        Parallel.For(0, _h, y =>
        {
            for (int x = 0; x < _w; x++)
                _d[y * _w + x] = inner.Distance(_origin + new Vector2(x, y) * step);
        });
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        var g = (p - _origin) / _step;
        // Stopping just short of the last sample keeps i + 1 and i + _w within the array: with 80
        // columns gx ends at 78.999, so x is 78 and its neighbour 79.
        float gx = Math.Clamp(g.X, 0f, _w - 1.001f);
        float gy = Math.Clamp(g.Y, 0f, _h - 1.001f);
        int x = (int)gx, y = (int)gy;
        float fx = gx - x, fy = gy - y;
        int i = y * _w + x;
        float top = _d[i] + (_d[i + 1] - _d[i]) * fx;
        float bot = _d[i + _w] + (_d[i + _w + 1] - _d[i + _w]) * fx;
        // Outside the sampled area the grid is clamped; add the distance to the area so far points stay far.
        float outside = MathF.Abs(g.X - gx) + MathF.Abs(g.Y - gy);
        // The overshoot is summed per axis, so it is never less than the straight-line distance to
        // the sampled area.
        return top + (bot - top) * fy + outside * _step;
    }

    public override Box Bounds => _box;
}

internal static class Geometry
{
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        float len2 = ba.LengthSquared();
        // Coinciding ends are treated as the point a, avoiding a division by zero. For a segment
        // from (0, 0) to (10, 0) and the point (13, 4), h is clamped from 1.3 to 1 and the result
        // is the length of (3, 4), which is 5.
        float h = len2 < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(pa, ba) / len2, 0f, 1f);
        return (pa - ba * h).Length();
    }
}
