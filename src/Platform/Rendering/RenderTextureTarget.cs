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

    /// <summary>
    /// When above 0, the picture is softened by a small Gaussian of about this many texels each time a camera
    /// has drawn into it: a low-resolution picture spread over a large surface then reads as a soft sheen
    /// instead of showing its texels' stair steps.
    /// </summary>
    public float SoftenTexels { get; set; }
    public int Version { get; private set; }
    public bool IsReleased { get; private set; }

    public void Release()
    {
        IsReleased = true;
        Version++;
    }
}
