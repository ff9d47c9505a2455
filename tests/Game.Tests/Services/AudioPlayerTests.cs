/*
 * Checks playback timing and volume against a SilentAudioDevice, which makes no sound but keeps
 * count of the voices that are playing. Time moves only through Update, so clips end at exact
 * moments and the tests never wait.
 */
using TarnuChess.Platform.Services;

namespace TarnuChess.Game.Tests.Services;

public sealed class AudioPlayerTests
{
    /// <summary>
    /// At 100 samples a second the array length sets the duration: 0.5 seconds is 50 samples.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("c", 100, new float[(int)(seconds * 100)]);

    [Fact]
    public void Without_a_sound_card_a_clip_still_plays_for_its_length_and_a_loop_goes_on()
    {
        var device = new SilentAudioDevice();
        var audio = new AudioService(device);
        audio.Music.Clip = Clip(1f);
        audio.Music.Play();
        audio.Effects.Clip = Clip(0.5f);
        audio.Effects.Loop = true;
        audio.Effects.Play();

        audio.Update(0.6f);
        Assert.True(audio.Music.IsPlaying);
        // Now 1.1 seconds in, past the end of the one-second clip.
        audio.Update(0.5f);
        Assert.False(audio.Music.IsPlaying);
        for (int i = 0; i < 100; i++) audio.Update(0.1f);
        Assert.True(audio.Effects.IsPlaying);

        audio.Effects.Stop();
        Assert.False(audio.Effects.IsPlaying);
        Assert.Equal(0, device.PlayingCount);
    }

    [Fact]
    public void One_shots_overlap_follow_the_volume_and_end_by_themselves()
    {
        var device = new SilentAudioDevice();
        var effects = new AudioPlayer(device) { Volume = 0.8f };

        effects.PlayOneShot(Clip(0.2f));
        effects.PlayOneShot(Clip(1f), 0.5f);
        Assert.Equal(2, device.PlayingCount);
        // Voices are numbered from 1 in the order they start. The second was started at 0.5 of a
        // player at 0.8, hence 0.4.
        Assert.Equal(0.4f, device.VolumeOf(2), 4);

        // A change of volume reaches voices already playing and keeps their own scale: 0.5 * 0.5 =
        // 0.25.
        effects.Volume = 0.5f;
        Assert.Equal(0.5f, device.VolumeOf(1), 4);
        Assert.Equal(0.25f, device.VolumeOf(2), 4);

        device.Update(0.5f);
        Assert.True(effects.IsPlaying);
        device.Update(0.6f);
        Assert.False(effects.IsPlaying);
    }

    [Fact]
    public void Playing_again_restarts_the_clip_instead_of_stacking_voices()
    {
        var device = new SilentAudioDevice();
        var music = new AudioPlayer(device) { Clip = Clip(1f) };

        music.Play();
        device.Update(0.9f);
        music.Play();
        // Without the restart the clip would have ended at 1.0 of these 1.4 seconds; restarted, it
        // stands at 0.5.
        device.Update(0.5f);

        Assert.True(music.IsPlaying);
        Assert.Equal(1, device.PlayingCount);
    }
}
