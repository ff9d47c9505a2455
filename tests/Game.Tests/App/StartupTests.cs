/*
 * Checks how the main script starts: the loading overlay, the staged initialisation, the one-time
 * migrations and the completion of a loaded profile. Each test builds a FrameGame, stores any
 * preferences or profile it needs, then steps frames and reads the resulting state. Seeding has to
 * come before the first step, because that step reads the stored values. The start counter and the
 * player id are static members of MainScript, so they show the latest start and do not belong to
 * one game.
 */
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Tests.App;

public sealed class StartupTests
{
    [Fact]
    public void Overlay_lifts_after_four_seconds_of_game_time_while_the_staged_start_up_runs_on_real_time()
    {
        using var g = new FrameGame();
        var h = g.Harness;
        var overlay = h.Find(MainScript.FIRST_LOADING_PATH);
        var name = h.Get<CanvasGroup>(MainScript.FIRST_LOADING_NAME_PATH);

        h.RunFor(0.4f);
        // The name fades in over less than a second: about half at 0.4 s, full by 1 s.
        Assert.InRange(name.Alpha, 0.45f, 0.55f);
        h.RunFor(0.6f);
        Assert.Equal(1f, name.Alpha);

        // Pausing game time holds the overlay but not the start-up stages.
        h.Loop.Clock.TimeScale = 0f;
        // One second has already run, so this reaches 2.7 s of real time and the next run 2.9 s;
        // the last stage must finish between the two.
        h.RunFor(1.7f);
        Assert.False(g.Main.initComplete);
        h.RunFor(0.2f);
        Assert.True(g.Main.initComplete);
        Assert.NotNull(g.Main.enSonchalok);
        Assert.False(g.Main.levelLoadingDone);
        Assert.True(overlay.ActiveSelf);

        h.Loop.Clock.TimeScale = 1f;
        // Game time stood at 1 s while paused, so this brings it to 3.9 s and the next run to 4.05
        // s, on either side of the overlay's four seconds.
        h.RunFor(2.9f);
        Assert.True(overlay.ActiveSelf);
        h.RunFor(0.15f);
        Assert.False(overlay.ActiveSelf);
        Assert.True(g.Main.levelLoadingDone);
    }

    [Fact]
    public void Stage_zero_reads_the_screen_and_canvas_and_stage_two_leaves_only_the_main_menu()
    {
        using var g = new FrameGame();
        // Long enough for the first stage only, so the values below cannot come from a later one.
        g.Harness.RunFor(0.1f);
        Assert.Equal(1280f, g.Main.screenWidth);
        Assert.Equal(1280f / 480f, g.Main.screenMul, 4);
        Assert.True(g.Main.canvasSize.Width > 0f);

        g.RunStartup();
        for (int i = 0; i < MainScript.T_SCREENS; i++)
        {
            // The enum value's name is also the last part of the screen's object path, so renaming
            // either one alone breaks the lookup.
            var id = (Parda)i;
            Assert.Equal(id == Parda.MainMenu, g.IsShown(MainScript.SCREENS_PATH + id));
        }
    }

    [Fact]
    public void The_loop_is_idle_under_the_overlay()
    {
        using var g = new FrameGame();
        g.Harness.RunFor(3f);
        Assert.True(g.Main.initComplete);
        // (No key or click here: either would lift the overlay.)
        g.Main.SwitchScreen(Parda.About);
        // The run ends at 3.6 s, still under the overlay: the request is remembered in
        // scrnToGoAfterAnim but curScreen does not change yet.
        g.Harness.RunFor(0.6f);
        Assert.Equal(Parda.MainMenu, g.Main.curScreen);
        Assert.Equal(Parda.About, g.Main.scrnToGoAfterAnim);
    }

    /// <summary>
    /// Migration applies only when an earlier start was counted and the markers are unset. Each
    /// avatar index then moves up by one, with 10 wrapping to 0, so [10, 3] becomes [0, 4]. The
    /// strength drops one step, TEEN to DO or CHAR to TEEN, while EK stays. The counter goes up by
    /// one from whichever key held it, but int.MaxValue stays put instead of overflowing.
    /// </summary>
    public static TheoryData<string, int?, int?, bool, int[], DMG_MUSKL, int, int[], DMG_MUSKL> Migrations => new()
    {
        // case, startupCounter, sruGint, markers already set, cAv before, dmD before, expected strtGino, cAv after, dmD after
        { "first start ever", null, null, false, [10, 3], DMG_MUSKL.TEEN, 1, [10, 3], DMG_MUSKL.TEEN },
        { "upgrade from the older counter", 5, null, false, [10, 3], DMG_MUSKL.TEEN, 6, [0, 4], DMG_MUSKL.DO },
        { "later start, not yet migrated", null, 2, false, [0, 9], DMG_MUSKL.CHAR, 3, [1, 10], DMG_MUSKL.TEEN },
        { "later start, already migrated", null, 7, true, [10, 3], DMG_MUSKL.TEEN, 8, [10, 3], DMG_MUSKL.TEEN },
        { "easiest strength stays easiest", null, 4, false, [1, 8], DMG_MUSKL.EK, 5, [2, 9], DMG_MUSKL.EK },
        { "a count at its largest stays there", null, int.MaxValue, true, [1, 8], DMG_MUSKL.DO, int.MaxValue, [1, 8], DMG_MUSKL.DO },
        { "an older count at its largest too", int.MaxValue, null, true, [1, 8], DMG_MUSKL.DO, int.MaxValue, [1, 8], DMG_MUSKL.DO },
    };

    [Theory]
    [MemberData(nameof(Migrations))]
    public void Start_counter_and_one_time_migrations(
        string _, int? oldCounter, int? counter, bool migrated, int[] cAv, DMG_MUSKL dmD, int strtGino, int[] cAvAfter, DMG_MUSKL dmDAfter)
    {
        using var g = new FrameGame();
        if (oldCounter is int o) g.Prefs.SetInt(MainScript.PREF_OLD_STARTUP_COUNTER, o);
        if (counter is int c) g.Prefs.SetInt(MainScript.PREF_STARTUP_COUNTER, c);
        if (migrated)
        {
            g.Prefs.SetInt(MainScript.PREF_AVATAR_MIGRATED, 1);
            g.Prefs.SetInt(MainScript.PREF_DIFFICULTY_MIGRATED, 1);
        }

        g.SeedProfile(p =>
        {
            p.cAv = cAv;
            p.dmD = dmD;
            // Both names are filled in, so the rule that replaces an empty second name plays no
            // part here.
            p.pN = ["Ann", "Bob"];
        });
        g.Harness.Step();

        Assert.Equal(strtGino, MainScript.strtGino);
        Assert.Equal(strtGino, g.Prefs.GetInt(MainScript.PREF_STARTUP_COUNTER));
        // The older key must be gone after the start in every case, or its count could be taken up
        // again next time.
        Assert.False(g.Prefs.HasKey(MainScript.PREF_OLD_STARTUP_COUNTER));
        // The markers are set on a first start too, although nothing is migrated; otherwise the
        // second start would shift a profile that is already current.
        Assert.Equal(1, g.Prefs.GetInt(MainScript.PREF_AVATAR_MIGRATED));
        Assert.Equal(1, g.Prefs.GetInt(MainScript.PREF_DIFFICULTY_MIGRATED));
        Assert.Equal(cAvAfter, g.Main.saveData.cAv);
        Assert.Equal(dmDAfter, g.Main.saveData.dmD);

        // The migrated profile is what the disk holds now.
        var saved = new SaveSystem(g.Services.Data).Load();
        Assert.Equal(cAvAfter, saved.cAv);
        Assert.Equal(dmDAfter, saved.dmD);
    }

    [Fact]
    public void Migrations_run_once_across_starts()
    {
        using var data = new TempFolder();
        // The first game is disposed before the second opens the same folder, so the second start
        // sees what the first one stored.
        using (var first = new FrameGame(data))
        {
            first.Prefs.SetInt(MainScript.PREF_STARTUP_COUNTER, 3);
            first.SeedProfile(p => p.cAv = [10, 3]);
            first.Harness.Step();
            Assert.Equal([0, 4], first.Main.saveData.cAv);
        }

        using var second = new FrameGame(data);
        second.Harness.Step();
        // The stored 3 became 4 in the first start and 5 in this one.
        Assert.Equal(5, MainScript.strtGino);
        // A second migration would have turned [0, 4] into [1, 5].
        Assert.Equal([0, 4], second.Main.saveData.cAv);
    }

    /// <summary>
    /// The name is looked up after the avatar has moved: with no counter index 2 stays and gives
    /// Jack, with a counter of 3 it becomes 3 and gives Emily. Index 99 has no name of its own and
    /// falls back to Player.
    /// </summary>
    [Theory]
    [InlineData(null, 2, "Jack")]
    [InlineData(3, 2, "Emily")]
    [InlineData(null, 99, "Player")]
    public void An_empty_second_name_takes_the_avatar_name_after_migration(int? counter, int avatar, string expected)
    {
        using var g = new FrameGame();
        if (counter is int c) g.Prefs.SetInt(MainScript.PREF_STARTUP_COUNTER, c);
        g.SeedProfile(p =>
        {
            p.pN = ["Ann", ""];
            p.cAv = [1, avatar];
        });
        g.Harness.Step();
        Assert.Equal(expected, g.Main.saveData.pN[1]);
    }

    [Fact]
    public void Short_slot_lists_are_padded_to_three_and_longer_ones_kept()
    {
        using var g = new FrameGame();
        g.SeedProfile(p => p.slts = [new MoneSlt { e = true, mvL = "e2e4e7e5" }]);
        g.Harness.Step();
        Assert.Equal(3, g.Main.saveData.slts.Count);
        // Padding is added behind the existing slots, so a saved game keeps its position.
        Assert.Equal("e2e4e7e5", g.Main.saveData.slts[0].mvL);

        using var h = new FrameGame();
        h.SeedProfile(p => p.slts = [new(), new(), new(), new()]);
        h.Harness.Step();
        Assert.Equal(4, h.Main.saveData.slts.Count);
    }

    /// <summary>
    /// With nothing stored, the field keeps the 0 it has in a fresh game; a negative value is taken
    /// as it is, without clamping.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(-3, -3)]
    public void Dynamic_difficulty_is_read_with_the_current_value_as_default(int? stored, int expected)
    {
        using var g = new FrameGame();
        if (stored is int s) g.Prefs.SetInt(MainScript.PREF_DYNAMIC_DIFFICULTY, s);
        g.Harness.Step();
        Assert.Equal(expected, g.Main.dynDmgKinnaHaarJit);
    }

    [Fact]
    public void Player_id_comes_from_the_profile()
    {
        using var g = new FrameGame();
        // The empty callback leaves the seeded profile as SeedProfile prepares it, and the
        // expected id comes from there.
        g.SeedProfile(_ => { });
        g.Harness.Step();
        Assert.Equal("TESTID1234", MainScript.tgPSID);
    }
}
