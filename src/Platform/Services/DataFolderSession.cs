namespace TarnuChess.Platform.Services;

/// <summary>
/// The data folder as one run of the game holds it: the folder's lock for the life of the process, the log file,
/// the folder itself (writing behind) and the preferences kept in it. A run that finds the folder held by another
/// copy of the game gets the folder to read only: no log file and preferences in memory, so it writes nothing
/// there. A folder that cannot be written at all still gives a run, logging to standard error; its saves fail and
/// the game says so.
/// </summary>
public sealed class DataFolderSession : IDisposable
{
    private readonly InstanceLock instanceLock;
    private readonly LogFile? logFile;

    private DataFolderSession(InstanceLock instanceLock, LogFile? logFile, DataFolder data, PreferenceStore prefs)
    {
        this.instanceLock = instanceLock;
        this.logFile = logFile;
        Data = data;
        Prefs = prefs;
    }

    public InstanceLockState State => instanceLock.State;

    /// <summary>Another copy of the game holds the folder.</summary>
    public bool AlreadyOpen => State == InstanceLockState.HeldElsewhere;

    public DataFolder Data { get; }

    public PreferenceStore Prefs { get; }

    public static DataFolderSession Open(string path)
    {
        var held = InstanceLock.Acquire(path);
        var data = new DataFolder(path, writeBehind: true);
        if (held.State == InstanceLockState.HeldElsewhere)
        {
            Log.Error("Veldra is already open with the data folder " + data.Path + "; this copy writes nothing there");
            return new DataFolderSession(held, null, data, PreferenceStore.InMemory());
        }

        var logFile = held.State == InstanceLockState.Held ? LogFile.TryOpen(data.Path) : null;
        if (held.State == InstanceLockState.Unavailable)
            Log.Error("the data folder " + data.Path + " cannot be written (" + held.Problem + "); progress will not be saved");
        return new DataFolderSession(held, logFile, data, new PreferenceStore(data));
    }

    /// <summary>Closes the log file and lets go of the folder; the services writing into it are closed first.</summary>
    public void Dispose()
    {
        logFile?.Dispose();
        instanceLock.Dispose();
    }
}
