using TarnuChess.Platform.Ui;

namespace TarnuChess.Desktop.Rendering;

/// <summary>One rasterised glyph: where it sits in the atlas and how it is placed on a line.</summary>
public readonly record struct Glyph(float U0, float V0, float U1, float V1, float Width, float Height, float OffsetX, float OffsetY, float Advance);

/// <summary>
/// How the game's font sets text: each glyph's size and advance at a few pixel sizes (the atlas's slots), regular
/// then bold. Text is laid out with exactly these numbers and drawn with the same glyphs, so a layout made from them
/// is what the player sees. Needs no window: the glyphs are rasterised on the CPU.
/// </summary>
public sealed class FontMetrics
{
    public static readonly int[] PixelSizes = [14, 20, 28, 40, 56, 80];

    private const float LineHeightRatio = 1.2f;
    private const float BaselineWithoutCapitals = 0.8f;
    public const int MaxCodepoint = 0x2200;
    private const int FallbackCodepoint = '?';

    private readonly Glyph[][] glyphs;
    private readonly short[] glyphIndex;

    /// <param name="glyphs">Per slot (regular sizes, then bold), one glyph per code point of <paramref name="codepoints"/>.</param>
    internal FontMetrics(Glyph[][] glyphs, int[] codepoints, string source)
    {
        this.glyphs = glyphs;
        glyphIndex = BuildIndex(codepoints);
        Source = source;
        int slot = PixelSizes.Length - 1;
        ref readonly var h = ref GetGlyph(slot, 'H');
        BaselineRatio = h.Height > 0 ? (h.OffsetY + h.Height) / SlotPixelSize(slot) : BaselineWithoutCapitals;
    }

    public static int SlotCount => PixelSizes.Length * 2;

    /// <summary>The font file the glyphs come from, or "built-in".</summary>
    public string Source { get; }

    /// <summary>Distance from a line's top to its baseline, as a share of the pixel size.</summary>
    public float BaselineRatio { get; }

    /// <summary>The characters the game writes (<see cref="GameCharacters"/>).</summary>
    public static int[] GameCodepoints() => GameCharacters.Codepoints();

    /// <summary>
    /// The slot to draw <paramref name="pixelSize"/> from: the smallest size that is not smaller, so glyphs only ever
    /// shrink a little. Bold faces follow the regular ones.
    /// </summary>
    public int SizeSlot(float pixelSize, bool bold = false)
    {
        int face = bold ? PixelSizes.Length : 0;
        for (int s = 0; s < PixelSizes.Length; s++)
            if (PixelSizes[s] >= pixelSize - 0.5f) return face + s;
        return face + PixelSizes.Length - 1;
    }

    /// <summary>The pixel size the glyphs of a slot were drawn at.</summary>
    public static int SlotPixelSize(int slot) => PixelSizes[slot % PixelSizes.Length];

    public ref readonly Glyph GetGlyph(int slot, int codepoint)
    {
        int i = codepoint >= 0 && codepoint < MaxCodepoint ? glyphIndex[codepoint] : glyphIndex[FallbackCodepoint];
        return ref glyphs[slot][i];
    }

    /// <summary>Advance of a character at a pixel size, in pixels.</summary>
    public float Advance(int codepoint, float pixelSize, bool bold = false)
    {
        int slot = SizeSlot(pixelSize, bold);
        return GetGlyph(slot, codepoint).Advance * pixelSize / SlotPixelSize(slot);
    }

    public float LineHeight(float pixelSize) => pixelSize * LineHeightRatio;

    private static short[] BuildIndex(int[] codepoints)
    {
        var index = new short[MaxCodepoint];
        Array.Fill(index, (short)-1);
        for (int i = 0; i < codepoints.Length; i++)
            if (codepoints[i] >= 0 && codepoints[i] < MaxCodepoint) index[codepoints[i]] = (short)i;
        short fallback = index[FallbackCodepoint];
        for (int i = 0; i < index.Length; i++)
            if (index[i] < 0) index[i] = fallback < 0 ? (short)0 : fallback;
        return index;
    }
}
