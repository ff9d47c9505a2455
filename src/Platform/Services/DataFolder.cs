using System.Runtime.InteropServices;
using System.Text;

namespace TarnuChess.Platform.Services;

public enum HostOs
{
    Linux = 0,
    Windows = 1,
    MacOs = 2,
}

/// <summary>
/// The folder where the game keeps its files between runs, with whole-file operations on names
/// inside it. Writes never leave a half-written file under the real name: the text goes to a
/// temporary file in the same folder, is forced to the disk, and is then renamed over the old one.
/// </summary>
public sealed class DataFolder
{
    public const string AppFolderName = "Veldra";
    public const string OverrideVariable = "VELDRA_DATA_DIR";
    public const string TemporarySuffix = ".tmp";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private readonly IFileSystem fileSystem;

    public DataFolder(string path, IFileSystem? fileSystem = null)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("A data folder needs a path.", nameof(path));
        Path = System.IO.Path.GetFullPath(path);
        this.fileSystem = fileSystem ?? PhysicalFileSystem.Instance;
    }

    public string Path { get; }

    /// <summary>The full path of a file in this folder; a leading slash on the name is ignored.</summary>
    public string PathOf(string name) => System.IO.Path.Combine(Path, name.TrimStart('/', '\\'));

    public bool Exists(string name) => fileSystem.FileExists(PathOf(name));

    public long Length(string name) => fileSystem.FileLength(PathOf(name));

    public string ReadAllText(string name) => fileSystem.ReadAllText(PathOf(name));

    /// <summary>Replaces the file's content atomically; on failure the old file is left as it was and the error is thrown.</summary>
    public void WriteAllText(string name, string text)
    {
        string target = PathOf(name);
        string temporary = target + TemporarySuffix;
        fileSystem.CreateDirectory(Path);
        try
        {
            fileSystem.WriteDurably(temporary, Utf8NoBom.GetBytes(text));
            fileSystem.MoveReplacing(temporary, target);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Renames a file inside the folder, replacing what stood under the new name.</summary>
    public void Move(string fromName, string toName) => fileSystem.MoveReplacing(PathOf(fromName), PathOf(toName));

    public void Delete(string name)
    {
        string path = PathOf(name);
        if (fileSystem.FileExists(path)) fileSystem.Delete(path);
    }

    private void TryDelete(string path)
    {
        try
        {
            if (fileSystem.FileExists(path)) fileSystem.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Picks the folder: an explicit directory (the host's --data-dir) first, then VELDRA_DATA_DIR,
    /// then the platform's usual place for application data.
    /// </summary>
    public static string Resolve(string? explicitDirectory, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        return Resolve(explicitDirectory, environment, CurrentOs(), home, appData);
    }

    public static string Resolve(string? explicitDirectory, Func<string, string?> environment, HostOs os, string home, string appData)
    {
        if (!string.IsNullOrWhiteSpace(explicitDirectory)) return System.IO.Path.GetFullPath(explicitDirectory);
        string? fromVariable = environment(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(fromVariable)) return System.IO.Path.GetFullPath(fromVariable);
        switch (os)
        {
            case HostOs.Windows:
                return System.IO.Path.Combine(appData, AppFolderName);
            case HostOs.MacOs:
                return System.IO.Path.Combine(home, "Library", "Application Support", AppFolderName);
            default:
                // An XDG path must be absolute; a relative one is to be ignored.
                string? xdg = environment("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, AppFolderName);
                return System.IO.Path.Combine(home, ".local", "share", AppFolderName);
        }
    }

    public static HostOs CurrentOs()
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows)) return HostOs.Windows;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX)) return HostOs.MacOs;
        return HostOs.Linux;
    }
}
