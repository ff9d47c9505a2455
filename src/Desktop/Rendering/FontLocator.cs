using System.Diagnostics;

namespace TarnuChess.Desktop.Rendering;

/// <summary>Finds a TrueType font on this machine that covers what the game writes, the en dash included.</summary>
public static class FontLocator
{
    // Families tried in order; each is a common, complete sans serif on some desktop.
    private static readonly string[] Families = ["DejaVu Sans", "Noto Sans", "Liberation Sans", "Arial", "FreeSans", "Segoe UI", "Helvetica"];

    private static readonly string[] WindowsFiles = ["segoeui.ttf", "arial.ttf", "verdana.ttf", "tahoma.ttf"];

    private static readonly string[] MacFiles =
    [
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Verdana.ttf",
        "/System/Library/Fonts/Geneva.ttf",
    ];

    private static readonly string[] LinuxFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
    ];

    private const int FcMatchTimeoutMs = 3000;

    /// <summary>The path of a usable font file, or null when the machine has none we know how to read.</summary>
    public static string? Find(bool bold = false)
    {
        if (OperatingSystem.IsWindows())
        {
            string dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            foreach (var f in WindowsFiles)
            {
                string name = bold ? f.Replace(".ttf", "bd.ttf", StringComparison.Ordinal) : f;
                string p = Path.Combine(dir, name);
                if (IsReadableFontFile(p)) return p;
            }
            return null;
        }
        if (OperatingSystem.IsMacOS())
        {
            foreach (var p in MacFiles)
            {
                string candidate = bold ? p.Replace(".ttf", " Bold.ttf", StringComparison.Ordinal) : p;
                if (IsReadableFontFile(candidate)) return candidate;
            }
            return bold ? null : MacFiles.FirstOrDefault(IsReadableFontFile);
        }
        foreach (var family in Families)
        {
            string? p = FcMatch(family, bold);
            if (p is not null) return p;
        }
        if (bold) return null;
        return LinuxFiles.FirstOrDefault(IsReadableFontFile);
    }

    private static string? FcMatch(string family, bool bold)
    {
        // The charset term makes fontconfig pick a face that has the en dash rather than any face of the family.
        string pattern = family + ":charset=2013" + (bold ? ":weight=bold" : ":style=Regular");
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("--format=%{file}\n%{family}");
            psi.ArgumentList.Add(pattern);
            using var proc = Process.Start(psi);
            if (proc is null) return null;
            string output = proc.StandardOutput.ReadToEnd();
            if (!proc.WaitForExit(FcMatchTimeoutMs) || proc.ExitCode != 0) return null;
            return AcceptFcMatch(output, family, bold);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// The font file in fc-match's answer (its file, then its family, one a line), or null when it will not do.
    /// fontconfig always answers with something; only a face of the family asked for, bold when bold was asked,
    /// in a file we can read, is taken.
    /// </summary>
    internal static string? AcceptFcMatch(string output, string family, bool bold)
    {
        var lines = output.Split('\n');
        if (lines.Length < 2) return null;
        string file = lines[0].Trim();
        if (!lines[1].Contains(family, StringComparison.OrdinalIgnoreCase)) return null;
        if (bold && !file.Contains("Bold", StringComparison.OrdinalIgnoreCase)) return null;
        return IsReadableFontFile(file) ? file : null;
    }

    private static bool IsReadableFontFile(string path) =>
        (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
        && File.Exists(path);
}
