/*
 * Tests the log file in two ways: as the destination of the shared Log, through LogFile.Open, and
 * on its own through OpenDetached, where lines are written to it directly. They cover levels,
 * closing, a device that refuses writes, and rotation at a size limit. Files are read back after
 * the writer has been disposed.
 */
using TarnuChess.Platform.Services;

namespace TarnuChess.Game.Tests.Services;

public sealed class LogFileTests
{
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    [Fact]
    public void Lines_go_to_the_file_with_their_level_until_it_is_closed()
    {
        using var temp = new TempFolder();
        // The log belongs to the whole process, so a unique marker separates this test's lines
        // from those of others.
        string marker = Guid.NewGuid().ToString("N");
        var file = LogFile.Open(temp.Path);

        Log.Info("info " + marker);
        Log.Error("error " + marker);
        Log.Debug("detail " + marker);
        file.Dispose();
        Log.Info("after " + marker);

        string text = ReadShared(temp.File(LogFile.DefaultFileName));
        Assert.Contains("[I] info " + marker, text);
        Assert.Contains("[E] error " + marker, text);
        Assert.Contains("[D] detail " + marker, text);
        Assert.DoesNotContain("after " + marker, text);
    }

    /// <summary>Linux's /dev/full refuses every write with "no space left on device", as a full disk does.</summary>
    private sealed class FullDeviceFactAttribute : FactAttribute
    {
        public FullDeviceFactAttribute()
        {
            if (!File.Exists("/dev/full")) Skip = "no /dev/full on this machine to stand in for a full disk";
        }
    }

    [FullDeviceFact]
    public void A_full_disk_neither_stops_a_line_nor_the_close()
    {
        using var temp = new TempFolder();
        // The link carries the log's name, so whatever is written to the log lands on the full
        // device.
        File.CreateSymbolicLink(temp.File("full.log"), "/dev/full");
        var file = LogFile.OpenDetached(temp.Path, "full.log", LogFile.DefaultMaxBytes);

        file.Write(LogLevel.Error, "save file write error, No space left on device");
        file.Write(LogLevel.Information, new string('x', 10_000));
        // There is nothing to assert: the test passes if neither the writes nor this close throws.
        file.Dispose();
    }

    [Fact]
    public void A_full_file_is_rotated_so_the_log_stays_bounded()
    {
        const long limit = 2000;
        using var temp = new TempFolder();
        string marker = Guid.NewGuid().ToString("N");
        // Straight into the file: lines other tests log meanwhile would move where it rotates.
        using (var file = LogFile.OpenDetached(temp.Path, "small.log", limit))
        {
            for (int i = 0; i < 200; i++) file.Write(LogLevel.Information, marker + " line " + i);
        }

        string current = ReadShared(temp.File("small.log"));
        string previous = ReadShared(temp.File("small.log" + LogFile.RotatedSuffix));
        Assert.Contains(marker + " line 199", current);
        Assert.True(new FileInfo(temp.File("small.log")).Length <= limit);
        // The rotated file is allowed 200 bytes of slack over the limit.
        Assert.True(new FileInfo(temp.File("small.log" + LogFile.RotatedSuffix)).Length <= limit + 200);
        Assert.Contains(marker + " line", previous);
        Assert.DoesNotContain(marker + " line 0\n", current + previous);
    }
}
