using System.Diagnostics;
using TarnuChess.Platform.Services;

namespace TarnuChess.Desktop.Host;

/// <summary>Hands a web address to the desktop's browser. The address arrives already checked to be http or https.</summary>
public static class LinkOpener
{
    public static void Open(string url)
    {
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
            using var _ = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error("could not open a link: " + e.Message);
        }
    }
}
