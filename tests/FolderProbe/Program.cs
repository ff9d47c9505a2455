using TarnuChess.Platform.Services;

namespace TarnuChess.FolderProbe;

/// <summary>
/// A second process for the tests of the data folder's lock: it opens the folder exactly as the game's window does,
/// says on its first line what it found, writes as a run of the game would (a log line, a preference), and, when it
/// holds the folder, keeps it until its input ends or it is killed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: folder-probe DATA_DIR");
            return 2;
        }

        Log.WriteToStandardError = false;
        using (var folder = DataFolderSession.Open(args[0]))
        {
            Console.WriteLine(folder.State);
            Log.Info("folder probe " + Environment.ProcessId);
            folder.Prefs.SetInt("probe", Environment.ProcessId);
            folder.Prefs.Save();
            folder.Data.WriteWaitingNow();
            folder.Data.Flush();
            Console.WriteLine("ready");
            if (folder.State == InstanceLockState.Held) Console.In.ReadLine();
        }

        return 0;
    }
}
