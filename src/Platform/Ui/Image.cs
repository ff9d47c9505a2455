using TarnuChess.Platform.Math;
using TarnuChess.Platform.Rendering;

namespace TarnuChess.Platform.Ui;

/// <summary>How the host cuts an image down to its fill amount.</summary>
public enum FillMethod
{
    /// <summary>The whole image is drawn whatever the fill amount.</summary>
    None = 0,
    Horizontal = 1,
    Vertical = 2,
    Radial360 = 3,
}

/// <summary>
/// A filled rectangle: <see cref="Graphic.Color"/> times <see cref="Texture"/> (sampled in <see cref="UvRect"/>),
/// with rounded corners of <see cref="CornerRadius"/> canvas units and an outline. With a fill method, only the
/// <see cref="FillAmount"/> share is drawn, from the left (horizontal), the bottom (vertical) or clockwise from
/// the top (radial); <see cref="FillFromEnd"/> starts from the other side.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Texture? Texture { get; set; }

    /// <summary>Part of the texture shown, in 0..1 texture coordinates with v from the top.</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    public bool PreserveAspect { get; set; }

    public FillMethod FillMethod { get; set; }

    public bool FillFromEnd { get; set; }

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = MathUtil.Clamp01(value);
    }

    public float CornerRadius { get; set; }

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
}
