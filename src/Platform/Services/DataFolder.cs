using System.Globalization;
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
/// The game's saves go through <see cref="WriteAllTextBehind"/>: only the newest text waiting for a name is
/// written, and every other operation first waits for the writes under way, so a caller never sees an older
/// file than the one it wrote last. A folder made to write behind does these writes on a worker, since forcing
/// a file to the disk can take longer than a frame. A write that fails keeps its text waiting and the folder
/// pauses before it tries again (<see cref="WriteBackoff"/>); the host calls <see cref="RetryDue"/> every frame,
/// and <see cref="WriteWaitingNow"/> on the way out.
/// </para>
/// </summary>
public sealed class DataFolder
{
    public const string AppFolderName = "Veldra";
    public const string OverrideVariable = "VELDRA_DATA_DIR";
    public const string TemporarySuffix = ".tmp";

    /// <summary>How many copies of one file are kept aside under one label (<see cref="SetAside"/>).</summary>
    public const int MaxAsideCopies = 5;

    private const string AsideStampFormat = "yyyyMMdd-HHmmss";
    private const string AsideNumberFormat = "D3";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private readonly IFileSystem fileSystem;
    private readonly TimeProvider clock;
    private readonly bool writeBehind;
    private readonly object pendingGate = new();
    private readonly Dictionary<string, PendingWrite> pending = [];
    private Task writer = Task.CompletedTask;
    private bool writing;
    private int failuresInARow;
    private long lastFailureAt;
    private string? writeError;

    private readonly record struct PendingWrite(string Text, Action<Exception> Failed);

    public DataFolder(string path, IFileSystem? fileSystem = null, bool writeBehind = false, TimeProvider? clock = null)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("A data folder needs a path.", nameof(path));
        Path = System.IO.Path.GetFullPath(path);
        this.fileSystem = fileSystem ?? PhysicalFileSystem.Instance;
        this.clock = clock ?? TimeProvider.System;
        this.writeBehind = writeBehind;
    }

    public string Path { get; }

    /// <summary>Why the last save failed, while the saves fail; null once one succeeds (or none has failed).</summary>
    public string? WriteError
    {
        get
        {
            lock (pendingGate) return writeError;
        }
    }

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

    /// <summary>The file's bytes as they are, for a caller that decides their encoding itself.</summary>
    public byte[] ReadAllBytes(string name)
    {
        Flush();
        return fileSystem.ReadAllBytes(PathOf(name));
    }

    /// <summary>Replaces the file's content atomically; on failure the old file is left as it was and the error is thrown.</summary>
    public void WriteAllText(string name, string text)
    {
        Flush();
        Write(name, text);
    }

    /// <summary>
    /// Hands the file's new content over to be written, on a worker when the folder writes behind. A failure
    /// goes to <paramref name="failed"/> (on the thread that wrote) instead of being thrown, and the text waits to
    /// be tried again after a pause, unless a newer one for the same name comes first.
    /// </summary>
    public void WriteAllTextBehind(string name, string text, Action<Exception> failed)
    {
        lock (pendingGate) pending[name] = new PendingWrite(text, failed);
        RetryDue();
    }

    /// <summary>Starts the writes waiting once the pause after a failure is over; cheap when nothing waits.</summary>
    public void RetryDue()
    {
        lock (pendingGate)
        {
            if (writing || pending.Count == 0 || !MayTryNow()) return;
            writing = true;
            if (writeBehind)
            {
                writer = Task.Run(WritePending);
                return;
            }
        }

        WritePending();
    }

    /// <summary>Waits until the writes under way are done. A write waiting out the pause after a failure stays waiting.</summary>
    public void Flush()
    {
        Task running;
        lock (pendingGate) running = writer;
        running.Wait();
    }

    /// <summary>Tries the writes waiting out a pause once more, now, and waits for them: the last chance, on the way out.</summary>
    public void WriteWaitingNow()
    {
        Flush();
        KeyValuePair<string, PendingWrite>[] waiting;
        lock (pendingGate)
        {
            if (writing || pending.Count == 0) return;
            waiting = [.. pending];
            pending.Clear();
            writing = true;
        }

        try
        {
            foreach (var (name, write) in waiting) TryPendingWrite(name, write);
        }
        finally
        {
            lock (pendingGate) writing = false;
        }
    }

    // Writes until nothing waits, or until a failure starts a pause.
    private void WritePending()
    {
        while (true)
        {
            string name;
            PendingWrite write;
            lock (pendingGate)
            {
                if (pending.Count == 0 || !MayTryNow())
                {
                    writing = false;
                    return;
                }
                (name, write) = pending.First();
                pending.Remove(name);
            }

            TryPendingWrite(name, write);
        }
    }

    private void TryPendingWrite(string name, PendingWrite write)
    {
        try
        {
            Write(name, write.Text);
            lock (pendingGate)
            {
                failuresInARow = 0;
                writeError = null;
            }
        }
        catch (Exception e)
        {
            lock (pendingGate)
            {
                failuresInARow++;
                lastFailureAt = clock.GetTimestamp();
                writeError = e.Message;
                pending.TryAdd(name, write);
            }

            write.Failed(e);
        }
    }

    private bool MayTryNow() => WriteBackoff.MayTry(failuresInARow, clock.GetElapsedTime(lastFailureAt));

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

    /// <summary>
    /// Moves a file out of the way to "name.label-yyyyMMdd-HHmmss" beside it, never over an older copy; of the copies
    /// under one label the first and the newest are kept, <see cref="MaxAsideCopies"/> in all. Returns the new name.
    /// </summary>
    public string SetAside(string name, string label) => KeepAside(name, label, move: true);

    /// <summary>Like <see cref="SetAside"/>, but the file stays where it is and a copy goes aside.</summary>
    public string CopyAside(string name, string label) => KeepAside(name, label, move: false);

    private string KeepAside(string name, string label, bool move)
    {
        Flush();
        string stem = name.TrimStart('/', '\\') + "." + label + "-";
        List<string> Copies() => [.. fileSystem.FilesStartingWith(Path, stem).Select(p => System.IO.Path.GetFileName(p))
            .Where(n => n.StartsWith(stem, StringComparison.Ordinal)).Order(StringComparer.Ordinal)];

        // Copies within the same second are numbered after the last one made, so that the names sort by age.
        string aside = stem + clock.GetLocalNow().ToString(AsideStampFormat, CultureInfo.InvariantCulture);
        int next = 0;
        foreach (string copy in Copies())
        {
            if (copy == aside) next = System.Math.Max(next, 1);
            else if (copy.StartsWith(aside + "-", StringComparison.Ordinal) && int.TryParse(copy.AsSpan(aside.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                next = System.Math.Max(next, n + 1);
        }

        if (next > 0) aside += "-" + next.ToString(AsideNumberFormat, CultureInfo.InvariantCulture);
        if (move) fileSystem.MoveReplacing(PathOf(name), PathOf(aside));
        else fileSystem.Copy(PathOf(name), PathOf(aside));

        // The first copy is most often the one worth having back (the damage that came after it repeats), so it
        // stays, and the others give way oldest first.
        var kept = Copies();
        int surplus = kept.Count - MaxAsideCopies;
        for (int i = 1; i <= surplus; i++) fileSystem.Delete(PathOf(kept[i]));
        return aside;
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
    /// then the platform's usual place for application data. An explicit directory that is empty is
    /// refused rather than taken for "not given": the player's real profile must not be used by mistake.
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
        if (explicitDirectory is not null)
        {
            if (string.IsNullOrWhiteSpace(explicitDirectory)) throw new ArgumentException("the data folder must not be empty", nameof(explicitDirectory));
            return System.IO.Path.GetFullPath(explicitDirectory);
        }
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
