using TarnuChess.Game.Content;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game;

// Sound effects: played over each other on the effects player, and only while sound is on.
public partial class MainScript
{
    /// <summary>Effects play only while the sound setting is above this.</summary>
    private const float SOUND_ON_ABOVE = 0.5f;

    // The loader makes every effect on a worker behind the splash; one it has not made (a scene built
    // without it) is synthesised the first time it is needed. Either way it is kept for the run.
    private readonly Dictionary<SoundKind, AudioClip> soundClips = [];

    internal void PlaySoundFX(AudioClip sClip, float vol)
    {
        if (saveData.snV <= SOUND_ON_ABOVE) return;
        var fx = services.Audio.Effects;
        fx.Volume = vol;
        fx.PlayOneShot(sClip);
    }

    internal void PlaySoundFX(SoundKind kind, float vol)
    {
        if (saveData.snV <= SOUND_ON_ABOVE) return;
        if (!soundClips.TryGetValue(kind, out var clip))
        {
            clip = media.Effect(kind);
            soundClips.Add(kind, clip);
        }

        PlaySoundFX(clip, vol);
    }

    internal void PlayButtonClickSound() => PlaySoundFX(SoundKind.ButtonClick, 1f);
}
