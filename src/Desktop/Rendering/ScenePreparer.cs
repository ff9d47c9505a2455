using System.Diagnostics;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Desktop.Rendering;

/// <summary>
/// Uploads a newly loaded scene's meshes and pictures and compiles the lighting variants its materials need,
/// a few milliseconds' worth each frame, hidden objects included. Otherwise each would be made the first
/// time it comes into view: a decoration drifting into the main menu's picture, the other table on the
/// customisation screen or the first promotion's pictures would each hold up that frame.
/// </summary>
public sealed class ScenePreparer(GpuResources resources, LitRenderer lit)
{
    private readonly List<Mesh> meshes = [];
    private readonly List<Texture> textures = [];
    private readonly List<LitVariant> variants = [];
    private readonly List<Image> images = [];
    private Scene? prepared;

    /// <summary>Prepares part of the current scene within about <paramref name="budgetMilliseconds"/>; a new scene starts again.</summary>
    public void Step(Scene scene, double budgetMilliseconds)
    {
        if (!ReferenceEquals(scene, prepared))
        {
            prepared = scene;
            Collect(scene);
        }
        if (meshes.Count + textures.Count + variants.Count == 0) return;

        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMilliseconds)
        {
            if (variants.Count > 0) lit.Prepare(TakeLast(variants));
            else if (meshes.Count > 0) resources.Get(TakeLast(meshes));
            else if (textures.Count > 0) resources.Get(TakeLast(textures));
            else break;
        }
    }

    private void Collect(Scene scene)
    {
        meshes.Clear();
        textures.Clear();
        variants.Clear();
        var seenMeshes = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        var seenTextures = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        foreach (var r in scene.MeshRenderers)
        {
            if (r.Mesh is { } mesh && seenMeshes.Add(mesh)) meshes.Add(mesh);
            if (r.SharedMaterial is not { } m) continue;
            if (m.MainTexture is { } t && seenTextures.Add(t)) textures.Add(t);
            var v = LitRenderer.VariantOf(m.MainTexture is not null, m.HasFlag(MaterialFlags.Reflective) && m.ReflectionStrength > 0f,
                m.HasFlag(MaterialFlags.Unlit), m.Shininess);
            if (!variants.Contains(v)) variants.Add(v);
            // A camera drawing without pixel lights (the mirror) uses the same surface without its highlight.
            var withoutHighlight = v & ~LitVariant.Specular;
            if (!variants.Contains(withoutHighlight)) variants.Add(withoutHighlight);
        }
        foreach (var root in scene.Roots)
        {
            images.Clear();
            root.GetComponentsInChildren(images);
            foreach (var img in images)
                if (img.Texture is { } t && seenTextures.Add(t)) textures.Add(t);
        }
        images.Clear();
    }

    private static T TakeLast<T>(List<T> list)
    {
        var last = list[^1];
        list.RemoveAt(list.Count - 1);
        return last;
    }
}
