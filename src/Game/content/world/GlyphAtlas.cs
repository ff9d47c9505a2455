using System.Numerics;
using TarnuChess.Platform.Rendering;

namespace TarnuChess.Game.Content;

/// <summary>
/// The sixteen characters the board shows, a–h and 1–8, drawn as round-ended strokes and
/// rasterised with smooth edges into one white-on-transparent picture of 4 × 4 cells, so that a
/// material's colour tints them. Glyphs are designed on a baseline at y = 0 with the x-height at
/// 0.5 and ascenders and digits reaching 0.8.
/// </summary>
internal static class GlyphAtlas
{
    public const string TexturePath = "World/BoardGlyphs";

    private const int Columns = 4;
    private const int CellPixels = 128;

    /// <summary>Design units covered by one cell's height (and width), with the glyphs' mid-height in the middle.</summary>
    private const float CellUnits = 1.15f;
    private const float CellMidY = 0.3f;
    private const float StrokeHalfWidth = 0.058f;
    private const int ArcSteps = 20;

    public static int FileGlyph(int file) => file;

    public static int RankGlyph(int rank) => 8 + rank;

    /// <summary>UV rectangle of a glyph's cell: left, top, right, bottom (v = 0 is the top row).</summary>
    public static (float U0, float V0, float U1, float V1) Cell(int glyph)
    {
        float step = 1f / Columns;
        int cx = glyph % Columns, cy = glyph / Columns;
        return (cx * step, cy * step, (cx + 1) * step, (cy + 1) * step);
    }

    /// <summary>Share of a glyph quad's height that a digit or an ascender fills.</summary>
    public const float InkShareOfCell = 0.8f / CellUnits;

    public static Texture Get(ContentLibrary content) => content.Texture(TexturePath, Rasterise);

    private static Texture Rasterise()
    {
        int size = Columns * CellPixels;
        var t = new Texture("BoardGlyphs", size, size);
        for (int g = 0; g < 16; g++)
        {
            var strokes = Strokes(g);
            float minX = float.MaxValue, maxX = float.MinValue;
            foreach (var s in strokes)
            {
                foreach (var p in s)
                {
                    minX = MathF.Min(minX, p.X);
                    maxX = MathF.Max(maxX, p.X);
                }
            }
            float midX = (minX + maxX) / 2f;
            int ox = g % Columns * CellPixels, oy = g / Columns * CellPixels;
            float unitsPerPixel = CellUnits / CellPixels;
            for (int py = 0; py < CellPixels; py++)
            {
                for (int px = 0; px < CellPixels; px++)
                {
                    var p = new Vector2(midX + (px + 0.5f - CellPixels / 2f) * unitsPerPixel,
                        CellMidY - (py + 0.5f - CellPixels / 2f) * unitsPerPixel);
                    float d = Distance(strokes, p) - StrokeHalfWidth;
                    float cover = System.Math.Clamp(0.5f - d / unitsPerPixel, 0f, 1f);
                    t.SetPixel(ox + px, oy + py, 255, 255, 255, (byte)(cover * 255f + 0.5f));
                }
            }
        }
        return t;
    }

    private static float Distance(List<Vector2[]> strokes, Vector2 p)
    {
        float best = float.MaxValue;
        foreach (var s in strokes)
        {
            for (int i = 0; i + 1 < s.Length; i++) best = MathF.Min(best, SegmentDistance(p, s[i], s[i + 1]));
            if (s.Length == 1) best = MathF.Min(best, Vector2.Distance(p, s[0]));
        }
        return best;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? System.Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static Vector2[] Line(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return pts;
    }

    /// <summary>An elliptical arc from <paramref name="fromDeg"/> to <paramref name="toDeg"/> (counter-clockwise when increasing).</summary>
    private static Vector2[] Arc(float cx, float cy, float rx, float ry, float fromDeg, float toDeg)
    {
        var pts = new Vector2[ArcSteps + 1];
        for (int i = 0; i <= ArcSteps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / ArcSteps) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        return pts;
    }

    private static List<Vector2[]> Strokes(int glyph) => glyph switch
    {
        // a b c d e f g h
        0 => [Arc(0.27f, 0.25f, 0.22f, 0.25f, 0f, 360f), Line(0.49f, 0.5f, 0.49f, 0f)],
        1 => [Line(0.05f, 0.8f, 0.05f, 0f), Arc(0.27f, 0.25f, 0.22f, 0.25f, 0f, 360f)],
        2 => [Arc(0.27f, 0.25f, 0.23f, 0.25f, 42f, 318f)],
        3 => [Arc(0.27f, 0.25f, 0.22f, 0.25f, 0f, 360f), Line(0.49f, 0.8f, 0.49f, 0f)],
        4 => [Line(0.05f, 0.26f, 0.5f, 0.26f), Arc(0.275f, 0.25f, 0.225f, 0.25f, 3f, 318f)],
        5 => [Arc(0.36f, 0.6f, 0.14f, 0.2f, 25f, 180f), Line(0.22f, 0.6f, 0.22f, 0f), Line(0.06f, 0.49f, 0.4f, 0.49f)],
        6 => [Arc(0.26f, 0.28f, 0.21f, 0.22f, 0f, 360f), Line(0.47f, 0.5f, 0.47f, 0.02f), Arc(0.26f, 0.02f, 0.21f, 0.2f, 0f, -160f)],
        7 => [Line(0.05f, 0.8f, 0.05f, 0f), Arc(0.26f, 0.28f, 0.21f, 0.22f, 180f, 0f), Line(0.47f, 0.28f, 0.47f, 0f)],
        // 1 2 3 4 5 6 7 8
        8 => [Line(0.08f, 0.62f, 0.28f, 0.8f, 0.28f, 0f)],
        9 => [Arc(0.27f, 0.57f, 0.21f, 0.22f, 160f, -30f), Line(0.452f, 0.46f, 0.05f, 0f, 0.5f, 0f)],
        10 => [Arc(0.26f, 0.61f, 0.19f, 0.19f, 155f, -90f), Arc(0.26f, 0.22f, 0.23f, 0.22f, 90f, -155f)],
        11 => [Line(0.38f, 0f, 0.38f, 0.8f, 0.03f, 0.25f, 0.53f, 0.25f)],
        12 => [Line(0.46f, 0.8f, 0.1f, 0.8f, 0.07f, 0.47f), Arc(0.27f, 0.26f, 0.23f, 0.26f, 125f, -150f)],
        13 => [Arc(0.28f, 0.25f, 0.22f, 0.25f, 0f, 360f), Arc(0.5f, 0.25f, 0.44f, 0.55f, 180f, 95f)],
        14 => [Line(0.04f, 0.8f, 0.5f, 0.8f, 0.2f, 0f)],
        _ => [Arc(0.27f, 0.61f, 0.17f, 0.19f, 0f, 360f), Arc(0.27f, 0.21f, 0.22f, 0.21f, 0f, 360f)],
    };
}
