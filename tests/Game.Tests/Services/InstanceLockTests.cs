/*
 * Checks that one process at a time can hold a data folder, using real child processes as the
 * rivals. Probe.Start launches a helper on the folder, reads the state it reports and waits for it
 * to say it is ready. The test then ends the probe with Kill or End, and Dispose cleans up if an
 * assertion failed first. Listing is taken before and after a second probe has run, to show that
 * it left the folder untouched.
 */
using System.Diagnostics;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game.Tests.Services;

public sealed class InstanceLockTests
{
    private static readonly TimeSpan GiveUpAfter = TimeSpan.FromSeconds(30);

    /// <summary>Another process that opens the data folder as the game's window does (see tests/FolderProbe).</summary>
    private sealed class Probe : IDisposable
    {
        private readonly Process process;

        private Probe(Process process, string state)
        {
            this.process = process;
            State = state;
        }

        public string State { get; }

        public static Probe Start(string folder)
        {
            string host = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "folder-probe.exe" : "folder-probe");
            // Without the native executable beside the tests, the helper's dll is run through the
            // dotnet host, so the dll path must come before the folder in the argument list.
            var start = File.Exists(host)
                ? new ProcessStartInfo(host)
                : new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "folder-probe.dll") } };
            start.ArgumentList.Add(folder);
            start.RedirectStandardInput = true;
            start.RedirectStandardOutput = true;
            start.UseShellExecute = false;
            var process = Process.Start(start)!;
            // The helper prints its state first and "ready" second. Waiting for both means the
            // folder can be inspected without racing the helper's start.
            string state = ReadLine(process);
            Assert.Equal("ready", ReadLine(process));
            return new Probe(process, state);
        }

        /// <summary>Ends the process as a crash would: it lets go of nothing itself.</summary>
        public void Kill()
        {
            process.Kill();
            Assert.True(process.WaitForExit(GiveUpAfter));
        }

        /// <summary>Lets a holder go as a player quits; one that holds nothing has ended already.</summary>
        public void End()
        {
            process.StandardInput.Close();
            Assert.True(process.WaitForExit(GiveUpAfter), "the probe did not end");
            Assert.Equal(0, process.ExitCode);
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }

        /// <summary>
        /// The end of the output gives null, turned into "(ended)" so that a helper that died early
        /// fails a comparison with a readable value.
        /// </summary>
        private static string ReadLine(Process process) =>
            process.StandardOutput.ReadLineAsync().WaitAsync(GiveUpAfter).GetAwaiter().GetResult() ?? "(ended)";
    }

    /// <summary>
    /// GetFiles promises no order, hence the sort. Name, length and write time together reveal a
    /// file added, removed, resized or rewritten.
    /// </summary>
    private static string[] Listing(string folder) =>
        [.. new DirectoryInfo(folder).GetFiles().OrderBy(f => f.Name, StringComparer.Ordinal)
            .Select(f => f.Name + " " + f.Length + " " + f.LastWriteTimeUtc.Ticks)];

    [Fact]
    public void A_second_process_on_the_folder_is_turned_away_writes_nothing_there_and_the_lock_dies_with_its_holder()
    {
        using var temp = new TempFolder();
        string folder = Path.Combine(temp.Path, "Veldra");
        using var first = Probe.Start(folder);
        Assert.Equal(nameof(InstanceLockState.Held), first.State);
        string[] before = Listing(folder);
        Assert.Contains(before, f => f.StartsWith(LogFile.DefaultFileName + " ", StringComparison.Ordinal));
        Assert.Contains(before, f => f.StartsWith(PreferenceStore.DefaultFileName + " ", StringComparison.Ordinal));

        using (var second = Probe.Start(folder))
        {
            Assert.Equal(nameof(InstanceLockState.HeldElsewhere), second.State);
            second.End();
        }

        Assert.Equal(before, Listing(folder));

        // Kill, not End: the third probe must get the folder although the first never released it.
        first.Kill();
        using var third = Probe.Start(folder);
        Assert.Equal(nameof(InstanceLockState.Held), third.State);
        third.End();
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_no_lock_and_no_error()
    {
        using var temp = new TempFolder();
        // A file now has the name of the parent folder, so the folder below it cannot be created.
        File.WriteAllText(temp.File("blocker"), "a file where the folder should go");

        using var held = InstanceLock.Acquire(Path.Combine(temp.Path, "blocker", "Veldra"));

        Assert.Equal(InstanceLockState.Unavailable, held.State);
        Assert.False(string.IsNullOrEmpty(held.Problem));
    }
}
