using TarnuChess.Platform.Services;

namespace TarnuChess.Game.Tests.Services;

/// <summary>What reaches the player's terminal: the game's errors, not its running commentary.</summary>
[Collection(SerialServicesCollection.Name)]
public sealed class TerminalEchoTests
{
    [Fact]
    public void The_games_debug_lines_reach_the_log_but_not_the_terminal_and_its_errors_reach_both()
    {
        string marker = Guid.NewGuid().ToString("N");
        var terminal = new StringWriter();
        var before = Console.Error;
        bool echoing = Log.WriteToStandardError;
        using var log = new LogCapture();
        // The test run keeps the echo off; here it is on, as in the window, into a terminal of the test's own.
        Log.WriteToStandardError = true;
        Console.SetError(terminal);
        try
        {
            TGUtils.DebugLog("detail " + marker);
            TGUtils.DebugLog("failure " + marker, LogType.Error);
            Log.Info("host " + marker);
        }
        finally
        {
            Console.SetError(before);
            Log.WriteToStandardError = echoing;
        }

        Assert.True(log.Has(LogLevel.Information, "TG Debug: detail " + marker));
        Assert.True(log.Has(LogLevel.Error, "TG Error: failure " + marker));
        string echoed = terminal.ToString();
        Assert.DoesNotContain("detail " + marker, echoed);
        Assert.Contains("TG Error: failure " + marker, echoed);
        Assert.Contains("host " + marker, echoed);
    }
}
