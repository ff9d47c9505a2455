using System.Diagnostics;
using TarnuChess.Platform.Services;

namespace TarnuChess.Desktop.Host;

/// <summary>
/// Hands a web address to the desktop's browser and finds out whether it took it. The address arrives
/// already checked to be http or https.
/// </summary>
public static class LinkOpener
{
    /// <summary>
    /// How long the system's opener is given to say it failed. xdg-open returns at once on a desktop that
    /// passes the page to a running browser, but runs as long as a browser it had to start itself; still
    /// running after this long means a browser has the page.
    /// </summary>
    private static readonly TimeSpan HandOffWait = TimeSpan.FromSeconds(3);

    /// <summary>Opens <paramref name="url"/>; <paramref name="done"/> hears, from a worker thread, whether a browser took it.</summary>
    public static void Open(string url, Action<bool> done)
    {
        Process? opener;
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows())
            {
                psi = new ProcessStartInfo(url) { UseShellExecute = true };
            }
            else
            {
                // Passed as one argument, never through a shell, so nothing in the address is run.
                psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(url);
            }

            opener = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error("could not open a link: " + e.Message);
            done(false);
            return;
        }

        // Windows hands the address to the program that serves it and may leave no process to watch.
        if (opener is null)
        {
            done(true);
            return;
        }

        _ = Task.Run(async () =>
        {
            bool taken;
            using (opener)
            {
                using var wait = new CancellationTokenSource(HandOffWait);
                try
                {
                    await opener.WaitForExitAsync(wait.Token).ConfigureAwait(false);
                    taken = opener.ExitCode == 0;
                    if (!taken) Log.Error("could not open a link: the system's opener ended with code " + opener.ExitCode);
                }
                catch (OperationCanceledException)
                {
                    taken = true;
                }
            }

            done(taken);
        });
    }
}
