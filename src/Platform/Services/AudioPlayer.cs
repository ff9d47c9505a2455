namespace TarnuChess.Platform.Services;

/// <summary>
/// One sound source over the host's device: a clip that plays once or loops, plus fire-and-forget
/// one-shots that overlap it. The game keeps one for music and one for effects.
/// </summary>
public sealed class AudioPlayer
{
    private const int InitialOneShotCapacity = 8;

    private readonly IAudioDevice device;
    private readonly List<int> oneShots = new(InitialOneShotCapacity);
    private readonly List<float> oneShotScales = new(InitialOneShotCapacity);
    private int voice;
    private float volume = 1f;

    public AudioPlayer(IAudioDevice device)
    {
        this.device = device;
    }

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>0..1; a change reaches the sounds already playing.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = System.Math.Clamp(value, 0f, 1f);
            if (voice != 0) device.SetVolume(voice, volume);
            for (int i = 0; i < oneShots.Count; i++) device.SetVolume(oneShots[i], volume * oneShotScales[i]);
        }
    }

    /// <summary>True while the clip or any one-shot of this player is sounding.</summary>
    public bool IsPlaying
    {
        get
        {
            if (voice != 0 && !device.IsPlaying(voice)) voice = 0;
            PruneOneShots();
            return voice != 0 || oneShots.Count > 0;
        }
    }

    /// <summary>Starts <see cref="Clip"/> from its beginning, replacing what this player's clip was playing.</summary>
    public void Play()
    {
        StopClip();
        if (Clip is null) return;
        voice = device.Play(Clip, volume, Loop);
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        PruneOneShots();
        float scale = System.Math.Clamp(volumeScale, 0f, 1f);
        oneShots.Add(device.Play(clip, volume * scale, loop: false));
        oneShotScales.Add(scale);
    }

    public void Stop()
    {
        StopClip();
        foreach (int v in oneShots) device.Stop(v);
        oneShots.Clear();
        oneShotScales.Clear();
    }

    private void StopClip()
    {
        if (voice == 0) return;
        device.Stop(voice);
        voice = 0;
    }

    private void PruneOneShots()
    {
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            if (device.IsPlaying(oneShots[i])) continue;
            oneShots.RemoveAt(i);
            oneShotScales.RemoveAt(i);
        }
    }
}

/// <summary>The game's two sound sources over one device, and the per-frame tick the host gives it.</summary>
public sealed class AudioService
{
    public AudioService(IAudioDevice device)
    {
        Device = device;
        Music = new AudioPlayer(device);
        Effects = new AudioPlayer(device);
    }

    public IAudioDevice Device { get; }

    public AudioPlayer Music { get; }

    public AudioPlayer Effects { get; }

    public void Update(float realDeltaTime) => Device.Update(realDeltaTime);
}

/// <summary>
/// The device used where no sound card is available (or in tests): nothing is heard, but each voice
/// counts as playing for its clip's length of real time, so music changes and waits still happen.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, Voice> voices = [];
    private readonly List<int> finished = [];
    private int nextVoice = 1;

    // Voices end at a time on this device's own clock, so a frame only advances one number.
    private double clock;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int id = nextVoice++;
        if (nextVoice <= 0) nextVoice = 1;
        voices[id] = new Voice(clock + clip.Length, loop, volume);
        return id;
    }

    public void Stop(int voice) => voices.Remove(voice);

    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { Volume = volume };
    }

    /// <summary>The volume a voice was last given, or -1 when it is not playing.</summary>
    public float VolumeOf(int voice) => voices.TryGetValue(voice, out var v) ? v.Volume : -1f;

    public int PlayingCount => voices.Count;

    public void Update(float realDeltaTime)
    {
        clock += realDeltaTime;
        foreach (var (id, v) in voices)
        {
            if (!v.Loop && clock >= v.EndsAt) finished.Add(id);
        }

        foreach (int id in finished) voices.Remove(id);
        finished.Clear();
    }

    private readonly record struct Voice(double EndsAt, bool Loop, float Volume);
}
