namespace TarnuChess.ScoreServer.Store;

/// <summary>Thrown when another service already keeps its tables in the data folder.</summary>
public sealed class DataFolderInUseException(string folder, Exception inner)
    : IOException($"another score service is using the data folder {folder} ({DataFolderLock.FileName} is held); stop it, or give this one a --data-dir of its own", inner);

/// <summary>
/// Holds the data folder for one service: an instance that writes SQLite keeps its table answers in
/// memory until it changes them itself, which is only true while nobody else writes the same file.
/// The lock is the operating system's, so it goes with the process however that ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "scores.lock";

    private readonly FileStream held;

    private DataFolderLock(FileStream held) => this.held = held;

    /// <summary>Takes the folder (made if missing), or throws <see cref="DataFolderInUseException"/>.</summary>
    public static DataFolderLock Take(string folder)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, FileName);
        try
        {
            // No sharing: a second open of the file, from this process or another, fails while this one is held.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
        {
            throw new DataFolderInUseException(folder, e);
        }
    }

    public void Dispose() => held.Dispose();
}
