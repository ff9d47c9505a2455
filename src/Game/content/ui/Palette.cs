using TarnuChess.Platform.Math;

namespace TarnuChess.Game.Content.Ui;

/// <summary>
/// The colours of the interface: deep navy panels, warm gold for what matters, ivory for reading.
/// Every screen takes its colours from here so that the menus read as one family.
/// </summary>
public static class Palette
{
    // Panels, from the darkest layer up.
    public static readonly Color Backdrop = Hex(0x070B14, 0.62f);
    public static readonly Color Panel = Hex(0x111A2C, 0.96f);
    public static readonly Color PanelRaised = Hex(0x1A2640);
    public static readonly Color PanelInset = Hex(0x0B1220, 0.9f);
    public static readonly Color PanelBorder = Hex(0xD8B46A, 0.30f);
    public static readonly Color Shadow = Hex(0x000000, 0.40f);
    public static readonly Color Divider = Hex(0xD8B46A, 0.22f);
    /// <summary>Behind text that stands over the board, dark enough to read on a light square or a white piece.</summary>
    public static readonly Color Plate = Hex(0x0B1220, 0.82f);

    // Accents.
    public static readonly Color Gold = Hex(0xE2BC6A);
    public static readonly Color GoldBright = Hex(0xF6D58E);
    public static readonly Color GoldDeep = Hex(0xB88A3E);
    public static readonly Color Teal = Hex(0x3FB6A8);
    public static readonly Color Danger = Hex(0xD9574A);
    public static readonly Color Success = Hex(0x4CC38A);

    // Text.
    public static readonly Color Ivory = Hex(0xF4EBDA);
    public static readonly Color IvoryDim = Hex(0xC9BFAE);
    public static readonly Color Muted = Hex(0x8D97AB);
    public static readonly Color InkOnGold = Hex(0x1B1407);

    // Button faces: each style has its own normal, hover and pressed colour.
    public static readonly ButtonColours Primary = new(Hex(0xDDB565), Hex(0xF0CD80), Hex(0xB58C42), Hex(0x6E6450, 0.6f));
    public static readonly ButtonColours Secondary = new(Hex(0x22304D), Hex(0x2E4066), Hex(0x172239), Hex(0x22304D, 0.5f));
    public static readonly ButtonColours Ghost = new(Hex(0x16203A, 0.86f), Hex(0x24335A, 0.95f), Hex(0x0E1628), Hex(0x16203A, 0.4f));
    // Cards that carry dim text (an empty save slot's grey) stand solid and dark over the board, so it still reads.
    public static readonly ButtonColours Card = new(Hex(0x0B111F), Hex(0x151F38), Hex(0x090E19), Hex(0x0B111F, 0.5f));
    public static readonly ButtonColours Warning = new(Hex(0xC2493E), Hex(0xDB5D51), Hex(0x9A372E), Hex(0x6E3A36, 0.6f));
    public static readonly ButtonColours Key = new(Hex(0x26324C), Hex(0x34446A), Hex(0xDDB565), Hex(0x26324C, 0.5f));

    public static Color Hex(int rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
}

/// <summary>The four faces of a button, one per selection state.</summary>
public readonly record struct ButtonColours(Color Normal, Color Hover, Color Pressed, Color Disabled);
