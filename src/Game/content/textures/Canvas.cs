using System.Numerics;
using System.Runtime.CompilerServices;
using TarnuChess.Platform.Rendering;

namespace TarnuChess.Game.Content;

/// <summary>
/// A small anti-aliased rasteriser: shapes are filled by their signed distance, so the edge
/// coverage of every pixel comes straight from how far its centre lies from the outline.
/// Drawing happens in design units (for icons a 100 × 100 grid), scaled to the pixel size, so one
/// drawing serves every resolution. Pixels are kept premultiplied in floats until the end.
/// </summary>
public sealed class Canvas
{
    // Above this many pixels a fill is split over rows in parallel; small icons are faster on one thread.
    private const int ParallelPixels = 48 * 1024;

    // Pixels are visited in square blocks so that blocks far from any edge skip the distance work.
    private const int Block = 8;

    private readonly Vector4[] _px;

    public Canvas(int width, int height, float unitsWide)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Scale = width / unitsWide;
        _px = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels per design unit.</summary>
    public float Scale { get; }

    /// <summary>When set, every fill is limited to this shape (in unzoomed design units).</summary>
    public Shape? Clip { get; set; }

    private Vector2 _pivot;
    private float _zoom = 1f;

    /// <summary>Draws what follows enlarged by <paramref name="zoom"/> about <paramref name="pivot"/>; 1 resets.</summary>
    public void Zoom(Vector2 pivot, float zoom)
    {
        _pivot = pivot;
        _zoom = zoom;
    }

    public void Clear(Vector4 straight)
    {
        var c = Premultiply(straight);
        Array.Fill(_px, c);
    }

    /// <summary>Fills a shape; <paramref name="softness"/> (design units) widens the edge for glows and shadows.</summary>
    public void Fill(Shape shape, Paint paint, float softness = 0f, float opacity = 1f)
        => Draw(shape, paint, softness, opacity, erase: false, null, 0f);

    /// <summary>
    /// Fills a shape and rings it with an outline of the given width outside it, in one pass over
    /// the distance (the same as filling the grown shape with the outline paint, then the shape).
    /// </summary>
    public void FillOutlined(Shape shape, Paint fill, Paint outline, float width)
        => Draw(shape, fill, 0f, 1f, erase: false, outline, width);

    /// <summary>Removes what lies under the shape (destination-out), for cut-outs.</summary>
    public void Erase(Shape shape, float softness = 0f)
        => Draw(shape, new Solid(Vector4.One), softness, 1f, erase: true, null, 0f);

    /// <summary>A soft shadow of the shape, offset and blurred, under what is drawn next.</summary>
    public void Shadow(Shape shape, float dx, float dy, float blur, Vector4 colour)
        => Fill(shape.Move(dx, dy), new Solid(colour), blur);

    private void Draw(Shape shape, Paint paint, float softness, float opacity, bool erase, Paint? ring, float ringWidth)
    {
        var clip = Clip;
        float zoom = _zoom;
        var pivot = _pivot;
        float unitPx = Scale * zoom;
        float softPx = MathF.Max(1f, softness * unitPx);
        float ringPx = ringWidth * unitPx;
        var sb = shape.Bounds.Grow(softness + ringWidth + 2f / unitPx);
        var box = new Box(pivot + (sb.Min - pivot) * zoom, pivot + (sb.Max - pivot) * zoom);
        if (clip is not null) box = box.Intersect(clip.Bounds.Grow(2f / Scale));
        int x0 = Math.Max(0, (int)MathF.Floor(box.Min.X * Scale));
        int y0 = Math.Max(0, (int)MathF.Floor(box.Min.Y * Scale));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(box.Max.X * Scale));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(box.Max.Y * Scale));
        if (x1 < x0 || y1 < y0) return;
        int bw = (x1 - x0) / Block + 1;
        int bh = (y1 - y0) / Block + 1;
        // A distance is never more than the true distance, so a block whose centre lies further
        // from the edge than its half-diagonal plus the edge width is wholly in or wholly out.
        float reach = Block * 0.7072f + softPx * 0.5f + 1f;
        float reachOut = reach + ringPx;
        float inv = 1f / Scale;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void BlockRow(int by)
        {
            int ya = y0 + by * Block, yb = Math.Min(y1, ya + Block - 1);
            for (int bx = 0; bx < bw; bx++)
            {
                int xa = x0 + bx * Block, xb = Math.Min(x1, xa + Block - 1);
                var mid = new Vector2((xa + xb + 1) * 0.5f * inv, (ya + yb + 1) * 0.5f * inv);
                float dm = shape.Distance(pivot + (mid - pivot) / zoom) * unitPx;
                if (dm > reachOut) continue;
                bool solid = dm < -reach;
                bool clipSolid = true;
                if (clip is not null)
                {
                    float dc = clip.Distance(mid) * Scale;
                    if (dc > reach) continue;
                    clipSolid = dc < -reach;
                }
                for (int y = ya; y <= yb; y++)
                {
                    int row = y * Width;
                    for (int x = xa; x <= xb; x++)
                    {
                        var q = new Vector2((x + 0.5f) * inv, (y + 0.5f) * inv);
                        var p = pivot + (q - pivot) / zoom;
                        float d = solid ? -1e6f : shape.Distance(p) * unitPx;
                        float cov = solid ? 1f : Coverage(d, softPx);
                        float ringCov = ring is null ? 0f : Coverage(d - ringPx, 1f) - cov;
                        if (cov <= 0f && ringCov <= 0f) continue;
                        float clipCov = clipSolid ? opacity : Coverage(clip!.Distance(q) * Scale, 1f) * opacity;
                        cov *= clipCov;
                        ref var dst = ref _px[row + x];
                        if (ringCov > 0f)
                        {
                            // The outline shows only where the fill does not: mix the two by their cover.
                            var o = Premultiply(ring!.At(p)) * (ringCov * clipCov);
                            var f = cov > 0f ? Premultiply(paint.At(p)) * cov : Vector4.Zero;
                            var both = o + f;
                            dst = both + dst * (1f - both.W);
                            continue;
                        }
                        if (cov <= 0f) continue;
                        if (erase)
                        {
                            dst *= 1f - cov;
                            continue;
                        }
                        var src = Premultiply(paint.At(p)) * cov;
                        dst = src + dst * (1f - src.W);
                    }
                }
            }
        }

        if ((x1 - x0 + 1) * (y1 - y0 + 1) >= ParallelPixels) Parallel.For(0, bh, BlockRow);
        else for (int by = 0; by < bh; by++) BlockRow(by);
    }

    private static float Coverage(float dPx, float widthPx)
    {
        float c = Math.Clamp(0.5f - dPx / widthPx, 0f, 1f);
        return widthPx > 1f ? c * c * (3f - 2f * c) : c;
    }

    private static Vector4 Premultiply(Vector4 c) => new(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);

    /// <summary>Straight-alpha colour of a pixel, for checks and for mixing canvases.</summary>
    public Vector4 Get(int x, int y)
    {
        var c = _px[y * Width + x];
        return c.W > 1e-6f ? new Vector4(c.X / c.W, c.Y / c.W, c.Z / c.W, c.W) : Vector4.Zero;
    }

    /// <summary>
    /// Turns the canvas into a texture. Fully transparent pixels take the colour of their drawn
    /// neighbours (or the picture's mean colour) so that filtering and mipmaps do not pull a dark
    /// fringe into the edges.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Texture ToTexture(string name)
    {
        var tex = new Texture(name, Width, Height);
        var rgba = tex.Pixels;
        var sum = Vector3.Zero;
        float wsum = 0;
        var rowInk = new bool[Height];
        for (int i = 0; i < _px.Length; i++)
        {
            var c = _px[i];
            if (c.W < 0.5f / 255f) continue;
            byte a = ToByte(c.W);
            rowInk[i / Width] = true;
            float k = 1f / c.W;
            rgba[i * 4] = ToByte(c.X * k);
            rgba[i * 4 + 1] = ToByte(c.Y * k);
            rgba[i * 4 + 2] = ToByte(c.Z * k);
            rgba[i * 4 + 3] = a;
            sum += new Vector3(c.X, c.Y, c.Z);
            wsum += c.W;
        }
        var mean = wsum > 0 ? sum / wsum : Vector3.Zero;
        byte mr = ToByte(mean.X), mg = ToByte(mean.Y), mb = ToByte(mean.Z);
        // One ring of neighbours is enough for bilinear filtering; deeper mip levels see the mean.
        // Only drawn pixels (alpha above 0) are read, so filling in place is safe.
        for (int y = 0; y < Height; y++)
        {
            bool near = rowInk[y] || (y > 0 && rowInk[y - 1]) || (y + 1 < Height && rowInk[y + 1]);
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                if (rgba[i + 3] != 0) continue;
                if (!near)
                {
                    rgba[i] = mr;
                    rgba[i + 1] = mg;
                    rgba[i + 2] = mb;
                    continue;
                }
                int r = 0, g = 0, b = 0, n = 0;
                for (int yy = Math.Max(0, y - 1); yy <= Math.Min(Height - 1, y + 1); yy++)
                {
                    for (int xx = Math.Max(0, x - 1); xx <= Math.Min(Width - 1, x + 1); xx++)
                    {
                        int j = (yy * Width + xx) * 4;
                        if (rgba[j + 3] == 0) continue;
                        r += rgba[j];
                        g += rgba[j + 1];
                        b += rgba[j + 2];
                        n++;
                    }
                }
                if (n > 0)
                {
                    rgba[i] = (byte)(r / n);
                    rgba[i + 1] = (byte)(g / n);
                    rgba[i + 2] = (byte)(b / n);
                }
                else
                {
                    rgba[i] = mr;
                    rgba[i + 1] = mg;
                    rgba[i + 2] = mb;
                }
            }
        }
        return tex;
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
