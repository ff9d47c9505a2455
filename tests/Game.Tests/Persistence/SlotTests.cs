/*
 * Checks save slots from the slot screen to the stored file: how they are described, deleted,
 * mended, taken over from old preferences, continued and emptied. A test first puts its state in
 * place, as a seeded profile, raw file text or preferences, and then lets OpenSlotScreen or
 * Continue bring the game up on it. Results are read from the screen text, from the live saveData
 * and, where storage matters, through a new SaveSystem. The temporary folder outlives the game
 * object, so a test can dispose of one game and start another on the same data.
 */
using System.Globalization;
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Game.Tests.Match;
using TarnuChess.Game.Tests.Services;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Services;
using static TarnuChess.Game.Tests.Match.MatchFlow;

namespace TarnuChess.Game.Tests.Persistence;

public sealed class SlotTests : IDisposable
{
    private const string Slots = MainScript.SLOT_BTN_PATH;

    private readonly TempFolder data = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch to en-US, ready for Dispose to restore.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    /// <summary>
    /// Not readonly, because the restart test replaces it; Dispose then closes whichever game is
    /// current.
    /// </summary>
    private FrameGame g;

    public SlotTests()
    {
        // The expected slot texts hold a month name and a PM mark, so the culture is pinned rather
        // than left to the machine.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        g = new FrameGame(data);
    }

    public void Dispose()
    {
        // The game goes before the folder it works in.
        g.Dispose();
        data.Dispose();
        CultureInfo.CurrentCulture = culture;
    }

    /// <summary>
    /// Looks through g at each use, so it follows when a test swaps in a new game.
    /// </summary>
    private MainScript M => g.Main;

    /// <summary>
    /// Runs start-up itself, so whatever a test seeds must be in place before this call.
    /// </summary>
    private void OpenSlotScreen()
    {
        g.RunStartup();
        g.Harness.ClickButton(MainScript.START_GAME_BTN_PATH);
        g.Settle();
        Assert.Equal(Parda.SvSlotSel, M.curScreen);
    }

    [Fact]
    public void The_slot_screen_describes_each_slot()
    {
        long when = DateTimeService.Encode(new DateTime(2024, 3, 5, 21, 7, 0, DateTimeKind.Local));
        g.SeedProfile(p => p.slts =
        [
            new MoneSlt { e = true, mdT = MainScript.MODE_TYPE.VS_CPU, dmD = DMG_MUSKL.CHAR, d = when },
            new MoneSlt { e = true, mdT = MainScript.MODE_TYPE.VS_HUMAN, dmD = DMG_MUSKL.CHAR, d = when },
            new MoneSlt(),
        ]);
        OpenSlotScreen();

        Assert.Equal("<color=orange><size=35>SLOT 1</size></color>\nMode: CLASSIC\nPlaying: VS CPU\nDifficulty: Hard\n5 Mar 2024, 9:07 PM",
            g.Harness.TextAt(Slots + "0/T"));
        // The same difficulty is stored here as in the first slot, but against a person that line
        // is left out.
        Assert.Equal("<color=orange><size=35>SLOT 2</size></color>\nMode: CLASSIC\nPlaying: PASS N PLAY\n5 Mar 2024, 9:07 PM",
            g.Harness.TextAt(Slots + "1/T"));
        Assert.Equal("<color=orange><size=35>SLOT 3</size></color>\n<color=grey>EMPTY\n\nTap to start a new game</color>",
            g.Harness.TextAt(Slots + "2/T"));
        Assert.True(g.IsShown(Slots + "0/Db"));
        Assert.False(g.IsShown(Slots + "2/Db"));
    }

    [Theory]
    // slot deleted, whether the continue button stays (the current slot is 1)
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void Deleting_asks_first_and_the_current_slots_game_takes_continue_with_it(int slot, bool continueStays)
    {
        g.SeedProfile(p =>
        {
            p.cSlt = 1;
            p.slts = [new MoneSlt { e = true }, new MoneSlt { e = true, mvL = "e2e4e7e5" }, new MoneSlt()];
        });
        OpenSlotScreen();

        g.Harness.ClickButton(Slots + slot + "/Db");
        g.Settle();
        Assert.Equal(Parda.MessageBox, M.curScreen);
        // Slots count from 0 in the data and button paths but from 1 on screen: index 1 asks about
        // slot 2.
        Assert.Equal($"DELETE DATA FROM SAVE SLOT {slot + 1}?", g.Harness.TextAt(MainScript.MSG_BOX_TEXT_PATH));
        Assert.Equal("DELETE", g.Harness.TextAt(MainScript.MSG_BOX_BTN_PATH + "2/Text"));
        // Button 1 backs out and must leave the slot in use; the same request is then repeated and
        // confirmed with button 2.
        g.Harness.ClickButton(MainScript.MSG_BOX_BTN_PATH + "1");
        g.Settle();
        Assert.True(M.saveData.slts[slot].e);

        g.Harness.ClickButton(Slots + slot + "/Db");
        g.Settle();
        g.Harness.ClickButton(MainScript.MSG_BOX_BTN_PATH + "2");
        g.Settle();
        Assert.Equal(Parda.SvSlotSel, M.curScreen);
        Assert.False(M.saveData.slts[slot].e);
        Assert.EndsWith("EMPTY\n\nTap to start a new game</color>", g.Harness.TextAt(Slots + slot + "/T"));
        // Loaded afresh, so a slot emptied only in memory would not pass.
        Assert.False(new SaveSystem(g.Services.Data).Load().slts[slot].e);
        Assert.Equal(continueStays, g.Harness.Find(MainScript.CONTINUE_BTN_PATH).ActiveSelf);
    }

    [Fact]
    public void Out_of_range_values_from_the_file_are_mended_and_a_game_that_does_not_replay_is_not_offered()
    {
        // As a hand-edited or damaged file may hold them: a strength no table has, a position that is none, an illegal move.
        g.Prefs.SetInt(MainScript.PREF_STARTUP_COUNTER, SEASONED_STARTS);
        // Only the middle slot has a game that can be replayed: the first has an unreadable
        // position and the third moves a pawn three squares. The middle one's difficulty of -1
        // needs mending, but that must not cost the player the game.
        g.Services.Data.WriteAllText(SaveSystem.SAVE_FILE, """
            {"eid":"TESTID1234","pN":["Mira","Jack"],"dmD":7,"cSlt":1,"slts":[
             {"e":true,"FN":"xyzzy","mdT":1},
             {"e":true,"mvL":"e2e4e7e5","mdT":0,"dmD":-1},
             {"e":true,"mvL":"e2e5","mdT":1}]}
            """);
        OpenSlotScreen();

        Assert.EndsWith("EMPTY\n\nTap to start a new game</color>", g.Harness.TextAt(Slots + "0/T"));
        // The stored -1 is shown as Easy, and as the file gives no date the text ends there.
        Assert.EndsWith("\nPlaying: VS CPU\nDifficulty: Easy", g.Harness.TextAt(Slots + "1/T"));
        Assert.EndsWith("EMPTY\n\nTap to start a new game</color>", g.Harness.TextAt(Slots + "2/T"));
        g.PressBack();
        g.Settle();

        // The continued game takes the slot's strength, and the back key pauses it.
        Continue(g);
        g.PressBack();
        g.Settle();
        Assert.Equal(Parda.Pause, M.curScreen);
        Assert.Equal("Current Turn:  Mira\nDifficulty:  Easy", g.Harness.TextAt(MainScript.PAUSE_STATS_PATH));
    }

    [Fact]
    public void An_older_versions_stored_game_is_taken_over_into_slot_1_once()
    {
        var prefs = g.Prefs;
        prefs.SetInt(MainScript.PREF_LEGACY_GAME_EXISTS, 1);
        prefs.SetString(MainScript.PREF_LEGACY_MOVES, "e2e4d7d5e4d5d8d5");
        prefs.SetInt(MainScript.PREF_LEGACY_MODE_TYPE, 1);
        prefs.SetInt(MainScript.PREF_LEGACY_P1_WHITE, 0);
        PrefArrays.SetIntArray(prefs, MainScript.PREF_LEGACY_CAPTURED_COUNT, [1, 1]);
        // These lists are longer than the counts of 1 and 1 allow, so only the first entry of each
        // is taken over: "N", "Q" and the blanks are dropped.
        PrefArrays.SetStringArray(prefs, MainScript.PREF_LEGACY_CAPTURED_WHITE, ["p", "N", ""]);
        PrefArrays.SetStringArray(prefs, MainScript.PREF_LEGACY_CAPTURED_BLACK, ["p", "Q", ""]);
        // One digit for each half-move, 1 for a capture: e4 and d5 give 00, exd5 and Qxd5 give 11.
        prefs.SetString(MainScript.PREF_LEGACY_CAPTURE_RECORD, "0011");
        // Starts on another slot, so the later check for 0 shows that the takeover also selects
        // the slot it filled.
        g.SeedProfile(p => p.cSlt = 2);
        OpenSlotScreen();

        var slot = M.saveData.slts[0];
        Assert.Equal((true, "e2e4d7d5e4d5d8d5", MainScript.MODE_TYPE.VS_HUMAN, false, "0011"), (slot.e, slot.mvL, slot.mdT, slot.p1W, slot.pMC));
        Assert.Equal([1, 1], slot.cC);
        Assert.Equal(["p"], slot.cPW);
        Assert.Equal(["p"], slot.cPB);
        Assert.Equal(0, M.saveData.cSlt);
        Assert.False(M.player1isWhite);
        // With the flag cleared, the next start finds no old game to take over again.
        Assert.Equal(0, prefs.GetInt(MainScript.PREF_LEGACY_GAME_EXISTS));
        Assert.Equal("<color=orange><size=35>SLOT 1</size></color>\nMode: CLASSIC\nPlaying: PASS N PLAY", g.Harness.TextAt(Slots + "0/T"));
        Assert.True(g.Harness.Find(MainScript.CONTINUE_BTN_PATH).ActiveSelf);
    }

    [Fact]
    public void A_slot_whose_taken_pieces_disagree_with_its_moves_undoes_back_to_the_right_pieces()
    {
        // 1. e4 d5 2. exd5 Qxd5, yet the slot says white took a queen: taking both captures back would bring a second
        // black queen onto d5.
        SeedSlot(g, "", MainScript.MODE_TYPE.VS_HUMAN, p1White: true, moves: "e2e4d7d5e4d5d8d5", more: p =>
        {
            var slot = p.slts[0];
            (slot.cC, slot.cPW, slot.cPB, slot.pMC) = ([1, 1], ["p"], ["Q"], "0011");
        });
        Continue(g);
        UntilPersonToMove(g);
        // The slot's "Q" has already given way to the "p" that the moves imply, before anything is
        // undone.
        Assert.Equal(["p"], M.capturedPiecesBlackArray);
        Undo(g);
        UntilPersonToMove(g);
        Undo(g);

        // Two undos take back Qxd5 and exd5, leaving 1. e4 d5. Only the placement field, up to the
        // first space, is compared.
        Assert.Equal("rnbqkbnr/ppp1pppp/8/3p4/4P3/8/PPPP1PPP/RNBQKBNR", RulesOf(g).LeloPHAN().Split(' ')[0]);
        static MeshRenderer Model(SceneObject piece) => piece.FindChild(MainScript.INNER_MESH_NAME)!.GetComponent<MeshRenderer>()!;
        var templates = Enumerable.Range(0, MainScript.T_PIECE_MODELS).Select(i => M.PieceTemplate(M.saveData.sPT, i)!).ToArray();
        // Names the template whose model stands on a square. Mesh and material must both be the
        // very same objects, so that shape and colour are both settled; First throws if no
        // template fits.
        string ModelOn(string square)
        {
            var model = Model(g.Harness.Find(MainScript.PIECES_PARENT_PATH + "/Piece_" + square));
            return templates.First(t => ReferenceEquals(Model(t).Mesh, model.Mesh) && ReferenceEquals(Model(t).SharedMaterial, model.SharedMaterial)).Name;
        }

        // The rules can hold the right position while the scene shows the wrong model, so the
        // pieces on the board are checked separately.
        Assert.Equal(("PrefabPawnBlack", "PrefabQueenBlack", "PrefabPawn"), (ModelOn("d5"), ModelOn("d8"), ModelOn("e4")));
        Assert.Equal(0, g.Harness.Find(MainScript.PIECES_OUT_PARENT_PATH).ChildCount);
    }

    [Fact]
    public void A_game_saved_after_blacks_answer_continues_after_a_restart_as_it_was()
    {
        SeedSlot(g, "", MainScript.MODE_TYPE.VS_HUMAN, p1White: false);
        Continue(g);
        foreach (var (from, to) in new[] { ("e2", "e4"), ("d7", "d5"), ("e4", "d5"), ("d8", "d5"), ("b1", "c3") })
        {
            UntilPersonToMove(g);
            Play(g, from, to);
        }

        // White's last move is not saved: the slot keeps the position with white to move.
        string saved = "e2e4d7d5e4d5d8d5";
        Assert.Equal(saved, M.saveData.slts[0].mvL);
        // Sets the old game's rules to the saved moves to work out the expected position, which
        // has to be read before that game is disposed of. The whole string is kept, so the side to
        // move must match as well.
        RulesOf(g).SetStartPosition(saved);
        string fen = RulesOf(g).LeloPHAN();
        g.Dispose();

        // A new game on the same folder, so what it continues must come from what the first one
        // stored.
        g = new FrameGame(data);
        g.RunStartup();
        Assert.True(g.IsShown(MainScript.CONTINUE_BTN_PATH));
        g.Harness.ClickButton(MainScript.CONTINUE_BTN_PATH);
        Assert.True(g.Harness.RunUntil(() => M.bTossDone, 900));

        Assert.Equal(fen, RulesOf(g).LeloPHAN());
        Assert.False(M.player1isWhite);
        Assert.Equal(MainScript.MODE_TYPE.VS_HUMAN, M.modeType);
        Assert.Equal([1, 1], M.capturedCountArray);
        Assert.Equal(["p"], M.capturedPiecesWhiteArray);
        Assert.Equal(["p"], M.capturedPiecesBlackArray);
        Assert.Equal("0011", M.prevMoveCaptureOrNot);
        // The taken pieces must stand beside the board again as objects, not just appear in the
        // lists.
        Assert.NotNull(g.Harness.Find(MainScript.PIECES_OUT_PARENT_PATH).FindChild("w0"));
        Assert.NotNull(g.Harness.Find(MainScript.PIECES_OUT_PARENT_PATH).FindChild("b0"));
        Assert.Equal("wQ", RulesOf(g).WhatAt("d1"));
        Assert.Equal("bQ", RulesOf(g).WhatAt("d5"));
        Assert.NotNull(M.PieceObjAt("d5"));
    }

    [Fact]
    public void A_game_that_ends_in_mate_empties_its_slot()
    {
        // Two half-moves short of the quickest mate: g4 and then Qh4 end the game.
        SeedSlot(g, "", MainScript.MODE_TYPE.VS_HUMAN, p1White: true, moves: "f2f3e7e5");
        Continue(g);
        UntilPersonToMove(g);
        Play(g, "g2", "g4");
        UntilPersonToMove(g);
        Play(g, "d8", "h4");
        Assert.True(M.bGameComplete);
        // The live slot is empty as soon as the mating move is done, before the game-over screen
        // appears; the stored copy is checked after it.
        Assert.False(M.saveData.slts[0].e);

        Assert.True(g.Harness.RunUntil(() => M.curScreen == Parda.GameOver, 900));
        Assert.False(new SaveSystem(g.Services.Data).Load().slts[0].e);
        g.Settle();
        g.Harness.ClickButton("Canvas/A/GameOver/B/MainMenuBtn");
        Assert.True(g.Harness.RunUntil(() => M.curScreen == Parda.MainMenu, 900));
        Assert.False(g.IsShown(MainScript.CONTINUE_BTN_PATH));
    }

    [Fact]
    public void Choosing_a_slot_in_use_continues_its_game()
    {
        SeedSlot(g, "", MainScript.MODE_TYPE.VS_HUMAN, p1White: true, moves: "e2e4e7e5", more: p =>
        {
            p.cSlt = 0;
            // The two slots hold different openings, so the move list at the end tells which game
            // was loaded.
            p.slts[1] = new MoneSlt { e = true, mdT = MainScript.MODE_TYPE.VS_HUMAN, mvL = "d2d4d7d5" };
        });
        OpenSlotScreen();
        g.Harness.ClickButton(Slots + "1");
        Assert.True(g.Harness.RunUntil(() => M.bTossDone, 900));
        // The saved choice and the live selection must both have moved from 0 to 1.
        Assert.Equal((1, 1), (M.saveData.cSlt, M.SelectedSlot));
        Assert.Equal("d2d4d7d5", RulesOf(g).curMovesList);
    }
}
