/*
 * Drives the developer console through a started game: unlocking it from the version label,
 * running commands, and entering them by hardware or on-screen keyboard. Config supplies the
 * number of unlocking taps, OnAbout starts a game and goes to the About screen, and OnConsole taps
 * on from there until the console is open. Tests then either call RunCommand directly or go
 * through the input field and buttons. Replies are checked in the script's Output, which
 * accumulates, and in the text shown on screen, which can hold only the end of it.
 */
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Game.Tests.Services;
using TarnuChess.Platform.Input;
using TarnuChess.Platform.Services;
using TarnuChess.Platform.Ui;
using static TarnuChess.Game.Tests.Screens.SetupFlow;

namespace TarnuChess.Game.Tests.DevConsole;

public sealed class ConsoleTests
{
    /// <summary>
    /// Above 1, so the tests can tell counted taps from a console that opens on the first one.
    /// </summary>
    private const int UnlockTaps = 3;

    // The privacy options show the policy page, so a build that offers them has one.
    private static BuildConfig Config(int? unlockTaps = UnlockTaps) =>
        VeldraSettings.Load(Path.Combine(Path.GetTempPath(), "no-such-veldra.json"), v => v switch
        {
            "VELDRA_CONSOLE_UNLOCK_COUNT" => unlockTaps?.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "VELDRA_PRIVACY_POLICY_URL" => "https://veldra.example/privacy",
            _ => null,
        });

    /// <summary>
    /// Passing a folder lets two games in succession use the same stored preferences; a null
    /// unlockTaps leaves the count out of the configuration.
    /// </summary>
    private static FrameGame OnAbout(TempFolder? folder = null, int? unlockTaps = UnlockTaps)
    {
        var g = new FrameGame(folder, Config(unlockTaps));
        g.RunStartup();
        Open(g, MainScript.ABOUT_BTN_PATH, Parda.About);
        return g;
    }

    /// <summary>A started game with the console open and its output empty.</summary>
    private static FrameGame OnConsole()
    {
        var g = OnAbout();
        for (int i = 0; i < UnlockTaps; i++) g.Harness.ClickButton(MainScript.VERSION_PATH);
        g.Settle();
        Assert.Equal(Parda.Console, g.Main.curScreen);
        return g;
    }

    /// <summary>
    /// Reads the static instance whichever game is passed, so a test should have one game running
    /// at a time.
    /// </summary>
    private static ConsyaScript Script(FrameGame g) => ConsyaScript.instance!;

    /// <summary>
    /// What the player sees, which for a long output is shorter than Output.
    /// </summary>
    private static string Shown(FrameGame g) => g.Harness.TextAt(ConsyaScript.DEBUG_DATA_FIELD_PATH + "/Text");

    /// <summary>
    /// Tests set Content on this text to fill the field without going through a keyboard.
    /// </summary>
    private static Text FieldText(FrameGame g) => g.Harness.Get<Text>(ConsyaScript.INPUT_CMD_FIELD_PATH + "/Text");

    private static string Field(FrameGame g) => FieldText(g).Content;

    [Fact]
    public void The_version_label_unlocks_after_the_set_count_and_then_opens_at_once_in_later_runs()
    {
        // Outlives both games below, so what the first one stores is there for the second.
        using var folder = new TempFolder();
        using (var g = OnAbout(folder))
        {
            // Stops one tap short: with a count of 3, taps 1 and 2 must leave the About screen
            // open.
            for (int i = 1; i < UnlockTaps; i++)
            {
                g.Harness.ClickButton(MainScript.VERSION_PATH);
                g.Settle();
                Assert.Equal(Parda.About, g.Main.curScreen);
            }

            // The flag is written only by the tap that completes the count, not by the earlier
            // ones.
            Assert.False(g.Prefs.HasKey(ConsyaScript.PREF_CONSOLE_ACTIVATED));
            g.Harness.ClickButton(MainScript.VERSION_PATH);
            g.Settle();
            Assert.Equal(Parda.Console, g.Main.curScreen);
            Assert.Equal(1f, g.Main.gameNameTargetPos);
            Assert.Equal(1, g.Prefs.GetInt(ConsyaScript.PREF_CONSOLE_ACTIVATED));

            g.Harness.ClickButton(ConsyaScript.BACK_BTN_PATH);
            g.Settle();
            Assert.Equal(Parda.MainMenu, g.Main.curScreen);
        }

        using (var again = OnAbout(folder))
        {
            // A single tap is enough now, because the stored flag replaces the count.
            again.Harness.ClickButton(MainScript.VERSION_PATH);
            again.Settle();
            Assert.Equal(Parda.Console, again.Main.curScreen);
        }
    }

    [Fact]
    public void Without_a_count_in_the_build_the_label_never_unlocks_it()
    {
        using var g = OnAbout(unlockTaps: null);
        // Four times the usual count. The taps are still counted, as TapCount shows, but neither
        // open the console nor store the flag.
        for (int i = 0; i < 12; i++) g.Harness.ClickButton(MainScript.VERSION_PATH);
        g.Settle();
        Assert.Equal(Parda.About, g.Main.curScreen);
        Assert.Equal(12, Script(g).TapCount);
        Assert.False(g.Prefs.HasKey(ConsyaScript.PREF_CONSOLE_ACTIVATED));
    }

    [Fact]
    public void A_second_console_is_refused_and_the_first_stays()
    {
        using var g = OnConsole();
        // Capturing starts before the second console is constructed, since the error is logged
        // during construction.
        using var log = new LogCapture();
        var first = Script(g);
        var second = new ConsyaScript(g.Main);
        Assert.True(log.Has(LogLevel.Error, "TG Error: " + SingleInstance.SECOND_INSTANCE_ERROR));
        Assert.Same(first, ConsyaScript.instance);

        // The refused one wired nothing: Enter still runs the command once.
        Assert.NotSame(first, second);
        FieldText(g).Content = "hello";
        g.Harness.ClickButton(ConsyaScript.ENTER_BTN_PATH);
        Assert.Equal(ConsyaScript.UNKNOWN_COMMAND + "\n", first.Output);
    }

    public static TheoryData<string, string> Replies => new()
    {
        // typed, the output after it (commands run on an empty output)
        { "  PlayerID  ", "TG Player ID: TESTID1234\n" },
        { "hello", ConsyaScript.UNKNOWN_COMMAND + "\n" },
        { "aiguide", "" },
        { "", "" },
        { "cheat", "Cheat: True\n" },
        { "CH false", "Cheat: False\n" },
        { "ch-", "Cheat: False\n" },
        { "rescon", ConsyaScript.RESET_CONSENT_TEXT + "\n" },
        { "credit", ConsyaScript.CREDITS_TEXT + "\n" },
        { "ppd", ConsyaScript.NO_KEY_ENTERED + "\n" },
        { "ppd nothingHere", "\"nothingHere\" not found\n" },
        // Lower-case "ppda" asks for the key "a".
        { "ppda", "\"a\" not found\n" },
        { "PPDA", ConsyaScript.ALL_PREFS_DELETED + "\n" },
        { "pPrefsDeleteAll", ConsyaScript.ALL_PREFS_DELETED + "\n" },
    };

    /// <summary>
    /// Each row gets a fresh game, so no earlier reply or deleted preference can affect it. The
    /// command is run without opening the console screen, and the on-screen text must follow the
    /// output even then.
    /// </summary>
    [Theory]
    [MemberData(nameof(Replies))]
    public void Each_command_answers_in_the_output(string typed, string output)
    {
        using var g = new FrameGame(config: Config());
        g.SeedProfile(_ => { });
        g.RunStartup();
        var c = Script(g);
        c.RunCommand(typed);
        Assert.Equal(output, c.Output);
        Assert.Equal(output, Shown(g));
    }

    [Fact]
    public void Preference_commands_delete_what_they_name()
    {
        using var g = OnConsole();
        var c = Script(g);
        // The same command twice: the first deletes the startup counter, the second finds nothing
        // left. The console flag checked below shows that other keys are untouched.
        c.RunCommand("ppd sruGint");
        c.RunCommand("ppd sruGint");
        Assert.Equal("\"sruGint\" deleted\n\"sruGint\" not found\n", c.Output);
        Assert.False(g.Prefs.HasKey(MainScript.PREF_STARTUP_COUNTER));
        Assert.True(g.Prefs.HasKey(ConsyaScript.PREF_CONSOLE_ACTIVATED));

        // Case matters here: lower-case "ppda" means "delete the key a" and leaves the flag alone,
        // while "PPDA" wipes the preferences.
        c.RunCommand("ppda");
        Assert.True(g.Prefs.HasKey(ConsyaScript.PREF_CONSOLE_ACTIVATED));
        c.RunCommand("PPDA");
        Assert.False(g.Prefs.HasKey(ConsyaScript.PREF_CONSOLE_ACTIVATED));
        Assert.False(g.Prefs.HasKey(MainScript.PREF_AVATAR_MIGRATED));
    }

    [Fact]
    public void Clear_empties_the_output_and_credits_replace_it()
    {
        using var g = OnConsole();
        var c = Script(g);
        c.RunCommand("cheat");
        c.RunCommand("clear");
        Assert.Equal("", c.Output);
        Assert.Equal("", Shown(g));
        c.RunCommand("cheat");
        c.RunCommand("CLR");
        Assert.Equal("", Shown(g));
        c.RunCommand("cheat");
        // Exact equality proves the replacement: had the credits been appended, the "Cheat" line
        // would still stand before them.
        c.RunCommand("credit");
        Assert.Equal(ConsyaScript.CREDITS_TEXT + "\n", c.Output);

        c.RunCommand("ud");
        string info = ConsyaScript.BuildInfo();
        Assert.StartsWith("VELDRA " + MainScript.VERSION_TEXT, info);
        // Only the end is compared, since the credits from the step before may still precede the
        // build information.
        Assert.EndsWith(info + "\n", c.Output);
    }

    [Fact]
    public void A_long_output_shows_its_newest_lines()
    {
        using var g = OnConsole();
        var c = Script(g);
        // Two hundred short replies overfill the output area, and the player ID after them marks
        // the newest line.
        for (int i = 0; i < 200; i++) c.RunCommand("cheat");
        c.RunCommand("playerid");
        string shown = Shown(g);
        Assert.EndsWith("TG Player ID: " + MainScript.tgPSID + "\n", shown);
        Assert.True(shown.Length < c.Output.Length, "the output area shows everything however long");
        // The shown text must be an unbroken tail of the output, so trimming may cut from the
        // front only.
        Assert.EndsWith(shown, c.Output);
    }

    [Fact]
    public void Reset_consent_forgets_the_answers_and_refreshes_the_privacy_button()
    {
        using var g = OnConsole();
        // Puts the stored state at Required so that the privacy button is visible first; otherwise
        // its disappearance below would prove nothing.
        g.Prefs.SetInt(ConsentService.CONSENT_STATE_KEY, (int)ConsentService.ConsentState.Required);
        g.Main.RefreshPrivacyButton();
        Assert.True(g.Harness.Find(MainScript.PRIVACY_BTN_PATH).ActiveSelf);

        // No refresh is called after the command, so the command itself has to hide the button.
        Script(g).RunCommand("rescon");
        Assert.Equal(ConsentService.ConsentState.NotRequired, g.Main.consentService.State);
        Assert.False(g.Harness.Find(MainScript.PRIVACY_BTN_PATH).ActiveSelf);
    }

    [Theory]
    [InlineData("fps", true)]
    [InlineData("fps+", true)]
    [InlineData("FPS", true)]
    [InlineData("fps false", false)]
    [InlineData("fps -", false)]
    [InlineData("fps-", false)]
    public void Fps_switches_the_frame_rate_display(string typed, bool on)
    {
        using var g = OnConsole();
        var c = Script(g);
        var text = g.Harness.Get<Text>(ConsyaScript.FPS_PATH);
        var counter = g.Harness.Get<FpsCounter>(ConsyaScript.FPS_PATH);
        Assert.False(counter.Enabled);
        Assert.Equal("", text.Content);

        // Puts the display in the opposite state first, so the typed command has to change
        // something. For "fps-" the counter is on beforehand.
        c.RunCommand(on ? "fps false" : "fps");
        c.RunCommand(typed);
        Assert.EndsWith("FPS: " + (on ? "True" : "False") + "\n", c.Output);
        // Runs a little over a second of game time so the counter has frames to measure. Switched
        // off, it must leave the text empty and not a stale figure.
        g.Harness.RunFor(1.1f);
        Assert.Equal(on, counter.Enabled);
        Assert.Equal(on, text.Enabled);
        Assert.Equal(on ? "60 FPS" : "", text.Content);
    }

    [Fact]
    public void The_command_field_types_on_the_hardware_keyboard_and_return_runs_it()
    {
        using var g = OnConsole();
        var h = g.Harness;
        var c = Script(g);
        // Leftover text that opening the field must clear, as the empty field below shows.
        FieldText(g).Content = "old";
        h.ClickButton(ConsyaScript.INPUT_CMD_FIELD_PATH);
        var kb = KeyboardScript.Instance!;
        Assert.True(KeyboardScript.Visible);
        Assert.True(c.IsEditing);
        Assert.Equal("", Field(g));

        // Punctuation the name keyboard refuses is typed here; several characters in one frame all land.
        h.Type("fp");
        HardwareKey(h, Key.S, "s");
        HardwareKey(h, Key.Space, " ");
        HardwareKey(h, Key.Minus, "-");
        Assert.Equal("fps -", Field(g));
        Assert.Equal("", c.Output);

        // Return runs the command, ends editing and sends the keyboard away; an animTarget of 1
        // means hidden and 0 means fully shown.
        h.PressKey(Key.Enter);
        Assert.Equal("FPS: False\n", c.Output);
        Assert.False(c.IsEditing);
        Assert.Equal(1f, kb.animTarget);
        // With editing over, a second Return must not run the command again, so the output stays
        // at one line.
        h.PressKey(Key.Enter);
        Assert.Equal("FPS: False\n", c.Output);
    }

    [Fact]
    public void The_on_screen_keyboard_runs_the_command_on_done_and_not_when_closed_by_a_tap_outside()
    {
        using var g = OnConsole();
        var h = g.Harness;
        var c = Script(g);
        h.ClickButton(ConsyaScript.INPUT_CMD_FIELD_PATH);
        // Waits until the keyboard has slid fully into place, because the letter taps need its
        // keys at their final positions.
        Assert.True(h.RunUntil(() => KeyboardScript.Instance!.animValue < 0.001f, 120));
        // Letters are numbered from 0 along the keyboard rows, the top row taking 0 to 9: f is 13,
        // i is 7, s is 11 and h is 15.
        foreach (int k in new[] { 13, 7, 11, 15 }) TapLetter(h, k);
        Assert.Equal("fish", Field(g));
        Assert.Equal("", c.Output);

        // Tapping outside closes the keyboard and leaves the command unrun.
        h.ClickButton(Keyboard + "OutTapCloseBtn");
        Assert.False(c.IsEditing);
        Assert.True(h.RunUntil(() => !KeyboardScript.Visible, 120));
        Assert.Equal("", c.Output);

        // The enter button runs what the field holds.
        h.ClickButton(ConsyaScript.ENTER_BTN_PATH);
        // "fish" is still in the field after the keyboard closed, and it is no command, so the
        // reply is the unknown-command text.
        Assert.Equal(ConsyaScript.UNKNOWN_COMMAND + "\n", c.Output);

        // Opening the field again starts it empty, so the next letters form "fps" and not
        // "fishfps".
        h.ClickButton(ConsyaScript.INPUT_CMD_FIELD_PATH);
        Assert.True(h.RunUntil(() => KeyboardScript.Instance!.animValue < 0.001f, 120));
        foreach (int k in new[] { 13, 9, 11 }) TapLetter(h, k);
        Tap(h, "3/BtnDone");
        // Done runs the command without the enter button, and its reply is added after the earlier
        // one.
        Assert.Equal(ConsyaScript.UNKNOWN_COMMAND + "\nFPS: True\n", c.Output);
        Assert.False(c.IsEditing);
    }

    [Fact]
    public void Leaving_the_console_while_typing_puts_the_keyboard_away()
    {
        using var g = OnConsole();
        var c = Script(g);
        g.Harness.ClickButton(ConsyaScript.INPUT_CMD_FIELD_PATH);
        Assert.True(c.IsEditing);

        // Back first puts the keyboard away and ends the editing without running anything.
        g.PressBack();
        Assert.False(c.IsEditing);
        Assert.True(g.Harness.RunUntil(() => !KeyboardScript.Visible, 120));
        Assert.Equal(Parda.Console, g.Main.curScreen);

        // Leaving the screen while typing does the same.
        g.Harness.ClickButton(ConsyaScript.INPUT_CMD_FIELD_PATH);
        Assert.True(c.IsEditing);
        // Changes screen directly, without Back or a tap outside, so leaving the screen has to end
        // the editing by itself.
        g.Main.SwitchScreen(Parda.MainMenu);
        g.Settle();
        Assert.False(c.IsEditing);
        Assert.Equal(1f, KeyboardScript.Instance!.animTarget);
        Assert.Equal("", c.Output);
    }
}
