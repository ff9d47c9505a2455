using TarnuChess.Game.Tests.Harness;

namespace TarnuChess.Game.Tests.Match;

public sealed class MatchSetupTests
{
    [Fact]
    public void A_game_started_while_help_is_due_waits_for_help_to_close_before_the_announcement()
    {
        using var g = new MatchGame();
        var m = g.Main;
        m.ChooseClassicGame(MainScript.MODE_TYPE.VS_HUMAN);
        m.TakePlayerNames();
        m.OfferHelpAgain();
        m.StartNewGame(0, false, true);
        g.WaitForScreen(Parda.Help);
        g.Harness.RunFor(3f);
        Assert.False(m.bTossDone);
        Assert.False(g.TopNotificationShown);
        var panels = g.Harness.Find(MainScript.IG_PLAYERS_PARENT_PATH);
        Assert.False(panels.ActiveInHierarchy);

        g.Harness.ClickButton(MainScript.HELP_BACK_BTN_PATH);
        g.WaitForScreen(Parda.InGame);
        Assert.True(g.Harness.RunUntil(() => m.bTossDone, 300));
        Assert.Equal("Ann will move first.", g.TopNotification);
        // The player panels come up with the announcement.
        Assert.True(panels.ActiveInHierarchy);
    }

    [Theory]
    // Left before the announcement, and between the announcement and the start of play.
    [InlineData(0.5f, false)]
    [InlineData(MainScript.TOSS_DELAY + 0.5f, true)]
    public void A_game_left_during_its_opening_announcement_neither_announces_nor_starts_play_on_the_main_menu(float leftAfter, bool announcedBefore)
    {
        using var g = new MatchGame();
        var m = g.Main;
        m.ChooseClassicGame(MainScript.MODE_TYPE.VS_HUMAN);
        m.TakePlayerNames();
        m.HelpSeen();
        m.StartNewGame(0, false, true);
        g.Harness.RunFor(leftAfter);
        Assert.False(m.bTossDone);
        Assert.Equal(announcedBefore, g.TopNotificationShown);

        // Quitting is done from the pause screen, which stops game time until the game is left.
        m.PauseGameFunction();
        m.CallbackQuit();
        g.WaitForScreen(Parda.MainMenu);
        bool played = g.Harness.RunUntil(() => m.bTossDone || (!announcedBefore && g.TopNotificationShown), 300);
        Assert.False(played);
        Assert.False(m.Match.IsPending(MainScript.DO_TOSS_CALL));
        Assert.False(m.Match.IsPending(MainScript.GAME_START_AFTER_TOSS_CALL));
    }

    [Fact]
    public void Continuing_a_slot_puts_back_its_position_captures_colours_and_strength()
    {
        using var g = new MatchGame(p => p.dmD = DMG_MUSKL.EK);
        var m = g.Main;
        // 1. e4 d5 2. exd5 Qxd5: a pawn of each colour stands beside the board.
        m.saveData.slts[1] = new MoneSlt
        {
            e = true,
            mvL = "e2e4d7d5e4d5d8d5",
            gM = MainScript.GAME_MODE.CLASSIC,
            mdT = MainScript.MODE_TYPE.VS_HUMAN,
            dmD = DMG_MUSKL.TEEN,
            p1W = false,
            cC = [1, 1],
            cPW = ["p"],
            cPB = ["p"],
            pMC = "0011",
        };
        m.saveData.cSlt = 1;
        m.HelpSeen();
        m.StartNewGame(1, true, true);
        Assert.True(g.Harness.RunUntil(() => m.bTossDone, 600));

        Assert.Equal(DMG_MUSKL.TEEN, m.saveData.dmD);
        Assert.False(m.player1isWhite);
        Assert.Equal(MainScript.MODE_TYPE.VS_HUMAN, m.modeType);
        Assert.Equal(PALI.EK, g.Rules.curMovingSide);
        Assert.Equal(PALI.EK, m.humanPlayerSide);
        Assert.Equal(PALI.DO, MainScript.currentTurn);
        Assert.NotNull(g.PieceAt("d5"));
        Assert.Null(g.PieceAt("d8"));
        Assert.NotNull(g.Scene.Find("PiecesOutParent/w0"));
        Assert.NotNull(g.Scene.Find("PiecesOutParent/b0"));
        // The table's mirror shows the captured pieces on the table, not those the board hides.
        int mirrored = g.Scene.Find("TableParent1/TableTop")!.GetComponent<DiffuseReflection>()!.m_ReflectLayers;
        Assert.NotEqual(0, mirrored & (1 << g.Scene.Find("PiecesOutParent/w0/innerMesh")!.Layer));
        Assert.Equal(0, mirrored & (1 << g.PieceAt("d5")!.FindChild("innerMesh")!.Layer));
        Assert.True(g.Harness.Find(MainScript.IG_UNDO_BTN_PATH).ActiveSelf);
        // The player panels carry the profile's names, read before they are filled in.
        Assert.Equal(["Ann", "Ben"], new[] { 1, 2 }.Select(p => g.Harness.TextAt(MainScript.IG_PLAYERS_PARENT_PATH + "/P" + p + "/ScaleParent/Name")));

        // The game goes on from there, and the next capture is the second white piece out.
        g.PlayMoves("b1c3 d5a2");
        Assert.NotNull(g.Scene.Find("PiecesOutParent/w1"));
        Assert.Equal(["p", "p"], m.capturedPiecesWhiteArray);
        Assert.Equal("001101", m.prevMoveCaptureOrNot);
    }
}
