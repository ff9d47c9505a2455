using System.Runtime.CompilerServices;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game.Tests.Harness;

/// <summary>
/// The game logs to the terminal as it plays; hundreds of games in a test run would bury the results under those
/// lines. Tests read the log through sinks, so the echo stays off unless VELDRA_TEST_LOG=1 asks for it.
/// </summary>
internal static class QuietLog
{
    public const string Variable = "VELDRA_TEST_LOG";

#pragma warning disable CA2255 // Before the first test, in whichever order the runner loads them.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void EchoOnlyWhenAsked() => Log.WriteToStandardError = Environment.GetEnvironmentVariable(Variable) == "1";
}
