using System.Numerics;
using TarnuChess.Platform.Rendering;

namespace TarnuChess.Game.Content;

/// <summary>
/// The Veldra emblem for the splash and the loading overlay: a gold knight in a ring over a dark
/// disc, with the name beneath it, on transparent (it is shown over black). The medallion alone is
/// the game's icon, on the window and in the desktop's menus.
/// </summary>
public static class Logo
{
    public const string Name = "VELDRA";

    // The medallion's studs reach 32 units from its centre; this leaves a small margin round an icon.
    private const float IconScale = 1.42f;

    private static Vector2 P(float x, float y) => new(x, y);

    private static readonly Vector4 GoldLit = Paint.Rgb(0xFFF1B8);
    private static readonly Vector4 Gold = Paint.Rgb(0xE9B949);
    private static readonly Vector4 GoldDeep = Paint.Rgb(0x9C6B17);

    private static Paint GoldPaint(float y0, float y1)
        => new Linear(P(30, y0), P(70, y1), (0f, GoldLit), (0.45f, Gold), (1f, GoldDeep));

    /// <summary>The emblem with the name beneath it, square.</summary>
    public static Texture Build(int size = 512)
    {
        var c = new Canvas(size, size, 100f);
        DrawEmblem(c, P(50, 40), 1f, glow: true);
        DrawName(c, 80f, 10.5f);
        return c.ToTexture("Logo");
    }

    /// <summary>
    /// The knight medallion filling a square, for icons. Its soft glow is left out: it would be cut at the
    /// square's edges and only blurs the ring at the smallest sizes.
    /// </summary>
    public static Texture Medallion(int size)
    {
        var c = new Canvas(size, size, 100f);
        DrawEmblem(c, P(50, 50), IconScale, glow: false);
        return c.ToTexture("Medallion");
    }

    /// <summary>Only the name, four times as wide as it is high, for headers.</summary>
    public static Texture Wordmark(int width = 512)
    {
        var c = new Canvas(width, width / 4, 100f);
        DrawName(c, 6.5f, 11f);
        return c.ToTexture("LogoWordmark");
    }

    private static void DrawEmblem(Canvas c, Vector2 o, float k, bool glow)
    {
        if (glow) c.Fill(new Circle(o, 36 * k), new Radial(o, 40 * k, (0f, Gold with { W = 0.28f }), (1f, Gold with { W = 0f })), 14f * k);
        var disc = new Circle(o, 29 * k);
        c.Fill(disc, new Radial(o - P(6, 8) * k, 36 * k, (0f, Paint.Rgb(0x26304A)), (1f, Paint.Rgb(0x0B0E17))));
        c.Fill(new Circle(o, 30.5f * k).Stroke(2.2f * k), GoldPaint(o.Y - 30 * k, o.Y + 30 * k));
        c.Fill(new Circle(o, 26.2f * k).Stroke(0.45f * k), new Solid(Gold with { W = 0.8f }));

        // Eight small studs around the ring, like a seal.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f + MathF.PI / 8f;
            var p = o + 30.5f * k * new Vector2(MathF.Cos(a), MathF.Sin(a));
            c.Fill(new Circle(p, 1.5f * k), new Solid(GoldLit));
        }

        // The knight from the board's own symbol, scaled into the disc.
        var knight = PieceSymbols.Parts(1);
        var head = knight[^1];
        var base0 = knight[0];
        var base1 = knight[1];
        const float Zoom = 0.47f;
        var pivot = P(47, 50);
        var shift = o - pivot + P(1, -1.5f) * k;
        Shape Place(Shape s) => s.Scale(Zoom * k, pivot).Move(shift.X, shift.Y);
        var gold = GoldPaint(o.Y - 20 * k, o.Y + 20 * k);
        c.Fill(Place(new Union(head, base0, base1)).Move(0.6f * k, 1f * k), new Solid(new Vector4(0, 0, 0, 0.5f)), 1.5f * k);
        c.Fill(Place(base0), gold);
        c.Fill(Place(base1).Grow(0.35f * k), new Solid(Paint.Rgb(0x0B0E17)));
        c.Fill(Place(base1), gold);
        c.Fill(Place(head).Grow(0.35f * k), new Solid(Paint.Rgb(0x0B0E17)));
        c.Fill(Place(head), gold);
        foreach (var d in PieceSymbols.Details(1)) c.Fill(Place(d), new Solid(Paint.Rgb(0x3A2A0E)));
    }

    private static void DrawName(Canvas c, float top, float height)
    {
        const float Tracking = 0.42f;
        float w = Glyphs.Width(Name, height, Tracking);
        var letters = Glyphs.Text(Name, P(50 - w / 2, top), height, 0.15f, Tracking);
        c.Fill(letters.Move(0.3f, 0.5f), new Solid(new Vector4(0, 0, 0, 0.6f)), 0.8f);
        c.Fill(letters, new Linear(P(0, top), P(0, top + height), (0f, GoldLit), (0.5f, Gold), (1f, GoldDeep)));
        // A thin rule under the name with a diamond at its centre.
        float y = top + height + 3.2f;
        float half = w / 2 + 2;
        var gold = new Solid(Gold with { W = 0.9f });
        c.Fill(new Capsule(50 - half, y, 50 - 3.5f, y, 0.35f), gold);
        c.Fill(new Capsule(50 + 3.5f, y, 50 + half, y, 0.35f), gold);
        c.Fill(new Polygon(P(50, y - 1.6f), P(51.6f, y), P(50, y + 1.6f), P(48.4f, y)), new Solid(GoldLit));
    }
}
