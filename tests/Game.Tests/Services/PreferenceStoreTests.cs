/*
 * Tests how preferences are kept in a JSON file and what becomes of them when that file is
 * damaged. A PreferenceStore loads the file when it is constructed and writes it on Save, so the
 * tests imitate a restart by building a second store on the same folder. Unreadable content is
 * logged as an error and the original text kept in a separate file. The last class closes
 * PlatformServices and checks that pending changes and saves have reached the disk.
 */
using TarnuChess.Platform.Services;

namespace TarnuChess.Game.Tests.Services;

public sealed class PreferenceStoreTests
{
    [Fact]
    public void Values_survive_a_restart_once_saved()
    {
        using var temp = new TempFolder();
        var folder = new DataFolder(temp.Path);
        var prefs = new PreferenceStore(folder);
        prefs.SetInt("sruGint", 6);
        prefs.SetInt("neg", -12);
        prefs.SetString("sgMovesList", "e2e4\nä|b");
        prefs.SetInt("gone", 1);
        prefs.DeleteKey("gone");

        Assert.False(folder.Exists(PreferenceStore.DefaultFileName)); // nothing written until the flush
        prefs.Save();

        // A new store knows only what is in the file, so these checks prove what was saved rather
        // than what the first store remembers.
        var again = new PreferenceStore(folder);
        Assert.Equal(6, again.GetInt("sruGint"));
        Assert.Equal(-12, again.GetInt("neg"));
        Assert.Equal("e2e4\nä|b", again.GetString("sgMovesList"));
        Assert.True(again.HasKey("sgMovesList"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(9, again.GetInt("missing", 9));
        Assert.Equal(3, again.GetInt("sgMovesList", 3)); // a string is not an int
        Assert.Equal("d", again.GetString("sruGint", "d"));

        again.DeleteAll();
        again.Save();
        // Another fresh store, because the one that was cleared would report the key missing even
        // if the file still had it.
        Assert.False(new PreferenceStore(folder).HasKey("sruGint"));
    }

    /// <summary>
    /// The names end in a part that varies, so a wildcard finds them. The contents are returned,
    /// which lets a test check both the number of copies and their exact text.
    /// </summary>
    private static string[] Aside(TempFolder temp) =>
        [.. Directory.GetFiles(temp.Path, PreferenceStore.DefaultFileName + "." + PreferenceStore.DamagedLabel + "-*").Select(File.ReadAllText)];

    [Fact]
    public void A_damaged_file_gives_an_empty_store_and_is_kept_aside()
    {
        using var temp = new TempFolder();
        var folder = new DataFolder(temp.Path);
        folder.WriteAllText(PreferenceStore.DefaultFileName, "{\"sruGint\":4,");
        // The capture must start before the store is built, since loading happens in the
        // constructor and logs there.
        using var log = new LogCapture();

        var prefs = new PreferenceStore(folder);

        Assert.False(prefs.HasKey("sruGint"));
        Assert.True(log.HasStartingWith(LogLevel.Error, "preferences unreadable"));
        Assert.Equal(["{\"sruGint\":4,"], Aside(temp));
        // The damaged file was moved rather than copied, which leaves its name free for the next
        // Save.
        Assert.False(folder.Exists(PreferenceStore.DefaultFileName));
        prefs.SetInt("sruGint", 1);
        prefs.Save();
        Assert.Equal(1, new PreferenceStore(folder).GetInt("sruGint"));
    }

    /// <summary>
    /// One case has a lone surrogate in a value, the other in a key. In both, the sound entry after
    /// it must survive.
    /// </summary>
    [Theory]
    [InlineData("{\"sgMovesList\":\"e2\\ud800e4\",\"sruGint\":4}")]
    [InlineData("{\"\\udc00key\":1,\"sruGint\":4}")]
    public void A_value_that_is_not_valid_text_is_left_out_and_the_rest_kept(string json)
    {
        using var temp = new TempFolder();
        var folder = new DataFolder(temp.Path);
        folder.WriteAllText(PreferenceStore.DefaultFileName, json);
        using var log = new LogCapture();

        var prefs = new PreferenceStore(folder);

        Assert.Equal(4, prefs.GetInt("sruGint"));
        Assert.False(prefs.HasKey("sgMovesList"));
        Assert.True(log.HasStartingWith(LogLevel.Error, "preferences: values that could not be read"));
        Assert.Equal([json], Aside(temp));
    }
}

public sealed class PreferenceKindTests
{
    /// <summary>
    /// 1e20 is a whole number but does not fit an int, and "7" in quotes is a text, so both count
    /// as the wrong kind for GetInt.
    /// </summary>
    [Theory]
    // the value stored under "k", and whether the game reads it as a whole number (else as a text)
    [InlineData("1.5", true)]
    [InlineData("1e20", true)]
    [InlineData("[1]", true)]
    [InlineData("{\"a\":1}", true)]
    [InlineData("true", true)]
    [InlineData("\"7\"", true)]
    [InlineData("7", false)]
    [InlineData("[\"e2e4\"]", false)]
    public void A_value_of_the_wrong_kind_reads_as_the_default_is_logged_and_the_file_kept_aside(string value, bool asInt)
    {
        using var temp = new TempFolder();
        var folder = new DataFolder(temp.Path);
        string original = "{\"k\":" + value + ",\"sruGint\":4}";
        folder.WriteAllText(PreferenceStore.DefaultFileName, original);
        using var log = new LogCapture();

        var prefs = new PreferenceStore(folder);

        if (asInt) Assert.Equal(9, prefs.GetInt("k", 9));
        else Assert.Equal("d", prefs.GetString("k", "d"));
        Assert.Equal(4, prefs.GetInt("sruGint"));
        // The message has to name the key, so that the log shows which value was dropped.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("preferences", StringComparison.Ordinal)
            && e.Message.Contains("\"k\"", StringComparison.Ordinal));
        Assert.Equal([original], Directory.GetFiles(temp.Path, PreferenceStore.DefaultFileName + "." + PreferenceStore.DamagedLabel + "-*").Select(File.ReadAllText));

        // Written again without it, the file is clean at the next start.
        prefs.Save();
        // A second capture starts empty, so the errors logged by the first load cannot fail the
        // check below.
        using var laterLog = new LogCapture();
        var again = new PreferenceStore(folder);
        Assert.False(again.HasKey("k"));
        Assert.Equal(4, again.GetInt("sruGint"));
        Assert.DoesNotContain(laterLog.Entries, e => e.Message.StartsWith("preferences", StringComparison.Ordinal));
    }
}

public sealed class PlatformServicesTests
{
    [Fact]
    public void Closing_the_services_writes_preference_changes_still_pending()
    {
        using var temp = new TempFolder();
        var services = PlatformServices.Headless(temp.Path, new TarnuChess.Platform.Time.MainThreadQueue());
        // Save is deliberately not called: Dispose alone has to write the change.
        services.Prefs.SetInt("consoleActivated", 1);

        services.Dispose();

        Assert.Equal(1, new PreferenceStore(new DataFolder(temp.Path)).GetInt("consoleActivated"));
    }

    [Fact]
    public async Task Closing_the_window_waits_for_the_save_still_on_its_way_to_the_disk()
    {
        using var temp = new TempFolder();
        using var hold = new ManualResetEventSlim(false);
        // With write-behind, Save returns while the write is still held. Were it to write on this
        // thread, the test would hang at Save, because hold is set only by a task started later.
        var data = new DataFolder(temp.Path, new FailingFileSystem { HoldWrites = hold }, writeBehind: true);
        var services = new PlatformServices(data, new PreferenceStore(data), new WebClient(new TarnuChess.Platform.Time.MainThreadQueue()),
            new AudioService(new SilentAudioDevice()), BuildConfig.Empty);
        var saves = new SaveSystem(data);
        var profile = new SaveBlockNew();
        profile.pN[0] = "AFTER THE LAST MOVE";
        saves.Save(profile);

        // The disk is slow to take the save; the window is closed meanwhile, which is when the host lets its
        // services go. Letting them go must not return before the save is on the disk.
        var slowDisk = Task.Run(async () =>
        {
            await Task.Delay(200);
            hold.Set();
        });
        services.Dispose();

        // Read straight after Dispose: had it returned early, the held write would not have put
        // the text there yet.
        Assert.Contains("AFTER THE LAST MOVE", File.ReadAllText(temp.File(SaveSystem.SAVE_FILE)));
        // Awaited so that the task is finished with hold before hold is disposed.
        await slowDisk;
    }
}
