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
    private Color color = Color.White;
    private Texture? mainTexture;
    private Vector2 textureScale = Vector2.One;
    private Vector2 textureOffset;
    private float shininess = 16f;
    private Color specularColor = new(0.2f, 0.2f, 0.2f);
    private Color emissionColor = Color.Black;
    private MaterialFlags flags;
    private RenderTextureTarget? reflectionTexture;
    private float reflectionStrength = 0.3f;
    private int renderQueue;

    public Material(string name) => Name = name;

    public string Name { get; set; }

    /// <summary>Bumped whenever a setting that changes the drawn surface takes a new value, so that a host can
    /// tell a changed material from an unchanged one without comparing every field. A texture's own pixels have
    /// their own version.</summary>
    public int Version { get; private set; }

    public Color Color { get => color; set => Set(ref color, value); }

    public Texture? MainTexture { get => mainTexture; set => SetReference(ref mainTexture, value); }

    public Vector2 TextureScale { get => textureScale; set => Set(ref textureScale, value); }

    public Vector2 TextureOffset { get => textureOffset; set => Set(ref textureOffset, value); }

    /// <summary>Specular exponent; 0 turns the highlight off.</summary>
    public float Shininess { get => shininess; set => Set(ref shininess, value); }

    public Color SpecularColor { get => specularColor; set => Set(ref specularColor, value); }

    public Color EmissionColor { get => emissionColor; set => Set(ref emissionColor, value); }

    public MaterialFlags Flags { get => flags; set => Set(ref flags, value); }

    public RenderTextureTarget? ReflectionTexture { get => reflectionTexture; set => SetReference(ref reflectionTexture, value); }

    public float ReflectionStrength { get => reflectionStrength; set => Set(ref reflectionStrength, value); }

    /// <summary>Transparent materials are drawn in increasing order of this, then back to front.</summary>
    public int RenderQueue { get => renderQueue; set => Set(ref renderQueue, value); }

    public bool IsTransparent => (Flags & MaterialFlags.Transparent) != 0;

    public bool HasFlag(MaterialFlags f) => (Flags & f) == f;

    public Material Clone(string? name = null)
    {
        var m = (Material)MemberwiseClone();
        if (name is not null) m.Name = name;
        return m;
    }

    private void SetReference<T>(ref T? field, T? value) where T : class
    {
        if (ReferenceEquals(field, value)) return;
        field = value;
        Version++;
    }

    private void Set<T>(ref T field, T value) where T : struct
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
    }
}
