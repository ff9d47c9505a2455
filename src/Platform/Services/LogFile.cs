using System.Globalization;
using System.Text;

namespace TarnuChess.Platform.Services;

/// <summary>
/// A log sink writing to a file in the data folder beside the stderr echo. When the file grows past
/// its limit it is renamed to "name.1" (replacing the older one) and a new file is started, so the
/// log never takes more than about twice the limit.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string DefaultFileName = "veldra.log";
    public const long DefaultMaxBytes = 1024 * 1024;
    public const string RotatedSuffix = ".1";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private readonly object gate = new();
    private readonly long maxBytes;
    private readonly Action<LogLevel, string> sink;
    private StreamWriter? writer;

    private LogFile(string path, long maxBytes)
    {
        Path = path;
        this.maxBytes = maxBytes;
        sink = Write;
    }

    public string Path { get; }

    /// <summary>Opens (appending) the log file in <paramref name="folder"/> and adds it to the platform log.</summary>
    public static LogFile Open(string folder, string fileName = DefaultFileName, long maxBytes = DefaultMaxBytes)
    {
        var log = OpenDetached(folder, fileName, maxBytes);
        Log.AddSink(log.sink);
        return log;
    }

    /// <summary>
    /// Opens the log file as <see cref="Open"/> does; where the folder cannot be written (read-only, not creatable)
    /// there is no log file, the log stays on standard error, and null is returned.
    /// </summary>
    public static LogFile? TryOpen(string folder)
    {
        try
        {
            return Open(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("no log file in " + folder + " (" + e.Message + "); logging to standard error only");
            return null;
        }
    }

    /// <summary>Opens the file without adding it to the platform log; lines reach it only through <see cref="Write"/>.
    /// Tests use it so that lines logged elsewhere in the process cannot land in the file.</summary>
    internal static LogFile OpenDetached(string folder, string fileName, long maxBytes)
    {
        Directory.CreateDirectory(folder);
        var log = new LogFile(System.IO.Path.Combine(folder, fileName), maxBytes);
        log.OpenWriter();
        return log;
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        lock (gate)
        {
            try
            {
                // What a full disk refused is still in the writer's buffer and is tried once more here.
                writer?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }

            writer = null;
        }
    }

    internal void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (writer is null) return;
            try
            {
                writer.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
                writer.Write(level switch { LogLevel.Error => " [E] ", LogLevel.Debug => " [D] ", _ => " [I] " });
                writer.WriteLine(message);
                writer.Flush();
                if (writer.BaseStream.Length > maxBytes)
                {
                    writer.Dispose();
                    writer = null;
                    OpenWriter();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A log that cannot be written must not take the game down with it.
            }
        }
    }

    private void OpenWriter()
    {
        if (File.Exists(Path) && new FileInfo(Path).Length > maxBytes) File.Move(Path, Path + RotatedSuffix, overwrite: true);
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        writer = new StreamWriter(stream, Utf8NoBom);
    }
}
