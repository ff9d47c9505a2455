namespace TarnuChess.Chess;

public enum LogType
{
    Normal = 0,
    Error = 1,
}

/// <summary>
/// The one way the game's code logs. The chess core knows no log of its own: whoever hosts it
/// (the game, a tool) points <see cref="Route"/> at one; until then lines go nowhere.
/// </summary>
public static class TGUtils
{
    /// <summary>Receives each line with its level; set once by the host at start.</summary>
    public static Action<LogType, string>? Route { get; set; }

    public static void DebugLog(object? v, LogType typeVal = LogType.Normal)
    {
        switch (typeVal)
        {
            case LogType.Normal:
                Route?.Invoke(LogType.Normal, "TG Debug: " + v);
                break;
            case LogType.Error:
                Route?.Invoke(LogType.Error, "TG Error: " + v);
                break;
        }
    }

    public static void DebugLog(object? v, int typeVal) => DebugLog(v, (LogType)typeVal);
}
