using System.Numerics;

namespace TarnuChess.Game.Content;

/// <summary>
/// The few letters and digits the artwork spells (logo, medals, view toggle), drawn as strokes so
/// no font is needed. Each glyph lives in a box one unit high, its top-left at the origin.
/// </summary>
public static class Glyphs
{
    public const string Supported = "123ADELRV";

    /// <summary>Advance width of a glyph, in glyph heights.</summary>
    public static float Advance(char c) => c switch
    {
        '1' => 0.5f,
        '2' or '3' => 0.6f,
        'A' or 'V' => 0.7f,
        'D' => 0.62f,
        'E' or 'L' => 0.5f,
        'R' => 0.58f,
        ' ' => 0.4f,
        _ => throw new ArgumentException($"No glyph for '{c}'.", nameof(c)),
    };

    /// <summary>Text as one stroked shape; <paramref name="weight"/> is the stroke width as a fraction of the height.</summary>
    public static Shape Text(string text, Vector2 topLeft, float height, float weight, float tracking = 0.15f)
    {
        var parts = new List<Shape>();
        float x = topLeft.X;
        foreach (char c in text)
        {
            if (c != ' ') parts.Add(Glyph(c, new Vector2(x, topLeft.Y), height, weight * height * 0.5f));
            x += (Advance(c) + tracking) * height;
        }
        return new Union([.. parts]);
    }

    /// <summary>Width of <see cref="Text"/> for the same arguments, to centre it.</summary>
    public static float Width(string text, float height, float tracking = 0.15f)
        => text.Length == 0 ? 0 : (text.Sum(Advance) + tracking * (text.Length - 1)) * height;

    public static Shape Glyph(char c, Vector2 o, float h, float half)
    {
        var b = new PathBuilder();
        void M(float x, float y) => b.MoveTo(o.X + x * h, o.Y + y * h);
        void L(float x, float y) => b.LineTo(o.X + x * h, o.Y + y * h);
        void C(float ax, float ay, float bx, float by, float x, float y)
            => b.CubicTo(o.X + ax * h, o.Y + ay * h, o.X + bx * h, o.Y + by * h, o.X + x * h, o.Y + y * h);
        // Inset the outline by the stroke so every glyph keeps to its box.
        float i = half / h;
        switch (c)
        {
            case '1':
                M(0.1f, 0.18f); L(0.32f, i); L(0.32f, 1 - i);
                M(0.08f, 1 - i); L(0.5f - i, 1 - i);
                break;
            case '2':
                M(0.03f + i, 0.27f);
                C(0.05f, -0.04f, 0.57f - i, -0.04f, 0.57f - i, 0.27f);
                C(0.57f - i, 0.52f, 0.2f, 0.66f, i, 1 - i);
                L(0.6f - i, 1 - i);
                break;
            case '3':
                M(0.04f + i, 0.14f);
                C(0.2f, -0.04f, 0.56f - i, 0.0f, 0.54f - i, 0.24f);
                C(0.53f - i, 0.42f, 0.36f, 0.46f, 0.24f, 0.46f);
                M(0.24f, 0.46f);
                C(0.46f, 0.46f, 0.59f - i, 0.58f, 0.57f - i, 0.74f);
                C(0.55f - i, 1.02f, 0.16f, 1.04f, 0.03f + i, 0.86f);
                break;
            case 'A':
                M(i, 1 - i); L(0.35f, i); L(0.7f - i, 1 - i);
                M(0.14f, 0.66f); L(0.56f, 0.66f);
                break;
            case 'V':
                M(i, i); L(0.35f, 1 - i); L(0.7f - i, i);
                break;
            case 'D':
                M(i, i); L(i, 1 - i); L(0.28f, 1 - i);
                C(0.7f - i, 1 - i, 0.7f - i, i, 0.28f, i);
                L(i, i);
                break;
            case 'E':
                M(0.5f - i, i); L(i, i); L(i, 1 - i); L(0.5f - i, 1 - i);
                M(i, 0.5f); L(0.42f - i, 0.5f);
                break;
            case 'L':
                M(i, i); L(i, 1 - i); L(0.5f - i, 1 - i);
                break;
            case 'R':
                M(i, 1 - i); L(i, i); L(0.28f, i);
                C(0.6f - i, i, 0.6f - i, 0.52f, 0.28f, 0.52f);
                L(i, 0.52f);
                M(0.26f, 0.52f); L(0.58f - i, 1 - i);
                break;
            default:
                throw new ArgumentException($"No glyph for '{c}'.", nameof(c));
        }
        return b.Stroke(half);
    }
}
