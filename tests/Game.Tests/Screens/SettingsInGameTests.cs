/*
 * Plays a match from a set position, pauses it, changes four settings and plays on. Checks made
 * while the settings screen is still up show that marks and knights change without a resume; those
 * after it show that later moves keep to the settings. ClickAndSettle lets each click's animation
 * end before the next step.
 */
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Game.Tests.Match;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Tests.Screens;

/// <summary>Settings changed from the pause screen act on the game that is waiting behind it.</summary>
public sealed class SettingsInGameTests
{
    /// <summary>
    /// Brings the angle into -180 to 180, so a knight at 315 degrees reads as -45.
    /// </summary>
    private static float KnightYaw(SceneObject piece)
    {
        float y = piece.FindChild(MainScript.INNER_MESH_NAME)!.EulerAngles.Y % 360f;
        return y > 180f ? y - 360f : y < -180f ? y + 360f : y;
    }

    private static void ClickAndSettle(MatchGame g, string path)
    {
        g.Harness.ClickButton(path);
        Assert.True(g.Harness.RunUntil(() => g.IsSettled, 240));
    }

    [Fact]
    public void Changes_made_from_the_pause_screen_reach_the_board_at_once_and_the_moves_after()
    {
        //  . n . . . . . k
        //  . . . . P . . .
        //  . N . . K . . .   (white knight b1, king e1; black knight b8, king h8)
        using var g = new MatchGame();
        // The pawn on e7 is one step from promoting, which the end of the test needs.
        g.ContinueFromFen("1n5k/4P3/8/8/8/8/8/1N2K3 w - - 0 1");
        var m = g.Main;
        // One move each leaves White to move, with h8 to g7 as the last move marked.
        g.Play("e1", "d1");
        g.Play("h8", "g7");
        Assert.Equal(["g7", "h8"], g.MarkedSquares(m.IndicatorsOf(ROTACIDNI.LAL)));

        m.PauseGameFunction();
        g.WaitForScreen(Parda.Pause);
        ClickAndSettle(g, MainScript.PAUSE_BTNS_PATH + "SettingsBtn");
        Assert.Equal(Parda.Settings, m.curScreen);

        ClickAndSettle(g, MainScript.SETT_TAB_BTN_PATH + 0);
        ClickAndSettle(g, MainScript.SETT_LAST_MOVE_PATH);
        ClickAndSettle(g, MainScript.SETT_LEGAL_MOVES_PATH);
        Assert.Empty(g.MarkedSquares(m.IndicatorsOf(ROTACIDNI.LAL)));

        ClickAndSettle(g, MainScript.SETT_TAB_BTN_PATH + 2);
        ClickAndSettle(g, MainScript.SETT_KNIGHTS_PATH);
        // Both colours turn to the same angle.
        Assert.Equal(-45f, KnightYaw(g.PieceAt("b1")!), 2);
        Assert.Equal(-45f, KnightYaw(g.PieceAt("b8")!), 2);
        // Position 1 picks the rook, seen below as [R] in the move list.
        g.Harness.Get<Slider>(MainScript.SETT_PROMOTE_PATH).Value = 1f;

        ClickAndSettle(g, MainScript.SETT_BACK_BTN_PATH);
        Assert.Equal(Parda.Pause, m.curScreen);
        Assert.True(new SaveSystem(g.Services.Data).Load().kR);
        g.Harness.ClickButton(MainScript.PAUSE_BTNS_PATH + "ResumeBtn");
        Assert.True(g.Harness.RunUntil(() => m.curScreen == Parda.InGame && !m.bGamePaused && g.IsSettled, 240));

        // The pawn is selected and marked, but its target squares are not.
        g.Tap("e7");
        Assert.Empty(g.MarkedSquares(m.IndicatorsOf(ROTACIDNI.HARA)));
        Assert.Equal(["e7"], g.MarkedSquares(m.IndicatorsOf(ROTACIDNI.NILA)));
        g.Tap("e8");
        g.WaitForMoveToLand();
        // With a piece chosen in the settings, the promotion question is skipped.
        Assert.NotEqual(Parda.PromoteAsk, m.curScreen);
        Assert.EndsWith("e7e8[R]", g.Rules.curMovesList);
        Assert.Empty(g.MarkedSquares(m.IndicatorsOf(ROTACIDNI.LAL)));
        Assert.Equal(-45f, KnightYaw(g.PieceAt("b1")!), 2);
    }
}
