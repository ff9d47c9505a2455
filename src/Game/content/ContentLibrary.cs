using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game.Content;

/// <summary>
/// The generated pictures and sounds of one run, by resource path ("CheckersTextures/checkers1",
/// "Avatars/3", "Sounds/Capture"). Each is made once, when first asked for, and then shared, so a
/// texture is uploaded to the GPU once however many materials and images use it.
/// </summary>
public sealed class ContentLibrary
{
    private readonly Dictionary<string, Texture> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> made = new(StringComparer.Ordinal);

    public Texture Texture(string path, Func<Texture> make)
    {
        if (!textures.TryGetValue(path, out var texture))
        {
            texture = make();
            textures.Add(path, texture);
        }
        return texture;
    }

    public bool TryGetTexture(string path, out Texture texture) => textures.TryGetValue(path, out texture!);

    public AudioClip Clip(string name, Func<AudioClip> make)
    {
        if (!clips.TryGetValue(name, out var clip))
        {
            clip = make();
            clips.Add(name, clip);
        }
        return clip;
    }

    public bool TryGetClip(string name, out AudioClip clip) => clips.TryGetValue(name, out clip!);

    public IReadOnlyCollection<string> TexturePaths => textures.Keys;

    /// <summary>Anything else made once and shared under a path: the world's meshes and mesh sets.</summary>
    public T Made<T>(string path, Func<T> make) where T : class
    {
        if (!made.TryGetValue(path, out var value))
        {
            value = make();
            made.Add(path, value);
        }
        return (T)value;
    }

    public bool TryGetMade(string path, out object value) => made.TryGetValue(path, out value!);

    public IReadOnlyCollection<string> MadePaths => made.Keys;
}
