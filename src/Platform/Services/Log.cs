namespace TarnuChess.Platform.Services;

public enum LogLevel
{
    Information = 0,
    Error = 1,
    /// <summary>Detail for whoever reads the log file later (what a library said while the game coped); never echoed to the terminal.</summary>
    Debug = 2,
}

/// <summary>The platform log. Hosts add sinks (a log file, a test's capture); stderr is the default.</summary>
public static class Log
{
    // Copied on change so that a background task can log while a sink is being added or removed.
    private static readonly object SinksGate = new();
    private static Action<LogLevel, string>[] sinks = [];
    private static bool writeToStandardError = true;

    public static void Info(string message) => Write(LogLevel.Information, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Write(LogLevel level, string message) => Write(level, message, echo: true);

    /// <summary>
    /// Writes a line to every sink; with <paramref name="echo"/> false it stays off the terminal whatever its level
    /// (the game's own running commentary, which belongs in the log file and not in the player's terminal).
    /// </summary>
    public static void Write(LogLevel level, string message, bool echo)
    {
        if (echo && writeToStandardError && level != LogLevel.Debug) Console.Error.WriteLine(message);
        foreach (var sink in Volatile.Read(ref sinks)) sink(level, message);
    }

    public static void AddSink(Action<LogLevel, string> sink)
    {
        lock (SinksGate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (SinksGate)
        {
            int at = Array.IndexOf(sinks, sink);
            if (at >= 0) sinks = [.. sinks[..at], .. sinks[(at + 1)..]];
        }
    }

    /// <summary>Tests turn the console echo off so that expected errors do not clutter the run.</summary>
    public static bool WriteToStandardError
    {
        get => writeToStandardError;
        set => writeToStandardError = value;
    }
}
