/*
 * Prefixes each message and sends it to the platform's info or error log, depending on its type.
 */
using TarnuChess.Platform.Services;

namespace TarnuChess.Game;

public enum LogType
{
    Normal = 0,
    Error = 1,
}

/// <summary>The game's one way into the platform log.</summary>
public static class TGUtils
{
    public static void DebugLog(object? v, LogType typeVal = LogType.Normal)
    {
        switch (typeVal)
        {
            case LogType.Normal:
                Log.Info("TG Debug: " + v);
                break;
            case LogType.Error:
                Log.Error("TG Error: " + v);
                break;
        }
    }

    /// <summary>
    /// The cast checks no range: 1 logs an error, but 2 matches no case and writes nothing.
    /// </summary>
    public static void DebugLog(object? v, int typeVal) => DebugLog(v, (LogType)typeVal);
}
