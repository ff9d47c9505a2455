using System.Collections.Concurrent;
using System.Diagnostics;

namespace TarnuChess.ChessCli;

/// <summary>
/// A UCI engine run as a process and spoken to line by line through its standard input and
/// output: the match runner's players, and the tests' view of chesscli itself.
/// </summary>
public sealed class UciClient : IDisposable
{
    private readonly Process process;
    private readonly BlockingCollection<string> lines = new();

    public UciClient(string fileName, IEnumerable<string> arguments, string? workingDirectory = null)
    {
        var start = new ProcessStartInfo(fileName)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        if (workingDirectory is not null) start.WorkingDirectory = workingDirectory;
        process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + fileName);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) lines.CompleteAdding();
            else lines.Add(e.Data);
        };
        // Read and dropped, so that an engine that talks on standard error never blocks on it.
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public void Send(params string[] commands)
    {
        foreach (var c in commands) process.StandardInput.WriteLine(c);
        process.StandardInput.Flush();
    }

    /// <summary>
    /// Reads lines until one satisfies <paramref name="last"/> and returns them all, that one
    /// last; throws <see cref="TimeoutException"/> when none comes within <paramref name="patience"/>
    /// or the engine ends first.
    /// </summary>
    public List<string> ReadUntil(Func<string, bool> last, TimeSpan patience)
    {
        var read = new List<string>();
        var watch = Stopwatch.StartNew();
        while (true)
        {
            var left = patience - watch.Elapsed;
            string? line = null;
            if (left <= TimeSpan.Zero || !lines.TryTake(out line, left))
            {
                var why = lines.IsCompleted ? "the engine ended" : "no answer in " + patience;
                throw new TimeoutException(why + "; read: " + string.Join(" | ", read));
            }
            read.Add(line);
            if (last(line)) return read;
        }
    }

    /// <summary>Whether the process ends within <paramref name="patience"/>; <paramref name="unread"/> is what it wrote that was not read.</summary>
    public bool WaitForExit(TimeSpan patience, out List<string> unread)
    {
        var exited = process.WaitForExit(patience);
        // With the process gone, this waits for the output to be read to its end.
        if (exited) process.WaitForExit();
        unread = [];
        while (lines.TryTake(out var line)) unread.Add(line);
        return exited;
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill();
        }
        catch (InvalidOperationException)
        {
            // Ended between the test and the kill.
        }
        // The line queue is left to the collector: the reader may still be handing it the end of the output.
        process.Dispose();
    }
}
