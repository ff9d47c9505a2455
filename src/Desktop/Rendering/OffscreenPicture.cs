using System.Numerics;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Desktop.Rendering;

/// <summary>
/// What an off-screen camera's target (the table's mirror) was last drawn from, so that the picture can be shown
/// again instead of drawn anew while it would come out the same. The scene's content must be unchanged, and the
/// camera may have moved at most a texel of its target: a softened, faint reflection that trails the view by that
/// little cannot be told from one drawn this frame, and the slow sway of the view behind the menus then renews it
/// only every other step or so.
/// </summary>
public sealed class OffscreenPicture
{
    /// <summary>How far, in texels of the target, anything the camera sees may have moved since the picture was drawn.</summary>
    public const float MaxShiftTexels = 1.0f;

    private bool drawn;
    private int drawnVersion;
    private ulong drawnContent;
    private Matrix4x4 drawnViewProjection;

    /// <summary>Whether the picture drawn last still stands for what <paramref name="camera"/> would draw into
    /// <paramref name="target"/> now, the scene's content (everything but the views) being <paramref name="content"/>.</summary>
    public bool IsCurrent(Scene scene, Camera camera, RenderTextureTarget target, ulong content) =>
        drawn && drawnVersion == target.Version && drawnContent == content
        && SceneSignature.Shift(scene, camera.ViewProjection, drawnViewProjection, target.Width, target.Height) <= MaxShiftTexels;

    /// <summary>Takes note that <paramref name="camera"/> has just drawn into <paramref name="target"/>.</summary>
    public void Drawn(Camera camera, RenderTextureTarget target, ulong content)
    {
        drawn = true;
        drawnVersion = target.Version;
        drawnContent = content;
        drawnViewProjection = camera.ViewProjection;
    }
}
