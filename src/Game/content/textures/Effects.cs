using System.Numerics;
using TarnuChess.Platform.Rendering;

namespace TarnuChess.Game.Content;

/// <summary>
/// Small pictures for the scene and the panels: shadows, glows, sparkles, medals and panel shapes.
/// The white ones are meant to be tinted by their material or image colour.
/// </summary>
public static class Effects
{
    public const int MedalCount = 3;

    /// <summary>Corner size in pixels of <see cref="Panel"/> at its default size, for 9-slice borders.</summary>
    public const int PanelBorder = 24;

    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>A round soft shadow for under pieces: black, its alpha falling off like a Gaussian.</summary>
    public static Texture ShadowBlob(int size = 128)
    {
        var tex = BoardTextures.Render("ShadowBlob", size, size, (x, y) =>
        {
            float dx = x / size * 2f - 1f, dy = y / size * 2f - 1f;
            float r2 = dx * dx + dy * dy;
            float a = MathF.Exp(-r2 * 4.2f) - MathF.Exp(-4.2f);
            return new Vector4(0, 0, 0, Math.Clamp(a / (1f - MathF.Exp(-4.2f)), 0f, 1f) * 0.85f);
        });
        tex.Repeat = false;
        return tex;
    }

    /// <summary>A white four-pointed sparkle with a glow, for particles.</summary>
    public static Texture Sparkle(int size = 128)
    {
        var c = new Canvas(size, size, 100f);
        var mid = P(50, 50);
        c.Fill(new Circle(mid, 20), new Radial(mid, 48, (0f, new Vector4(1, 1, 1, 0.55f)), (1f, new Vector4(1, 1, 1, 0f))), 40f);
        c.Fill(Icons.Star(mid, 47, 5.5f, 4), new Solid(new Vector4(1, 1, 1, 0.95f)), 2f);
        c.Fill(Icons.Star(mid, 24, 3.5f, 4).Rotate(45, mid), new Solid(new Vector4(1, 1, 1, 0.7f)), 1.5f);
        c.Fill(new Circle(mid, 6), new Solid(Vector4.One), 4f);
        return c.ToTexture("Sparkle");
    }

    /// <summary>A white disc with a soft edge and a slightly brighter rim, for square markers.</summary>
    public static Texture GlowDisc(int size = 128)
    {
        var tex = BoardTextures.Render("GlowDisc", size, size, (x, y) =>
        {
            float r = MathF.Sqrt(Sq(x / size * 2f - 1f) + Sq(y / size * 2f - 1f));
            float body = 1f - Smooth(0.62f, 0.98f, r);
            float rim = MathF.Exp(-Sq((r - 0.72f) / 0.1f));
            return new Vector4(1, 1, 1, Math.Clamp(body * 0.55f + rim * 0.45f, 0f, 1f));
        });
        return tex;
    }

    /// <summary>A white ring with soft edges, for the check marker's ends.</summary>
    public static Texture Ring(int size = 128)
    {
        var c = new Canvas(size, size, 100f);
        c.Fill(new Circle(P(50, 50), 38).Stroke(5), new Solid(new Vector4(1, 1, 1, 0.45f)), 12f);
        c.Fill(new Circle(P(50, 50), 38).Stroke(4.5f), new Solid(Vector4.One));
        return c.ToTexture("Ring");
    }

    /// <summary>A three-quarter ring that turns while something loads.</summary>
    public static Texture LoadingRound(int size = 128)
    {
        var c = new Canvas(size, size, 100f);
        c.Fill(new Circle(P(50, 50), 38).Stroke(6), new Solid(new Vector4(1, 1, 1, 0.2f)));
        c.Fill(new Arc(P(50, 50), 38, -90, 180, 6), new Linear(P(12, 50), P(88, 50), (0f, new Vector4(1, 1, 1, 1f)), (1f, new Vector4(1, 1, 1, 0.6f))));
        return c.ToTexture("LoadingRound");
    }

    /// <summary>Medal for rank 1, 2 or 3 of the score table: gold, silver, bronze, with its number.</summary>
    public static Texture Medal(int rank, int size = 128)
    {
        if (rank < 1 || rank > MedalCount) throw new ArgumentOutOfRangeException(nameof(rank));
        var (lit, mid, deep) = rank switch
        {
            1 => (Paint.Rgb(0xFFF0A0), Paint.Rgb(0xF2C230), Paint.Rgb(0xB07A12)),
            2 => (Paint.Rgb(0xFFFFFF), Paint.Rgb(0xC9D0D8), Paint.Rgb(0x7E8894)),
            _ => (Paint.Rgb(0xF6C79A), Paint.Rgb(0xCD7F3F), Paint.Rgb(0x84481C)),
        };
        var ribbonA = rank switch { 1 => Paint.Rgb(0xD8343D), 2 => Paint.Rgb(0x2F6FD0), _ => Paint.Rgb(0x2E9A5A) };
        var c = new Canvas(size, size, 100f);
        // Ribbon tails behind the disc.
        c.Fill(new Polygon(P(30, 4), P(46, 4), P(56, 46), P(40, 46)), new Solid(ribbonA));
        c.Fill(new Polygon(P(54, 4), P(70, 4), P(60, 46), P(44, 46)), new Solid(Vector4.Lerp(ribbonA, new Vector4(0, 0, 0, 1), 0.25f)));
        var disc = new Circle(P(50, 62), 33);
        c.Shadow(disc, 0, 2, 5, new Vector4(0, 0, 0, 0.35f));
        c.Fill(disc, new Linear(P(30, 35), P(72, 92), (0f, lit), (0.45f, mid), (1f, deep)));
        c.Fill(new Circle(P(50, 62), 25), new Linear(P(70, 88), P(32, 40), (0f, lit), (0.5f, mid), (1f, deep)));
        c.Fill(new Circle(P(50, 62), 25).Stroke(1.2f), new Solid(Vector4.Lerp(deep, new Vector4(0, 0, 0, 1), 0.2f)));
        const float H = 28f;
        string digit = rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float w = Glyphs.Width(digit, H);
        var number = Glyphs.Text(digit, P(50 - w / 2 + (rank == 1 ? 1.5f : 0f), 62 - H / 2), H, 0.2f);
        c.Fill(number.Move(0.8f, 1.2f), new Solid(Vector4.Lerp(deep, new Vector4(0, 0, 0, 1), 0.35f) with { W = 0.6f }));
        c.Fill(number, new Solid(Vector4.Lerp(lit, Vector4.One, 0.5f)));
        // A glint on the rim.
        c.Fill(new Arc(P(50, 62), 30, 200, 250, 1.6f), new Solid(new Vector4(1, 1, 1, 0.7f)), 1.5f);
        return c.ToTexture("Medal" + rank);
    }

    /// <summary>
    /// A white rounded rectangle for panels and buttons, to be drawn 9-sliced with a border of
    /// <see cref="PanelBorder"/> pixels at the default size of 64.
    /// </summary>
    public static Texture Panel(int size = 64, float radiusFraction = 0.3f)
    {
        var c = new Canvas(size, size, size);
        float r = size * radiusFraction;
        c.Fill(new RoundRect(0.5f, 0.5f, size - 0.5f, size - 0.5f, r), new Solid(Vector4.One));
        var tex = c.ToTexture("Panel");
        tex.GenerateMipmaps = false;
        tex.Filter = TextureFilter.Bilinear;
        return tex;
    }

    /// <summary>The same panel with a soft shadow around it (alpha only), for floating boxes.</summary>
    public static Texture PanelShadow(int size = 96)
    {
        var c = new Canvas(size, size, size);
        float m = size * 0.25f;
        c.Fill(new RoundRect(m, m, size - m, size - m, size * 0.2f), new Solid(new Vector4(0, 0, 0, 0.55f)), size * 0.35f);
        var tex = c.ToTexture("PanelShadow");
        tex.GenerateMipmaps = false;
        tex.Filter = TextureFilter.Bilinear;
        return tex;
    }

    /// <summary>The colour marker of a player: 0 the white side, 1 the black side.</summary>
    public static Texture PlayerColour(int side, int size = 128)
    {
        if ((uint)side > 1) throw new ArgumentOutOfRangeException(nameof(side));
        var c = new Canvas(size, size, 100f);
        var disc = new Circle(P(50, 50), 44);
        c.Shadow(disc, 0, 2, 4, new Vector4(0, 0, 0, 0.35f));
        var rim = side == 0 ? Paint.Rgb(0x2A2421) : Paint.Rgb(0xEFE7D6);
        c.FillOutlined(disc.Grow(-3.5f), side == 0
            ? new Linear(P(30, 20), P(70, 85), (0f, Paint.Rgb(0xFFFFFF)), (1f, Paint.Rgb(0xD9CFBD)))
            : new Linear(P(30, 20), P(70, 85), (0f, Paint.Rgb(0x55504B)), (1f, Paint.Rgb(0x1B1918))), new Solid(rim), 3.5f);
        c.Zoom(P(50, 52), 0.62f);
        PieceSymbols.Draw(c, side == 0 ? 5 : 11);
        c.Zoom(default, 1f);
        return c.ToTexture(side == 0 ? "PlayerColourWhite" : "PlayerColourBlack");
    }

    private static float Sq(float v) => v * v;

    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}
