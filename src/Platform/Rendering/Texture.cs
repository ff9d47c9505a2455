namespace TarnuChess.Platform.Rendering;

public enum TextureFilter
{
    Bilinear = 0,
    Point = 1,
    Trilinear = 2,
}

/// <summary>
/// An RGBA8 picture held on the CPU, row by row from the top. The host uploads it once and again
/// only after <see cref="MarkChanged"/>.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgba is not null && rgba.Length != width * height * 4)
            throw new ArgumentException("Pixel data must be width × height × 4 bytes.", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, straight (not premultiplied) alpha, top row first.</summary>
    public byte[] Pixels { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Trilinear;
    public bool Repeat { get; set; }
    public bool GenerateMipmaps { get; set; } = true;
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }
}
