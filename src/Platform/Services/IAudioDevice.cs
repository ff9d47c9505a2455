namespace TarnuChess.Platform.Services;

/// <summary>
/// What a host's sound output offers the audio players. A host without a sound device supplies one
/// that plays nothing but still reports a voice as playing for its clip's length.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts the clip and returns a voice handle (never 0).</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Called once a frame by the host with the real frame time.</summary>
    void Update(float realDeltaTime);
}
