using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game.Content;

/// <summary>
/// The generated pictures and sounds of one run, by resource path ("CheckersTextures/checkers1",
/// "Avatars/3", "Sounds/Capture"). Each is made once, when first asked for, and then shared, so a
/// texture is uploaded to the GPU once however many materials and images use it. Games running side
/// by side in one process may share a library: it is safe from any thread, and when two ask for the
/// same thing at once the first one made is kept for both.
/// </summary>
public sealed class ContentLibrary
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, Texture> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> made = new(StringComparer.Ordinal);

    public Texture Texture(string path, Func<Texture> make) => GetOrMake(textures, path, make);

    public bool TryGetTexture(string path, out Texture texture)
    {
        lock (gate) return textures.TryGetValue(path, out texture!);
    }

    public AudioClip Clip(string name, Func<AudioClip> make) => GetOrMake(clips, name, make);

    public bool TryGetClip(string name, out AudioClip clip)
    {
        lock (gate) return clips.TryGetValue(name, out clip!);
    }

    /// <summary>The paths of the textures made so far, as they stand now.</summary>
    public IReadOnlyCollection<string> TexturePaths
    {
        get
        {
            lock (gate) return [.. textures.Keys];
        }
    }

    /// <summary>Anything else made once and shared under a path: the world's meshes and mesh sets.</summary>
    public T Made<T>(string path, Func<T> make) where T : class => (T)GetOrMake(made, path, make);

    public bool TryGetMade(string path, out object value)
    {
        lock (gate) return made.TryGetValue(path, out value!);
    }

    /// <summary>The paths of everything else made so far, as they stand now.</summary>
    public IReadOnlyCollection<string> MadePaths
    {
        get
        {
            lock (gate) return [.. made.Keys];
        }
    }

    // Made outside the lock: a texture can take a while, and other paths need not wait for it.
    private TValue GetOrMake<TValue>(Dictionary<string, TValue> cache, string path, Func<TValue> make)
    {
        lock (gate)
        {
            if (cache.TryGetValue(path, out var kept)) return kept;
        }

        var fresh = make();
        lock (gate)
        {
            if (cache.TryAdd(path, fresh)) return fresh;
            return cache[path];
        }
    }
}
