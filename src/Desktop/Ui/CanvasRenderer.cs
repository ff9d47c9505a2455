using System.Numerics;
using TarnuChess.Desktop.Rendering;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;
using PColor = TarnuChess.Platform.Math.Color;
using RColor = Raylib_cs.Color;

namespace TarnuChess.Desktop.Ui;

/// <summary>
/// Draws the scene's canvases on top of the 3D picture: every graphic of each canvas's draw list, in
/// order, tinted by the button it belongs to. Text layouts are kept per label and made again only when
/// the label or its box changes.
/// </summary>
public sealed class CanvasRenderer(CanvasPainter painter, GpuResources resources)
{
    private const int RadialSegments = 48;

    private readonly Dictionary<Text, TextLayout> layouts = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Graphic, Selectable> tintOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<Canvas> canvases = [];
    private LayoutRun[] runBuffer = new LayoutRun[8];

    /// <summary>Adds to <paramref name="sig"/> everything that decides what the canvases look like.</summary>
    /// <summary>
    /// Adds what the canvas shows to <paramref name="sig"/>. Where each element stands is kept apart as well:
    /// <see cref="ContentSignature"/> leaves it out and <see cref="RectShift"/> says how far the elements moved
    /// since the frame drawn last, so that a slow sway need not be drawn for every sub-pixel step.
    /// </summary>
    public void AddSignature(Scene scene, ref Signature sig)
    {
        var content = Signature.Start();
        rectCount = 0;
        float covered = 0f;
        var screen = new System.Numerics.Vector2(scene.Loop.Screen.Width, scene.Loop.Screen.Height);
        foreach (var canvas in scene.Canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            var list = canvas.DrawList;
            for (int i = 0; i < list.Count; i++)
            {
                var g = list[i];
                var rt = g.RectTransform;
                var r = rt.ScreenRect;
                sig.Add(r.X);
                sig.Add(r.Y);
                sig.Add(r.Width);
                sig.Add(r.Height);
                sig.Add(rt.ScreenRotation);
                if (g.ScreenClip is { } clip)
                {
                    sig.Add(clip.X);
                    sig.Add(clip.Y);
                    sig.Add(clip.Width);
                    sig.Add(clip.Height);
                }
                KeepRect(r.X, r.Y, r.X + r.Width, r.Y + r.Height, rt.ScreenRotation);
                if (g.DrawAlpha > 0f) covered += MathF.Max(0f, MathF.Min(r.XMax, screen.X) - MathF.Max(r.XMin, 0f)) * MathF.Max(0f, MathF.Min(r.YMax, screen.Y) - MathF.Max(r.YMin, 0f));
                sig.Add(g.DrawAlpha);
                content.Add(g.DrawAlpha);
                content.Add(g.Color.ToVector4());
                sig.Add(g.Color.ToVector4());
                switch (g)
                {
                    case Text t:
                        sig.Add(t.Version);
                        sig.Add(t.Content);
                        content.Add(t.Version);
                        content.Add(t.Content);
                        break;
                    case Image img:
                        sig.Add(img.Texture);
                        sig.Add(img.FillAmount);
                        sig.Add(img.Texture?.Version ?? 0);
                        content.Add(img.Texture);
                        content.Add(img.FillAmount);
                        content.Add(img.Texture?.Version ?? 0);
                        break;
                }
            }
        }
        BuildTints(scene);
        foreach (var s in tintOf.Values)
        {
            sig.Add(s.CurrentTint.ToVector4());
            content.Add(s.CurrentTint.ToVector4());
        }
        ContentSignature = content.Value;
        CoveredWindows = screen.X * screen.Y > 0f ? covered / (screen.X * screen.Y) : 0f;
    }

    /// <summary>How many times over the canvas's elements cover the window, as of the last <see cref="AddSignature"/>:
    /// on a software renderer drawing the canvas costs about that many full-window fills.</summary>
    public float CoveredWindows { get; private set; }

    /// <summary>The last <see cref="AddSignature"/> without where the elements stand.</summary>
    public ulong ContentSignature { get; private set; }

    // Each element's corners (x0, y0, x1, y1) and turn, as of the last AddSignature and as of the last frame drawn.
    private const int RectFloats = 5;
    private float[] rects = new float[64 * RectFloats];
    private float[] drawnRects = new float[64 * RectFloats];
    private int rectCount, drawnRectCount;

    private void KeepRect(float x0, float y0, float x1, float y1, float turn)
    {
        int at = rectCount * RectFloats;
        if (at + RectFloats > rects.Length) Array.Resize(ref rects, rects.Length * 2);
        rects[at] = x0;
        rects[at + 1] = y0;
        rects[at + 2] = x1;
        rects[at + 3] = y1;
        rects[at + 4] = turn;
        rectCount++;
    }

    /// <summary>The largest move in pixels of any element's corner since the frame drawn last; infinite when the
    /// elements are not the same ones or one of them turned.</summary>
    public float RectShift()
    {
        if (rectCount != drawnRectCount) return float.PositiveInfinity;
        float max = 0f;
        for (int i = 0; i < rectCount * RectFloats; i += RectFloats)
        {
            if (rects[i + 4] != drawnRects[i + 4]) return float.PositiveInfinity;
            for (int k = 0; k < 4; k++) max = MathF.Max(max, MathF.Abs(rects[i + k] - drawnRects[i + k]));
        }
        return max;
    }

    /// <summary>The element places of the last AddSignature are now the ones on screen.</summary>
    public void MarkDrawn()
    {
        if (drawnRects.Length < rects.Length) drawnRects = new float[rects.Length];
        Array.Copy(rects, drawnRects, rectCount * RectFloats);
        drawnRectCount = rectCount;
    }

    /// <summary>Draws the canvases; <paramref name="flipped"/> says the whole frame is being drawn turned by 180°,
    /// which matters to the clipping rectangles, given in the window's own pixels.</summary>
    public void Draw(Scene scene, int screenWidth, int screenHeight, bool flipped)
    {
        canvases.Clear();
        foreach (var c in scene.Canvases)
            if (c.IsActiveAndEnabled) canvases.Add(c);
        if (canvases.Count == 0) return;
        canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        BuildTints(scene);
        painter.Begin();
        foreach (var canvas in canvases)
        {
            var list = canvas.DrawList;
            for (int i = 0; i < list.Count; i++)
            {
                var g = list[i];
                if (!g.IsActiveAndEnabled) continue;
                painter.Clip(g.ScreenClip, screenWidth, screenHeight, flipped);
                var tint = tintOf.TryGetValue(g, out var sel) ? sel.CurrentTint : PColor.White;
                switch (g)
                {
                    case Image img:
                        DrawImage(img, tint, screenHeight);
                        break;
                    case Text text:
                        DrawText(text, tint, screenHeight);
                        break;
                }
            }
        }
        painter.End();
    }

    private void BuildTints(Scene scene)
    {
        tintOf.Clear();
        foreach (var canvas in scene.Canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            var list = canvas.DrawList;
            for (int i = 0; i < list.Count; i++)
            {
                var owner = list[i].Owner;
                AddSelectables(owner);
                if (owner.Parent is { } parent) AddSelectables(parent);
            }
        }
    }

    private void AddSelectables(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable { TargetGraphic: { } target } s && s.IsActiveAndEnabled) tintOf[target] = s;
    }

    private static RColor ToRaylib(PColor c, float alpha) => SceneRenderer.ToRaylib(c.WithAlpha(c.A * alpha));

    private void DrawImage(Image img, PColor tint, int screenHeight)
    {
        var rt = img.RectTransform;
        var r = rt.ScreenRect;
        float x = r.X, y = screenHeight - (r.Y + r.Height), w = r.Width, h = r.Height;
        if (w <= 0 || h <= 0) return;
        var colour = ToRaylib(img.Color * tint, rt.GroupAlpha);
        // A clear face may still carry an outline.
        bool outlined = img.Texture is null && img.OutlineWidth > 0f && img.OutlineColor.A > 0f;
        if (colour.A == 0 && !outlined) return;
        float scale = rt.ScreenScale.Y;
        if (img.Texture is null)
        {
            float radius = img.CornerRadius * scale;
            float fill = img.FillMethod == FillMethod.None ? 1f : img.FillAmount;
            if (fill <= 0f) return;
            if (img.FillMethod == FillMethod.Horizontal)
            {
                float fw = w * fill;
                if (img.FillFromEnd) x += w - fw;
                w = fw;
            }
            else if (img.FillMethod == FillMethod.Vertical)
            {
                float fh = h * fill;
                if (!img.FillFromEnd) y += h - fh;
                h = fh;
            }
            else if (img.FillMethod == FillMethod.Radial360 && fill < 1f)
            {
                var white = new Vector2(painter.Font.WhiteU, painter.Font.WhiteV);
                Radial(painter.Font.Texture.Id, x, y, w, h, fill, img.FillFromEnd, white, white, colour);
                return;
            }
            // The face first, then the outline as a band over its edge, so a see-through face never shows the outline's colour.
            painter.RoundedRect(x, y, w, h, radius, colour);
            if (outlined)
                painter.RoundedRing(x, y, w, h, radius, img.OutlineWidth * scale, ToRaylib(img.OutlineColor, rt.GroupAlpha));
            return;
        }

        var tex = resources.Get(img.Texture);
        var uv = img.UvRect;
        float u0 = uv.X, v0 = uv.Y, u1 = uv.X + uv.Width, v1 = uv.Y + uv.Height;
        if (img.PreserveAspect)
        {
            float texAspect = img.Texture.Width * uv.Width / MathF.Max(1e-6f, img.Texture.Height * uv.Height);
            if (w / h > texAspect)
            {
                float nw = h * texAspect;
                x += (w - nw) * 0.5f;
                w = nw;
            }
            else
            {
                float nh = w / texAspect;
                y += (h - nh) * 0.5f;
                h = nh;
            }
        }
        float amount = img.FillMethod == FillMethod.None ? 1f : img.FillAmount;
        if (amount <= 0f) return;
        switch (img.FillMethod)
        {
            case FillMethod.Horizontal when amount < 1f:
                if (img.FillFromEnd)
                {
                    x += w * (1 - amount);
                    u0 = u1 - (u1 - u0) * amount;
                }
                else
                {
                    u1 = u0 + (u1 - u0) * amount;
                }
                w *= amount;
                break;
            case FillMethod.Vertical when amount < 1f:
                if (img.FillFromEnd)
                {
                    v1 = v0 + (v1 - v0) * amount;
                }
                else
                {
                    y += h * (1 - amount);
                    v0 = v1 - (v1 - v0) * amount;
                }
                h *= amount;
                break;
            case FillMethod.Radial360 when amount < 1f:
                Radial(tex.Id, x, y, w, h, amount, img.FillFromEnd, new Vector2(u0, v0), new Vector2(u1, v1), colour);
                return;
        }
        if (rt.ScreenRotation != 0f)
        {
            var pivot = new Vector2(rt.ScreenPivot.X, screenHeight - rt.ScreenPivot.Y);
            // Screen rotation is counter-clockwise with y up; with y down that is clockwise in these coordinates.
            float a = -rt.ScreenRotation * MathF.PI / 180f;
            var p0 = Rotate(new Vector2(x, y), pivot, a);
            var p1 = Rotate(new Vector2(x, y + h), pivot, a);
            var p2 = Rotate(new Vector2(x + w, y + h), pivot, a);
            var p3 = Rotate(new Vector2(x + w, y), pivot, a);
            painter.Quad(tex.Id, p0, p1, p2, p3, new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0), colour);
            return;
        }
        painter.Image(tex.Id, x, y, w, h, u0, v0, u1, v1, colour);
    }

    private static Vector2 Rotate(Vector2 p, Vector2 pivot, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        var d = p - pivot;
        return pivot + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
    }

    /// <summary>A share of the rectangle swept clockwise from the top (anticlockwise from the end), as a fan.</summary>
    private void Radial(uint texture, float x, float y, float w, float h, float amount, bool fromEnd, Vector2 uvMin, Vector2 uvMax, RColor colour)
    {
        var centre = new Vector2(x + w * 0.5f, y + h * 0.5f);
        var uvCentre = (uvMin + uvMax) * 0.5f;
        int steps = System.Math.Max(1, (int)MathF.Ceiling(RadialSegments * amount));
        float sweep = amount * MathF.Tau;
        Vector2 prev = default, prevUv = default;
        for (int i = 0; i <= steps; i++)
        {
            float a = sweep * i / steps * (fromEnd ? -1f : 1f);
            // Direction from the centre, clockwise from straight up, pushed out to the rectangle's edge.
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            float k = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            var edge = new Vector2(d.X * k, d.Y * k);
            var p = centre + edge * new Vector2(w * 0.5f, h * 0.5f);
            var uv = uvCentre + edge * (uvMax - uvMin) * 0.5f;
            if (i > 0) painter.Triangle(texture, centre, fromEnd ? p : prev, fromEnd ? prev : p, uvCentre, fromEnd ? uv : prevUv, fromEnd ? prevUv : uv, colour);
            prev = p;
            prevUv = uv;
        }
    }

    private void DrawText(Text text, PColor tint, int screenHeight)
    {
        var runs = text.Runs;
        if (runs.Length == 0) return;
        var rt = text.RectTransform;
        var r = rt.ScreenRect;
        float scale = rt.ScreenScale.Y;
        if (!layouts.TryGetValue(text, out var layout))
        {
            layout = new TextLayout();
            layouts[text] = layout;
        }
        if (layout.Version != text.Version || layout.BoxWidth != r.Width || layout.BoxHeight != r.Height || layout.Scale != scale)
        {
            if (runBuffer.Length < runs.Length) runBuffer = new LayoutRun[runs.Length * 2];
            for (int i = 0; i < runs.Length; i++) runBuffer[i] = new LayoutRun(runs[i].Text, runs[i].Size * scale, runs[i].Bold);
            layout.Build(painter.Font.Metrics, runBuffer.AsSpan(0, runs.Length), r.Width, r.Height, (int)text.Alignment, text.Wrap, text.BestFit, text.LineSpacing);
            layout.Version = text.Version;
            layout.BoxWidth = r.Width;
            layout.BoxHeight = r.Height;
            layout.Scale = scale;
        }
        float left = r.X, top = screenHeight - (r.Y + r.Height);
        float alpha = rt.GroupAlpha;
        int lastRun = -1;
        RColor colour = default;
        foreach (ref readonly var g in layout.Glyphs)
        {
            if (g.Run != lastRun)
            {
                lastRun = g.Run;
                colour = ToRaylib(runs[g.Run].Color * tint, alpha);
            }
            if (colour.A == 0 || g.Codepoint == ' ') continue;
            painter.Glyph(g.Codepoint, left + g.X, top + g.Y, g.PixelSize, colour, g.Bold);
        }
    }

    /// <summary>Drops the layouts of labels that are gone, so a long session does not keep them all.</summary>
    public void Forget(Text text) => layouts.Remove(text);
}
