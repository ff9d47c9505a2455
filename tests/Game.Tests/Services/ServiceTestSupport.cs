using System.Collections.Concurrent;
using TarnuChess.Platform;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game.Tests.Services;

/// <summary>
/// Collects what the platform log receives while it is alive, from this test's own work alone: its own flow of
/// control and the workers started from it, and anything its game loop (the one at work when the capture began)
/// handed to a worker. The log is the process's, and games of other tests write to it side by side.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private static readonly AsyncLocal<object?> testFlow = new();

    private readonly ConcurrentQueue<(LogLevel Level, string Message)> entries = new();
    private readonly Action<LogLevel, string> sink;

    public LogCapture()
    {
        var flow = testFlow.Value ??= new object();
        var loop = GameLoop.Current;
        sink = (level, message) =>
        {
            if (ReferenceEquals(testFlow.Value, flow) || (loop is not null && ReferenceEquals(GameLoop.Current, loop))) entries.Enqueue((level, message));
        };
        Log.AddSink(sink);
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Entries => entries.ToArray();

    public bool Has(LogLevel level, string message) => entries.Any(e => e.Level == level && e.Message == message);

    public bool HasStartingWith(LogLevel level, string prefix) => entries.Any(e => e.Level == level && e.Message.StartsWith(prefix, StringComparison.Ordinal));

    public void Dispose() => Log.RemoveSink(sink);
}

/// <summary>
/// Tests that turn the log's echo on and swap the process's console for a stand-in run alone: both belong to the
/// process, and meanwhile every other test's log lines would echo into the stand-in.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SerialServicesCollection
{
    public const string Name = "serial services";
}

/// <summary>The real disk, except that a chosen operation fails, half-way for a write.</summary>
public sealed class FailingFileSystem : IFileSystem
{
    public enum Failure
    {
        None = 0,
        HalfWayThroughWrite = 1,
        Rename = 2,
    }

    public Failure Fails { get; set; }

    /// <summary>When set, a write waits for it before touching the disk (once it is recorded in <see cref="Written"/>), so a
    /// test can queue writes behind one in progress.</summary>
    public ManualResetEventSlim? HoldWrites { get; set; }

    /// <summary>Every text handed to the disk, in order, failed or not.</summary>
    public List<string> Written { get; } = [];

    public int WriteCount
    {
        get
        {
            lock (Written) return Written.Count;
        }
    }

    public bool FileExists(string path) => PhysicalFileSystem.Instance.FileExists(path);

    public long FileLength(string path) => PhysicalFileSystem.Instance.FileLength(path);

    public string ReadAllText(string path) => PhysicalFileSystem.Instance.ReadAllText(path);

    public byte[] ReadAllBytes(string path) => PhysicalFileSystem.Instance.ReadAllBytes(path);

    public void WriteDurably(string path, ReadOnlySpan<byte> data)
    {
        lock (Written) Written.Add(System.Text.Encoding.UTF8.GetString(data));
        HoldWrites?.Wait();
        if (Fails != Failure.HalfWayThroughWrite)
        {
            PhysicalFileSystem.Instance.WriteDurably(path, data);
            return;
        }

        PhysicalFileSystem.Instance.WriteDurably(path, data[..(data.Length / 2)]);
        throw new IOException("No space left on device");
    }

    public void MoveReplacing(string source, string destination)
    {
        if (Fails == Failure.Rename) throw new IOException("rename refused");
        PhysicalFileSystem.Instance.MoveReplacing(source, destination);
    }

    public void Delete(string path) => PhysicalFileSystem.Instance.Delete(path);

    public void CreateDirectory(string path) => PhysicalFileSystem.Instance.CreateDirectory(path);

    public void Copy(string source, string destination) => PhysicalFileSystem.Instance.Copy(source, destination);

    public string[] FilesStartingWith(string directory, string prefix) => PhysicalFileSystem.Instance.FilesStartingWith(directory, prefix);
}

/// <summary>A clock a test moves by hand.</summary>
public sealed class ManualClock : TimeProvider
{
    private long ticks = TimeSpan.TicksPerDay;

    public DateTimeOffset Now { get; set; } = new(2024, 3, 5, 21, 7, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => ticks;

    public void Advance(TimeSpan by)
    {
        ticks += by.Ticks;
        Now += by;
    }
}

/// <summary>
/// Stands in for the host's link opener while alive: records each address handed to it and tells the
/// game whether a browser took the page, at once or, with no answer given, when the test calls
/// <see cref="Answer"/>. Like the window's host it serves the game loop at work, and every game the
/// test starts while it is alive (<see cref="ServeNewLoop"/>), whose loop is a run of its own.
/// </summary>
public sealed class LinkRecorder : IDisposable
{
    private static readonly AsyncLocal<LinkRecorder?> ofThisTest = new();

    private readonly bool? answer;
    private readonly List<Action<bool>> waiting = [];

    public LinkRecorder(bool? answer = true)
    {
        this.answer = answer;
        ofThisTest.Value = this;
        if (GameLoop.Current is not null) Serve();
    }

    public List<string> Opened { get; } = [];

    /// <summary>Makes this test's recorder, when one is alive, the link opener of the loop just made.</summary>
    internal static void ServeNewLoop() => ofThisTest.Value?.Serve();

    /// <summary>Tells the game, for every page still waiting, whether a browser took it.</summary>
    public void Answer(bool taken)
    {
        foreach (var done in waiting) done(taken);
        waiting.Clear();
    }

    public void Dispose()
    {
        ofThisTest.Value = null;
        if (GameLoop.Current is not null) AppServices.SetLinkOpener(null);
    }

    private void Serve() => AppServices.SetLinkOpener((url, done) =>
    {
        Opened.Add(url);
        if (answer is { } taken) done(taken);
        else waiting.Add(done);
    });
}
