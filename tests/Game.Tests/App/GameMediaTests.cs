/*
 * Checks what GameMedia offers when built from the shared content library and when there is none.
 * With a library it must hand out the very objects the library holds; without one it has no music
 * or pictures but still supplies effects.
 */
using TarnuChess.Game.Content;
using TarnuChess.Game.Content.Ui;
using TarnuChess.Game.Tests.Harness;

namespace TarnuChess.Game.Tests.App;

public sealed class GameMediaTests
{
    [Fact]
    public void The_scenes_library_hands_over_its_music_its_effects_and_every_picture()
    {
        var content = FrameGame.SharedContent;
        var media = GameMedia.From(content);

        Assert.Equal(Music.TrackCount, media.MusicTracks.Count);
        for (int i = 0; i < Music.TrackCount; i++)
        {
            Assert.True(content.TryGetClip(VeldraApp.MUSIC_CLIP_PREFIX + i, out var track));
            Assert.Same(track, media.MusicTracks[i]);
        }

        // The comparison is by reference, so an effect made afresh with equal samples would fail.
        Assert.All(Sounds.All, kind =>
        {
            Assert.True(content.TryGetClip(Sounds.ClipName(kind), out var made));
            Assert.Same(made, media.Effect(kind));
        });
        Assert.All(Enumerable.Range(0, MainScript.T_AVATARS), a => Assert.Same(UiArt.Avatar(content, a), media.Avatar(a)));
        Assert.Equal(HighScoresScript.MEDAL_COUNT, media.Medals.Count);
        Assert.All(media.Medals, Assert.NotNull);
        // The out value is checked separately because a true result alone would not show that a
        // picture came with it.
        Assert.True(media.TryGetPicture(MainScript.CHECKERS_TEXTURE_PREFIX + 1, out var surface));
        Assert.NotNull(surface);
    }

    [Fact]
    public void Without_a_library_there_is_no_music_and_an_effect_is_made_when_asked_for()
    {
        var media = GameMedia.None;

        Assert.Empty(media.MusicTracks);
        Assert.Null(media.Avatar(0));
        Assert.False(media.TryGetPicture(MainScript.CHECKERS_TEXTURE_PREFIX + 1, out _));
        Assert.NotEmpty(media.Effect(SoundKind.ButtonClick).Samples);
    }
}
