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
    internal const string MOVE_ENTRY_PATH = "Canvas/A/MoveEntry";
    internal const string GAME_NOTICE_PATH = "Canvas/A/GameNotice";
    internal const string KEYBOARD_CURSOR_PATH = "KeyboardCursor";

    internal const string MOVE_ENTRY_HINT = "TYPE A MOVE";
    internal const string MOVE_UNREADABLE = "TYPE A MOVE LIKE e4, Nf3, O-O OR e2e4";
    internal const string MOVE_NOT_LEGAL = "{0} IS NOT A LEGAL MOVE HERE";
    internal const string MOVE_NO_CASTLING = "CASTLING IS NOT POSSIBLE NOW";
    internal const string MOVE_INTO_CHECK = "{0} WOULD LEAVE YOUR KING IN CHECK";
    internal const string MOVE_AMBIGUOUS = "{0} COULD BE {1}";
    internal const string MOVE_LESSON_OTHER = "THE LESSON ASKS FOR ANOTHER MOVE";
    internal const string GAME_COPIED = "THE GAME IS ON THE CLIPBOARD AS PGN";
    internal const string GAME_SAVED = "GAME SAVED TO\n{0}";
    internal const string GAME_NOT_SAVED = "THE GAME COULD NOT BE SAVED: {0}";
    internal const string GAME_NOT_WRITTEN = "THE GAME COULD NOT BE WRITTEN AS PGN";

    /// <summary>Real seconds a notice stays, the last of them fading.</summary>
    internal const float GAME_NOTICE_TIME = 4f;
    private const float GAME_NOTICE_FADE = 0.4f;

    private static readonly Key[] CursorKeys = [Key.Up, Key.Down, Key.Left, Key.Right];

    private static readonly char[] PromotionKeys = ['Q', 'R', 'B', 'N'];

    private readonly MoveField moveField = new();
    private readonly SquareCursor cursor = new();

    /// <summary>The position a typed move is read against, set from the game's each time.</summary>
    private readonly SanBoard typedMoveBoard = new();

    private RectTransform? moveFieldBox;
    private Text? moveFieldInput;
    private Text? moveFieldMessage;
    private SceneObject? cursorObj;

    private SceneObject? notice;
    private Text? noticeText;
    private CanvasGroup? noticeGroup;
    private float noticeLeft;

    private void KeyboardPlayInit()
    {
        moveFieldBox = FindUI<RectTransform>(MOVE_ENTRY_PATH);
        moveFieldInput = FindUI<Text>(MOVE_ENTRY_PATH + "/Input");
        moveFieldMessage = FindUI<Text>(MOVE_ENTRY_PATH + "/Message");
        if (FindUI<Text>(MOVE_ENTRY_PATH + "/Hint") is { } hint) hint.Content = MOVE_ENTRY_HINT;
        moveFieldBox?.Owner.SetActive(false);
        cursorObj = FindUI(KEYBOARD_CURSOR_PATH);
        notice = FindUI(GAME_NOTICE_PATH);
        noticeText = FindUI<Text>(GAME_NOTICE_PATH + "/Text");
        noticeGroup = notice?.GetComponent<CanvasGroup>();
        notice?.SetActive(false);
        MoveListInit();
    }

    internal bool MoveEntryOpen => moveField.IsOpen;

    internal string MoveEntryText => moveField.Text;

    internal string MoveEntryMessage => moveField.Message;

    /// <summary>The cursor's square while it shows on the board, else empty.</summary>
    internal string KeyboardCursorSquare => cursorObj is { ActiveSelf: true } ? cursor.Square : "";

    internal string GameNoticeText => notice is { ActiveSelf: true } ? noticeText?.Content ?? "" : "";

    /// <summary>The back key closes an open move field instead of going back; true when it did.</summary>
    private bool MoveFieldTakesEscape()
    {
        if (!moveField.IsOpen) return false;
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

        if (!ctrl && !moveField.IsOpen && curScreen == Parda.InGame && scrnToGoAfterAnim == Parda.Null && Input.GetKeyDown(Key.M)) ToggleMoveList();
        if (!ctrl) PromotionKeysUpdate();
        MoveListUpdate();
        ReviewUpdate();
        KeyboardMovesUpdate(ctrl);
    }

    /// <summary>On the promotion chooser Q, R, B and N pick their piece, as the buttons do.</summary>
    private void PromotionKeysUpdate()
    {
        if (curScreen != Parda.PromoteAsk || scrnToGoAfterAnim != Parda.Null) return;
        for (int i = 0; i < Input.TypedLength; i++)
        {
            int choice = Array.IndexOf(PromotionKeys, char.ToUpperInvariant(Input.TypedChar(i)));
            if (choice < 0) continue;
            OnPromoteAskChoosen(choice);
            return;
        }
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
        if (Input.PointerDown && !Input.PointerOverUi) cursor.SendAway();

        if (!KeyboardMovesOpen())
        {
            if (moveField.IsOpen) CloseMoveField();
            ShowCursor(false);
            return;
        }

        bool wasOpen = moveField.IsOpen;
        if (!ctrl) TakeTyped();
        if (moveField.IsOpen)
        {
            if (Input.GetKeyDown(Key.Backspace)) moveField.Backspace();
            if (wasOpen && Input.GetKeyDown(Key.Enter)) SubmitTypedMove();
            if (moveField.IsOpen) UpdateMoveField();
        }
        else if (!wasOpen)
        {
            CursorKeysUpdate();
        }

        ShowCursor(cursor.Shown && KeyboardMovesOpen());
    }

    // ----- the typed move -----

    private void TakeTyped()
    {
        for (int i = 0; i < Input.TypedLength; i++)
        {
            if (moveField.Take(Input.TypedChar(i))) moveFieldBox?.Owner.SetActive(true);
        }
    }

    private void CloseMoveField()
    {
        moveField.Close();
        moveFieldBox?.Owner.SetActive(false);
    }

    /// <summary>The field's text with its blinking caret, and its height with or without a message.</summary>
    private void UpdateMoveField()
    {
        if (!moveField.Tick(Clock.RealDeltaTime)) return;
        if (moveFieldMessage is { } m && m.Content != moveField.Message) m.Content = moveField.Message;
        if (moveFieldInput is { } input) input.Content = moveField.Shown;
        if (moveFieldBox is { } f)
        {
            bool hasMessage = moveField.Message.Length > 0;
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
        string text = moveField.Submit();
        if (text.Length == 0)
        {
            CloseMoveField();
            return;
        }

        var board = typedMoveBoard;
        board.SetUp(rules.LeloPHAN());
        var match = board.Resolve(text);
        switch (match.Problem)
        {
            case SanProblem.None:
                PlayKeyedMove(match.Move, text);
                break;
            case SanProblem.Ambiguous:
                moveField.Say(string.Format(MOVE_AMBIGUOUS, text, string.Join(" OR ", match.Candidates.Select(board.Describe))));
                break;
            case SanProblem.LeavesKingInCheck:
                if (match.Candidates.Count == 1) TapSquare(match.Candidates[0].From);
                moveField.Say(string.Format(MOVE_INTO_CHECK, text));
                break;
            case SanProblem.NoSuchMove:
                bool castle = SanPattern.Parse(text) is [{ Castle: not SanCastle.None }];
                moveField.Say(castle ? MOVE_NO_CASTLING : string.Format(MOVE_NOT_LEGAL, text));
                break;
            default:
                moveField.Say(MOVE_UNREADABLE);
                break;
        }
    }

    private void PlayKeyedMove(ChessMove m, string text)
    {
        // A piece already selected is not tapped again: only its target is, as with the pointer.
        var first = selectedPieceAt == m.From ? TapResult.Selected : TapSquare(m.From);
        var second = first == TapResult.Selected ? TapSquare(m.To, m.IsPromotion ? m.Promotion.ToString() : null) : first;
        switch (second)
        {
            case TapResult.Moved:
            case TapResult.AskedPromotion:
                CloseMoveField();
                cursor.Follow(m.To);
                break;
            case TapResult.Refused:
                moveField.Say(MOVE_LESSON_OTHER);
                break;
            default:
                moveField.Say(string.Format(MOVE_NOT_LEGAL, text));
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

        var arrow = cursor.ArrowThisFrame(pressed, cursor.HeldArrow != Key.None && Input.GetKey(cursor.HeldArrow), Clock.RealDeltaTime);
        if (arrow != Key.None)
        {
            // The first press only brings the cursor onto the board.
            if (cursor.Shown) cursor.Step(arrow, WhiteNearestScreenBottom());
            else CallCursor();
        }

        if (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter))
        {
            if (cursor.Shown) TapSquare(cursor.Square);
            else CallCursor();
        }
    }

    private void CallCursor() => cursor.Call(selectedPieceAt, humanPlayerSide);

    /// <summary>
    /// Whether white's side of the board is nearest the bottom of the screen, as the view stands or is about to:
    /// the top view's roll, or the yaw the camera turns to (also after the player turned it round by hand), and
    /// while the cover of a turn switch is coming in, the side to move it will turn to. A picture turned for the
    /// player across the table turns the answer round.
    /// </summary>
    private bool WhiteNearestScreenBottom()
    {
        bool whiteBelow;
        if (cameraMode == CAM_MODE.TOP) whiteBelow = !TopViewShowsBlackBelow();
        else if (Scene.Loop.Scheduler.IsPending(this, FADE_IN_INVOKE)) whiteBelow = humanPlayerSide == PALI.EK;
        else whiteBelow = orbit.LooksFromWhite;
        return whiteBelow != Screen.IsFlipped;
    }

    private void ShowCursor(bool show)
    {
        var o = cursorObj;
        if (o is null) return;
        if (show && cursor.Square.Length == 2)
        {
            var at = LeloGutiJaga(cursor.Square);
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
        if (notice is null) return;
        // In play the notice takes the bottom banner's place; on the result screen it stands above the buttons.
        if (notice.GetComponent<RectTransform>() is { } rt)
        {
            float y = curScreen == Parda.GameOver ? CanvasBuilder.GameNoticeOverButtonsY : CanvasBuilder.GameNoticeInPlayY;
            rt.AnchoredPosition = new System.Numerics.Vector2(rt.AnchoredPosition.X, y);
        }
        if (noticeText is { } t) t.Content = text;
        if (noticeGroup is { } g) g.Alpha = 1f;
        notice.SetActive(true);
        noticeLeft = GAME_NOTICE_TIME;
    }

    /// <summary>The notice fades at the end of its time, and leaves with the game's screens.</summary>
    private void NoticeUpdate()
    {
        var n = notice;
        if (n is null || !n.ActiveSelf) return;
        noticeLeft -= Clock.RealDeltaTime;
        if (noticeLeft <= 0f || bGamePaused || curScreen is not (Parda.InGame or Parda.GameOver))
        {
            n.SetActive(false);
            return;
        }
        if (noticeGroup is { } g && noticeLeft < GAME_NOTICE_FADE) g.Alpha = noticeLeft / GAME_NOTICE_FADE;
    }
}
