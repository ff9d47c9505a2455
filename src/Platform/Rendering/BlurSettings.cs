using TarnuChess.Platform.Scenes;

namespace TarnuChess.Platform.Rendering;

/// <summary>
/// The full-screen blur on a camera. While enabled, the host blurs what that camera drew before the canvas goes
/// on top: the picture is shrunk by 2^<see cref="Downsample"/>, then blurred <see cref="Iterations"/> times with a
/// spread of <see cref="BlurSize"/> texels. A blur of size 0 with no downsampling changes nothing. The host may
/// keep the blurred picture while the camera and scene stand still instead of redrawing it every frame.
/// </summary>
public sealed class BlurSettings : Behaviour
{
    /// <summary>Halvings of the picture before blurring (0: full size).</summary>
    public int Downsample { get; set; }

    /// <summary>Spread of each blur pass in texels of the shrunk picture.</summary>
    public float BlurSize { get; set; }

    /// <summary>Blur passes; values below 1 count as one pass.</summary>
    public int Iterations { get; set; } = 1;

    /// <summary>True when the effect changes the picture at all.</summary>
    public bool IsVisible => IsActiveAndEnabled && (BlurSize > 0f || Downsample > 0);
}
