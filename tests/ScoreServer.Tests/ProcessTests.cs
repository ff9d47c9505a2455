/*
 * Starts the built service as a child process and checks what a service manager sees: its output,
 * its exit code and the files it leaves behind. Each test passes the data folder and address as
 * arguments and the keys through the environment, reads both output streams while the process
 * runs, and kills it in the finally block if it is still alive. One test stops it with SIGTERM and
 * then opens the database itself; the other holds the folder's lock first, so that the start is
 * refused.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;

namespace TarnuChess.ScoreServer.Tests;

/// <summary>The service as its own process, started and stopped the way a system's service manager does.</summary>
public sealed class ProcessTests : IAsyncLifetime
{
    /// <summary>
    /// Bounds each wait on the process, so a hang ends in a TimeoutException instead of blocking
    /// the run.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);
    private readonly SqliteBackend backend = new();
    private Dictionary<string, string?> settings = [];

    public async Task InitializeAsync() => settings = await backend.NewStoreAsync();

    public Task DisposeAsync() => backend.DropAsync(settings);

    [SkippableFact]
    public async Task Sigterm_stops_it_cleanly_with_every_taken_score_in_the_file()
    {
        Skip.If(OperatingSystem.IsWindows(), "SIGTERM is a Unix signal");
        int port = FreePort();
        string folder = settings[ScoreOptions.DataDirSwitch]!;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "veldra-scores.dll"), "--urls", $"http://127.0.0.1:{port}", "--data-dir", folder })
            psi.ArgumentList.Add(a);
        psi.Environment[ScoreOptions.KeysVariable] = $"{RunningService.Game}:{RunningService.Key}";

        using var process = Process.Start(psi)!;
        var output = new List<string>();
        // Set from the output callback. Without this option the rest of the test could run on the
        // thread that reads the output and hold up later lines.
        var listening = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data is null) return;
            // The callback runs on another thread than the test, so both sides lock the list.
            lock (output) output.Add(e.Data);
            if (e.Data.Contains("Score service listening", StringComparison.Ordinal)) listening.TrySetResult();
        };
        process.BeginOutputReadLine();
        // Read from the start, since a child blocks once its error pipe is full; the text then
        // explains a wrong exit code.
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            // A submission sent before this line appears could find nobody listening.
            await listening.Task.WaitAsync(Limit);
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") };
            using (var response = await http.PostAsync(ScoreEndpoints.SubmitPath, new FormUrlEncodedContent(RunningService.GameForm("A1", "Ann", 5))))
                Assert.Equal(HttpStatusCode.OK, response.StatusCode);

            // Process.Kill would end the service at once and give it no chance to shut down, so
            // the signal is sent with the kill command, whose exit code tells whether it was
            // delivered.
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString()]))
            {
                await kill.WaitForExitAsync();
                Assert.Equal(0, kill.ExitCode);
            }

            // Also waits for the redirected output to end, so the closing line is in the list
            // before it is looked for.
            await process.WaitForExitAsync().WaitAsync(Limit);
        }
        finally
        {
            if (!process.HasExited) process.Kill();
        }

        Assert.True(process.ExitCode == 0, "exit code " + process.ExitCode + ": " + await errors);
        lock (output) Assert.Contains(output, line => line.Contains("Score service stopped", StringComparison.Ordinal));
        // The write-ahead log was folded back into the file on the way out.
        Assert.False(File.Exists(Path.Combine(folder, "scores.db-wal")));
        await using var connection = new SqliteConnection("Data Source=" + Path.Combine(folder, "scores.db") + ";Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT score FROM scores WHERE player_id = 'A1'";
        Assert.Equal(5L, await command.ExecuteScalarAsync());
    }

    [Fact]
    public async Task A_second_service_on_a_data_folder_in_use_says_so_and_exits_with_its_own_code()
    {
        string folder = settings[ScoreOptions.DataDirSwitch]!;
        // The test holds the lock itself in place of a first service, and keeps it until the
        // method ends.
        using var held = TarnuChess.ScoreServer.Store.DataFolderLock.Take(folder);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "veldra-scores.dll"), "--urls", $"http://127.0.0.1:{FreePort()}", "--data-dir", folder })
            psi.ArgumentList.Add(a);
        psi.Environment[ScoreOptions.KeysVariable] = $"{RunningService.Game}:{RunningService.Key}";

        using var process = Process.Start(psi)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            await process.WaitForExitAsync().WaitAsync(Limit);
        }
        finally
        {
            if (!process.HasExited) process.Kill();
        }

        Assert.Equal(ScoreService.FolderInUseExitCode, process.ExitCode);
        Assert.StartsWith("veldra-scores: another score service is using the data folder " + folder, await errors, StringComparison.Ordinal);
        Assert.DoesNotContain("listening", await output, StringComparison.Ordinal);
        // No database file shows that the folder is claimed before anything is created in it.
        Assert.False(File.Exists(Path.Combine(folder, "scores.db")));
    }

    private static int FreePort()
    {
        // Port 0 makes the system pick a free port. The listener closes on return, so that the
        // service can bind the number.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
