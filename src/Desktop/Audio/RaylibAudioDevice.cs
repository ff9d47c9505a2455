using Raylib_cs;
using TarnuChess.Desktop.Host;
using TarnuChess.Platform.Services;

namespace TarnuChess.Desktop.Audio;

/// <summary>
/// Sound output through Raylib. Each clip becomes one Raylib sound the first time it plays; voices
/// are aliases of it, so the same effect can overlap itself. A looping voice is restarted when it ends.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int MaxVoices = 32;

    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Voice[] voices = new Voice[MaxVoices];
    private int nextHandle = 1;

    private struct Voice
    {
        public int Handle;
        public Sound Alias;
        public bool Loop;
        public bool Started;
    }

    /// <summary>Opens the sound card, or returns null when there is none (for example on a virtual display).</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        AlsaMessages.RouteToLog();
        // What the sound library says while it looks for a device is detail; the outcome is the one line below.
        using (RaylibLog.Hush()) Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No audio device; the game carries on without sound.");
            return null;
        }
        return new RaylibAudioDevice();
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!sounds.TryGetValue(clip, out var sound))
        {
            sound = Load(clip);
            sounds[clip] = sound;
        }
        int slot = FreeSlot();
        ref var v = ref voices[slot];
        if (v.Handle != 0) Release(ref v);
        v.Handle = nextHandle++;
        if (nextHandle == int.MaxValue) nextHandle = 1;
        v.Alias = Raylib.LoadSoundAlias(sound);
        v.Loop = loop;
        v.Started = true;
        Raylib.SetSoundVolume(v.Alias, System.Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(v.Alias);
        return v.Handle;
    }

    public void Stop(int voice)
    {
        int i = Find(voice);
        if (i >= 0) Release(ref voices[i]);
    }

    public bool IsPlaying(int voice) => Find(voice) >= 0;

    public void SetVolume(int voice, float volume)
    {
        int i = Find(voice);
        if (i >= 0) Raylib.SetSoundVolume(voices[i].Alias, System.Math.Clamp(volume, 0f, 1f));
    }

    public void Update(float realDeltaTime)
    {
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Handle == 0 || Raylib.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) Raylib.PlaySound(v.Alias);
            else Release(ref v);
        }
    }

    private static Sound Load(AudioClip clip)
    {
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = samples };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private int Find(int handle)
    {
        if (handle == 0) return -1;
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Handle == handle) return i;
        return -1;
    }

    /// <summary>A free voice, or failing that the oldest one, which is cut off to make room.</summary>
    private int FreeSlot()
    {
        int oldest = 0;
        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].Handle == 0) return i;
            if (voices[i].Handle < voices[oldest].Handle) oldest = i;
        }
        return oldest;
    }

    private static void Release(ref Voice v)
    {
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
        v = default;
    }

    public void Dispose()
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Handle != 0) Release(ref voices[i]);
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
