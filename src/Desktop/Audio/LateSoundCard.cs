using TarnuChess.Platform.Services;

namespace TarnuChess.Desktop.Audio;

/// <summary>
/// The sound card, opened once the first frame is on screen: looking for a device can take a while (on a machine
/// without a card the sound library tries its ways one after another), and the splash is silent anyway. Until it is
/// opened, and for good on a machine without a card, voices play on a silent device that keeps their lengths. The
/// card's voices are handed out as negative numbers, so that a voice started before the card opened is never taken
/// for one of the card's.
/// </summary>
public sealed class LateSoundCard : IAudioDevice, IDisposable
{
    private readonly SilentAudioDevice silent = new();
    private readonly Func<IAudioDevice?> open;
    private IAudioDevice? card;
    private bool tried;

    /// <param name="open">Opens the card; null when there is none.</param>
    public LateSoundCard(Func<IAudioDevice?> open) => this.open = open;

    /// <summary>Whether a card was found and is in use.</summary>
    public bool HasCard => card is not null;

    /// <summary>Opens the card, the first time only.</summary>
    public void Open()
    {
        if (tried) return;
        tried = true;
        card = open();
    }

    public int Play(AudioClip clip, float volume, bool loop) => card is null ? silent.Play(clip, volume, loop) : -card.Play(clip, volume, loop);

    public void Stop(int voice)
    {
        if (voice < 0) card?.Stop(-voice);
        else silent.Stop(voice);
    }

    public bool IsPlaying(int voice) => voice < 0 ? card?.IsPlaying(-voice) == true : silent.IsPlaying(voice);

    public void SetVolume(int voice, float volume)
    {
        if (voice < 0) card?.SetVolume(-voice, volume);
        else silent.SetVolume(voice, volume);
    }

    public void Update(float realDeltaTime)
    {
        silent.Update(realDeltaTime);
        card?.Update(realDeltaTime);
    }

    public void Dispose() => (card as IDisposable)?.Dispose();
}
