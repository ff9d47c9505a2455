using TarnuChess.Platform.Scenes;

namespace TarnuChess.Platform.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/> with a <see cref="Material"/> at its object's <see cref="SceneObject.LocalToWorld"/>,
/// for every camera whose culling mask holds the object's layer.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private Material? ownMaterial;

    public Mesh? Mesh { get; set; }

    /// <summary>The material as set, possibly shared with other renderers.</summary>
    public Material? SharedMaterial { get; set; }

    /// <summary>This renderer's own material: the first read makes a private copy of the shared one,
    /// so that changing it affects this renderer only.</summary>
    public Material? Material
    {
        get
        {
            if (SharedMaterial is null) return null;
            if (ownMaterial is null || !ReferenceEquals(ownMaterial, SharedMaterial))
            {
                ownMaterial = SharedMaterial.Clone(SharedMaterial.Name + " (own)");
                SharedMaterial = ownMaterial;
            }
            return ownMaterial;
        }
        set
        {
            SharedMaterial = value;
            ownMaterial = value;
        }
    }

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    internal override void Register(Scene scene) => scene.MeshRenderers.Add(this);

    internal override void Unregister(Scene scene) => scene.MeshRenderers.Remove(this);

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        // A copy shares the template's material until it asks for its own.
        ownMaterial = null;
    }
}
