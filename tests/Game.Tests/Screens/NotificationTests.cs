/*
 * Checks the top and bottom banners of a running game: where they stand, what they say and when
 * they go. The banner tests share one started game through the class fixture, so each resets it
 * first, and those that show a banner do so through InGame, which also hides what an earlier test
 * left up. Time is moved on by the harness, and a banner counts as gone once its object is
 * inactive, which comes after its slide out and not when its time is up. The last theory needs no
 * game, as it only shortens a path.
 */
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Tests.Screens;

public sealed class NotificationTests(StartedGameFixture fixture) : IClassFixture<StartedGameFixture>
{
    private FrameGame G => fixture.Game;

    private MainScript M => fixture.Game.Main;

    private RectTransform Top => G.Harness.Get<RectTransform>(MainScript.NOTIF_PATH);

    private RectTransform Bottom => G.Harness.Get<RectTransform>(MainScript.NOTIF_BTM_PATH);

    /// <summary>
    /// Both banners are hidden after the reset because the game is shared: a banner still up from
    /// another test would otherwise pass for the one under test, or run out in the middle of it.
    /// </summary>
    private void InGame()
    {
        fixture.Reset();
        M.NotifDisable();
        M.NotifBtnDisable();
        G.GoTo(Parda.InGame);
    }

    [Fact]
    public void The_top_banner_slides_in_to_its_place_and_out_after_its_time_of_game_time()
    {
        InGame();
        // The resting place is read from the script, and it must not be zero: the last check
        // measures the way out in resting offsets, and with a rest of 0 it would ask for next to
        // nothing.
        float rest = M.notifTargetPosY;
        Assert.NotEqual(0f, rest);

        M.NotificationShow("White will move first.", 2.5f);
        Assert.True(Top.Owner.ActiveSelf);
        Assert.Equal("White will move first.", G.Harness.TextAt(MainScript.NOTIF_PATH + "/Text"));
        // 1.5 of the 2.5 seconds are gone, so the slide in is over and the slide out has not
        // begun.
        G.Harness.RunFor(1.5f);
        Assert.Equal(rest, Top.AnchoredPosition.Y, 1);

        // Now 2.6 seconds have passed, just over the 2.5 asked for: the banner is on its way out,
        // so it is still active while its animation value has left 0.
        G.Harness.RunFor(1.1f);
        Assert.True(Top.Owner.ActiveSelf);
        Assert.True(M.notifAnimValue > 0f);
        Assert.True(G.Harness.RunUntil(() => !Top.Owner.ActiveSelf, 60));
        // The banner is switched off only near the end of its slide, not at the moment its time
        // runs out.
        Assert.True(M.notifAnimValue > 0.96f);

        // On the way out it travels 1.1 resting offsets beyond its place.
        Assert.True(MathF.Abs(Top.AnchoredPosition.Y - rest) > MathF.Abs(rest) * 0.9f);
    }

    [Fact]
    public void Pausing_freezes_the_top_banner_and_its_timer()
    {
        InGame();
        M.NotificationShow("CHECKMATE!", 3f);
        // A tenth of a second in, the banner is still moving, so a pause that failed to hold it
        // would show in both the position and the animation value.
        G.Harness.RunFor(0.1f);
        M.PauseGameFunction();
        float y = Top.AnchoredPosition.Y;
        float value = M.notifAnimValue;
        // Five seconds are longer than the banner's three, so a timer that ran on through the
        // pause would have taken it down.
        G.Harness.RunFor(5f);
        Assert.Equal(y, Top.AnchoredPosition.Y);
        Assert.Equal(value, M.notifAnimValue);
        Assert.True(Top.Owner.ActiveSelf);

        M.PauseUnpauseGame();
        // With the 0.1 seconds before the pause this makes 2.9 of 3 game seconds: still up, and
        // gone shortly after.
        G.Harness.RunFor(2.8f);
        Assert.True(Top.Owner.ActiveSelf);
        Assert.True(G.Harness.RunUntil(() => !Top.Owner.ActiveSelf, 60));
    }

    [Fact]
    public void A_second_notification_replaces_the_first_and_restarts_the_timer()
    {
        InGame();
        M.NotificationShow("first", 2f);
        G.Harness.RunFor(1f);
        M.NotificationShow("second", 2f);
        // 2.9 seconds after the first call but 1.9 after the second: the first one's 2 seconds
        // would have ended by now, so only a restarted timer keeps the banner up.
        G.Harness.RunFor(1.9f);
        Assert.True(Top.Owner.ActiveSelf);
        Assert.Equal("second", G.Harness.TextAt(MainScript.NOTIF_PATH + "/Text"));
        Assert.True(G.Harness.RunUntil(() => !Top.Owner.ActiveSelf, 60));
    }

    /// <summary>
    /// PALI.EK goes with the first avatar and PALI.DO with the second. An avatar number of 0 shows
    /// no picture at all, even when the other player has one, as in the last two rows.
    /// </summary>
    [Theory]
    [InlineData(PALI.EK, 3, 4, true, false)]
    [InlineData(PALI.DO, 3, 4, false, true)]
    [InlineData(PALI.EK, 0, 4, false, false)]
    [InlineData(PALI.DO, 3, 0, false, false)]
    public void The_top_banner_shows_the_avatar_of_the_player_to_move(PALI turn, int av1, int av2, bool first, bool second)
    {
        InGame();
        // The avatars and the side to move belong to the shared game, so they are kept here and
        // put back in the finally block even when a check fails.
        var saved = M.saveData.cAv;
        M.saveData.cAv = [av1, av2];
        var side = M.enSonchalok!.curMovingSide;
        G.GiveTurnTo(turn);
        try
        {
            M.NotificationShow("x", 1f);
            var a1 = G.Harness.Find(MainScript.NOTIF_PATH + "/Avatar1");
            var a2 = G.Harness.Find(MainScript.NOTIF_PATH + "/Avatar2");
            Assert.Equal(first, a1.ActiveSelf);
            Assert.Equal(second, a2.ActiveSelf);
            var shown = first ? a1 : second ? a2 : null;
            if (shown is not null)
            {
                int avatar = turn == PALI.EK ? av1 : av2;
                Assert.Same(M.AvatarTexture(avatar), shown.GetComponent<Image>()!.Texture);
                // Without this, the check above would also pass if both textures were null.
                Assert.NotNull(M.AvatarTexture(avatar));
            }
        }
        finally
        {
            M.saveData.cAv = saved;
            M.enSonchalok.curMovingSide = side;
            // Called after the side is put back, so that the current turn is worked out from the
            // restored side.
            M.DetermineCurTurn();
        }
    }

    [Fact]
    public void The_bottom_banner_is_hidden_at_start_up()
    {
        fixture.Reset();
        Assert.False(Bottom.Owner.ActiveSelf);
    }

    [Fact]
    public void The_bottom_banner_slides_in_to_its_place_and_out_after_its_time()
    {
        InGame();
        M.NotifBtmShow(true, "EN PASSANT", 3f);
        Assert.True(Bottom.Owner.ActiveSelf);
        Assert.Equal("EN PASSANT", G.Harness.TextAt(MainScript.NOTIF_BTM_PATH + "/Text"));
        G.Harness.Step();
        Assert.InRange(Bottom.AnchoredPosition.Y, 0f, 50f);
        G.Harness.RunFor(1.5f);
        Assert.Equal(MainScript.NOTIF_BTM_REST_Y, Bottom.AnchoredPosition.Y);

        // About 2.95 of the 3 seconds have passed, so the banner must still be up; it then leaves
        // downwards, ending below 0.
        G.Harness.RunFor(1.45f);
        Assert.True(Bottom.Owner.ActiveSelf);
        Assert.True(G.Harness.RunUntil(() => !Bottom.Owner.ActiveSelf, 120));
        Assert.True(Bottom.AnchoredPosition.Y < 0f);
    }

    [Fact]
    public void The_bottom_banner_can_stay_until_hidden_and_keeps_its_text_when_none_is_given()
    {
        InGame();
        // A time of 0 means no end: ten seconds later the banner still stands at its resting
        // place, until a call with false sends it out.
        M.NotifBtmShow(true, "Castling by Ann", 0f);
        G.Harness.RunFor(10f);
        Assert.True(Bottom.Owner.ActiveSelf);
        Assert.Equal(MainScript.NOTIF_BTM_REST_Y, Bottom.AnchoredPosition.Y);

        // The empty text leaves the old one in place, so the banner does not go blank while it
        // slides away.
        M.NotifBtmShow(false, "", 0f);
        Assert.True(G.Harness.RunUntil(() => !Bottom.Owner.ActiveSelf, 120));
        Assert.Equal("Castling by Ann", G.Harness.TextAt(MainScript.NOTIF_BTM_PATH + "/Text"));
    }

    [Fact]
    public void Hiding_at_once_cancels_the_pending_slide_out()
    {
        InGame();
        M.NotificationShow("x", 1f);
        M.NotifBtmShow(true, "y", 1f);
        M.NotifDisable();
        M.NotifBtnDisable();
        Assert.False(Top.Owner.ActiveSelf);
        Assert.False(Bottom.Owner.ActiveSelf);
        // Two seconds run past the one second each banner was given, so anything still pending
        // from the two calls would have had its turn.
        G.Harness.RunFor(2f);
        Assert.False(Top.Owner.ActiveSelf);
        Assert.False(Bottom.Owner.ActiveSelf);
    }

    /// <summary>
    /// The home folder becomes a tilde only when something follows it, so /home/ann itself stays as
    /// written. A slash at the end of the home folder makes no difference. A home of /, an empty
    /// one or null leaves the path alone; taking / as a prefix would make /games/g.pgn look like a
    /// path in someone's home.
    /// </summary>
    [Theory]
    [InlineData("/home/ann/.local/share/Veldra/games/g.pgn", "/home/ann", "~/.local/share/Veldra/games/g.pgn")]
    [InlineData("/home/ann/.local/share/Veldra/games/g.pgn", "/home/ann/", "~/.local/share/Veldra/games/g.pgn")]
    // Only a whole folder of the path is the home folder.
    [InlineData("/home/anna/games/g.pgn", "/home/ann", "/home/anna/games/g.pgn")]
    [InlineData("/media/disk/Veldra/games/g.pgn", "/home/ann", "/media/disk/Veldra/games/g.pgn")]
    [InlineData("/home/ann", "/home/ann", "/home/ann")]
    [InlineData("/games/g.pgn", "/", "/games/g.pgn")]
    [InlineData("/games/g.pgn", "", "/games/g.pgn")]
    [InlineData("/games/g.pgn", null, "/games/g.pgn")]
    public void A_saved_games_path_in_the_home_folder_is_shown_from_a_tilde(string path, string? home, string shown) =>
        Assert.Equal(shown, MainScript.NoticePath(path, home));
}
