using System.Numerics;
using Raylib_cs;

namespace TarnuChess.Desktop.Rendering;

/// <summary>
/// Draws the canvas in screen pixels through Raylib's batch, with one program for rounded shapes and one
/// for glyphs and images: on the software renderer one program for both would work out the shape's edge
/// for every pixel of every image too. A switch between them, or an image with a texture of its own,
/// starts a new draw call.
/// </summary>
public sealed class CanvasPainter : IDisposable
{
    // The texture-coordinate code of a rounded rectangle; see the canvas program.
    private const float ShapeU = 8f;
    private const float ShapeRadiusStep = 8f;
    private const float ShapeStrokeStep = 16f;
    private const float StrokeQuarters = 4f;
    private const float EdgeMargin = 1f;

    private readonly FontAtlas font;
    private readonly Shader shapeShader, imageShader;
    private bool drawingShapes;
    private TarnuChess.Platform.Math.Rect? clip;

    public CanvasPainter(FontAtlas font)
    {
        this.font = font;
        shapeShader = Raylib.LoadShaderFromMemory(Shaders.BatchVertex, Shaders.CanvasShapeFragment);
        imageShader = Raylib.LoadShaderFromMemory(Shaders.BatchVertex, Shaders.CanvasImageFragment);
    }

    public FontAtlas Font => font;

    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(imageShader);
        drawingShapes = false;
        clip = null;
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
    }

    public void End()
    {
        if (clip is not null)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            clip = null;
        }
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws what follows only inside <paramref name="rect"/> (window pixels, y up, as the canvas lays out), or
    /// everywhere for null. A change draws what the batch holds first.
    /// </summary>
    public void Clip(TarnuChess.Platform.Math.Rect? rect, int screenWidth, int screenHeight, bool flipped)
    {
        if (rect == clip) return;
        Rlgl.DrawRenderBatchActive();
        clip = rect;
        if (rect is not { } r)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        // The scissor box counts from the window's bottom-left corner like the layout; a turned frame mirrors both axes.
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.X + r.Width), y1 = (int)MathF.Ceiling(r.Y + r.Height);
        if (flipped) (x0, x1, y0, y1) = (screenWidth - x1, screenWidth - x0, screenHeight - y1, screenHeight - y0);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, System.Math.Max(0, x1 - x0), System.Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// Starts a primitive with its program and texture. The texture is set after Begin because Raylib's batch
    /// falls back to its default texture whenever the primitive kind changes; setting the same one again is
    /// free, and so is asking for the program already in use.
    /// </summary>
    private void Begin(DrawMode mode, uint texture, bool shape = false)
    {
        if (shape != drawingShapes)
        {
            // Raylib's batch draws what it holds before the program changes.
            Raylib.BeginShaderMode(shape ? shapeShader : imageShader);
            drawingShapes = shape;
        }
        Rlgl.Begin(mode);
        Rlgl.SetTexture(texture);
    }

    /// <summary>A filled rectangle with rounded corners and an anti-aliased edge; radius 0 gives a plain box with soft edges.</summary>
    public void RoundedRect(float x, float y, float w, float h, float radius, Color color) =>
        RoundedShape(x, y, w, h, radius, 0f, color);

    /// <summary>Only the band of <paramref name="stroke"/> pixels inside the edge of a rounded rectangle, so whatever lies
    /// under its middle shows through.</summary>
    public void RoundedRing(float x, float y, float w, float h, float radius, float stroke, Color color)
    {
        if (stroke <= 0f) return;
        if (stroke * 2f >= MathF.Min(w, h)) RoundedRect(x, y, w, h, radius, color);
        else RoundedShape(x, y, w, h, radius, MathF.Max(1f, MathF.Round(stroke * StrokeQuarters)), color);
    }

    private void RoundedShape(float x, float y, float w, float h, float radius, float strokeQuarters, Color color)
    {
        if (w <= 0 || h <= 0 || color.A == 0) return;
        float hw = w * 0.5f, hh = h * 0.5f;
        float cx = x + hw, cy = y + hh;
        float ex = hw + EdgeMargin, ey = hh + EdgeMargin;
        float nx = ex / hw, ny = ey / hh;
        float rv = ShapeRadiusStep * MathF.Round(System.Math.Clamp(radius, 0f, MathF.Min(hw, hh)));
        float su = ShapeU + ShapeStrokeStep * strokeQuarters;
        Begin(DrawMode.Quads, font.Texture.Id, shape: true);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(su - nx, rv - ny); Rlgl.Vertex2f(cx - ex, cy - ey);
        Rlgl.TexCoord2f(su - nx, rv + ny); Rlgl.Vertex2f(cx - ex, cy + ey);
        Rlgl.TexCoord2f(su + nx, rv + ny); Rlgl.Vertex2f(cx + ex, cy + ey);
        Rlgl.TexCoord2f(su + nx, rv - ny); Rlgl.Vertex2f(cx + ex, cy - ey);
        Rlgl.End();
    }

    /// <summary>A textured quad; the four corners are given so that a rotated or cropped image needs no second path.</summary>
    public void Quad(uint texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color)
    {
        if (color.A == 0) return;
        Begin(DrawMode.Quads, texture);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(uv0.X, uv0.Y); Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(uv1.X, uv1.Y); Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(uv2.X, uv2.Y); Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(uv3.X, uv3.Y); Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.End();
    }

    /// <summary>An axis-aligned textured rectangle; corners go top-left, bottom-left, bottom-right, top-right.</summary>
    public void Image(uint texture, float x, float y, float w, float h, float u0, float v0, float u1, float v1, Color color) =>
        Quad(texture, new(x, y), new(x, y + h), new(x + w, y + h), new(x + w, y), new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0), color);

    /// <summary>A triangle fan segment of a radial fill, textured; used for images filled round their centre.</summary>
    public void Triangle(uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 ua, Vector2 ub, Vector2 uc, Color color)
    {
        if (color.A == 0) return;
        Begin(DrawMode.Triangles, texture);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(ua.X, ua.Y); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(ub.X, ub.Y); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uc.X, uc.Y); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.End();
    }

    /// <summary>A flat-coloured quad from the atlas's white block (for fills that are not rectangles).</summary>
    public void SolidQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color color)
    {
        var w = new Vector2(font.WhiteU, font.WhiteV);
        Quad(font.Texture.Id, p0, p1, p2, p3, w, w, w, w, color);
    }

    /// <summary>One glyph with its top-left line origin at (x, y) at <paramref name="pixelSize"/>; returns its advance.</summary>
    public float Glyph(int codepoint, float x, float y, float pixelSize, Color color, bool bold = false)
    {
        var metrics = font.Metrics;
        int slot = metrics.SizeSlot(pixelSize, bold);
        ref readonly var g = ref metrics.GetGlyph(slot, codepoint);
        float k = pixelSize / FontMetrics.SlotPixelSize(slot);
        if (g.Width > 0 && codepoint != ' ')
        {
            float gx = x + g.OffsetX * k, gy = y + g.OffsetY * k;
            Image(font.Texture.Id, gx, gy, g.Width * k, g.Height * k, g.U0, g.V0, g.U1, g.V1, color);
        }
        return g.Advance * k;
    }

    public void Dispose()
    {
        Raylib.UnloadShader(shapeShader);
        Raylib.UnloadShader(imageShader);
    }
}
