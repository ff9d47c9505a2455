using System.Runtime.CompilerServices;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game;

/// <summary>
/// Sends the game's and the chess core's log lines to the platform log as soon as the game is loaded. Their debug
/// lines go to the log file only; their errors are echoed to the terminal as well.
/// </summary>
internal static class GameLog
{
#pragma warning disable CA2255 // The route must be in place before any game code can log, in every host and test.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RouteToPlatform() =>
        TGUtils.Route = static (level, line) =>
            Log.Write(level == LogType.Error ? LogLevel.Error : LogLevel.Information, line, echo: level == LogType.Error);
}
