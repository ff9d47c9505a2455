/*
 * Pauses a running game and checks the text on the pause screen, the stopped clock and the cases
 * where pausing must do nothing. The tests share one started game, so they put back the mode,
 * difficulty, side to move or finished flag they change in a finally block.
 */
using TarnuChess.Game.Tests.Harness;

namespace TarnuChess.Game.Tests.Screens;

public sealed class PauseTests(StartedGameFixture fixture) : IClassFixture<StartedGameFixture>
{
    private FrameGame G => fixture.Game;

    private MainScript M => fixture.Game.Main;

    /// <summary>
    /// The difficulty line appears only against the computer, and a solo game shows no text at all.
    /// PALI.EK is named by the first player name and PALI.DO by the second.
    /// </summary>
    [Theory]
    [InlineData(MainScript.MODE_TYPE.VS_CPU, PALI.DO, DMG_MUSKL.TEEN, "Current Turn:  Bob\nDifficulty:  Medium")]
    [InlineData(MainScript.MODE_TYPE.VS_HUMAN, PALI.EK, DMG_MUSKL.TEEN, "Current Turn:  Ann")]
    [InlineData(MainScript.MODE_TYPE.SOLO, PALI.EK, DMG_MUSKL.CHAR, "")]
    public void Pausing_shows_whose_turn_it_is_and_stops_game_time(MainScript.MODE_TYPE type, PALI turn, DMG_MUSKL strength, string expected)
    {
        fixture.Reset();
        var mode = M.modeType;
        var dmD = M.saveData.dmD;
        M.SetModeType(type);
        M.saveData.pN = ["Ann", "Bob"];
        M.TakePlayerNames();
        M.saveData.dmD = strength;
        var side = M.enSonchalok!.curMovingSide;
        G.GiveTurnTo(turn);
        try
        {
            G.GoTo(Parda.InGame);
            M.PauseGameFunction();
            Assert.True(M.bGamePaused);
            // The clock stops within the call itself, while the pause screen is only checked once
            // the screen change has settled.
            Assert.Equal(0f, G.Harness.Loop.Clock.TimeScale);
            G.Settle();
            Assert.Equal(Parda.Pause, M.curScreen);
            Assert.Equal(expected, G.Harness.TextAt(MainScript.PAUSE_STATS_PATH));
        }
        finally
        {
            M.SetModeType(mode);
            M.saveData.dmD = dmD;
            M.enSonchalok.curMovingSide = side;
            M.DetermineCurTurn();
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Pausing_a_finished_or_paused_game_does_nothing(bool complete, bool paused)
    {
        fixture.Reset();
        G.GoTo(Parda.InGame);
        M.SetFlowForTest(gameComplete: complete);
        // This pauses without leaving the game screen, so the call below must neither open the
        // pause screen nor undo the pause.
        if (paused) M.PauseUnpauseGame();
        try
        {
            M.PauseGameFunction();
            G.Settle();
            Assert.Equal(Parda.InGame, M.curScreen);
            Assert.Equal(paused, M.bGamePaused);
        }
        finally
        {
            M.SetFlowForTest(gameComplete: false);
        }
    }
}
