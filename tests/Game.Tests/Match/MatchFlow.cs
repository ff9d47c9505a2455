using TarnuChess.Game.Tests.Harness;

namespace TarnuChess.Game.Tests.Match;

/// <summary>Games played the way a player plays them: slots seeded as an earlier run left them, taps on squares, the undo button.</summary>
internal static class MatchFlow
{
    /// <summary>Enough earlier starts that the help screen is no longer offered at the start of a game.</summary>
    public const int SEASONED_STARTS = 10;

    public static EnSonchalok RulesOf(FrameGame g) => g.Main.enSonchalok!;

    /// <summary>A profile whose slot 0 holds a game from <paramref name="fen"/>, and the preferences of a seasoned player.</summary>
    public static void SeedSlot(FrameGame g, string fen, MainScript.MODE_TYPE type, bool p1White, DMG_MUSKL strength = DMG_MUSKL.EK,
        string moves = "", Action<SaveBlockNew>? more = null)
    {
        g.Prefs.SetInt(MainScript.PREF_STARTUP_COUNTER, SEASONED_STARTS);
        // The long castling hint has been read before; the short one does not stop play.
        g.Prefs.SetInt(MainScript.PREF_CASTLING_HINT_SHOWN, 1);
        // They rated the game long ago, so leaving a game goes straight back to the main menu.
        g.Prefs.SetInt(MainScript.PREF_USER_RATED, 1);
        g.SeedProfile(p =>
        {
            p.pN = ["Mira", "Jack"];
            p.dmD = strength;
            p.cSlt = 0;
            p.slts =
            [
                new MoneSlt { e = true, FN = fen, mvL = moves, mdT = type, dmD = strength, p1W = p1White, d = 1 },
                new MoneSlt(),
                new MoneSlt(),
            ];
            more?.Invoke(p);
        });
    }

    /// <summary>Start-up, then the main menu's continue button, until the game is under way.</summary>
    public static void Continue(FrameGame g)
    {
        g.RunStartup();
        g.Harness.ClickButton(MainScript.CONTINUE_BTN_PATH);
        Assert.True(g.Harness.RunUntil(() => g.Main.bTossDone, 900), "the continued game did not start");
    }

    public static bool Idle(FrameGame g) =>
        !g.Main.bCurrentlyAnimMoving && RulesOf(g).movesToDo.Length == 0 && g.Main.movesUndoToDo.Length == 0;

    /// <summary>Runs until a person may move and nothing is moving.</summary>
    public static void UntilPersonToMove(FrameGame g, int maxFrames = 1200) =>
        Assert.True(g.Harness.RunUntil(() => g.Main.waitingHumanForMove && Idle(g), maxFrames), "no person's turn came");

    /// <summary>Taps <paramref name="from"/> then <paramref name="to"/> on the board and waits for the move to land.</summary>
    public static void Play(FrameGame g, string from, string to)
    {
        var h = g.Harness;
        h.TapWorld(g.Main.LeloGutiJaga(from));
        Assert.Equal(from, g.Main.selectedPieceAt);
        h.TapWorld(g.Main.LeloGutiJaga(to));
        Assert.True(g.Main.bCurrentlyAnimMoving, $"{from}-{to} was not played");
        Assert.True(h.RunUntil(() => Idle(g), 600), $"{from}-{to} did not land");
    }

    /// <summary>Presses undo and waits until every part has run back.</summary>
    public static void Undo(FrameGame g)
    {
        g.Harness.ClickButton(MainScript.IG_UNDO_BTN_PATH);
        Assert.True(g.Main.bCurrentlyAnimMoving, "the undo did not start");
        Assert.True(g.Harness.RunUntil(() => Idle(g), 900), "the undo did not finish");
    }

    public static bool UndoShown(FrameGame g) => g.IsShown(MainScript.IG_UNDO_BTN_PATH);
}
