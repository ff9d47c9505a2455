namespace TarnuChess.Platform.Services;

/// <summary>
/// The few file operations the data folder needs. The real one talks to the disk; tests slip in one
/// that fails part-way through a write to prove the old file survives.
/// </summary>
public interface IFileSystem
{
    bool FileExists(string path);

    long FileLength(string path);

    string ReadAllText(string path);

    byte[] ReadAllBytes(string path);

    /// <summary>Creates or truncates the file, writes the bytes and forces them to the disk.</summary>
    void WriteDurably(string path, ReadOnlySpan<byte> data);

    /// <summary>Renames a file, replacing the destination if it exists.</summary>
    void MoveReplacing(string source, string destination);

    void Delete(string path);

    void CreateDirectory(string path);

    /// <summary>Copies a file to a name that must not exist yet.</summary>
    void Copy(string source, string destination);

    /// <summary>The full paths of the files in a folder whose names begin with <paramref name="prefix"/>.</summary>
    string[] FilesStartingWith(string directory, string prefix);
}

public sealed class PhysicalFileSystem : IFileSystem
{
    public static readonly PhysicalFileSystem Instance = new();

    public bool FileExists(string path) => File.Exists(path);

    public long FileLength(string path) => new FileInfo(path).Length;

    public string ReadAllText(string path) => File.ReadAllText(path, System.Text.Encoding.UTF8);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteDurably(string path, ReadOnlySpan<byte> data)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(data);
        stream.Flush(flushToDisk: true);
    }

    public void MoveReplacing(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void Delete(string path) => File.Delete(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public void Copy(string source, string destination) => File.Copy(source, destination, overwrite: false);

    public string[] FilesStartingWith(string directory, string prefix) =>
        Directory.Exists(directory) ? Directory.GetFiles(directory, prefix + "*") : [];
}
