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

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        if (LevelOf((TraceLogLevel)level, Volatile.Read(ref quiet) > 0) is not { } to) return;
        Log.Write(to, Prefix + Logging.GetLogMessage((IntPtr)text, (IntPtr)args));
    }
}
