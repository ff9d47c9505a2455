using TarnuChess.Game.Content;
using TarnuChess.Game.Content.Ui;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game;

/// <summary>
/// The pictures and sounds the main scene's build made, handed to the controller in one piece: the music tracks, the
/// sound effects, the avatars, the medals, and the library the board's surfaces are looked up in by path.
/// </summary>
internal sealed class GameMedia
{
    private readonly ContentLibrary? library;
    private readonly AudioClip[] music;
    private readonly Texture?[] avatars;
    private readonly Texture?[] medals;

    private GameMedia(ContentLibrary? library, AudioClip[] music, Texture?[] avatars, Texture?[] medals)
    {
        this.library = library;
        this.music = music;
        this.avatars = avatars;
        this.medals = medals;
    }

    /// <summary>Nothing made: no music, no pictures, and each effect is synthesised the first time it is played.</summary>
    public static GameMedia None { get; } = new(null, [], new Texture?[MainScript.T_AVATARS], new Texture?[HighScoresScript.MEDAL_COUNT]);

    /// <summary>What <paramref name="content"/> holds; a picture not made yet is made now.</summary>
    public static GameMedia From(ContentLibrary content)
    {
        var tracks = new List<AudioClip>(Music.TrackCount);
        for (int i = 0; i < Music.TrackCount; i++)
        {
            if (content.TryGetClip(VeldraApp.MUSIC_CLIP_PREFIX + i, out var clip)) tracks.Add(clip);
        }

        var avatars = new Texture?[MainScript.T_AVATARS];
        for (int i = 0; i < avatars.Length; i++) avatars[i] = UiArt.Avatar(content, i);
        var medals = new Texture?[HighScoresScript.MEDAL_COUNT];
        for (int i = 0; i < medals.Length; i++) medals[i] = UiArt.Medal(content, i);
        return new GameMedia(content, [.. tracks], avatars, medals);
    }

    /// <summary>The music tracks, one of which plays whenever none is playing.</summary>
    public IReadOnlyList<AudioClip> MusicTracks => music;

    /// <summary>The picture of avatar <paramref name="index"/> (0 to 10), if it was made.</summary>
    public Texture? Avatar(int index) => avatars[index];

    /// <summary>The medal pictures of the score table's first three rows.</summary>
    public IReadOnlyList<Texture?> Medals => medals;

    /// <summary>The picture made under <paramref name="path"/>, such as a board surface.</summary>
    public bool TryGetPicture(string path, out Texture picture)
    {
        picture = null!;
        return library is not null && library.TryGetTexture(path, out picture);
    }

    /// <summary>The effect of <paramref name="kind"/> the build made, or made now where it made none.</summary>
    public AudioClip Effect(SoundKind kind) =>
        library is not null && library.TryGetClip(Sounds.ClipName(kind), out var made) ? made : Sounds.Build(kind);
}
