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
    internal const string MOVE_LIST_PATH = "Canvas/A/InGame/MoveList";
    internal const string MOVE_LIST_BTN_PATH = "Canvas/A/InGame/LSB/MoveListBtn";

    /// <summary>Canvas units kept free between the board's edge and the panel.</summary>
    private const float MOVE_LIST_BOARD_GAP = 12f;
    private const float MOVE_LIST_EDGE = 24f;

    private readonly MoveListState moveList = new();

    // The list's parts in the scene, and the rows made so far from its first.
    private RectTransform? moveListPanel;
    private RectTransform? moveListContents;
    private SceneObject? moveRowTemplate;
    private SceneObject? moveListEmpty;
    private Image? moveListToggleIcon;
    private Canvas? moveListCanvas;
    private readonly List<MoveRow> moveRows = [];

    private sealed record MoveRow(SceneObject Row, Text No, Text White, Text Black, SceneObject WhiteMark, SceneObject BlackMark, Button WhitePick, Button BlackPick);

    private void MoveListInit()
    {
        var panel = FindUI(MOVE_LIST_PATH);
        moveListPanel = panel?.GetComponent<RectTransform>();
        moveListContents = FindUI<RectTransform>(MOVE_LIST_PATH + "/ScrollArea/Contents");
        moveRowTemplate = FindUI(MOVE_LIST_PATH + "/ScrollArea/Contents/Row0");
        moveListEmpty = FindUI(MOVE_LIST_PATH + "/ScrollArea/Empty");
        moveListToggleIcon = FindUI<Image>(MOVE_LIST_BTN_PATH + "/Icon");
        OnClick(MOVE_LIST_BTN_PATH, ToggleMoveList);
        panel?.SetActive(false);
    }

    internal bool MoveListShown => moveList.Shown;

    /// <summary>The moves as the list shows them, in SAN, in the order played.</summary>
    internal IReadOnlyList<string> MoveListSans => moveList.Sans;

    /// <summary>The squares of the list's newest move, as its mark stands on it; empty before the first move.</summary>
    internal string MoveListMarked
    {
        get
        {
            foreach (var r in moveRows)
            {
                if (!r.Row.ActiveSelf) continue;
                if (r.WhiteMark.ActiveSelf) return r.White.Content;
                if (r.BlackMark.ActiveSelf) return r.Black.Content;
            }
            return "";
        }
    }

    internal void ToggleMoveList()
    {
        bool shown = moveList.Toggle();
        moveListPanel?.Owner.SetActive(shown);
        if (moveListToggleIcon is not null) moveListToggleIcon.Color = shown ? Palette.GoldBright : Palette.Ivory;
        if (shown) MoveListUpdate();
    }

    /// <summary>Each frame while the list is up: take in new moves (or undone ones) and fit the panel beside the board.</summary>
    private void MoveListUpdate()
    {
        if (!moveList.Shown || curScreen != Parda.InGame || enSonchalok is null) return;
        if (moveList.Sync(enSonchalok.suruPHAN, enSonchalok.curMovesList)) LayOutMoveRows();
        FitMoveList();
    }

    private void LayOutMoveRows()
    {
        var s = moveList;
        if (moveListContents is null || moveRowTemplate is null) return;
        int rowCount = s.RowCount;
        while (moveRows.Count < rowCount) moveRows.Add(NewMoveRow(moveRows.Count));

        var sans = s.Sans;
        int newest = MarkedMoveIndex();
        for (int r = 0; r < moveRows.Count; r++)
        {
            var row = moveRows[r];
            bool used = r < rowCount;
            row.Row.SetActive(used);
            if (!used) continue;
            int white = s.WhiteMoveOf(r), black = white + 1;
            row.No.Content = (s.FirstNumber + r).ToString(CultureInfo.InvariantCulture) + ".";
            row.White.Content = white >= 0 && white < sans.Count ? sans[white] + ReviewGlyph(white) : white < 0 ? "…" : "";
            row.Black.Content = black < sans.Count ? sans[black] + ReviewGlyph(black) : "";
            row.WhiteMark.SetActive(white == newest);
            row.BlackMark.SetActive(black == newest);
            row.White.Color = white == newest ? Palette.InkOnGold : ReviewMoveColour(white);
            row.Black.Color = black == newest ? Palette.InkOnGold : ReviewMoveColour(black);
            // Only a review goes to a move clicked; in play the moves are there to be read.
            row.WhitePick.Interactable = row.BlackPick.Interactable = review.Replay is not null;
        }

        moveListContents.SizeDelta = new Vector2(moveListContents.SizeDelta.X, rowCount * CanvasBuilder.MoveListRowHeight);
        moveListEmpty?.SetActive(sans.Count == 0);
    }

    private MoveRow NewMoveRow(int index)
    {
        var template = moveRowTemplate!;
        var o = index == 0 ? template : Scene.Copy(template, moveListContents!.Owner, "Row" + index.ToString(CultureInfo.InvariantCulture));
        var rt = o.GetComponent<RectTransform>()!;
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -index * CanvasBuilder.MoveListRowHeight);
        var picks = new Button[2];
        for (int side = 0; side < 2; side++)
        {
            // The row's white and black move, counted from the game's first (a game black opens has no white move in row 0).
            int cell = side;
            picks[side] = o.FindChild(side == 0 ? "W" : "B")!.GetComponent<Button>()!;
            picks[side].Click.AddListener(() => OnMoveListClick(moveList.WhiteMoveOf(index) + cell));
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
        var panel = moveListPanel;
        if (panel is null) return;
        int rows = System.Math.Max(1, moveList.RowCount);
        float width = panel.SizeDelta.X, height = CanvasBuilder.MoveListChrome + rows * CanvasBuilder.MoveListRowHeight;
        if (BoardScreenSpan(out _, out float right, out float scale))
        {
            float room = (Screen.Width - right) / scale - MOVE_LIST_EDGE - MOVE_LIST_BOARD_GAP;
            width = System.Math.Clamp(room, CanvasBuilder.MoveListMinWidth, CanvasBuilder.MoveListMaxWidth);
            float tallest = Screen.Height / scale - MOVE_LIST_EDGE - CanvasBuilder.MoveListBottom;
            height = MathF.Min(height, MathF.Max(tallest, CanvasBuilder.MoveListChrome + CanvasBuilder.MoveListRowHeight));
        }
        if (MathF.Abs(width - panel.SizeDelta.X) > 0.5f || MathF.Abs(height - panel.SizeDelta.Y) > 0.5f)
            panel.SizeDelta = new Vector2(width, height);

        if (moveListContents is not { } contents || !moveList.TakeScroll()) return;
        // The rows' window is the panel less its title and foot; it is known before the next layout. The marked
        // move's row (the newest in play) comes to the window's foot, or as near as the list allows.
        float view = height - CanvasBuilder.MoveListChrome;
        int markedRow = System.Math.Clamp(moveList.RowOf(MarkedMoveIndex()), 0, rows - 1);
        float offset = System.Math.Clamp((markedRow + 1) * CanvasBuilder.MoveListRowHeight - view, 0f, MathF.Max(0f, rows * CanvasBuilder.MoveListRowHeight - view));
        contents.AnchoredPosition = new Vector2(contents.AnchoredPosition.X, offset);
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
    internal bool BoardScreenRect(out Rect rect, out float scale)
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
    internal const int BOARD_CORNERS = 8;

    /// <summary>
    /// Where the board's corners (<see cref="BOARD_CORNERS"/> of them: its playing surface and its foot on the table)
    /// are in the window as the camera sees them now, in pixels from the lower left corner, and the canvas's pixels
    /// per unit; false before the camera and canvas are there.
    /// </summary>
    internal bool BoardScreenCorners(Span<Vector2> corners, out float scale)
    {
        scale = 1f;
        var cam = Scene.MainCamera;
        var canvas = moveListCanvas ??= Scene.Find(CANVAS_PATH)?.GetComponent<Canvas>();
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
