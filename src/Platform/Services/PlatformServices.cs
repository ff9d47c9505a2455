using TarnuChess.Platform.Time;

namespace TarnuChess.Platform.Services;

/// <summary>
/// The services a host hands to the game, made in one place so that the window and the headless
/// harness bind them the same way. The host calls <see cref="EndOfFrame"/> after each frame and
/// disposes the bundle on exit, which writes any preference change still pending and waits for the
/// data folder's writes, trying once more those that had failed.
/// </summary>
public sealed class PlatformServices : IDisposable
{
    private readonly LogFile? logFile;

    public PlatformServices(DataFolder data, PreferenceStore prefs, WebClient web, AudioService audio, BuildConfig config, LogFile? logFile = null,
        BackgroundWork? background = null, IClipboard? clipboard = null)
    {
        Data = data;
        Prefs = prefs;
        Web = web;
        Audio = audio;
        Config = config;
        Background = background ?? new BackgroundWork(web.MainThread);
        Clipboard = clipboard ?? new MemoryClipboard();
        this.logFile = logFile;
    }

    public DataFolder Data { get; }

    public PreferenceStore Prefs { get; }

    public WebClient Web { get; }

    public AudioService Audio { get; }

    public BuildConfig Config { get; }

    /// <summary>Work off the main thread, answered on it in a later frame.</summary>
    public BackgroundWork Background { get; }

    public RandomSource Random => RandomSource.Shared;

    /// <summary>The window's clipboard; without a window, one of the process's own.</summary>
    public IClipboard Clipboard { get; }

    /// <summary>Services for tests and tools: a given folder (on the given file system and clock), no log file, silent sound, the given
    /// (or empty) settings, background work done at once (answered in the next frame) unless <paramref name="inlineWork"/> is
    /// off, which gives the worker thread a player's run has (queued on <paramref name="workers"/> when given).</summary>
    public static PlatformServices Headless(string dataDirectory, MainThreadQueue mainThread, BuildConfig? config = null, bool inlineWork = true,
        IFileSystem? fileSystem = null, TimeProvider? clock = null, TaskScheduler? workers = null)
    {
        var data = new DataFolder(dataDirectory, fileSystem, clock: clock);
        return new PlatformServices(data, new PreferenceStore(data), new WebClient(mainThread), new AudioService(new SilentAudioDevice()), config ?? BuildConfig.Empty,
            background: new BackgroundWork(mainThread, runInline: inlineWork, workers));
    }

    /// <summary>Writes the frame's preference changes in one go, and tries again the writes that were waiting out a failure.</summary>
    public void EndOfFrame()
    {
        Prefs.Save();
        Data.RetryDue();
    }

    public void Dispose()
    {
        Prefs.Save();
        Data.WriteWaitingNow();
        Web.Dispose();
        logFile?.Dispose();
    }
}
