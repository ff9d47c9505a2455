using System.Diagnostics;

namespace TarnuChess.Desktop.Tests.Host;

/// <summary>
/// The game's executable started as a player's desktop would start it, in surroundings where it cannot have a window
/// or a home: it must say why and end with 1, never crash, and never put the player's data under the folder it was
/// started from.
/// </summary>
public sealed class StartUpProcessTests : IDisposable
{
    // Long enough for a loaded machine; the game gives up on a missing display within a second.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("veldra-start-");
    private readonly string startedIn;

    public StartUpProcessTests()
    {
        startedIn = root.CreateSubdirectory("started-in").FullName;
    }

    public void Dispose() => root.Delete(recursive: true);

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("unused")]
    public void Without_a_display_to_open_the_game_says_so_and_ends_with_1(string? display)
    {
        if (display == "unused") display = UnusedDisplay();
        var run = Run(new() { ["DISPLAY"] = display, ["HOME"] = root.FullName }, "--data-dir", Path.Combine(root.FullName, "data"));

        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}; stderr:\n{run.Error}");
        Assert.Contains("There is no display to open the window on", run.Error);
    }

    [Fact]
    public void A_home_that_does_not_exist_still_gives_the_data_folder_inside_it()
    {
        string home = Path.Combine(root.FullName, "no-such-home");
        var run = Run(new() { ["DISPLAY"] = UnusedDisplay(), ["HOME"] = home });

        Assert.Contains("data folder " + Path.Combine(home, ".local", "share", "Veldra") + ";", run.Error);
        Assert.Empty(Directory.EnumerateFileSystemEntries(startedIn));
    }

    [Theory]
    [InlineData("relative/home")]
    [InlineData("~")]
    public void A_home_that_is_no_absolute_path_gives_no_data_folder_and_says_how_to_name_one(string home)
    {
        var run = Run(new() { ["DISPLAY"] = UnusedDisplay(), ["HOME"] = home });

        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}; stderr:\n{run.Error}");
        Assert.Contains("--data-dir", run.Error);
        Assert.Empty(Directory.EnumerateFileSystemEntries(startedIn));
    }

    /// <summary>An X display number no server listens on here.</summary>
    private static string UnusedDisplay()
    {
        for (int n = 199; ; n++)
            if (!File.Exists("/tmp/.X11-unix/X" + n) && !File.Exists("/tmp/.X" + n + "-lock")) return ":" + n;
    }

    private (int ExitCode, string Error) Run(Dictionary<string, string?> environment, params string[] args)
    {
        // The game's own launcher where there is one: the dotnet command would keep files of its own under HOME.
        string dir = AppContext.BaseDirectory, launcher = Path.Combine(dir, OperatingSystem.IsWindows() ? "veldra.exe" : "veldra");
        bool direct = File.Exists(launcher);
        var start = new ProcessStartInfo(direct ? launcher : "dotnet")
        {
            WorkingDirectory = startedIn,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!direct) start.ArgumentList.Add(Path.Combine(dir, "veldra.dll"));
        foreach (string a in args) start.ArgumentList.Add(a);
        foreach (string name in new[] { "VELDRA_DATA_DIR", "XDG_DATA_HOME", "WAYLAND_DISPLAY" }) start.Environment.Remove(name);
        foreach (var (name, value) in environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }

        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Patience))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end");
        }

        return (p.ExitCode, error.Result);
    }
}
