using TarnuChess.Platform.Services;

namespace TarnuChess.Game.Tests.Services;

public sealed class DataFolderTests
{
    [Fact]
    public void Whole_file_operations_create_replace_and_delete()
    {
        using var temp = new TempFolder();
        var folder = new DataFolder(Path.Combine(temp.Path, "not", "yet", "there"));

        Assert.False(folder.Exists("a.txt"));
        folder.WriteAllText("a.txt", "première");
        Assert.True(folder.Exists("/a.txt"));
        Assert.Equal("première", folder.ReadAllText("a.txt"));
        Assert.Equal(9, folder.Length("a.txt")); // UTF-8 without a byte-order mark

        folder.WriteAllText("/a.txt", "x");
        Assert.Equal("x", folder.ReadAllText("a.txt"));
        Assert.Equal(["a.txt"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));

        folder.Delete("a.txt");
        folder.Delete("a.txt");
        Assert.False(folder.Exists("a.txt"));
    }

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
        using var hold = new ManualResetEventSlim(false);
        var disk = new FailingFileSystem { HoldWrites = hold };
        var folder = new DataFolder(temp.Path, disk, writeBehind: true);
        var failures = new List<Exception>();

        folder.WriteAllTextBehind("p.json", "1", failures.Add);
        // The first write is on its way to the disk (held); the next two wait, and only the last of them counts.
        SpinWait.SpinUntil(() => { lock (disk.Written) return disk.Written.Count == 1; }, TimeSpan.FromSeconds(10));
        folder.WriteAllTextBehind("p.json", "2", failures.Add);
        folder.WriteAllTextBehind("p.json", "3", failures.Add);
        hold.Set();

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
        folder.WriteAllTextBehind("p.json", "new text", e => { lock (failures) failures.Add(e); });
        folder.Flush();

        Assert.IsType<IOException>(Assert.Single(failures));
        Assert.Equal("old", folder.ReadAllText("p.json"));
        Assert.Equal(["p.json"], Directory.GetFiles(temp.Path).Select(Path.GetFileName));
    }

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

        Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(resolved));
    }
}
