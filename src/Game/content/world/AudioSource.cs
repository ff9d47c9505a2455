using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game.Content;

/// <summary>
/// Marks a scene object as a place sound comes from. The game binds one of its audio players to it
/// at start-up (the music player to "Music") and asks the player, not the object, what is playing.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>The player that sounds from here; null until the game hands one over.</summary>
    public AudioPlayer? Player { get; set; }

    /// <summary>Whether the clip started here repeats; applied when a player is bound.</summary>
    public bool Loop { get; set; }

    public bool IsPlaying => Player?.IsPlaying ?? false;
}
