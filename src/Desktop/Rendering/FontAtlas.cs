using Raylib_cs;
using MipChain = TarnuChess.Platform.Rendering.MipChain;
using TarnuChess.Platform.Services;

namespace TarnuChess.Desktop.Rendering;

/// <summary>One rasterised glyph: where it sits in the atlas and how it is placed on a line.</summary>
public readonly record struct Glyph(float U0, float V0, float U1, float V1, float Width, float Height, float OffsetX, float OffsetY, float Advance);

/// <summary>
/// Every glyph the game shows, rasterised at a few pixel sizes into one texture, with a white block for
/// untextured shapes. One texture for all text and panels lets the canvas draw in very few batches; the
/// nearest size at or above the wanted one is drawn slightly scaled down, which keeps edges crisp.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    public static readonly int[] PixelSizes = [14, 20, 28, 40, 56, 80];
    private static readonly int SlotCount = PixelSizes.Length * 2;

    private const int AtlasWidth = 2048;
    private const int Padding = 3;
    private const int WhiteBlock = 8;
    private const int MaxCodepoint = 0x2200;
    private const int FallbackCodepoint = '?';

    private readonly Glyph[][] glyphs;
    private readonly short[] glyphIndex;
    private readonly float[] lineHeights;
    private readonly float[] ascents;

    public Texture2D Texture { get; }

    /// <summary>Distance from a line's top to its baseline, as a share of the pixel size.</summary>
    public float BaselineRatio { get; }
    public bool IsSystemFont { get; }
    public string Source { get; }

    /// <summary>Texture coordinates of the centre of the white block, for flat-coloured quads.</summary>
    public float WhiteU { get; }
    public float WhiteV { get; }

    /// <summary>The characters the game writes: ASCII, Latin-1 and the typographic dashes, quotes and bullets.</summary>
    public static int[] GameCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122]);
        return [.. list];
    }

    private FontAtlas(Texture2D texture, Glyph[][] glyphs, short[] glyphIndex, float[] lineHeights, float[] ascents, float whiteU, float whiteV, bool system, string source)
    {
        Texture = texture;
        this.glyphs = glyphs;
        this.glyphIndex = glyphIndex;
        this.lineHeights = lineHeights;
        this.ascents = ascents;
        WhiteU = whiteU;
        WhiteV = whiteV;
        int slot = PixelSizes.Length - 1;
        ref readonly var h = ref GetGlyph(slot, 'H');
        BaselineRatio = h.Height > 0 ? (h.OffsetY + h.Height) / SlotPixelSize(slot) : 0.8f;
        IsSystemFont = system;
        Source = source;
    }

    /// <summary>
    /// Starts finding the system font and rasterising it on a worker, which needs no window: the glyphs are then
    /// ready when the window has opened instead of holding up the first frame. <see cref="Load"/> takes the result.
    /// </summary>
    public static Task<Prepared> Prepare() => Task.Run(Rasterise);

    /// <summary>Uploads the prepared system font, or makes the atlas from Raylib's built-in font when there was none.</summary>
    public static FontAtlas Load(Task<Prepared> preparing)
    {
        var prepared = preparing.GetAwaiter().GetResult();
        if (prepared.Problem is not null) Log.Error(prepared.Problem);
        if (prepared.Pixels is { } pixels)
        {
            var texture = GpuResources.UploadLevels(pixels, AtlasWidth, prepared.Height, PixelFormat.UncompressedGrayAlpha, prepared.Levels);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return new FontAtlas(texture, prepared.Glyphs!, prepared.Index!, prepared.LineHeights!, prepared.Ascents!,
                prepared.WhiteU, prepared.WhiteV, true, prepared.Source!);
        }
        Log.Error("No system TrueType font found; falling back to the built-in pixel font.");
        return FromDefaultFont();
    }

    /// <summary>The system font's atlas made on the CPU, with its smaller levels; no pixels when no font could be used.</summary>
    public sealed class Prepared
    {
        internal byte[]? Pixels;
        internal int Height, Levels;
        internal Glyph[][]? Glyphs;
        internal short[]? Index;
        internal float[]? LineHeights, Ascents;
        internal float WhiteU, WhiteV;
        internal string? Source;
        internal string? Problem;
    }

    private static Prepared Rasterise()
    {
        string? path = FontLocator.Find();
        if (path is null) return new Prepared();
        try
        {
            return FromFile(path, FontLocator.Find(bold: true) ?? path) ?? new Prepared();
        }
        catch (IOException e)
        {
            return new Prepared { Problem = "Font " + path + " could not be read: " + e.Message };
        }
    }

    private static Prepared? FromFile(string path, string boldPath)
    {
        byte[][] faces = [File.ReadAllBytes(path), File.ReadAllBytes(boldPath)];
        int[] codepoints = GameCodepoints();
        var packer = new ShelfPacker(AtlasWidth, Padding);
        packer.Place(WhiteBlock, WhiteBlock, out int wx, out int wy);
        var infosPerSize = new List<IntPtr>();
        var placed = new List<(int[] X, int[] Y)>();
        try
        {
            for (int slot = 0; slot < SlotCount; slot++)
            {
                byte[] data = faces[slot / PixelSizes.Length];
                int size = PixelSizes[slot % PixelSizes.Length];
                GlyphInfo* infos;
                fixed (byte* d = data)
                fixed (int* cp = codepoints)
                    infos = Raylib.LoadFontData(d, data.Length, size, cp, codepoints.Length, FontType.Default);
                if (infos == null) return null;
                var xs = new int[codepoints.Length];
                var ys = new int[codepoints.Length];
                for (int i = 0; i < codepoints.Length; i++)
                    packer.Place(infos[i].Image.Width, infos[i].Image.Height, out xs[i], out ys[i]);
                infosPerSize.Add((IntPtr)infos);
                placed.Add((xs, ys));
            }

            int height = packer.Height;
            byte[] pixels = new byte[AtlasWidth * height * 2];
            for (int y = 0; y < WhiteBlock; y++)
                for (int x = 0; x < WhiteBlock; x++)
                {
                    int o = ((wy + y) * AtlasWidth + wx + x) * 2;
                    pixels[o] = 255;
                    pixels[o + 1] = 255;
                }

            var glyphs = new Glyph[SlotCount][];
            var lineHeights = new float[SlotCount];
            var ascents = new float[SlotCount];
            for (int s = 0; s < SlotCount; s++)
            {
                var infos = (GlyphInfo*)infosPerSize[s];
                var (xs, ys) = placed[s];
                glyphs[s] = new Glyph[codepoints.Length];
                float top = float.MaxValue;
                for (int i = 0; i < codepoints.Length; i++)
                {
                    var info = infos[i];
                    var img = info.Image;
                    byte* src = (byte*)img.Data;
                    if (src != null && img.Format == PixelFormat.UncompressedGrayscale)
                    {
                        for (int y = 0; y < img.Height; y++)
                            for (int x = 0; x < img.Width; x++)
                            {
                                int o = ((ys[i] + y) * AtlasWidth + xs[i] + x) * 2;
                                pixels[o] = 255;
                                pixels[o + 1] = src[y * img.Width + x];
                            }
                    }
                    glyphs[s][i] = new Glyph(
                        xs[i] / (float)AtlasWidth, ys[i] / (float)height,
                        (xs[i] + img.Width) / (float)AtlasWidth, (ys[i] + img.Height) / (float)height,
                        img.Width, img.Height, info.OffsetX, info.OffsetY, info.AdvanceX);
                    if (codepoints[i] is >= 'A' and <= 'Z') top = MathF.Min(top, info.OffsetY);
                }
                lineHeights[s] = PixelSizes[s % PixelSizes.Length] * 1.2f;
                ascents[s] = top == float.MaxValue ? 0 : top;
            }

            return new Prepared
            {
                Pixels = MipChain.Build(pixels, AtlasWidth, height, 2, out int levels),
                Height = height,
                Levels = levels,
                Glyphs = glyphs,
                Index = BuildIndex(codepoints),
                LineHeights = lineHeights,
                Ascents = ascents,
                WhiteU = (wx + WhiteBlock / 2f) / AtlasWidth,
                WhiteV = (wy + WhiteBlock / 2f) / height,
                Source = path,
            };
        }
        finally
        {
            foreach (var infos in infosPerSize) Raylib.UnloadFontData((GlyphInfo*)infos, codepoints.Length);
        }
    }

    /// <summary>Raylib's own pixel font: every size is the same bitmap scaled, good enough to read.</summary>
    private static FontAtlas FromDefaultFont()
    {
        var font = Raylib.GetFontDefault();
        var image = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        int w = image.Width + WhiteBlock + Padding, h = System.Math.Max(image.Height, WhiteBlock);
        byte[] pixels = new byte[w * h * 2];
        byte* src = (byte*)image.Data;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                int o = (y * w + x) * 2;
                pixels[o] = 255;
                pixels[o + 1] = src[(y * image.Width + x) * 4 + 3];
            }
        for (int y = 0; y < WhiteBlock; y++)
            for (int x = 0; x < WhiteBlock; x++)
            {
                int o = (y * w + image.Width + Padding + x) * 2;
                pixels[o] = 255;
                pixels[o + 1] = 255;
            }
        Raylib.UnloadImage(image);

        int[] codepoints = new int[font.GlyphCount];
        var one = new Glyph[font.GlyphCount];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var r = font.Recs[i];
            var g = font.Glyphs[i];
            codepoints[i] = g.Value;
            one[i] = new Glyph(r.X / w, r.Y / h, (r.X + r.Width) / w, (r.Y + r.Height) / h, r.Width, r.Height, g.OffsetX, g.OffsetY,
                g.AdvanceX == 0 ? r.Width + 1 : g.AdvanceX);
        }
        // The same bitmap serves every size; the size's scale is applied when drawing.
        var glyphs = new Glyph[SlotCount][];
        var lineHeights = new float[SlotCount];
        var ascents = new float[SlotCount];
        for (int s = 0; s < SlotCount; s++)
        {
            float k = PixelSizes[s % PixelSizes.Length] / (float)font.BaseSize;
            glyphs[s] = new Glyph[one.Length];
            for (int i = 0; i < one.Length; i++)
            {
                var g = one[i];
                glyphs[s][i] = g with { Width = g.Width * k, Height = g.Height * k, OffsetX = g.OffsetX * k, OffsetY = g.OffsetY * k, Advance = g.Advance * k };
            }
            lineHeights[s] = PixelSizes[s % PixelSizes.Length] * 1.2f;
            ascents[s] = 0;
        }
        var texture = GpuResources.UploadLevels(pixels, w, h, PixelFormat.UncompressedGrayAlpha, 1);
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return new FontAtlas(texture, glyphs, BuildIndex(codepoints), lineHeights, ascents,
            (image.Width + Padding + WhiteBlock / 2f) / w, (WhiteBlock / 2f) / h, false, "built-in");
    }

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

    /// <summary>
    /// The atlas entry to draw <paramref name="pixelSize"/> from: the smallest size that is not smaller, so
    /// glyphs only ever shrink a little. Bold faces follow the regular ones.
    /// </summary>
    public int SizeSlot(float pixelSize, bool bold = false)
    {
        int face = bold ? PixelSizes.Length : 0;
        for (int s = 0; s < PixelSizes.Length; s++)
            if (PixelSizes[s] >= pixelSize - 0.5f) return face + s;
        return face + PixelSizes.Length - 1;
    }

    /// <summary>The pixel size the glyphs of an atlas entry were drawn at.</summary>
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

    public float LineHeight(float pixelSize) => pixelSize * 1.2f;

    /// <summary>Distance from the top of a line to the top of capitals, at a pixel size, for centring text optically.</summary>
    public float CapTop(float pixelSize)
    {
        int slot = SizeSlot(pixelSize);
        return ascents[slot] * pixelSize / SlotPixelSize(slot);
    }

    public float LineHeightOfSlot(int slot) => lineHeights[slot];

    public void Dispose() => Raylib.UnloadTexture(Texture);

    /// <summary>Rows of boxes left to right; plenty for a few thousand glyphs of similar height.</summary>
    private sealed class ShelfPacker
    {
        private readonly int width, padding;
        private int x, y, rowHeight;

        public ShelfPacker(int width, int padding)
        {
            this.width = width;
            this.padding = padding;
            x = y = padding;
        }

        public int Height
        {
            get
            {
                int used = y + rowHeight + padding;
                int h = 64;
                while (h < used) h *= 2;
                return h;
            }
        }

        public void Place(int w, int h, out int px, out int py)
        {
            if (x + w + padding > width)
            {
                x = padding;
                y += rowHeight + padding;
                rowHeight = 0;
            }
            px = x;
            py = y;
            x += w + padding;
            rowHeight = System.Math.Max(rowHeight, h);
        }
    }
}
