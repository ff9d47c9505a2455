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
/// <para>
/// A folder made to write behind does the writes of <see cref="WriteAllTextBehind"/> on a worker, since
/// forcing a file to the disk can take longer than a frame. Only the newest text waiting for a name is
/// written, and every other operation first waits for the writes waiting, so a caller never sees an
/// older file than the one it wrote last.
/// </para>
/// </summary>
public sealed class DataFolder
{
    public const string AppFolderName = "Veldra";
    public const string OverrideVariable = "VELDRA_DATA_DIR";
    public const string TemporarySuffix = ".tmp";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private readonly IFileSystem fileSystem;
    private readonly bool writeBehind;
    private readonly object pendingGate = new();
    private readonly Dictionary<string, PendingWrite> pending = [];
    private Task writer = Task.CompletedTask;
    private bool writing;

    private readonly record struct PendingWrite(string Text, Action<Exception> Failed);

    public DataFolder(string path, IFileSystem? fileSystem = null, bool writeBehind = false)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("A data folder needs a path.", nameof(path));
        Path = System.IO.Path.GetFullPath(path);
        this.fileSystem = fileSystem ?? PhysicalFileSystem.Instance;
        this.writeBehind = writeBehind;
    }

    public string Path { get; }

    /// <summary>The full path of a file in this folder; a leading slash on the name is ignored.</summary>
    public string PathOf(string name) => System.IO.Path.Combine(Path, name.TrimStart('/', '\\'));

    public bool Exists(string name)
    {
        Flush();
        return fileSystem.FileExists(PathOf(name));
    }

    public long Length(string name)
    {
        Flush();
        return fileSystem.FileLength(PathOf(name));
    }

    public string ReadAllText(string name)
    {
        Flush();
        return fileSystem.ReadAllText(PathOf(name));
    }

    /// <summary>Replaces the file's content atomically; on failure the old file is left as it was and the error is thrown.</summary>
    public void WriteAllText(string name, string text)
    {
        Flush();
        Write(name, text);
    }

    /// <summary>
    /// Like <see cref="WriteAllText"/>, but on a folder that writes behind the write happens on a worker and
    /// a failure goes to <paramref name="failed"/> there (on another thread) instead of being thrown. A folder
    /// that does not write behind writes at once and hands a failure to <paramref name="failed"/> all the same.
    /// </summary>
    public void WriteAllTextBehind(string name, string text, Action<Exception> failed)
    {
        if (!writeBehind)
        {
            try
            {
                WriteAllText(name, text);
            }
            catch (Exception e)
            {
                failed(e);
            }
            return;
        }

        lock (pendingGate)
        {
            pending[name] = new PendingWrite(text, failed);
            if (!writing)
            {
                writing = true;
                writer = Task.Run(WritePending);
            }
        }
    }

    /// <summary>Waits until every write handed to <see cref="WriteAllTextBehind"/> is done.</summary>
    public void Flush()
    {
        Task running;
        lock (pendingGate) running = writer;
        running.Wait();
    }

    private void WritePending()
    {
        while (true)
        {
            string name;
            PendingWrite write;
            lock (pendingGate)
            {
                if (pending.Count == 0)
                {
                    writing = false;
                    return;
                }
                (name, write) = pending.First();
                pending.Remove(name);
            }

            try
            {
                Write(name, write.Text);
            }
            catch (Exception e)
            {
                write.Failed(e);
            }
        }
    }

    private void Write(string name, string text)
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
    public void Move(string fromName, string toName)
    {
        Flush();
        fileSystem.MoveReplacing(PathOf(fromName), PathOf(toName));
    }

    public void Delete(string name)
    {
        Flush();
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
