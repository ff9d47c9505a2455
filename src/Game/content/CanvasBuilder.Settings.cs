/*
 * Builds the settings and rules screens, both of them panels with a row of tabs above stacked
 * pages. Tabs makes the tab row and puts its marker under the first tab, and the first page alone
 * starts visible, so marker and page agree from the start. On the settings pages SettingSwitch and
 * SettingSlider share a cursor, y, passed by reference: each places its row at y and moves it
 * down, so the order of calls is the order on screen. The rules pages need no cursor, since each
 * holds a single text taken from RulePages. No click or change handler is attached here; the
 * methods only create objects and set their starting values.
 */
using System.Numerics;
using TarnuChess.Game.Content.Ui;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Content;

public static partial class CanvasBuilder
{
    /// <summary>
    /// Matches the pages Group0 to Group2 that BuildSettings creates; a new page needs this count
    /// raised and a visible tab of its own.
    /// </summary>
    public const int SettingsGroupCount = 3;
    /// <summary>
    /// BuildRules loops to this count and indexes RulePages with it, so a count above the number of
    /// texts throws, and one below it leaves the last texts without a page. The tab captions there
    /// are a separate list to keep in step.
    /// </summary>
    public const int RulesPageCount = 5;

    /// <summary>
    /// A switch row takes RowHeight plus RowGap, so rows start 74 apart.
    /// </summary>
    private const float TabHeight = 56f, RowHeight = 64f, RowGap = 10f;

    /// <summary>
    /// Each page restarts y at 0. In Group0 the rows start at 0, 74, 148, 240 and 314 below the
    /// page's top, the slider row being the taller one. The hidden row comes last, so the room it
    /// takes leaves no hole between visible rows.
    /// </summary>
    private static void BuildSettings(Kit k)
    {
        var s = Screen(k, "Settings");
        BackButton(k, s);
        var box = UiKit.Panel(s, "Box").At(UiKit.Centre, 0f, -20f, 900f, 600f);
        UiKit.Label(box, "Heading", "SETTINGS", 34f, Palette.Gold, bold: true).Owner.TopBand(20f, 44f);
        // The sides of 70 keep the pages clear of the arrow buttons, which reach from 10 to 62 in
        // from the box's edges; the 80 at the top clears the heading, which ends at 64.
        var parent = UiKit.Node(box, "Parent").Inset(70f, 30f, 70f, 80f);
        var tabs = Tabs(k, parent, ["BOARD", "SOUND", "PIECES", "MORE"]);
        // There are three groups; the fourth tab has nothing to show and stays hidden.
        tabs[3].Owner.SetActive(false);

        var g0 = Page(parent, "Group0");
        float y = 0f;
        SettingSwitch(g0, "ShowLegalMovesT", "SHOW LEGAL MOVES", true, ref y);
        SettingSwitch(g0, "ShowLastMoveT", "SHOW LAST MOVE", true, ref y);
        SettingSlider(g0, "MoveSpeedSlider", "PIECE SPEED", MainScript.MOVE_SPEED_SLIDER_MIN, MainScript.MOVE_SPEED_SLIDER_MAX, false, 2f, "SLOW", "FAST", ref y);
        SettingSwitch(g0, "TurnOrientationT", "TURN THE VIEW FOR EACH PLAYER (PASS N PLAY)", false, ref y);
        // Kept for the profile's field; the window offers no full-screen switch here.
        SettingSwitch(g0, "FullscreenT", "FULL SCREEN", true, ref y).Owner.Hidden();

        var g1 = Page(parent, "Group1").Hidden();
        y = 0f;
        SettingSwitch(g1, "SoundEnabled", "SOUND EFFECTS", true, ref y);
        SettingSlider(g1, "MusicSlider", "MUSIC VOLUME", 0f, MainScript.MUSIC_VOLUME_MAX, false, 0.75f, "OFF", "MAX", ref y);

        var g2 = Page(parent, "Group2").Hidden();
        y = 0f;
        // Whole steps from 0 to 4 give one stop for each of the five marks below, and the start
        // value 4 is the stop marked ASK. The end captions are empty because the marks take their
        // place.
        var promote = SettingSlider(g2, "ToPromoteSlider", "PAWN PROMOTION", 0f, 4f, true, 4f, "", "", ref y);
        string[] marks = ["QUEEN", "ROOK", "BISHOP", "KNIGHT", "ASK"];
        for (int i = 0; i < marks.Length; i++)
        {
            var m = UiKit.Label(promote.Owner, "Mark" + i, marks[i], UiKit.SmallSize, Palette.Muted, bold: true);
            // The anchor runs along the track as a fraction: i = 1 gives 0.25, a quarter of the
            // way. On a track 380 wide the marks are 95 apart, so a width of 94 keeps neighbours
            // from overlapping.
            m.Owner.At(new Vector2(i / 4f, 0f), 0f, -2f, 94f, 24f, UiKit.Top);
        }
        // Extra room under the marks before the next row, on top of the usual gap: the cursor goes
        // from -92 to -106.
        y -= 14f;
        SettingSwitch(g2, "KR", "TURN THE KNIGHTS SIDEWAYS", false, ref y);

        var prev = UiKit.IconButton(box, "PrevGroup", k.Icon(IconKind.ArrowLeft), Palette.Ghost, 52f);
        prev.Owner.At(UiKit.Left, 10f, -30f, 52f, 52f, UiKit.Left);
        var next = UiKit.IconButton(box, "NextGroup", k.Icon(IconKind.ArrowRight), Palette.Ghost, 52f);
        next.Owner.At(UiKit.Right, -10f, -30f, 52f, 52f, UiKit.Right);
    }

    /// <summary>
    /// The pages are children of the box itself, not of an inner parent as in the settings, so
    /// their inset has to clear the heading as well as the tabs.
    /// </summary>
    private static void BuildRules(Kit k)
    {
        var s = Screen(k, "Rules");
        BackButton(k, s);
        var box = UiKit.Panel(s, "Box").At(UiKit.Centre, 0f, -20f, 1000f, 620f);
        UiKit.Label(box, "Heading", "RULES OF CHESS", 34f, Palette.Gold, bold: true).Owner.TopBand(20f, 44f);
        Tabs(k, box, ["THE BOARD", "THE MOVES", "CASTLING", "SPECIAL", "THE END"], top: 80f, side: 40f);
        for (int i = 0; i < RulesPageCount; i++)
        {
            // The top inset adds up the tab row's start at 80, its height of 56 and a gap of 26,
            // so the text begins 162 below the box's top. Moving the tabs means changing the 80
            // here too.
            var page = UiKit.Node(box, "Group" + i).Inset(56f, 40f, 56f, 80f + TabHeight + 26f);
            if (i > 0) page.Hidden();
            var t = UiKit.Label(page, "Text", RulePages[i], 21f, Palette.Ivory, TextAlignment.UpperLeft);
            t.LineSpacing = 1.12f;
        }
    }

    /// <summary>
    /// A row of tab buttons "TabGroup/TabBtn0…" with the selected-tab marker under the first one; the
    /// marker is placed relative to its tab, so moving it under another tab needs nothing else.
    /// </summary>
    private static Button[] Tabs(Kit k, SceneObject parent, string[] captions, float top = 0f, float side = 0f)
    {
        // At least one caption is needed, because the marker is attached to the first tab and an
        // empty array would fail there.
        var group = UiKit.Node(parent, "TabGroup").TopBand(top, TabHeight, side);
        var row = group.AddComponent<StackLayout>();
        row.Horizontal = true;
        row.Spacing = 10f;
        var tabs = new Button[captions.Length];
        int shown = captions.Length;
        // The 1000 is the width of the rules box. Its five tabs with sides of 40 get (1000 - 80 -
        // 50) / 5 = 174 each, while the four settings tabs would get 240 and are held to 200.
        float width = MathF.Min(200f, (1000f - 2f * side - 10f * shown) / shown);
        for (int i = 0; i < captions.Length; i++)
        {
            var b = UiKit.Button(group, "TabBtn" + i, captions[i], Palette.Ghost, null, 19f, radius: 14f);
            b.Owner.At(UiKit.Centre, 0f, 0f, width, TabHeight);
            tabs[i] = b;
        }
        // A child of the tab and not of the row, so the stack layout does not count it as one more
        // entry to place.
        var arrow = UiKit.Node(tabs[0].Owner, "SelectedArrow").At(UiKit.Bottom, 0f, 5f, 0f, 5f, UiKit.Bottom);
        var rt = arrow.Rt();
        // The anchors are spread after At, which places against a single point. With a width of 0
        // the marker then spans 76% of its tab, 152 on a tab 200 wide, and follows the tab's
        // width.
        rt.AnchorMin = new Vector2(0.12f, 0f);
        rt.AnchorMax = new Vector2(0.88f, 0f);
        UiKit.NoHit(UiKit.Fill(arrow, Palette.Gold, 2.5f));
        var tip = UiKit.Node(arrow, "Tip").At(UiKit.Bottom, 0f, -7f, 12f, 12f, UiKit.Bottom);
        // A square turned by 45 degrees shows as a diamond, whose corners make the marker's point.
        tip.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        UiKit.NoHit(UiKit.Fill(tip, Palette.Gold, 2f));
        // Every tab was placed at the centre, so the row has to be arranged once all of them
        // exist; before this they lie on top of each other.
        row.Arrange();
        return tabs;
    }

    private static SceneObject Page(SceneObject parent, string name)
    {
        // The top inset leaves the tab row's height and a gap of 24 free, which holds only for
        // tabs placed at the parent's very top, as the settings do.
        var page = UiKit.Node(parent, name).Inset(0f, 0f, 0f, TabHeight + 24f);
        return page;
    }

    /// <summary>
    /// y is zero or negative, measured upwards, while TopBand takes a distance down from the top,
    /// hence the sign change. The caller must hand the same y to the next row.
    /// </summary>
    private static Toggle SettingSwitch(SceneObject page, string name, string caption, bool on, ref float y)
    {
        var t = UiKit.Switch(page, name, caption, on);
        t.Owner.TopBand(-y, RowHeight);
        RowBackground(t.Owner);
        y -= RowHeight + RowGap;
        return t;
    }

    /// <summary>
    /// Returns the slider and not its row, so whatever a caller hangs on its Owner is placed
    /// relative to the track.
    /// </summary>
    private static Slider SettingSlider(SceneObject page, string name, string caption, float min, float max, bool whole, float value,
        string low, string high, ref float y)
    {
        // The extra 18 makes room for the texts under the track: the track ends 50 below the row's
        // top and the texts end at 76, inside the row's 82.
        var row = RowHeight + 18f;
        // Created before the slider so that it lies behind it, and marked NoHit so that it takes
        // no presses meant for the control.
        var band = UiKit.Node(page, name + "Row").TopBand(-y, row);
        UiKit.NoHit(UiKit.Fill(band, Palette.PanelInset.WithAlpha(0.55f), 14f));
        var sl = UiKit.Slider(page, name, min, max, whole, value);
        // The slider's own rectangle is its track, so the caption and its ends hang to its left and right.
        sl.Owner.At(UiKit.TopRight, -40f, y - 10f, 380f, 40f, UiKit.TopRight);
        var label = UiKit.Label(sl.Owner, "Label", caption, UiKit.BodySize, Palette.Ivory, TextAlignment.MiddleLeft);
        // Reaches from 322 to 22 left of the track. On a settings page 760 wide the track starts
        // at 340, so the caption starts at 18, just inside the band.
        label.Owner.At(UiKit.Left, -322f, 0f, 300f, 40f, UiKit.Left);
        // The pivot at the middle of the text's top edge centres it under the track's end; an
        // empty string creates no label at all.
        if (low.Length > 0) UiKit.Label(sl.Owner, "Low", low, UiKit.SmallSize, Palette.Muted, bold: true).Owner.At(UiKit.BottomLeft, 0f, -2f, 90f, 24f, new Vector2(0.5f, 1f));
        if (high.Length > 0) UiKit.Label(sl.Owner, "High", high, UiKit.SmallSize, Palette.Muted, bold: true).Owner.At(UiKit.BottomRight, 0f, -2f, 90f, 24f, new Vector2(0.5f, 1f));
        y -= row + RowGap;
        return sl;
    }

    /// <summary>A faint band behind a settings row so that its caption and control read as one line.</summary>
    private static void RowBackground(SceneObject row)
    {
        // A switch without an Image of its own is left as it is.
        var img = row.GetComponent<Image>();
        if (img is not null) img.Color = Palette.PanelInset.WithAlpha(0.55f);
    }

    /// <summary>
    /// Entry i is the text of page Group i, so the order must follow the tab captions in
    /// BuildRules. The colour and size tags are markup inside the label's text and must stay
    /// paired.
    /// </summary>
    private static readonly string[] RulePages =
    [
        "<color=#E2BC6A><size=28>THE BOARD</size></color>\n" +
        "Chess is played by two players on a board of 64 squares, eight rows (ranks 1 to 8) by eight columns (files a to h). " +
        "The board is set so that each player has a light square in the right-hand corner.\n\n" +
        "White starts with the pieces on ranks 1 and 2, black with those on ranks 7 and 8. White always moves first, " +
        "and the players then take turns, one move each.",

        "<color=#E2BC6A><size=28>THE MOVES</size></color>\n" +
        "<color=#E2BC6A>King</color>  one square in any direction.\n" +
        "<color=#E2BC6A>Queen</color>  any number of squares along a rank, a file or a diagonal.\n" +
        "<color=#E2BC6A>Rook</color>  any number of squares along a rank or a file.\n" +
        "<color=#E2BC6A>Bishop</color>  any number of squares along a diagonal.\n" +
        "<color=#E2BC6A>Knight</color>  in an L: two squares one way and one to the side; it jumps over other pieces.\n" +
        "<color=#E2BC6A>Pawn</color>  one square forward, or two from its starting square; it captures one square diagonally forward.\n\n" +
        "Only the knight may jump. A piece captures by moving onto a square held by an opposing piece.",

        "<color=#E2BC6A><size=28>CASTLING</size></color>\n" +
        "Once in a game, the king may move two squares towards one of its rooks, and that rook then jumps to the square the king crossed.\n\n" +
        "Castling is allowed only when neither the king nor that rook has moved yet, the squares between them are empty, " +
        "the king is not in check, and the king does not cross or land on a square attacked by the opponent.",

        "<color=#E2BC6A><size=28>EN PASSANT AND PROMOTION</size></color>\n" +
        "When a pawn moves two squares from its starting square and lands beside an opposing pawn, that pawn may capture it " +
        "as if it had moved only one square. This capture, en passant, must be made at once or the chance is gone.\n\n" +
        "A pawn that reaches the far rank is promoted: it becomes a queen, rook, bishop or knight of the same colour.",

        "<color=#E2BC6A><size=28>THE END OF THE GAME</size></color>\n" +
        "<color=#E2BC6A>Check</color>  a king attacked by an opposing piece is in check; the player must get out of check at once.\n\n" +
        "<color=#E2BC6A>Checkmate</color>  a king in check with no move that escapes it is checkmated, and that player loses.\n\n" +
        "<color=#E2BC6A>Stalemate</color>  a player who is not in check but has no legal move is stalemated; the game is a draw.\n\n" +
        "<color=#E2BC6A>Repetition</color>  when the same position occurs three times the game is drawn.",
    ];
}
