namespace TarnuChess.Platform.Services;

public enum InstanceLockState
{
    /// <summary>This process holds the folder; no other can until it ends.</summary>
    Held = 0,

    /// <summary>Another running process holds the folder.</summary>
    HeldElsewhere = 1,

    /// <summary>The lock file cannot be made or opened (a read-only or missing folder); nothing is locked.</summary>
    Unavailable = 2,
}

/// <summary>
/// Keeps a second copy of the game off a data folder that one copy is using, so that the one that idles cannot
/// write its older profile over what the other played. The lock is the operating system's own, on a small file in
/// the folder, held for as long as the process keeps it open: when the process ends, however it ends, the system
/// lets go of it. A copy that finds the folder held opens the lock file only to try it and writes nothing.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "veldra.lock";

    // The error a held lock gives: a sharing violation on Windows, EWOULDBLOCK from flock elsewhere (11 on Linux, 35 on macOS).
    private static readonly int[] HeldErrors = [unchecked((int)0x80070020), unchecked((int)0x80070021), 11, 35];

    private FileStream? stream;

    private InstanceLock(InstanceLockState state, string? problem, FileStream? stream)
    {
        State = state;
        Problem = problem;
        this.stream = stream;
    }

    public InstanceLockState State { get; }

    /// <summary>Why the lock is unavailable; null otherwise.</summary>
    public string? Problem { get; }

    /// <summary>Tries to take the folder for this process, making the folder if it is missing.</summary>
    public static InstanceLock Acquire(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // No sharing: on Windows the open itself is exclusive, elsewhere .NET takes an flock on the file.
            var held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new InstanceLock(InstanceLockState.Held, null, held);
        }
        catch (IOException e) when (Array.IndexOf(HeldErrors, e.HResult) >= 0)
        {
            return new InstanceLock(InstanceLockState.HeldElsewhere, null, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new InstanceLock(InstanceLockState.Unavailable, e.Message, null);
        }
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
