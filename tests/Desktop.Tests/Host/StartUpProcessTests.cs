using System.Diagnostics;
using System.Runtime.InteropServices;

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

    [SkippableTheory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("unused")]
    public void Without_a_display_to_open_the_game_says_so_and_ends_with_1(string? display)
    {
        SkipOffX11();
        if (display == "unused") display = UnusedDisplay();
        var run = Run(new() { ["DISPLAY"] = display, ["HOME"] = root.FullName }, "--data-dir", Path.Combine(root.FullName, "data"));

        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}; stderr:\n{run.Error}");
        Assert.Contains("There is no display to open the window on", run.Error);
    }

    [SkippableFact]
    public void A_home_that_does_not_exist_still_gives_the_data_folder_inside_it()
    {
        SkipOffX11();
        string home = Path.Combine(root.FullName, "no-such-home");
        var run = Run(new() { ["DISPLAY"] = UnusedDisplay(), ["HOME"] = home });

        Assert.Contains("data folder " + Path.Combine(home, ".local", "share", "Veldra") + ";", run.Error);
        Assert.Empty(Directory.EnumerateFileSystemEntries(startedIn));
    }

    [SkippableTheory]
    [InlineData("relative/home")]
    [InlineData("~")]
    public void A_home_that_is_no_absolute_path_gives_no_data_folder_and_says_how_to_name_one(string home)
    {
        SkipOffX11();
        var run = Run(new() { ["DISPLAY"] = UnusedDisplay(), ["HOME"] = home });

        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}; stderr:\n{run.Error}");
        Assert.Contains("--data-dir", run.Error);
        Assert.Empty(Directory.EnumerateFileSystemEntries(startedIn));
    }

    // An X server that gives the window no OpenGL, or none of the version the game asks for, as a remote or bare one may.
    [SkippableTheory]
    [InlineData("-extension GLX", null)]
    [InlineData("", "2.1")]
    public void A_display_without_the_opengl_the_game_draws_with_is_told_and_ends_with_1(string serverArguments, string? glVersion)
    {
        SkipOffX11();
        Skip.IfNot(File.Exists(XvfbPath), "needs Xvfb");
        var (xvfb, display) = StartXvfb(serverArguments);
        try
        {
            var run = Run(new() { ["DISPLAY"] = display, ["HOME"] = root.FullName, ["MESA_GL_VERSION_OVERRIDE"] = glVersion },
                "--data-dir", Path.Combine(root.FullName, "data"), "--frames", "5");

            Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}; stderr:\n{run.Error}");
            Assert.True(run.Error.Contains("offers no OpenGL 3.3", StringComparison.Ordinal), run.Error);
        }
        finally
        {
            Stop(xvfb);
        }
    }

    // A display number found free can be taken by another run before the server has it; the next one is tried then.
    private static (Process Server, string Display) StartXvfb(string serverArguments)
    {
        for (int attempt = 0; ; attempt++)
        {
            string display = UnusedDisplay();
            var start = new ProcessStartInfo(XvfbPath) { UseShellExecute = false, RedirectStandardError = true };
            foreach (string a in (display + " -screen 0 800x600x24 -nolisten tcp " + serverArguments).Split(' ', StringSplitOptions.RemoveEmptyEntries))
                start.ArgumentList.Add(a);
            var server = Process.Start(start)!;
            _ = server.StandardError.ReadToEndAsync();
            string socket = "/tmp/.X11-unix/X" + display[1..];
            var waited = Stopwatch.StartNew();
            while (!File.Exists(socket) && !server.HasExited && waited.Elapsed < Patience) Thread.Sleep(20);
            if (File.Exists(socket) && !server.HasExited) return (server, display);
            Stop(server);
            Assert.True(attempt < 5, "Xvfb did not start");
        }
    }

    private const string XvfbPath = "/usr/bin/Xvfb";

    // Elsewhere the game finds a display without DISPLAY, and would open its window.
    private static void SkipOffX11() => Skip.IfNot(OperatingSystem.IsLinux(), "the display is found through DISPLAY on Linux only");
    private const int SIGTERM = 15;

    // Asked to end, the server takes its socket and lock file with it; killed, it would leave them behind.
    private static void Stop(Process server)
    {
        if (!server.HasExited && kill(server.Id, SIGTERM) == 0 && server.WaitForExit(Patience)) return;
        if (!server.HasExited) server.Kill();
        server.WaitForExit();
        server.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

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

public sealed class WindowFailureTests
{
    [Theory]
    // what Raylib said, whether the window was being opened, what the player is told (null: nothing, the game goes on)
    [InlineData("GLFW: Failed to initialize GLFW", false, "There is no display to open the window on")]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", true, "offers no OpenGL 3.3")]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", true, "offers no OpenGL 3.3")]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :199", true, "There is no display to open the window on")]
    [InlineData("GLFW: Error: 65544 Description: X11: RandR gamma ramp support seems broken", true, null)]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", false, null)]
    [InlineData("GLFW: Error: x Description: ?", true, null)]
    [InlineData("TEXTURE: Failed to load texture", true, null)]
    public void Only_what_leaves_no_window_ends_the_game(string message, bool opening, string? told)
    {
        string? failure = TarnuChess.Desktop.Host.RaylibLog.WindowFailure(message, opening);
        if (told is null) Assert.Null(failure);
        else Assert.Contains(told, failure);
    }
}
