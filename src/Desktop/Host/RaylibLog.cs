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

    /// <summary>The level a Raylib message goes to the log at, or null to drop it.</summary>
    internal static LogLevel? LevelOf(TraceLogLevel level, bool hushed) => level switch
    {
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        TraceLogLevel.Warning => hushed ? LogLevel.Debug : LogLevel.Information,
        _ => null,
    };

    /// <summary>Raylib's word that its windowing layer did not start, after which it goes on into a crash.</summary>
    internal const string WindowingFailed = "Failed to initialize GLFW";

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        if (message.Contains(WindowingFailed, StringComparison.Ordinal))
        {
            // The display was there when it was asked for (an X server that went away since, or one the window
            // library cannot use); leave before the crash, as for no display at all.
            Log.Error("There is no display to open the window on: the window library could not start (" + Prefix + message + ").");
            Environment.Exit(1);
        }

        if (LevelOf((TraceLogLevel)level, Volatile.Read(ref quiet) > 0) is not { } to) return;
        Log.Write(to, Prefix + message);
    }
}
