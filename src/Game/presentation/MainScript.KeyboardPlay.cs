using System.Text;
using TarnuChess.Game.Content;
using TarnuChess.Platform.Input;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Services;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

// Playing from the keyboard, as desktop chess programs allow: a move typed into a small field on the
// canvas ("e4", "Nf3", "O-O", "e7e8q"), or a square cursor moved with the arrow keys and pressed with
// Space or Return. Both end in the tap on a square, so a keyed move is made, shown and refused exactly
// as a tapped one. Also the game's own keys: M for the move list, Ctrl+C to copy the game as PGN and
// Ctrl+S to save it in the data folder.
public partial class MainScript
{
    public const string MOVE_ENTRY_PATH = "Canvas/A/MoveEntry";
    public const string GAME_NOTICE_PATH = "Canvas/A/GameNotice";
    public const string KEYBOARD_CURSOR_PATH = "KeyboardCursor";

    public const string MOVE_ENTRY_HINT = "TYPE A MOVE";
    public const string MOVE_UNREADABLE = "TYPE A MOVE LIKE e4, Nf3, O-O OR e2e4";
    public const string MOVE_NOT_LEGAL = "{0} IS NOT A LEGAL MOVE HERE";
    public const string MOVE_NO_CASTLING = "CASTLING IS NOT POSSIBLE NOW";
    public const string MOVE_INTO_CHECK = "{0} WOULD LEAVE YOUR KING IN CHECK";
    public const string MOVE_AMBIGUOUS = "{0} COULD BE {1}";
    public const string MOVE_LESSON_OTHER = "THE LESSON ASKS FOR ANOTHER MOVE";
    public const string GAME_COPIED = "THE GAME IS ON THE CLIPBOARD AS PGN";
    public const string GAME_SAVED = "GAME SAVED TO\n{0}";
    public const string GAME_NOT_SAVED = "THE GAME COULD NOT BE SAVED: {0}";
    public const string GAME_NOT_WRITTEN = "THE GAME COULD NOT BE WRITTEN AS PGN";

    /// <summary>Real seconds a notice stays, the last of them fading.</summary>
    public const float GAME_NOTICE_TIME = 4f;
    private const float GAME_NOTICE_FADE = 0.4f;

    private const int MOVE_ENTRY_MAX_LENGTH = 12;
    private const float CARET_BLINK = 0.53f;

    // A held arrow key moves the cursor once, then again after a pause, then steadily (real seconds).
    private const float KEY_REPEAT_DELAY = 0.4f;
    private const float KEY_REPEAT_EVERY = 0.09f;

    private static readonly Key[] CursorKeys = [Key.Up, Key.Down, Key.Left, Key.Right];

    private readonly KeyboardPlayState keyPlay = new();

    private sealed class KeyboardPlayState
    {
        public RectTransform? field;
        public Text? input;
        public Text? message;
        public bool fieldOpen;
        public readonly StringBuilder typed = new();
        /// <summary>After a refused move the next character starts the text afresh.</summary>
        public bool replaceOnType;
        public float caretClock;
        public bool caretOn;
        public bool fieldDirty;
        public bool textChanged;
        public string withCaret = "";
        public string withoutCaret = "";

        public SceneObject? cursorObj;
        public bool cursorShown;
        public string cursor = "";
        public Key heldKey;
        public float heldFor;
        public float nextRepeat;

        public SceneObject? notice;
        public Text? noticeText;
        public CanvasGroup? noticeGroup;
        public float noticeLeft;

        /// <summary>The position a typed move is read against, set from the game's each time.</summary>
        public readonly SanBoard scratch = new();
    }

    private void KeyboardPlayInit()
    {
        keyPlay.field = FindUI<RectTransform>(MOVE_ENTRY_PATH);
        keyPlay.input = FindUI<Text>(MOVE_ENTRY_PATH + "/Input");
        keyPlay.message = FindUI<Text>(MOVE_ENTRY_PATH + "/Message");
        if (FindUI<Text>(MOVE_ENTRY_PATH + "/Hint") is { } hint) hint.Content = MOVE_ENTRY_HINT;
        keyPlay.field?.Owner.SetActive(false);
        keyPlay.cursorObj = FindUI(KEYBOARD_CURSOR_PATH);
        keyPlay.notice = FindUI(GAME_NOTICE_PATH);
        keyPlay.noticeText = FindUI<Text>(GAME_NOTICE_PATH + "/Text");
        keyPlay.noticeGroup = keyPlay.notice?.GetComponent<CanvasGroup>();
        keyPlay.notice?.SetActive(false);
        MoveListInit();
    }

    public bool MoveEntryOpen => keyPlay.fieldOpen;

    public string MoveEntryText => keyPlay.typed.ToString();

    public string MoveEntryMessage => keyPlay.message?.Content ?? "";

    /// <summary>The cursor's square while it shows on the board, else empty.</summary>
    public string KeyboardCursorSquare => keyPlay.cursorObj is { ActiveSelf: true } ? keyPlay.cursor : "";

    public string GameNoticeText => keyPlay.notice is { ActiveSelf: true } ? keyPlay.noticeText?.Content ?? "" : "";

    /// <summary>The back key closes an open move field instead of going back; true when it did.</summary>
    private bool MoveFieldTakesEscape()
    {
        if (!keyPlay.fieldOpen) return false;
        CloseMoveField();
        return true;
    }

    /// <summary>Each frame: the game's keys, the move field and the cursor, the move list and the notice.</summary>
    private void GameKeysUpdate()
    {
        NoticeUpdate();
        if (bGamePaused) return;

        // A Control let go in the very frame its letter arrives (a quick chord) still counts.
        bool ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl) || Input.GetKeyUp(Key.LeftControl) || Input.GetKeyUp(Key.RightControl);
        if (ctrl && HasGameToExport && scrnToGoAfterAnim == Parda.Null)
        {
            if (Input.GetKeyDown(Key.C)) CopyGameAsPgn();
            else if (Input.GetKeyDown(Key.S)) SaveGameAsPgn();
        }

        if (!ctrl && !keyPlay.fieldOpen && curScreen == Parda.InGame && scrnToGoAfterAnim == Parda.Null && Input.GetKeyDown(Key.M)) ToggleMoveList();
        MoveListUpdate();
        KeyboardMovesUpdate(ctrl);
    }

    /// <summary>Whether a keyed move would be taken now: the same moments a tap on the board is.</summary>
    private bool KeyboardMovesOpen()
    {
        if (curScreen is not (Parda.InGame or Parda.Tutorial) || scrnToGoAfterAnim != Parda.Null) return false;
        if (bGameComplete || bCurrentlyAnimMoving || !waitingHumanForMove || enSonchalok is null || enSonchalok.chalatAahe) return false;
        return gameMode != GAME_MODE.TUTORIAL || tutCanClick;
    }

    private void KeyboardMovesUpdate(bool ctrl)
    {
        // A press on the board is the mouse's move: the cursor steps aside until a key calls it back.
        if (Input.PointerDown && !Input.PointerOverUi) keyPlay.cursorShown = false;

        if (!KeyboardMovesOpen())
        {
            if (keyPlay.fieldOpen) CloseMoveField();
            ShowCursor(false);
            return;
        }

        bool wasOpen = keyPlay.fieldOpen;
        if (!ctrl) TakeTyped();
        if (keyPlay.fieldOpen)
        {
            if (Input.GetKeyDown(Key.Backspace) && keyPlay.typed.Length > 0)
            {
                keyPlay.typed.Length--;
                keyPlay.replaceOnType = false;
                keyPlay.textChanged = true;
            }
            if (wasOpen && Input.GetKeyDown(Key.Enter)) SubmitTypedMove();
            if (keyPlay.fieldOpen) UpdateMoveField();
        }
        else if (!wasOpen)
        {
            CursorKeysUpdate();
        }

        ShowCursor(keyPlay.cursorShown && KeyboardMovesOpen());
    }

    // ----- the typed move -----

    private void TakeTyped()
    {
        for (int i = 0; i < Input.TypedLength; i++)
        {
            char c = Input.TypedChar(i);
            if (!keyPlay.fieldOpen)
            {
                if (!OpensMoveField(c)) continue;
                OpenMoveField();
            }
            if (!IsMoveCharacter(c)) continue;
            if (keyPlay.replaceOnType)
            {
                keyPlay.typed.Clear();
                keyPlay.replaceOnType = false;
            }
            if (keyPlay.typed.Length < MOVE_ENTRY_MAX_LENGTH) keyPlay.typed.Append(c);
            keyPlay.textChanged = true;
            SetMoveMessage("");
        }
    }

    /// <summary>A move begins with a file, a piece letter or a castling's O (or 0).</summary>
    private static bool OpensMoveField(char c) => c is (>= 'a' and <= 'h') or 'N' or 'B' or 'R' or 'Q' or 'K' or 'n' or 'r' or 'q' or 'k' or 'O' or 'o' or '0';

    private static bool IsMoveCharacter(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '=' or '+' or '#' or '!' or '?' or ' ';

    private void OpenMoveField()
    {
        keyPlay.fieldOpen = true;
        keyPlay.typed.Clear();
        keyPlay.textChanged = true;
        keyPlay.replaceOnType = false;
        keyPlay.caretClock = 0f;
        keyPlay.caretOn = true;
        SetMoveMessage("");
        keyPlay.field?.Owner.SetActive(true);
    }

    private void CloseMoveField()
    {
        keyPlay.fieldOpen = false;
        keyPlay.typed.Clear();
        keyPlay.field?.Owner.SetActive(false);
    }

    private void SetMoveMessage(string text)
    {
        if (keyPlay.message is { } m && m.Content != text) m.Content = text;
        keyPlay.fieldDirty = true;
    }

    /// <summary>The field's text with its blinking caret, and its height with or without a message.</summary>
    private void UpdateMoveField()
    {
        keyPlay.caretClock += Clock.RealDeltaTime;
        if (keyPlay.caretClock >= CARET_BLINK)
        {
            keyPlay.caretClock = 0f;
            keyPlay.caretOn = !keyPlay.caretOn;
            keyPlay.fieldDirty = true;
        }
        if (!keyPlay.fieldDirty && !keyPlay.textChanged) return;
        keyPlay.fieldDirty = false;
        // Both looks of the text are made once per change of it, so the caret's blinking makes nothing new.
        if (keyPlay.textChanged)
        {
            keyPlay.textChanged = false;
            string t = keyPlay.typed.ToString();
            keyPlay.withCaret = t + "<color=#F6D58E>|</color>";
            keyPlay.withoutCaret = t + " ";
        }
        if (keyPlay.input is { } input) input.Content = keyPlay.caretOn ? keyPlay.withCaret : keyPlay.withoutCaret;
        if (keyPlay.field is { } f)
        {
            bool hasMessage = MoveEntryMessage.Length > 0;
            float height = CanvasBuilder.MoveEntryInputHeight + (hasMessage ? CanvasBuilder.MoveEntryMessageHeight : 0f);
            f.SizeDelta = new System.Numerics.Vector2(f.SizeDelta.X, height);
        }
    }

    /// <summary>
    /// Reads the typed text against the position and plays the move it names by tapping its two squares;
    /// otherwise says in the field why not. A piece that the text names alone but may not move is
    /// selected all the same, so the rules' own hint tells what holds it.
    /// </summary>
    private void SubmitTypedMove()
    {
        var rules = enSonchalok!;
        string text = keyPlay.typed.ToString().Trim();
        if (text.Length == 0)
        {
            CloseMoveField();
            return;
        }

        var board = keyPlay.scratch;
        board.SetUp(rules.LeloPHAN());
        var match = board.Resolve(text);
        keyPlay.replaceOnType = true;
        switch (match.Problem)
        {
            case SanProblem.None:
                PlayKeyedMove(match.Move);
                break;
            case SanProblem.Ambiguous:
                SetMoveMessage(string.Format(MOVE_AMBIGUOUS, text, string.Join(" OR ", match.Candidates.Select(board.Describe))));
                break;
            case SanProblem.LeavesKingInCheck:
                if (match.Candidates.Count == 1) TapSquare(match.Candidates[0].From);
                SetMoveMessage(string.Format(MOVE_INTO_CHECK, text));
                break;
            case SanProblem.NoSuchMove:
                bool castle = SanPattern.Parse(text) is [{ Castle: not SanCastle.None }];
                SetMoveMessage(castle ? MOVE_NO_CASTLING : string.Format(MOVE_NOT_LEGAL, text));
                break;
            default:
                SetMoveMessage(MOVE_UNREADABLE);
                break;
        }
    }

    private void PlayKeyedMove(ChessMove m)
    {
        // A piece already selected is not tapped again: only its target is, as with the pointer.
        var first = selectedPieceAt == m.From ? TapResult.Selected : TapSquare(m.From);
        var second = first == TapResult.Selected ? TapSquare(m.To, m.IsPromotion ? m.Promotion.ToString() : null) : first;
        switch (second)
        {
            case TapResult.Moved:
            case TapResult.AskedPromotion:
                CloseMoveField();
                if (keyPlay.cursorShown) keyPlay.cursor = m.To;
                break;
            case TapResult.Refused:
                SetMoveMessage(MOVE_LESSON_OTHER);
                break;
            default:
                SetMoveMessage(string.Format(MOVE_NOT_LEGAL, keyPlay.typed.ToString().Trim()));
                break;
        }
    }

    // ----- the square cursor -----

    private void CursorKeysUpdate()
    {
        Key pressed = Key.None;
        foreach (var k in CursorKeys)
        {
            if (Input.GetKeyDown(k)) pressed = k;
        }

        if (pressed != Key.None)
        {
            keyPlay.heldKey = pressed;
            keyPlay.heldFor = 0f;
            keyPlay.nextRepeat = KEY_REPEAT_DELAY;
            StepCursor(pressed);
        }
        else if (keyPlay.heldKey != Key.None)
        {
            if (!Input.GetKey(keyPlay.heldKey))
            {
                keyPlay.heldKey = Key.None;
            }
            else
            {
                keyPlay.heldFor += Clock.RealDeltaTime;
                if (keyPlay.heldFor >= keyPlay.nextRepeat)
                {
                    keyPlay.nextRepeat += KEY_REPEAT_EVERY;
                    StepCursor(keyPlay.heldKey);
                }
            }
        }

        if (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter))
        {
            if (keyPlay.cursorShown) TapSquare(keyPlay.cursor);
            else CallCursor();
        }
    }

    /// <summary>Brings the cursor onto the board: on the selected piece, else in front of the king's side.</summary>
    private void CallCursor()
    {
        keyPlay.cursorShown = true;
        if (selectedPieceAt.Length == 2) keyPlay.cursor = selectedPieceAt;
        else if (keyPlay.cursor.Length != 2) keyPlay.cursor = humanPlayerSide == PALI.EK ? "e2" : "e7";
    }

    /// <summary>One square in the arrow's direction as the player to move sees the board; the first press only shows the cursor.</summary>
    private void StepCursor(Key k)
    {
        if (!keyPlay.cursorShown)
        {
            CallCursor();
            return;
        }
        int d = humanPlayerSide == PALI.EK ? 1 : -1;
        int file = keyPlay.cursor[0] - 'a', rank = keyPlay.cursor[1] - '1';
        switch (k)
        {
            case Key.Up: rank += d; break;
            case Key.Down: rank -= d; break;
            case Key.Right: file += d; break;
            case Key.Left: file -= d; break;
        }
        file = System.Math.Clamp(file, 0, 7);
        rank = System.Math.Clamp(rank, 0, 7);
        keyPlay.cursor = new string([(char)('a' + file), (char)('1' + rank)]);
    }

    private void ShowCursor(bool show)
    {
        var o = keyPlay.cursorObj;
        if (o is null) return;
        if (show && keyPlay.cursor.Length == 2)
        {
            var at = LeloGutiJaga(keyPlay.cursor);
            if (o.Position != at) o.Position = at;
        }
        if (o.ActiveSelf != show) o.SetActive(show);
    }

    // ----- the game as PGN -----

    private void CopyGameAsPgn()
    {
        var text = CurrentGamePgnText();
        if (text is null)
        {
            ShowGameNotice(GAME_NOT_WRITTEN);
            return;
        }
        services.Clipboard.SetText(text);
        ShowGameNotice(GAME_COPIED);
    }

    private void SaveGameAsPgn()
    {
        var text = CurrentGamePgnText();
        if (text is null)
        {
            ShowGameNotice(GAME_NOT_WRITTEN);
            return;
        }
        try
        {
            string saved = Archive.SaveCopy(text, DateTimeService.LocalNow);
            ShowGameNotice(string.Format(GAME_SAVED, NoticePath(saved, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile))));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TGUtils.DebugLog("the game could not be saved, " + e.Message, LogType.Error);
            ShowGameNotice(string.Format(GAME_NOT_SAVED, e.Message));
        }
    }

    private void ShowGameNotice(string text)
    {
        if (keyPlay.notice is null) return;
        // In play the notice takes the bottom banner's place; on the result screen it stands above the buttons.
        if (keyPlay.notice.GetComponent<RectTransform>() is { } rt)
        {
            float y = curScreen == Parda.GameOver ? CanvasBuilder.GameNoticeOverButtonsY : CanvasBuilder.GameNoticeInPlayY;
            rt.AnchoredPosition = new System.Numerics.Vector2(rt.AnchoredPosition.X, y);
        }
        if (keyPlay.noticeText is { } t) t.Content = text;
        if (keyPlay.noticeGroup is { } g) g.Alpha = 1f;
        keyPlay.notice.SetActive(true);
        keyPlay.noticeLeft = GAME_NOTICE_TIME;
    }

    /// <summary>The notice fades at the end of its time, and leaves with the game's screens.</summary>
    private void NoticeUpdate()
    {
        var n = keyPlay.notice;
        if (n is null || !n.ActiveSelf) return;
        keyPlay.noticeLeft -= Clock.RealDeltaTime;
        if (keyPlay.noticeLeft <= 0f || bGamePaused || curScreen is not (Parda.InGame or Parda.GameOver))
        {
            n.SetActive(false);
            return;
        }
        if (keyPlay.noticeGroup is { } g && keyPlay.noticeLeft < GAME_NOTICE_FADE) g.Alpha = keyPlay.noticeLeft / GAME_NOTICE_FADE;
    }
}
