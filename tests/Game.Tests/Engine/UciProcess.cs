using System.Collections.Concurrent;
using System.Diagnostics;

namespace TarnuChess.Game.Tests.Engine;

/// <summary>The real `chesscli uci` process, driven line by line through its standard input and output; and chesscli's other commands, run once.</summary>
public sealed class UciProcess : IDisposable
{
    // Long enough for a loaded machine; a healthy engine answers in milliseconds.
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly Process process;
    private readonly BlockingCollection<string> lines = new();

    public UciProcess()
    {
        process = Process.Start(StartInfo(["uci"]))!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) lines.CompleteAdding();
            else lines.Add(e.Data);
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Runs `chesscli ARGS` in <paramref name="workingDirectory"/> to its end.</summary>
    public static (int ExitCode, string Output, string Error) Run(string? workingDirectory, params string[] args)
    {
        var start = StartInfo(args);
        start.RedirectStandardInput = false;
        if (workingDirectory is not null) start.WorkingDirectory = workingDirectory;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(Patience), "chesscli did not end");
        return (p.ExitCode, output.Result, error.Result);
    }

    private static ProcessStartInfo StartInfo(string[] args)
    {
        var dir = AppContext.BaseDirectory;
        var host = Path.Combine(dir, OperatingSystem.IsWindows() ? "chesscli.exe" : "chesscli");
        var start = File.Exists(host)
            ? new ProcessStartInfo(host)
            : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(dir, "chesscli.dll") } };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        return start;
    }

    public void Send(params string[] commands)
    {
        foreach (var c in commands) process.StandardInput.WriteLine(c);
        process.StandardInput.Flush();
    }

    /// <summary>Reads lines until one satisfies <paramref name="last"/>; returns them all, that one last.</summary>
    public List<string> ReadUntil(Func<string, bool> last)
    {
        var read = new List<string>();
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            var left = Patience - deadline.Elapsed;
            if (left <= TimeSpan.Zero || !lines.TryTake(out var line, left))
            {
                throw new TimeoutException("no line as expected; read: " + string.Join(" | ", read));
            }
            read.Add(line);
            if (last(line)) return read;
        }
    }

    public List<string> ReadUntilStartsWith(string prefix) => ReadUntil(l => l.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>Sends "go …" and returns the move of the "bestmove" line, with every line before it.</summary>
    public (string Move, List<string> Lines) Go(string go = "go")
    {
        Send(go);
        var read = ReadUntilStartsWith("bestmove ");
        return (read[^1].Split(' ')[1], read);
    }

    /// <summary>Whether the process ends within the patience, and what it wrote that was not read yet.</summary>
    public (bool Exited, List<string> Unread) WaitForExit()
    {
        var exited = process.WaitForExit(Patience);
        if (exited) process.WaitForExit();
        var rest = new List<string>();
        while (lines.TryTake(out var line)) rest.Add(line);
        return (exited, rest);
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        process.Dispose();
        lines.Dispose();
    }
}
