using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Platform.Rendering;

/// <summary>Shadow kind a light asks the host for.</summary>
public enum LightShadows
{
    None = 0,
    Hard = 1,
    Soft = 2,
}

/// <summary>A directional light shining along its object's <see cref="SceneObject.Forward"/>.</summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public LightShadows Shadows { get; set; } = LightShadows.Soft;

    /// <summary>0 (no darkening) to 1 (full shadow).</summary>
    public float ShadowStrength { get; set; } = 0.6f;

    public int CullingMask { get; set; } = -1;

    internal override void Register(Scene scene) => scene.Lights.Add(this);

    internal override void Unregister(Scene scene) => scene.Lights.Remove(this);
}

/// <summary>Scene-wide lighting: the ambient colour added to every lit surface.</summary>
public sealed class RenderSettings
{
    public Color AmbientColor { get; set; } = new(0.35f, 0.35f, 0.38f);
}
