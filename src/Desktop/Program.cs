/*
 * Turns the command line into either one short console task, which ends the process without
 * creating a host, or a run of the desktop host, whose result becomes the exit code.
 */
using System.Diagnostics;
using TarnuChess.Desktop.Host;

namespace TarnuChess.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Started before parsing, so the time handed to the host includes the work done here.
        var sinceStart = Stopwatch.StartNew();
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("veldra: " + e.Message);
            Console.Error.WriteLine(HostOptions.Usage);
            // 2 marks a rejected command line, apart from the 1 for icons that could not be
            // written.
            return 2;
        }
        // The first match wins: help beats version, and version beats writing icons.
        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine("veldra " + TarnuChess.Game.MainScript.APP_VERSION);
            return 0;
        }
        if (options.WriteIconsDir is not null)
        {
            if (AppIcon.WriteThemeFiles(options.WriteIconsDir)) return 0;
            Console.Error.WriteLine("veldra: the icons could not be written to " + options.WriteIconsDir);
            return 1;
        }
        return new DesktopHost(options, sinceStart).Run();
    }
}
