namespace TarnuChess.Platform.Rendering;

/// <summary>
/// An off-screen picture a camera can draw into (the planar reflection). The host makes a GPU target of this
/// size the first time a camera uses it, and a new one when <see cref="Version"/> changes; a released target
/// frees the GPU side.
/// </summary>
public sealed class RenderTextureTarget
{
    public RenderTextureTarget(string name, int width, int height, int depthBits = 16)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Name = name;
        Width = width;
        Height = height;
        DepthBits = depthBits;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public int DepthBits { get; }
    public bool GenerateMipmaps { get; set; }
    public int Version { get; private set; }
    public bool IsReleased { get; private set; }

    public void Release()
    {
        IsReleased = true;
        Version++;
    }
}
