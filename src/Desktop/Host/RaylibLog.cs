using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using TarnuChess.Platform.Services;

namespace TarnuChess.Desktop.Host;

/// <summary>
/// Sends what Raylib (and the sound library inside it) has to say into the game's log instead of straight to the
/// terminal: its errors as errors, its warnings as information, its chatter not at all. While the game tries
/// something it copes with failing at (opening a sound card), warnings are only detail for the log file: the game
/// says in one line of its own what came of it.
/// </summary>
public static unsafe class RaylibLog
{
    private const string Prefix = "raylib: ";
    private static int quiet;
    private static int opening;

    public static void Route()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Until disposed, Raylib's warnings go to the log file only.</summary>
    public static Quiet Hush()
    {
        Interlocked.Increment(ref quiet);
        return new Quiet();
    }

    public readonly struct Quiet : IDisposable
    {
        public void Dispose() => Interlocked.Decrement(ref quiet);
    }

    /// <summary>Until disposed, the window is being opened: an error of the window library then means there will be none.</summary>
    public static Opening OpeningWindow()
    {
        Interlocked.Increment(ref opening);
        return new Opening();
    }

    public readonly struct Opening : IDisposable
    {
        public void Dispose() => Interlocked.Decrement(ref opening);
    }

    /// <summary>The level a Raylib message goes to the log at, or null to drop it.</summary>
    internal static LogLevel? LevelOf(TraceLogLevel level, bool hushed) => level switch
    {
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        TraceLogLevel.Warning => hushed ? LogLevel.Debug : LogLevel.Information,
        _ => null,
    };

    private const string WindowingFailed = "Failed to initialize GLFW";
    private const string WindowLibraryError = "GLFW: Error: ";

    // The window library's errors that leave no window: no OpenGL at all, none of the version asked for, no pixel
    // format, no windowing system. Its other errors (a gamma ramp it cannot read) pass.
    private const int NoOpenGl = 65542, NoOpenGlVersion = 65543, NoPixelFormat = 65545, NoWindowingSystem = 65550;

    /// <summary>
    /// What to tell the player when a Raylib message means that no window can be had, else null. Raylib goes on after
    /// such a failure into its GL set-up and crashes there, so the game must leave before that: when the windowing
    /// layer does not start at all, or when the window library fails while the window is being opened.
    /// </summary>
    internal static string? WindowFailure(string message, bool opening)
    {
        if (message.Contains(WindowingFailed, StringComparison.Ordinal))
            return "There is no display to open the window on: the window library could not start (" + message + ").";
        if (!opening || !message.StartsWith(WindowLibraryError, StringComparison.Ordinal)) return null;
        var rest = message.AsSpan(WindowLibraryError.Length);
        int end = rest.IndexOf(' ');
        if (end < 0 || !int.TryParse(rest[..end], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int code))
            return null;
        return code switch
        {
            NoOpenGl or NoOpenGlVersion or NoPixelFormat => "The window cannot be opened: the display offers no OpenGL 3.3, which the game draws with (" + message + ").",
            NoWindowingSystem => "There is no display to open the window on (" + message + ").",
            _ => null,
        };
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        if (WindowFailure(message, Volatile.Read(ref opening) > 0) is { } failure)
        {
            // Raylib would go on into a crash; leave with the word instead, as for no display at all.
            Log.Error(failure);
            Environment.Exit(1);
        }

        if (LevelOf((TraceLogLevel)level, Volatile.Read(ref quiet) > 0) is not { } to) return;
        Log.Write(to, Prefix + message);
    }
}
