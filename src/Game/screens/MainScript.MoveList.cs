using System.Globalization;
using System.Numerics;
using TarnuChess.Game.Content;
using TarnuChess.Game.Content.Ui;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;
using Canvas = TarnuChess.Platform.Ui.Canvas;

namespace TarnuChess.Game;

// The moves played, as numbered SAN pairs in a narrow panel beside the board. The key M and the small
// button by the side buttons show and hide it; it follows the rules' move list, undo included, marks
// the newest move and keeps it in view, and it narrows to the room the board leaves it.
public partial class MainScript
{
    public const string MOVE_LIST_PATH = "Canvas/A/InGame/MoveList";
    public const string MOVE_LIST_BTN_PATH = "Canvas/A/InGame/LSB/MoveListBtn";

    /// <summary>Canvas units kept free between the board's edge and the panel.</summary>
    private const float MOVE_LIST_BOARD_GAP = 12f;
    private const float MOVE_LIST_EDGE = 24f;

    private readonly MoveListState moveList = new();

    private sealed class MoveListState
    {
        public bool shown;
        public RectTransform? panel;
        public RectTransform? contents;
        public SceneObject? rowTemplate;
        public SceneObject? empty;
        public Image? toggleIcon;
        public Canvas? canvas;
        public readonly List<MoveRow> rows = [];

        // The position the SAN was written from, and what of the rules' list it has taken in.
        public readonly SanBoard board = new();
        public readonly List<string> sans = [];
        public string fen = "";
        public string moves = "";
        public bool synced;
        public int firstNumber = 1;
        public bool blackFirst;

        public bool scrollToNewest;
    }

    private sealed record MoveRow(SceneObject Row, Text No, Text White, Text Black, SceneObject WhiteMark, SceneObject BlackMark, Button WhitePick, Button BlackPick);

    private void MoveListInit()
    {
        var panel = FindUI(MOVE_LIST_PATH);
        moveList.panel = panel?.GetComponent<RectTransform>();
        moveList.contents = FindUI<RectTransform>(MOVE_LIST_PATH + "/ScrollArea/Contents");
        moveList.rowTemplate = FindUI(MOVE_LIST_PATH + "/ScrollArea/Contents/Row0");
        moveList.empty = FindUI(MOVE_LIST_PATH + "/ScrollArea/Empty");
        moveList.toggleIcon = FindUI<Image>(MOVE_LIST_BTN_PATH + "/Icon");
        OnClick(MOVE_LIST_BTN_PATH, ToggleMoveList);
        panel?.SetActive(false);
    }

    public bool MoveListShown => moveList.shown;

    /// <summary>The moves as the list shows them, in SAN, in the order played.</summary>
    public IReadOnlyList<string> MoveListSans => moveList.sans;

    /// <summary>The squares of the list's newest move, as its mark stands on it; empty before the first move.</summary>
    public string MoveListMarked
    {
        get
        {
            foreach (var r in moveList.rows)
            {
                if (!r.Row.ActiveSelf) continue;
                if (r.WhiteMark.ActiveSelf) return r.White.Content;
                if (r.BlackMark.ActiveSelf) return r.Black.Content;
            }
            return "";
        }
    }

    public void ToggleMoveList()
    {
        moveList.shown = !moveList.shown;
        moveList.panel?.Owner.SetActive(moveList.shown);
        if (moveList.toggleIcon is not null) moveList.toggleIcon.Color = moveList.shown ? Palette.GoldBright : Palette.Ivory;
        if (!moveList.shown) return;
        moveList.scrollToNewest = true;
        MoveListUpdate();
    }

    /// <summary>Each frame while the list is up: take in new moves (or undone ones) and fit the panel beside the board.</summary>
    private void MoveListUpdate()
    {
        if (!moveList.shown || curScreen != Parda.InGame || enSonchalok is null) return;
        SyncMoveList(enSonchalok);
        FitMoveList();
    }

    private void SyncMoveList(EnSonchalok rules)
    {
        var s = moveList;
        string fen = rules.suruPHAN, moves = rules.curMovesList;
        if (s.synced && fen == s.fen && moves == s.moves) return;

        if (s.synced && fen == s.fen && moves.StartsWith(s.moves, StringComparison.Ordinal))
        {
            AddSans(moves[s.moves.Length..]);
        }
        else if (s.synced && fen == s.fen && s.moves.StartsWith(moves, StringComparison.Ordinal))
        {
            // Taken back: the list drops the moves, the position replays what is left.
            int count = ChessMove.FromRulesList(moves).Count;
            s.sans.RemoveRange(count, s.sans.Count - count);
            s.board.SetUp(fen, moves);
        }
        else
        {
            s.board.SetUp(fen);
            (s.firstNumber, s.blackFirst) = PgnWriter.FirstMove(s.board, fen);
            s.sans.Clear();
            AddSans(moves);
        }

        s.fen = fen;
        s.moves = moves;
        s.synced = true;
        s.scrollToNewest = true;
        LayOutMoveRows();
    }

    private void AddSans(string rulesMoves)
    {
        foreach (var m in ChessMove.FromRulesList(rulesMoves))
        {
            try
            {
                moveList.sans.Add(moveList.board.Play(m));
            }
            catch (ArgumentException e)
            {
                // A saved list the rules replay without asking may hold a move they would refuse; the list stops there.
                TGUtils.DebugLog("move list stops at a move it cannot write, " + e.Message, LogType.Error);
                return;
            }
        }
    }

    private void LayOutMoveRows()
    {
        var s = moveList;
        if (s.contents is null || s.rowTemplate is null) return;
        int lead = s.blackFirst ? 1 : 0;
        int rowCount = MoveRowCount();
        while (s.rows.Count < rowCount) s.rows.Add(NewMoveRow(s.rows.Count));

        int newest = MarkedMoveIndex();
        for (int r = 0; r < s.rows.Count; r++)
        {
            var row = s.rows[r];
            bool used = r < rowCount;
            row.Row.SetActive(used);
            if (!used) continue;
            int white = 2 * r - lead, black = white + 1;
            row.No.Content = (s.firstNumber + r).ToString(CultureInfo.InvariantCulture) + ".";
            row.White.Content = white >= 0 && white < s.sans.Count ? s.sans[white] + ReviewGlyph(white) : white < 0 ? "…" : "";
            row.Black.Content = black < s.sans.Count ? s.sans[black] + ReviewGlyph(black) : "";
            row.WhiteMark.SetActive(white == newest);
            row.BlackMark.SetActive(black == newest);
            row.White.Color = white == newest ? Palette.InkOnGold : ReviewMoveColour(white);
            row.Black.Color = black == newest ? Palette.InkOnGold : ReviewMoveColour(black);
            // Only a review goes to a move clicked; in play the moves are there to be read.
            row.WhitePick.Interactable = row.BlackPick.Interactable = review.replay is not null;
        }

        s.contents.SizeDelta = new Vector2(s.contents.SizeDelta.X, rowCount * CanvasBuilder.MoveListRowHeight);
        s.empty?.SetActive(s.sans.Count == 0);
    }

    /// <summary>Rows of move pairs; a game that black opens starts with a row whose white move is left out.</summary>
    private int MoveRowCount() => (moveList.sans.Count + (moveList.blackFirst ? 1 : 0) + 1) / 2;

    private MoveRow NewMoveRow(int index)
    {
        var template = moveList.rowTemplate!;
        var o = index == 0 ? template : Scene.Copy(template, moveList.contents!.Owner, "Row" + index.ToString(CultureInfo.InvariantCulture));
        var rt = o.GetComponent<RectTransform>()!;
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -index * CanvasBuilder.MoveListRowHeight);
        var picks = new Button[2];
        for (int side = 0; side < 2; side++)
        {
            // The row's white and black move, counted from the game's first (a game black opens has no white move in row 0).
            int cell = side;
            picks[side] = o.FindChild(side == 0 ? "W" : "B")!.GetComponent<Button>()!;
            picks[side].Click.AddListener(() => OnMoveListClick(2 * index + cell - (moveList.blackFirst ? 1 : 0)));
        }
        return new MoveRow(o, o.FindChild("No")!.GetComponent<Text>()!,
            o.FindChild("W")!.FindChild("San")!.GetComponent<Text>()!, o.FindChild("B")!.FindChild("San")!.GetComponent<Text>()!,
            o.FindChild("W")!.FindChild("Mark")!, o.FindChild("B")!.FindChild("Mark")!, picks[0], picks[1]);
    }

    /// <summary>
    /// Sizes the panel: as wide as the room right of the board allows (never below its narrowest), as tall as
    /// its rows need down to above the player panel; then brings the newest move into view.
    /// </summary>
    private void FitMoveList()
    {
        var s = moveList;
        if (s.panel is null) return;
        int rows = System.Math.Max(1, MoveRowCount());
        float width = s.panel.SizeDelta.X, height = CanvasBuilder.MoveListChrome + rows * CanvasBuilder.MoveListRowHeight;
        if (BoardScreenSpan(out _, out float right, out float scale))
        {
            float room = (Screen.Width - right) / scale - MOVE_LIST_EDGE - MOVE_LIST_BOARD_GAP;
            width = System.Math.Clamp(room, CanvasBuilder.MoveListMinWidth, CanvasBuilder.MoveListMaxWidth);
            float tallest = Screen.Height / scale - MOVE_LIST_EDGE - CanvasBuilder.MoveListBottom;
            height = MathF.Min(height, MathF.Max(tallest, CanvasBuilder.MoveListChrome + CanvasBuilder.MoveListRowHeight));
        }
        if (MathF.Abs(width - s.panel.SizeDelta.X) > 0.5f || MathF.Abs(height - s.panel.SizeDelta.Y) > 0.5f)
            s.panel.SizeDelta = new Vector2(width, height);

        if (!s.scrollToNewest || s.contents is null) return;
        // The rows' window is the panel less its title and foot; it is known before the next layout. The marked
        // move's row (the newest in play) comes to the window's foot, or as near as the list allows.
        float view = height - CanvasBuilder.MoveListChrome;
        int markedRow = System.Math.Clamp((MarkedMoveIndex() + (s.blackFirst ? 1 : 0)) / 2, 0, rows - 1);
        float offset = System.Math.Clamp((markedRow + 1) * CanvasBuilder.MoveListRowHeight - view, 0f, MathF.Max(0f, rows * CanvasBuilder.MoveListRowHeight - view));
        s.contents.AnchoredPosition = new Vector2(s.contents.AnchoredPosition.X, offset);
        s.scrollToNewest = false;
    }

    /// <summary>
    /// Where the board with its border lies across the window, in pixels from the left, and the canvas's
    /// pixels per unit; false before the camera and canvas are there.
    /// </summary>
    private bool BoardScreenSpan(out float left, out float right, out float scale)
    {
        bool known = BoardScreenRect(out var r, out scale);
        (left, right) = (r.XMin, r.XMax);
        return known;
    }

    /// <summary>
    /// The window's rectangle the board with its border covers, in pixels from the lower left corner, and the
    /// canvas's pixels per unit; false before the camera and canvas are there.
    /// </summary>
    public bool BoardScreenRect(out Rect rect, out float scale)
    {
        Span<Vector2> corners = stackalloc Vector2[BOARD_CORNERS];
        rect = default;
        if (!BoardScreenCorners(corners, out scale)) return false;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in corners)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        rect = Rect.FromMinMax(min, max);
        return true;
    }

    /// <summary>The corners of the board's playing surface and of its foot on the table.</summary>
    public const int BOARD_CORNERS = 8;

    /// <summary>
    /// Where the board's corners (<see cref="BOARD_CORNERS"/> of them: its playing surface and its foot on the table)
    /// are in the window as the camera sees them now, in pixels from the lower left corner, and the canvas's pixels
    /// per unit; false before the camera and canvas are there.
    /// </summary>
    public bool BoardScreenCorners(Span<Vector2> corners, out float scale)
    {
        scale = 1f;
        var cam = Scene.MainCamera;
        var canvas = moveList.canvas ??= Scene.Find(CANVAS_PATH)?.GetComponent<Canvas>();
        if (cam is null || canvas is null || Screen.Width <= 0 || Screen.Height <= 0 || corners.Length < BOARD_CORNERS) return false;
        scale = Canvas.ComputeScale(new Vector2(Screen.Width, Screen.Height), canvas.ReferenceResolution, canvas.MatchWidthOrHeight);

        var centre = (LeloGutiJaga("a1") + LeloGutiJaga("h8")) / 2f;
        float reach = TOP_VIEW_BOARD_REACH;
        for (int i = 0; i < BOARD_CORNERS; i++)
        {
            var corner = new Vector3(centre.X + (i % 2 == 0 ? -reach : reach), i < 4 ? centre.Y : 0f, centre.Z + (i % 4 < 2 ? -reach : reach));
            var p = cam.WorldToScreenPoint(corner, Screen.Width, Screen.Height);
            corners[i] = new Vector2(p.X, p.Y);
        }
        return true;
    }
}
