using Raylib_cs;
using TarnuChess.Platform.Services;
using MipChain = TarnuChess.Platform.Rendering.MipChain;

namespace TarnuChess.Desktop.Rendering;

/// <summary>
/// Every glyph the game shows, rasterised at a few pixel sizes into one texture, with a white block for
/// untextured shapes. One texture for all text and panels lets the canvas draw in very few batches; the
/// nearest size at or above the wanted one is drawn slightly scaled down, which keeps edges crisp. How the
/// glyphs set text is <see cref="Metrics"/>, which needs no window.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    private const int AtlasWidth = 2048;
    private const int Padding = 3;
    private const int WhiteBlock = 8;

    private FontAtlas(Texture2D texture, FontMetrics metrics, float whiteU, float whiteV)
    {
        Texture = texture;
        Metrics = metrics;
        WhiteU = whiteU;
        WhiteV = whiteV;
    }

    public Texture2D Texture { get; }

    public FontMetrics Metrics { get; }

    public string Source => Metrics.Source;

    /// <summary>Texture coordinates of the centre of the white block, for flat-coloured quads.</summary>
    public float WhiteU { get; }
    public float WhiteV { get; }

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
        if (prepared.Pixels is { } pixels && prepared.Metrics is { } metrics)
        {
            var texture = GpuResources.UploadLevels(pixels, AtlasWidth, prepared.Height, PixelFormat.UncompressedGrayAlpha, prepared.Levels);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return new FontAtlas(texture, metrics, prepared.WhiteU, prepared.WhiteV);
        }
        Log.Error("No system TrueType font found; falling back to the built-in pixel font.");
        return FromDefaultFont();
    }

    /// <summary>The system font's atlas made on the CPU, with its smaller levels; no pixels when no font could be used.</summary>
    public sealed class Prepared
    {
        internal byte[]? Pixels;
        internal int Height, Levels;
        internal float WhiteU, WhiteV;
        internal string? Problem;

        /// <summary>How the glyphs set text; null when no font could be used.</summary>
        public FontMetrics? Metrics { get; internal set; }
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

    /// <summary>Rasterises the game's characters from a regular and a bold font file on the CPU (no window needed);
    /// null when the font library cannot read them.</summary>
    public static Prepared? FromFile(string path, string boldPath)
    {
        byte[][] faces = [File.ReadAllBytes(path), File.ReadAllBytes(boldPath)];
        int[] codepoints = FontMetrics.GameCodepoints();
        var sizes = FontMetrics.PixelSizes;
        int slotCount = FontMetrics.SlotCount;
        var packer = new ShelfPacker(AtlasWidth, Padding);
        packer.Place(WhiteBlock, WhiteBlock, out int wx, out int wy);
        var infosPerSize = new List<IntPtr>();
        var placed = new List<(int[] X, int[] Y)>();
        try
        {
            for (int slot = 0; slot < slotCount; slot++)
            {
                byte[] data = faces[slot / sizes.Length];
                int size = sizes[slot % sizes.Length];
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

            var glyphs = new Glyph[slotCount][];
            for (int s = 0; s < slotCount; s++)
            {
                var infos = (GlyphInfo*)infosPerSize[s];
                var (xs, ys) = placed[s];
                glyphs[s] = new Glyph[codepoints.Length];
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
                }
            }

            return new Prepared
            {
                Pixels = MipChain.Build(pixels, AtlasWidth, height, 2, out int levels),
                Height = height,
                Levels = levels,
                Metrics = new FontMetrics(glyphs, codepoints, path),
                WhiteU = (wx + WhiteBlock / 2f) / AtlasWidth,
                WhiteV = (wy + WhiteBlock / 2f) / height,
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
        var glyphs = new Glyph[FontMetrics.SlotCount][];
        for (int s = 0; s < glyphs.Length; s++)
        {
            float k = FontMetrics.SlotPixelSize(s) / (float)font.BaseSize;
            glyphs[s] = new Glyph[one.Length];
            for (int i = 0; i < one.Length; i++)
            {
                var g = one[i];
                glyphs[s][i] = g with { Width = g.Width * k, Height = g.Height * k, OffsetX = g.OffsetX * k, OffsetY = g.OffsetY * k, Advance = g.Advance * k };
            }
        }
        var texture = GpuResources.UploadLevels(pixels, w, h, PixelFormat.UncompressedGrayAlpha, 1);
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return new FontAtlas(texture, new FontMetrics(glyphs, codepoints, "built-in"),
            (image.Width + Padding + WhiteBlock / 2f) / w, (WhiteBlock / 2f) / h);
    }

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
