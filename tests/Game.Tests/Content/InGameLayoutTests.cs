using System.Numerics;
using TarnuChess.Game.Content;
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Game.Tests.Match;
using TarnuChess.Platform.Input;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Tests.Content;

/// <summary>
/// What lies over a game in play, all of it shown at once at its resting place, against where the board and the
/// player panels are in windows of the sizes players use: nothing may cover the board or a panel, or each other.
/// </summary>
public sealed class InGameLayoutTests
{
    public static TheoryData<int, int, bool> Views()
    {
        var data = new TheoryData<int, int, bool>();
        // From 4:3 to 32:9, and a window standing upright.
        foreach (var (w, h) in new[] { (800, 600), (1024, 768), (1280, 720), (1920, 1080), (2560, 1080), (3440, 1440), (3840, 1080), (1080, 1350) })
        {
            data.Add(w, h, false);
            data.Add(w, h, true);
        }
        return data;
    }

    // Long enough to make the notice as tall as it may grow, whatever the font.
    private static readonly string LongPath = "/home/" + new string('x', 40) + "/.local/share/Veldra/games/" + new string('y', 60) + ".pgn";

    [Theory]
    [MemberData(nameof(Views))]
    public void The_notices_the_status_line_the_move_list_and_the_move_field_keep_off_the_board_the_panels_and_each_other(int width, int height, bool topView)
    {
        using var g = new MatchGame(width: width, height: height);
        g.StartPassAndPlay();
        var h = g.Harness;
        var m = g.Main;
        // Enough moves for the move list to reach down to its lowest edge.
        g.PlayMoves("e2e4 e7e5 g1f3 b8c6 f1c4 g8f6 d2d3 f8c5 c2c3 d7d6 b1d2 a7a6 a2a4 h7h6 h2h3 b7b6 b2b3 g7g6");
        m.ToggleMoveList();
        if (topView)
        {
            h.ClickButton(MainScript.IG_CAMERA_BTN_PATH);
            h.RunFor(0.5f);
            h.ClickButton(MainScript.IG_CAM_2D3D_BTN_PATH);
        }
        // The camera glides onto its rig over a few seconds.
        h.RunFor(6f);
        Assert.Equal(topView ? CAM_MODE.TOP : CAM_MODE.NORMAL, m.CameraMode);

        m.NotificationShow("This piece can not be moved because it will put your King in check by opponent's Queen on e7", 60f);
        m.NotifBtmShow(true, "Queenside Castling possible", 60f);
        m.ShowBlinkingText(MainScript.ThinkingText);
        // Saved for real, then told of a far longer path than the test's folder has.
        h.Queue(i =>
        {
            i.PressKey(Key.LeftControl);
            i.PressKey(Key.S);
        });
        h.Step();
        h.Queue(i =>
        {
            i.ReleaseKey(Key.S);
            i.ReleaseKey(Key.LeftControl);
        });
        h.Step();
        Assert.StartsWith("GAME SAVED TO\n", m.GameNoticeText);
        h.Get<Text>(MainScript.GAME_NOTICE_PATH + "/Text").Content = string.Format(MainScript.GAME_SAVED, LongPath);
        // Both panels as the grown one, so that either may be the player to move.
        foreach (var p in new[] { "/P1/ScaleParent", "/P2/ScaleParent" })
            h.Find(MainScript.IG_PLAYERS_PARENT_PATH + p).LocalScale = new Vector3(CanvasBuilder.PlayerPanelGrowth, CanvasBuilder.PlayerPanelGrowth, 1f);
        // A typed move the game cannot read: the move field opens with its message under it.
        h.Type("kzz");
        h.Step();
        h.PressKey(Key.Enter);
        h.RunFor(1f);
        Assert.Equal(MainScript.MOVE_UNREADABLE, h.TextAt(MainScript.MOVE_ENTRY_PATH + "/Message"));
        Assert.True(m.BoardScreenRect(out var board, out float scale));
        // Still a board to play on: in the flat view most of the window's shorter side, between the banner above
        // and the panels below; in perspective well across the window, or across a 12:5 part of a wider one.
        Assert.True(topView ? board.Width > 0.55f * Math.Min(width, height) : board.Width > 0.4f * Math.Min(width, 2.4f * height), $"board {board}");
        var corners = new Vector2[MainScript.BOARD_CORNERS];
        Assert.True(m.BoardScreenCorners(corners, out _));
        var outline = Hull(corners);

        Rect At(string path) => h.Find(path).GetComponent<RectTransform>()!.ScreenRect;
        var over = new[]
            {
                MainScript.NOTIF_PATH, MainScript.NOTIF_BTM_PATH, MainScript.GAME_NOTICE_PATH, MainScript.IG_BLINKING_TEXT_PATH, MainScript.MOVE_LIST_PATH, MainScript.MOVE_ENTRY_PATH,
                MainScript.IG_PAUSE_BTN_PATH, MainScript.IG_CAMERA_BTN_PATH, MainScript.IG_UNDO_BTN_PATH, MainScript.MOVE_LIST_BTN_PATH,
            }
            .Select(p => (Name: p, Rect: At(p))).ToArray();
        var under = new[] { ("board", board) }
            .Concat(new[] { "/P1/ScaleParent", "/P2/ScaleParent" }.Select(p => (Name: p, Rect: At(MainScript.IG_PLAYERS_PARENT_PATH + p))))
            .ToArray();
        Assert.True(At(MainScript.GAME_NOTICE_PATH).Height > 1.5f * 64f * scale, "the notice did not grow with its text");

        // The flat view too keeps the board clear of the banners and the notice, which come and go, not only of what
        // stays up (the status line, the move list, the move field).
        var clashes = new List<string>();
        foreach (var (name, r) in over)
        {
            Assert.True(h.Find(name).ActiveInHierarchy, name + " is not shown");
            foreach (var (otherName, other) in under)
            {
                bool covers = otherName == "board" ? Overlap(r, outline) : Overlap(r, other);
                if (covers) clashes.Add($"{name} {r} covers {otherName} {other}");
            }
        }
        // The bottom banner and the notice take the same place by design: the notice is the newer word.
        for (int i = 0; i < over.Length; i++)
            for (int j = i + 1; j < over.Length; j++)
                if (Overlap(over[i].Rect, over[j].Rect) && !(over[i].Name == MainScript.NOTIF_BTM_PATH && over[j].Name == MainScript.GAME_NOTICE_PATH))
                    clashes.Add($"{over[i].Name} {over[i].Rect} covers {over[j].Name} {over[j].Rect}");
        Assert.True(clashes.Count == 0, string.Join("\n", clashes));
    }

    /// <summary>The board's outline on the screen: the convex hull of its corners, anticlockwise.</summary>
    private static Vector2[] Hull(Vector2[] points)
    {
        var p = points.OrderBy(v => v.X).ThenBy(v => v.Y).ToArray();
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        var hull = new List<Vector2>();
        foreach (var pass in new[] { p, p.Reverse().ToArray() })
        {
            int start = hull.Count;
            foreach (var v in pass)
            {
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], v) <= 0f) hull.RemoveAt(hull.Count - 1);
                hull.Add(v);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        return [.. hull];
    }

    /// <summary>Whether a rectangle and a convex outline share more than an edge: no axis of either separates them.</summary>
    private static bool Overlap(Rect r, Vector2[] outline)
    {
        Vector2[] box = [new(r.XMin, r.YMin), new(r.XMax, r.YMin), new(r.XMax, r.YMax), new(r.XMin, r.YMax)];
        var axes = new List<Vector2> { Vector2.UnitX, Vector2.UnitY };
        for (int i = 0; i < outline.Length; i++)
        {
            var e = outline[(i + 1) % outline.Length] - outline[i];
            axes.Add(Vector2.Normalize(new Vector2(-e.Y, e.X)));
        }
        foreach (var axis in axes)
        {
            float aMin = box.Min(v => Vector2.Dot(v, axis)), aMax = box.Max(v => Vector2.Dot(v, axis));
            float bMin = outline.Min(v => Vector2.Dot(v, axis)), bMax = outline.Max(v => Vector2.Dot(v, axis));
            if (aMax <= bMin + 0.5f || bMax <= aMin + 0.5f) return false;
        }
        return true;
    }

    private static bool Overlap(Rect a, Rect b) =>
        a.XMin < b.XMax - 0.5f && b.XMin < a.XMax - 0.5f && a.YMin < b.YMax - 0.5f && b.YMin < a.YMax - 0.5f;
}
