using System.Numerics;
using TarnuChess.Platform.Math;

namespace TarnuChess.Platform.Rendering;

[Flags]
/// <summary>How the host draws a material.</summary>
public enum MaterialFlags
{
    None = 0,
    /// <summary>Blended with straight alpha and drawn after the opaque pass, back to front.</summary>
    Transparent = 1,
    /// <summary>No lighting: the colour (times texture) is drawn as it is.</summary>
    Unlit = 2,
    /// <summary>Both faces are drawn.</summary>
    DoubleSided = 4,
    /// <summary>Shows <see cref="Material.ReflectionTexture"/> (the planar reflection) mixed in by <see cref="Material.ReflectionStrength"/>.</summary>
    Reflective = 8,
    /// <summary>Drawn without writing depth (markers, glows).</summary>
    NoDepthWrite = 16,
}

/// <summary>
/// How a surface looks. The host's lighting shader reads every field: base colour times texture
/// (sampled at uv × <see cref="TextureScale"/> + <see cref="TextureOffset"/>), lit by the directional lights and
/// the ambient colour, with a specular highlight of <see cref="SpecularColor"/> and <see cref="Shininess"/>, plus
/// <see cref="EmissionColor"/>. Several renderers may share one material.
/// </summary>
public sealed class Material
{
    public Material(string name) => Name = name;

    public string Name { get; set; }

    public Color Color { get; set; } = Color.White;

    public Texture? MainTexture { get; set; }

    public Vector2 TextureScale { get; set; } = Vector2.One;

    public Vector2 TextureOffset { get; set; }

    /// <summary>Specular exponent; 0 turns the highlight off.</summary>
    public float Shininess { get; set; } = 16f;

    public Color SpecularColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    public Color EmissionColor { get; set; } = Color.Black;

    public MaterialFlags Flags { get; set; }

    public RenderTextureTarget? ReflectionTexture { get; set; }

    public float ReflectionStrength { get; set; } = 0.3f;

    /// <summary>Transparent materials are drawn in increasing order of this, then back to front.</summary>
    public int RenderQueue { get; set; }

    public bool IsTransparent => (Flags & MaterialFlags.Transparent) != 0;

    public bool HasFlag(MaterialFlags f) => (Flags & f) == f;

    public Material Clone(string? name = null)
    {
        var m = (Material)MemberwiseClone();
        if (name is not null) m.Name = name;
        return m;
    }
}
