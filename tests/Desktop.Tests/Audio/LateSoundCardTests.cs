using TarnuChess.Desktop.Audio;
using TarnuChess.Platform.Services;

namespace TarnuChess.Desktop.Tests.Audio;

public sealed class LateSoundCardTests
{
    // One second of silence at 1 kHz.
    private static readonly AudioClip Second = new("second", 1000, new float[1000]);

    [Fact]
    public void Voices_started_before_and_after_the_card_opens_stay_apart()
    {
        // A card that numbers its voices from 1, as the silent stand-in before it does.
        var card = new SilentAudioDevice();
        var late = new LateSoundCard(() => card);
        int early = late.Play(Second, 1f, loop: false);
        late.Open();
        int onCard = late.Play(Second, 0.5f, loop: true);

        Assert.NotEqual(early, onCard);
        Assert.Equal(1, card.PlayingCount);
        late.SetVolume(onCard, 0.25f);
        Assert.Equal(0.25f, card.VolumeOf(1));

        late.Stop(early);
        Assert.False(late.IsPlaying(early));
        Assert.True(late.IsPlaying(onCard));

        // Both devices keep time: the card's looping voice plays on, a second voice ends after its second.
        int short1 = late.Play(Second, 1f, loop: false);
        late.Update(1.5f);
        Assert.True(late.IsPlaying(onCard));
        Assert.False(late.IsPlaying(short1));
    }

    [Fact]
    public void Without_a_card_it_stays_silent_and_opens_only_once()
    {
        int opened = 0;
        var late = new LateSoundCard(() =>
        {
            opened++;
            return null;
        });
        late.Open();
        late.Open();
        Assert.Equal(1, opened);
        Assert.False(late.HasCard);
        int voice = late.Play(Second, 1f, loop: false);
        Assert.True(late.IsPlaying(voice));
        late.Update(1.1f);
        Assert.False(late.IsPlaying(voice));
    }
}
