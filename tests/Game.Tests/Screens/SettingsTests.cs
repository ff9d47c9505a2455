/*
 * Drives the settings screen of a started game through its controls and checks what follows in the
 * profile, in the stored copy, in the audio and in the group of controls on show. The tests that
 * click or drag share the fixture's one game, so each begins with OpenSettings, which resets that
 * game and walks to the screen. Settings they change outlive the test, which is why they are put
 * back in finally blocks. The test of stored settings builds a game of its own instead, because
 * its profile has to be seeded before startup reads it.
 */
using TarnuChess.Game.Content;
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Tests.Screens;

public sealed class SettingsTests(StartedGameFixture fixture) : IClassFixture<StartedGameFixture>
{
    private FrameGame G => fixture.Game;

    private MainScript M => fixture.Game.Main;

    private T Control<T>(string path) where T : class => G.Harness.Get<T>(path);

    /// <summary>The one selected-tab marker of a row of <paramref name="count"/> tabs, under whichever tab holds it.</summary>
    internal static SceneObject TabMarker(FrameGame g, string tabPath, int count) =>
        Enumerable.Range(0, count).Select(i => g.Harness.Find(tabPath + i).FindChild("SelectedArrow")).Single(m => m is not null)!;

    /// <summary>Opens the settings from the main menu, or from the pause screen of a running game.</summary>
    private void OpenSettings(bool fromPause)
    {
        // The game is shared with the other tests of the class and may stand on another screen, so
        // it is reset before the path to the settings begins.
        fixture.Reset();
        if (fromPause)
        {
            G.GoTo(Parda.InGame);
            M.PauseGameFunction();
            // The pause screen has to be in place before its settings button can be clicked.
            G.Settle();
            G.Harness.ClickButton(MainScript.PAUSE_BTNS_PATH + "SettingsBtn");
        }
        else
        {
            G.Harness.ClickButton(MainScript.SETTINGS_BTN_PATH);
        }

        G.Settle();
        Assert.Equal(Parda.Settings, M.curScreen);
    }

    /// <summary>
    /// Goes through the tab button as a player would and lets the change settle, so that the
    /// group's controls are in place for the next click.
    /// </summary>
    private void ShowGroup(int g)
    {
        G.Harness.ClickButton(MainScript.SETT_TAB_BTN_PATH + g);
        G.Settle();
    }

    /// <summary>
    /// The seeded values are meant to differ from what an untouched control would show, and the
    /// sliders are compared with a tolerance where the value is a fraction.
    /// </summary>
    [Fact]
    public void A_started_game_shows_the_stored_settings_on_its_controls()
    {
        using var g = new FrameGame();
        g.SeedProfile(p =>
        {
            p.sLegM = false;
            p.sLstM = false;
            p.pMvS = 2.5f;
            p.tnOr = true;
            p.snV = 0f;
            p.msV = 0.3f;
            p.tPVl = 1;
            p.kR = true;
        });
        // Startup loads the profile and sets the controls, so the seeding has to come before it.
        g.RunStartup();
        var h = g.Harness;

        Assert.False(h.Get<Toggle>(MainScript.SETT_LEGAL_MOVES_PATH).IsOn);
        Assert.False(h.Get<Toggle>(MainScript.SETT_LAST_MOVE_PATH).IsOn);
        // The slider runs against the stored duration: slider = 6 - duration, so a stored 2.5
        // shows as 3.5.
        Assert.Equal(3.5f, h.Get<Slider>(MainScript.SETT_MOVE_SPEED_PATH).Value, 4);
        Assert.True(h.Get<Toggle>(MainScript.SETT_TURN_ORIENTATION_PATH).IsOn);
        Assert.False(h.Find(MainScript.SETT_FULLSCREEN_PATH).ActiveSelf);
        Assert.False(h.Get<Toggle>(MainScript.SETT_SOUND_PATH).IsOn);
        Assert.Equal(0.3f, h.Get<Slider>(MainScript.SETT_MUSIC_PATH).Value, 4);
        Assert.Equal(1f, h.Get<Slider>(MainScript.SETT_PROMOTE_PATH).Value);
        Assert.True(h.Get<Toggle>(MainScript.SETT_KNIGHTS_PATH).IsOn);
        // No game is running here, so the music plays at the full stored value, without the
        // reduction that applies during one.
        Assert.Equal(0.3f, g.Services.Audio.Music.Volume, 4);

        // Setting the controls from the profile must not have written anything back.
        Assert.Equal(2.5f, g.Main.saveData.pMvS);
        Assert.Equal(1, g.Main.saveData.tPVl);
    }

    /// <summary>
    /// Two moments are told apart: a click changes the profile in memory at once, while the store
    /// keeps the old values until the back button is pressed.
    /// </summary>
    [Fact]
    public void Clicking_the_controls_changes_the_profile_at_once_and_leaving_writes_it()
    {
        OpenSettings(fromPause: false);
        var before = M.saveData;
        // The old values are copied into locals because the clicks below change the profile
        // itself, and both the assertions and the finally block need the state from before.
        bool legal = before.sLegM, last = before.sLstM, turn = before.tnOr, knights = before.kR;
        float sound = before.snV;
        try
        {
            ShowGroup(0);
            G.Harness.ClickButton(MainScript.SETT_LEGAL_MOVES_PATH);
            G.Harness.ClickButton(MainScript.SETT_LAST_MOVE_PATH);
            G.Harness.ClickButton(MainScript.SETT_TURN_ORIENTATION_PATH);
            ShowGroup(1);
            G.Harness.ClickButton(MainScript.SETT_SOUND_PATH);
            ShowGroup(2);
            G.Harness.ClickButton(MainScript.SETT_KNIGHTS_PATH);

            Assert.Equal((!legal, !last, !turn, !knights), (M.saveData.sLegM, M.saveData.sLstM, M.saveData.tnOr, M.saveData.kR));
            // Sound is a number in the profile but a toggle on the screen, so a click takes a
            // value above 0.5 to 0 and any other to 1.
            Assert.Equal(sound > 0.5f ? 0f : 1f, M.saveData.snV);
            // Still on the settings screen, a fresh load must give the old value; this is what
            // shows that the write waits for leaving.
            Assert.Equal(legal, new SaveSystem(G.Services.Data).Load().sLegM);

            G.Harness.ClickButton(MainScript.SETT_BACK_BTN_PATH);
            G.Settle();
            Assert.Equal(Parda.MainMenu, M.curScreen);
            var stored = new SaveSystem(G.Services.Data).Load();
            Assert.Equal((!legal, !last, !turn, !knights), (stored.sLegM, stored.sLstM, stored.tnOr, stored.kR));
            Assert.Equal(M.saveData.snV, stored.snV);
        }
        finally
        {
            (M.saveData.sLegM, M.saveData.sLstM, M.saveData.tnOr, M.saveData.kR, M.saveData.snV) = (legal, last, turn, knights, sound);
            // The test has written the flipped values to the store, so restoring the profile in
            // memory alone would leave them there for a later load.
            M.SaveProfile();
        }
    }

    /// <summary>
    /// The duration is 6 minus the slider, so 1.5 gives 4.5 and 4 gives 2. Close to the default of
    /// 2 the slider snaps: 1.95 and 2.07 both end on 2 with a duration of 4, while 2.1 is already
    /// far enough away to stay and gives 3.9.
    /// </summary>
    [Theory]
    // slider value, stored duration, where the slider is left
    [InlineData(1.95f, 4f, 2f)]
    [InlineData(2.07f, 4f, 2f)]
    [InlineData(1.5f, 4.5f, 1.5f)]
    [InlineData(2.1f, 3.9f, 2.1f)]
    [InlineData(4f, 2f, 4f)]
    [InlineData(1f, 5f, 1f)]
    public void The_speed_slider_reads_against_the_duration_and_settles_on_the_default(float slider, float pMvS, float sliderAfter)
    {
        OpenSettings(fromPause: false);
        var s = Control<Slider>(MainScript.SETT_MOVE_SPEED_PATH);
        try
        {
            s.Value = slider;
            Assert.Equal(pMvS, M.saveData.pMvS, 4);
            // The snap moves the control too, so slider and profile keep agreeing.
            Assert.Equal(sliderAfter, s.Value, 4);
        }
        finally
        {
            s.Value = 2f;
            // A slider value of 2 stands for 6 - 2 = 4; the profile is set directly as well, so
            // the restoring does not rest on the slider's own reaction.
            M.saveData.pMvS = 4f;
        }
    }

    [Fact]
    public void A_click_on_the_speed_slider_takes_the_value_under_the_pointer()
    {
        OpenSettings(fromPause: false);
        try
        {
            // The middle of a 1..4 track is 2.5, a duration of 3.5.
            G.Harness.ClickButton(MainScript.SETT_MOVE_SPEED_PATH);
            // Looser than the other comparisons, at two decimals, because the value comes from a
            // pointer position on the track.
            Assert.Equal(3.5f, M.saveData.pMvS, 2);
        }
        finally
        {
            Control<Slider>(MainScript.SETT_MOVE_SPEED_PATH).Value = 2f;
        }
    }

    /// <summary>
    /// With three groups the arrows wrap round: next from 2 gives 0, and previous from 0 gives 2. A
    /// tab button goes straight to its own group.
    /// </summary>
    [Theory]
    // group shown first, what is pressed, the group shown after
    [InlineData(0, "NextGroup", 1)]
    [InlineData(2, "NextGroup", 0)]
    [InlineData(0, "PrevGroup", 2)]
    [InlineData(1, "PrevGroup", 0)]
    [InlineData(0, "TabBtn2", 2)]
    [InlineData(2, "TabBtn1", 1)]
    public void The_groups_show_one_at_a_time_with_the_marker_under_their_tab(int from, string press, int expected)
    {
        OpenSettings(fromPause: false);
        // The chosen group survives leaving the screen, so each case sets its starting group
        // rather than counting on the one shown last.
        M.SwitchSettingsGroup(from);
        // The tab buttons and the arrows hang under different parents, so the name decides which
        // path is built.
        G.Harness.ClickButton(press.StartsWith("TabBtn") ? MainScript.SETT_PARENT_PATH + "TabGroup/" + press : MainScript.SETTINGS_PATH + "Box/" + press);

        Assert.Equal(expected, M.SettingsGroup);
        for (int i = 0; i < MainScript.T_SETT_GRPS; i++) Assert.Equal(i == expected, G.IsShown(MainScript.SETT_GROUP_PATH + i));
        var marker = TabMarker(G, MainScript.SETT_TAB_BTN_PATH, MainScript.T_SETT_GRPS);
        Assert.Same(G.Harness.Find(MainScript.SETT_TAB_BTN_PATH + expected), marker.Parent);
        // The marker moves from tab to tab, and wherever it lands it must be the first child.
        Assert.Equal(0, marker.SiblingIndex);
        Assert.True(marker.ActiveInHierarchy);

        // The group stays chosen when the screen is left and opened again.
        G.PressBack();
        G.Settle();
        G.Harness.ClickButton(MainScript.SETTINGS_BTN_PATH);
        G.Settle();
        Assert.True(G.IsShown(MainScript.SETT_GROUP_PATH + expected));
    }

    /// <summary>
    /// During a game the music plays at 0.7 of the slider, so 0.4 sounds at 0.28 while the profile
    /// still keeps 0.4. From the main menu the slider value is used as it is.
    /// </summary>
    [Theory]
    [InlineData(false, 0.4f, 0.4f)]
    [InlineData(true, 0.4f, 0.28f)]
    [InlineData(true, 0f, 0f)]
    public void The_music_slider_sets_the_volume_at_once_lower_during_a_game(bool fromPause, float value, float volume)
    {
        OpenSettings(fromPause);
        var s = Control<Slider>(MainScript.SETT_MUSIC_PATH);
        float kept = M.saveData.msV;
        try
        {
            ShowGroup(1);
            s.Value = value;
            Assert.Equal(value, M.saveData.msV);
            Assert.Equal(volume, G.Services.Audio.Music.Volume, 4);
        }
        finally
        {
            s.Value = kept;
        }
    }

    [Fact]
    public void Sound_off_silences_every_effect_and_leaves_the_music_alone()
    {
        OpenSettings(fromPause: false);
        var fx = G.Services.Audio.Effects;
        var music = G.Services.Audio.Music;
        ShowGroup(1);
        // Clears the sounds left by the clicks on the way here, so that IsPlaying below speaks
        // only for what follows.
        fx.Stop();
        try
        {
            G.Harness.ClickButton(MainScript.SETT_SOUND_PATH);
            Assert.Equal(0f, M.saveData.snV);
            Assert.False(fx.IsPlaying);
            // Both ways of starting an effect are tried, since each has to respect the setting.
            M.PlayButtonClickSound();
            M.PlaySoundFX(SoundKind.Check, 1f);
            Assert.False(fx.IsPlaying);
            G.Harness.RunFor(0.5f);
            Assert.True(music.IsPlaying);

            // Turning it back on is answered by the click itself.
            G.Harness.ClickButton(MainScript.SETT_SOUND_PATH);
            Assert.Equal(1f, M.saveData.snV);
            Assert.True(fx.IsPlaying);
        }
        finally
        {
            M.saveData.snV = 1f;
            // Brings the toggle into line with the profile without raising its change event, which
            // would run the setting's handler again.
            Control<Toggle>(MainScript.SETT_SOUND_PATH).SetIsOnWithoutNotify(true);
        }
    }
}
