/*
 * Checks the folder that holds the game's data: whole-file reads and writes, writing behind, the
 * pauses between failed attempts, and the choice of where the folder lies. FailingFileSystem
 * stands between DataFolder and a temporary directory and can hold or break writes, while
 * ManualClock moves time by hand, so the retry tests need no real waiting. With writeBehind the
 * disk work goes on beside the caller, so those tests flush or read before they look at the
 * result; without it the attempt is made within the call.
 */
using TarnuChess.Platform.Services;

namespace TarnuChess.Game.Tests.Services;

public sealed class DataFolderTests
{
    [Fact]
    public void Whole_file_operations_create_replace_and_delete()
    {
        using var temp = new TempFolder();
        // None of these nested directories exists yet, so the first write has to be able to make
        // them.
        var folder = new DataFolder(Path.Combine(temp.Path, "not", "yet", "there"));

        Assert.False(folder.Exists("a.txt"));
        folder.WriteAllText("a.txt", "première");
        // A leading slash names the same file inside the folder, not one at the root of the disk.
        Assert.True(folder.Exists("/a.txt"));
        Assert.Equal("première", folder.ReadAllText("a.txt"));
        Assert.Equal(9, folder.Length("a.txt")); // UTF-8 without a byte-order mark

        folder.WriteAllText("/a.txt", "x");
        Assert.Equal("x", folder.ReadAllText("a.txt"));
        // Replacing a file must leave no temporary file beside it.
        Assert.Equal(["a.txt"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));

        folder.Delete("a.txt");
        // Deleting a file that is already gone must pass quietly.
        folder.Delete("a.txt");
        Assert.False(folder.Exists("a.txt"));
    }

    /// <summary>
    /// The write can break while the new text is going out or at the rename that puts it in place.
    /// In both cases the caller gets the IOException and the old file stays complete.
    /// </summary>
    [Theory]
    [InlineData(FailingFileSystem.Failure.HalfWayThroughWrite)]
    [InlineData(FailingFileSystem.Failure.Rename)]
    public void A_write_that_fails_leaves_the_old_file_whole_and_no_temporary_behind(FailingFileSystem.Failure failure)
    {
        using var temp = new TempFolder();
        var disk = new FailingFileSystem();
        var folder = new DataFolder(temp.Path, disk);
        folder.WriteAllText("p.json", "{\"old\":true}");

        disk.Fails = failure;
        Assert.Throws<IOException>(() => folder.WriteAllText("p.json", "{\"new\":true,\"padding\":\"" + new string('x', 4000) + "\"}"));

        Assert.Equal("{\"old\":true}", folder.ReadAllText("p.json"));
        Assert.Equal(["p.json"], Directory.GetFiles(temp.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Writing_behind_keeps_only_the_newest_waiting_text_and_reads_wait_for_it()
    {
        using var temp = new TempFolder();
        // Keeps the first write stuck on the disk until Set, so that the order of the three writes
        // does not depend on thread timing.
        using var hold = new ManualResetEventSlim(false);
        var disk = new FailingFileSystem { HoldWrites = hold };
        var folder = new DataFolder(temp.Path, disk, writeBehind: true);
        var failures = new List<Exception>();

        folder.WriteAllTextBehind("p.json", "1", failures.Add);
        // The first write is on its way to the disk (held); the next two wait, and only the last of them counts.
        Assert.True(SpinWait.SpinUntil(() => disk.WriteCount == 1, TimeSpan.FromSeconds(10)), "the first write never reached the disk");
        folder.WriteAllTextBehind("p.json", "2", failures.Add);
        // Text "1" has already left the queue and can no longer be replaced; "3" takes the place
        // of "2", which therefore never reaches the disk.
        folder.WriteAllTextBehind("p.json", "3", failures.Add);
        hold.Set();

        // No flush is needed first: the read itself waits until the pending text has been written.
        Assert.Equal("3", folder.ReadAllText("p.json"));
        Assert.Equal(["1", "3"], disk.Written);
        Assert.Empty(failures);
    }

    [Fact]
    public void A_failed_write_behind_is_reported_and_leaves_the_old_file()
    {
        using var temp = new TempFolder();
        var disk = new FailingFileSystem();
        var folder = new DataFolder(temp.Path, disk, writeBehind: true);
        folder.WriteAllText("p.json", "old");
        var failures = new List<Exception>();

        disk.Fails = FailingFileSystem.Failure.HalfWayThroughWrite;
        // The callback may run on the writing thread, hence the lock around the list.
        folder.WriteAllTextBehind("p.json", "new text", e => { lock (failures) failures.Add(e); });
        // Waits for the attempt to finish; otherwise the list could still be empty when it is
        // checked.
        folder.Flush();

        Assert.IsType<IOException>(Assert.Single(failures));
        Assert.Equal("old", folder.ReadAllText("p.json"));
        Assert.Equal(["p.json"], Directory.GetFiles(temp.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Failed_writes_back_off_keep_the_newest_text_and_write_it_once_the_disk_takes_it()
    {
        using var temp = new TempFolder();
        var disk = new FailingFileSystem { Fails = FailingFileSystem.Failure.HalfWayThroughWrite };
        var clock = new ManualClock();
        // Without writeBehind each attempt runs inside the call that makes it, so a plain counter
        // is enough for the failures.
        var folder = new DataFolder(temp.Path, disk, clock: clock);
        int failures = 0;

        // A frame's worth of changes for a few seconds: only the first reaches the disk during the pause.
        for (int i = 0; i < 120; i++)
        {
            folder.WriteAllTextBehind("p.json", "change " + i, _ => failures++);
            folder.RetryDue();
        }

        // One attempt and one failure for 120 changes: the clock has not moved, so the pause holds
        // back the rest while the newest text replaces the one waiting.
        Assert.Equal((1, 1), (disk.WriteCount, failures));
        Assert.Equal("No space left on device", folder.WriteError);

        // Each failure in a row doubles the pause.
        clock.Advance(WriteBackoff.FirstPause);
        folder.RetryDue();
        Assert.Equal(2, disk.WriteCount);
        // After the second failure the pause is twice FirstPause, so one FirstPause is not enough
        // and the count stays at 2; the next one completes it.
        clock.Advance(WriteBackoff.FirstPause);
        folder.RetryDue();
        Assert.Equal(2, disk.WriteCount);
        clock.Advance(WriteBackoff.FirstPause);
        folder.RetryDue();
        Assert.Equal(3, disk.WriteCount);

        // Once the disk takes it, the newest text is written and the folder is well again.
        disk.Fails = FailingFileSystem.Failure.None;
        // Three failures in a row by now, so the pause to sit out is the one for 3.
        clock.Advance(WriteBackoff.PauseAfter(3));
        folder.RetryDue();
        Assert.Equal("change 119", folder.ReadAllText("p.json"));
        Assert.Null(folder.WriteError);
        folder.WriteAllTextBehind("p.json", "next", _ => failures++);
        Assert.Equal("next", folder.ReadAllText("p.json"));
        // The fourth attempt succeeded, so the count stays at the three failures before it.
        Assert.Equal(3, failures);
    }

    [Fact]
    public void On_the_way_out_a_waiting_write_is_tried_once_more_and_a_failure_is_only_reported()
    {
        using var temp = new TempFolder();
        var disk = new FailingFileSystem { Fails = FailingFileSystem.Failure.Rename };
        // This clock is never moved on, so no pause ever runs out; any later attempt must come
        // from WriteWaitingNow passing over the pause.
        var folder = new DataFolder(temp.Path, disk, writeBehind: true, clock: new ManualClock());
        var failures = new List<Exception>();

        folder.WriteAllTextBehind("p.json", "text", e => { lock (failures) failures.Add(e); });
        // Returns although the write failed, which is the first failure; the text goes on waiting.
        // The next call fails as well, and the one after the disk recovers writes it.
        folder.Flush();
        folder.WriteWaitingNow();
        disk.Fails = FailingFileSystem.Failure.None;
        folder.WriteWaitingNow();

        Assert.Equal(2, failures.Count);
        Assert.Equal("text", folder.ReadAllText("p.json"));
    }

    /// <summary>
    /// The pause is 2 seconds to the power of the failures: 2, 4, and 32 after five. Six would make
    /// 64 and is cut to 60, and a count of 1000 must still give 60 and not overflow.
    /// </summary>
    [Theory]
    // failures in a row, seconds since the last, may it try
    [InlineData(0, 0, true)]
    [InlineData(1, 0, false)]
    [InlineData(1, 1.9, false)]
    [InlineData(1, 2, true)]
    [InlineData(2, 3.9, false)]
    [InlineData(2, 4, true)]
    [InlineData(5, 31, false)]
    [InlineData(5, 32, true)]
    [InlineData(6, 59, false)]
    [InlineData(6, 60, true)]
    [InlineData(1000, 60, true)]
    public void The_pause_before_a_write_is_tried_again_doubles_up_to_a_minute(int failures, double seconds, bool mayTry)
    {
        Assert.Equal(mayTry, WriteBackoff.MayTry(failures, TimeSpan.FromSeconds(seconds)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void An_explicit_folder_that_is_empty_is_refused_rather_than_taken_for_the_usual_one(string option)
    {
        // The variable is set here, so falling back to it would return a folder and the test would
        // fail.
        Assert.Throws<ArgumentException>(() => DataFolder.Resolve(option, _ => "/from-var", HostOs.Linux, "/home/u", "/appdata"));
    }

    /// <summary>
    /// The option comes before the variable, and the variable before the platform's usual place. An
    /// empty variable counts as unset, XDG_DATA_HOME is used on Linux only, and a relative value in
    /// it is passed over in favour of the folder under the home directory.
    /// </summary>
    [Theory]
    [InlineData("/explicit", "/from-var", HostOs.Linux, "/xdg", "/explicit")]
    [InlineData(null, "/from-var", HostOs.Windows, "/xdg", "/from-var")]
    [InlineData(null, null, HostOs.Linux, "/xdg", "/xdg/Veldra")]
    [InlineData(null, null, HostOs.Linux, "relative/xdg", "/home/u/.local/share/Veldra")]
    [InlineData(null, "", HostOs.Linux, null, "/home/u/.local/share/Veldra")]
    [InlineData(null, null, HostOs.MacOs, "/xdg", "/home/u/Library/Application Support/Veldra")]
    [InlineData(null, null, HostOs.Windows, "/xdg", "/appdata/Veldra")]
    public void The_folder_comes_from_the_option_the_variable_or_the_platform(string? option, string? variable, HostOs os, string? xdg, string expected)
    {
        string? Env(string name) => name switch
        {
            DataFolder.OverrideVariable => variable,
            "XDG_DATA_HOME" => xdg,
            _ => null,
        };

        string resolved = DataFolder.Resolve(option, Env, os, "/home/u", "/appdata");

        // Both sides are normalised, so that a different path separator on the machine running the
        // test does not matter.
        Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(resolved));
    }

    // HOME=/nonexistent (the account "nobody") still names an absolute folder, which the session then finds unwritable
    // and says so; only a home that names nothing absolute leaves no folder at all, and never one under the current one.
    [Theory]
    [InlineData(HostOs.Linux, "/nonexistent", "", "/nonexistent/.local/share/Veldra")]
    [InlineData(HostOs.Linux, "", "", null)]
    [InlineData(HostOs.Linux, "home/u", "", null)]
    [InlineData(HostOs.MacOs, "~", "", null)]
    [InlineData(HostOs.Windows, "", "", null)]
    [InlineData(HostOs.Windows, "", "AppData", null)]
    public void The_usual_folder_is_absolute_or_there_is_none(HostOs os, string home, string appData, string? expected)
    {
        string Resolve() => DataFolder.Resolve(null, _ => null, os, home, appData);

        if (expected is null)
        {
            // The message has to name both ways out, the option and the variable, since the user
            // must pick a folder with one of them.
            var e = Assert.Throws<DataFolderException>(Resolve);
            Assert.Contains("--data-dir", e.Message);
            Assert.Contains(DataFolder.OverrideVariable, e.Message);
        }
        else
        {
            Assert.Equal(expected, Resolve());
        }
    }
}
