using System.Diagnostics;
using TarnuChess.ChessCli;

namespace TarnuChess.Chess.Tests.Engine;

/// <summary>The real `chesscli uci` process as a chess program drives it; and chesscli's other commands, run once.</summary>
public sealed class UciProcess : IDisposable
{
    // Long enough for a loaded machine; a healthy engine answers in milliseconds.
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly UciClient client;

    public UciProcess()
    {
        var (file, args) = Command(["uci"]);
        client = new UciClient(file, args);
    }

    public void Send(params string[] commands) => client.Send(commands);

    /// <summary>Reads lines until one satisfies <paramref name="last"/>; returns them all, that one last.</summary>
    public List<string> ReadUntil(Func<string, bool> last) => client.ReadUntil(last, Patience);

    public List<string> ReadUntilStartsWith(string prefix) => ReadUntil(l => l.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>Sends "go …" and returns the move of the "bestmove" line, with every line before it.</summary>
    public (string Move, List<string> Lines) Go(string go = "go")
    {
        Send(go);
        var read = ReadUntilStartsWith("bestmove ");
        return (read[^1].Split(' ')[1], read);
    }

    /// <summary>Whether the process ends within the patience, and what it wrote that was not read yet.</summary>
    public (bool Exited, List<string> Unread) WaitForExit() => (client.WaitForExit(Patience, out var unread), unread);

    public void Dispose() => client.Dispose();

    /// <summary>Runs `chesscli ARGS` in <paramref name="workingDirectory"/> to its end.</summary>
    public static (int ExitCode, string Output, string Error) Run(string? workingDirectory, params string[] args)
    {
        var (file, all) = Command(args);
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in all) start.ArgumentList.Add(a);
        if (workingDirectory is not null) start.WorkingDirectory = workingDirectory;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(Patience), "chesscli did not end");
        return (p.ExitCode, output.Result, error.Result);
    }

    // chesscli as built beside the tests: its own launcher where there is one, else through dotnet.
    private static (string File, List<string> Args) Command(string[] args)
    {
        var dir = AppContext.BaseDirectory;
        var host = Path.Combine(dir, OperatingSystem.IsWindows() ? "chesscli.exe" : "chesscli");
        return File.Exists(host) ? (host, [.. args]) : ("dotnet", [Path.Combine(dir, "chesscli.dll"), .. args]);
    }
}
