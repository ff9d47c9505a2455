using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Services;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

public partial class MainScript
{
    private const string SLOT_SCREEN_PATH = "Canvas/A/SvSlotSel";
    private const string SLOT_BACK_BTN_PATH = "Canvas/A/SvSlotSel/BackBtn";
    internal const string SLOT_BTN_PATH = "Canvas/A/SvSlotSel/A/B/";

    private const string SLOT_TITLE_FORMAT = "<color=orange><size=35>SLOT {0}</size></color>";
    internal const string SLOT_EMPTY_TEXT = "\n<color=grey>EMPTY\n\nTap to start a new game</color>";
    private const string SLOT_DATE_PATTERN = "d MMM yyyy, h:mm tt";
    private const string SLOT_DELETE_QUESTION = "DELETE DATA FROM SAVE SLOT {0}?";

    private static readonly string[] SlotDeleteButtonTexts = ["CANCEL", "DELETE"];

    // Keys under which an older version kept one game in the preference store.
    internal const string PREF_LEGACY_GAME_EXISTS = "sgSavedGameExists";
    internal const string PREF_LEGACY_MOVES = "sgMovesList";
    internal const string PREF_LEGACY_MODE_TYPE = "sgModeSavedType";
    internal const string PREF_LEGACY_P1_WHITE = "sgPlayerSaved1isWhite";
    internal const string PREF_LEGACY_CAPTURED_COUNT = "capturedCountArray";
    internal const string PREF_LEGACY_CAPTURED_WHITE = "capturedPiecesWhiteArray";
    internal const string PREF_LEGACY_CAPTURED_BLACK = "capturedPiecesBlackArray";
    internal const string PREF_LEGACY_CAPTURE_RECORD = "prevMoveCaptureOrNot";
    private const int LEGACY_CAPTURE_LIST_LENGTH = 16;

    /// <summary>The slot a pending delete question is about.</summary>
    private int slt2Dlt;

    private readonly Text?[] sltBtnsText = new Text?[T_SV_SLTS];
    private readonly SceneObject?[] sltDltBtns = new SceneObject?[T_SV_SLTS];

    /// <summary>Connects the slot screen's buttons.</summary>
    private void SaveSlotsInit()
    {
        OnClick(SLOT_BACK_BTN_PATH, BackButtonFunctions);
        for (int i = 0; i < T_SV_SLTS; i++)
        {
            int slot = i;
            string path = SLOT_BTN_PATH + i;
            OnClick(path, () => OnClickSSlotBtn(slot));
            sltBtnsText[i] = FindUI<Text>(path + "/T");
            sltDltBtns[i] = FindUI(path + "/Db");
            OnClick(path + "/Db", () => OnClickSSlotDltBtn(slot));
        }
    }

    /// <summary>Writes the three slot labels.</summary>
    private void RefreshSltsScreen()
    {
        for (int i = 0; i < T_SV_SLTS; i++)
        {
            var slot = saveData.slts[i];
            if (sltBtnsText[i] is { } label) label.Content = SlotLabel(i);
            sltDltBtns[i]?.SetActive(slot.e);
        }
    }

    /// <summary>What the slot screen says about slot <paramref name="i"/>.</summary>
    internal string SlotLabel(int i)
    {
        var slot = saveData.slts[i];
        string s = string.Format(SLOT_TITLE_FORMAT, i + 1);
        if (!slot.e) return s + SLOT_EMPTY_TEXT;

        s += "\nMode: " + TableName(gmNms, (int)slot.gM);
        s += "\nPlaying: " + TableName(mdTNms, (int)slot.mdT);
        if (slot.mdT == MODE_TYPE.VS_CPU) s += "\nDifficulty: " + TableName(hrdnesNams, (int)slot.dmD);
        if (slot.d != 0 && DateTimeService.TryDecode(slot.d, out var when))
        {
            s += "\n" + DateTimeService.Format(when, SLOT_DATE_PATTERN);
        }

        return s;
    }

    // A hand-edited profile may hold a number no table has.
    private static string TableName(string[] table, int v) => v >= 0 && v < table.Length ? table[v] : string.Empty;

    /// <summary>Continues the game in slot <paramref name="v"/>, or sets up a new game to go into it.</summary>
    private void OnClickSSlotBtn(int v)
    {
        selctdSlt = v;
        if (!saveData.slts[v].e)
        {
            SwitchScreen(Parda.ModeTpSel);
            return;
        }

        GameNameShow(false);
        saveData.cSlt = v;
        DoLoadingThen(() => StartNewGame(v, true, true));
    }

    private void OnClickSSlotDltBtn(int v)
    {
        slt2Dlt = v;
        MessageBoxShow(2, string.Format(SLOT_DELETE_QUESTION, v + 1), [null, CallbackSltDlt], SlotDeleteButtonTexts);
    }

    private void CallbackSltDlt()
    {
        DeleteLastSavedGame(slt2Dlt, true);
        RefreshSltsScreen();
        ContinueGameBtnState();
    }

    /// <summary>Leaves the menus for the game kept in the current slot.</summary>
    private void ContinueSlotGame()
    {
        GameNameShow(false);
        selctdSlt = saveData.cSlt;
        int slot = selctdSlt;
        DoLoadingThen(() => StartNewGame(slot, true, true));
    }

    /// <summary>Writes the game in progress into its slot; the game is always saved with white to move.</summary>
    private void SaveCurrentGame()
    {
        if (enSonchalok is null) return;
        WriteSlot(enSonchalok.curMovesList, prevMoveCaptureOrNot, capturedCountArray[(int)PALI.DO], capturedPiecesBlackArray.Count);
    }

    /// <summary>
    /// Moves taken back must not come back with the slot, so it is written again once an undo has finished:
    /// as the game stands with white to move, or, with black to move, as it stood before white's last move.
    /// </summary>
    private void SaveGameAfterUndo()
    {
        var rules = enSonchalok;
        if (rules is null || gameMode != GAME_MODE.CLASSIC || modeType is not (MODE_TYPE.VS_CPU or MODE_TYPE.VS_HUMAN)) return;
        if (rules.curMovingSide == PALI.EK)
        {
            SaveCurrentGame();
            return;
        }

        string last = rules.GetLastMove();
        if (last.Length == 0) return;
        string record = prevMoveCaptureOrNot;
        bool tookBlack = record.Length > 0 && record[^1] != '0';
        if (record.Length > 0) record = record[..^1];
        int blackCount = capturedCountArray[(int)PALI.DO], blackListed = capturedPiecesBlackArray.Count;
        if (tookBlack)
        {
            blackCount = Math.Max(blackCount - 1, 0);
            blackListed = Math.Max(blackListed - 1, 0);
        }

        WriteSlot(rules.curMovesList[..^last.Length], record, blackCount, blackListed);
    }

    // The white pieces taken stand as they are; how many black ones count as taken depends on whether
    // white's last move, which can only have taken a black one, is written.
    private void WriteSlot(string moves, string captureRecord, int blackTaken, int blackListed)
    {
        saveData.cSlt = selctdSlt;
        var slot = saveData.slts[selctdSlt];
        slot.e = true;
        slot.mvL = moves;
        slot.gM = gameMode;
        slot.mdT = modeType;
        slot.dmD = saveData.dmD;
        slot.p1W = player1isWhite;
        slot.cC = [capturedCountArray[(int)PALI.EK], blackTaken];
        slot.cPW = [.. capturedPiecesWhiteArray];
        slot.cPB = [.. capturedPiecesBlackArray.Take(blackListed)];
        slot.pMC = captureRecord;
        slot.d = DateTimeService.Encode(DateTimeService.LocalNow);
        RememberRecordOfSlot(selctdSlt);
        SaveProfile();
    }

    /// <summary>Empties slot <paramref name="v"/>; <paramref name="ss"/> also writes the profile.</summary>
    private void DeleteLastSavedGame(int v, bool ss)
    {
        if (v < 0 || v >= saveData.slts.Count) return;
        if (saveData.slts[v].e) saveData.slts[v] = new MoneSlt();
        if (ss) SaveProfile();
    }

    /// <summary>Takes over a game kept by an older version and restores the current slot's captures.</summary>
    private void LoadLastSavedGame()
    {
        var prefs = services.Prefs;
        if (prefs.GetInt(PREF_LEGACY_GAME_EXISTS, 0) == 1)
        {
            bool p1White = prefs.GetInt(PREF_LEGACY_P1_WHITE, 1) == 1;
            int[] counts = PrefArrays.GetIntArray(prefs, PREF_LEGACY_CAPTURED_COUNT, 2);
            string[] white = PrefArrays.GetStringArray(prefs, PREF_LEGACY_CAPTURED_WHITE, LEGACY_CAPTURE_LIST_LENGTH);
            string[] black = PrefArrays.GetStringArray(prefs, PREF_LEGACY_CAPTURED_BLACK, LEGACY_CAPTURE_LIST_LENGTH);
            var legacy = new MoneSlt
            {
                e = true,
                mvL = prefs.GetString(PREF_LEGACY_MOVES, string.Empty),
                mdT = (MODE_TYPE)Math.Clamp(prefs.GetInt(PREF_LEGACY_MODE_TYPE, 0), (int)MODE_TYPE.VS_CPU, (int)MODE_TYPE.SOLO),
                dmD = saveData.dmD,
                p1W = p1White,
                cC = [Math.Clamp(counts[0], 0, T_OUT_PLACES), Math.Clamp(counts[1], 0, T_OUT_PLACES)],
                cPW = [.. white.Take(Math.Clamp(counts[0], 0, white.Length))],
                cPB = [.. black.Take(Math.Clamp(counts[1], 0, black.Length))],
                pMC = prefs.GetString(PREF_LEGACY_CAPTURE_RECORD, string.Empty),
            };
            prefs.SetInt(PREF_LEGACY_GAME_EXISTS, 0);
            // A stored game that does not replay is not taken over, as a damaged slot is not continued.
            if (SlotGame.Problem(legacy) is not { } problem)
            {
                if (SlotGame.MendCaptures(legacy) is { } mended) TGUtils.DebugLog(SaveSystem.REPAIRED_PREFIX + "the game kept by an older version, " + mended, LogType.Error);
                saveData.cSlt = 0;
                saveData.slts[0] = legacy;
                SaveProfile();
                match.TakeColoursOf(p1White);
                return;
            }

            TGUtils.DebugLog(SaveSystem.REPAIRED_PREFIX + "the game kept by an older version is dropped: " + problem, LogType.Error);
        }

        int c = saveData.cSlt;
        if (c < 0 || c >= saveData.slts.Count || !saveData.slts[c].e) return;
        var current = saveData.slts[c];
        captures.Restore(current);
        match.TakeColoursOf(current.p1W);
    }
}
