using System.Numerics;
using TarnuChess.Game.Content.Ui;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Content;

// The desk's chess habits on the canvas: the move list beside the board with its toggle, the field a
// move is typed into, and the short notice that says where a game was copied or saved.
public static partial class CanvasBuilder
{
    /// <summary>The move list's widest and narrowest width; the game fits it between these into the room beside the board.</summary>
    public const float MoveListMaxWidth = 230f, MoveListMinWidth = 150f;

    /// <summary>Where the move list's lower edge stays, clear of the grown player panel and the status line over it.</summary>
    public const float MoveListBottom = StatusLineBottom + StatusLineHeight + 16f;

    public const float MoveListRowHeight = 30f;
    private const float MoveListTitleHeight = 44f;
    private const float MoveListFoot = 10f;

    /// <summary>The list's height apart from its rows: the title above them and the margin below.</summary>
    public const float MoveListChrome = MoveListTitleHeight + MoveListFoot;
    private const float MoveListNumberWidth = 44f;
    private const float MoveToggleSize = 56f;
    private const float CellGap = 2f;

    /// <summary>The move field's width, narrow enough to stay in the room left of the board; its small print is
    /// still large enough to read in a small window.</summary>
    public const float MoveEntryWidth = 206f;
    public const float MoveEntryInputHeight = 76f;
    public const float MoveEntryMessageHeight = 84f;
    private const float MoveEntrySmallPrint = 19f;

    // The field's upper edge, a gap under the side buttons.
    private const float MoveEntryTop = -(EdgeMargin + SideColumnHeight + SideGap);

    /// <summary>The notice's lower edge: in play level with the player panels' and over the bottom banner's place,
    /// above the buttons of the result screen.</summary>
    public const float GameNoticeInPlayY = EdgeMargin;
    public const float GameNoticeOverButtonsY = 126f;

    /// <summary>The notice's text; a long path wraps onto up to four lines, the notice growing upwards with it.</summary>
    public const float GameNoticeTextSize = 19f;
    public const int GameNoticeMaxLines = 4;
    private const float GameNoticeHeight = 64f, GameNoticePadX = 22f, GameNoticePadY = 4f;
    private const float GameNoticeMaxHeight = GameNoticeMaxLines * GameNoticeTextSize * EstimatedTextMeasurer.LineHeight + 2f * GameNoticePadY;

    private static void BuildMoveList(Kit k, SceneObject inGame)
    {
        // Beside the pause button, at the head of the column the camera buttons stand in.
        var lsb = inGame.FindChild("LSB")!;
        var toggle = UiKit.IconButton(lsb, "MoveListBtn", k.Icon(IconKind.MoveList), Palette.Ghost, MoveToggleSize);
        toggle.Owner.At(UiKit.TopLeft, SideButton + SideGap, -(SideButton - MoveToggleSize) / 2f, MoveToggleSize, MoveToggleSize);

        // The game sizes it: as wide as the room beside the board allows, as tall as its moves down to above the player panel.
        var list = UiKit.Node(inGame, "MoveList").At(UiKit.TopRight, -EdgeMargin, -EdgeMargin, MoveListMaxWidth, MoveListChrome + MoveListRowHeight);
        UiKit.AddPanelLayers(list, Palette.Panel.WithAlpha(0.9f), 18f, shadow: true);
        // The panel takes presses on itself, so a drag through the list scrolls it and never turns the camera.
        list.FindChild("Face")!.GetComponent<Image>()!.RaycastTarget = true;

        var title = UiKit.Label(list, "Title", "MOVES", 20f, Palette.Gold, bold: true);
        title.Owner.TopBand(8f, MoveListTitleHeight - 12f);

        var area = UiKit.Node(list, "ScrollArea").Inset(8f, MoveListFoot, 8f, MoveListTitleHeight);
        UiKit.NoHit(UiKit.Fill(area, Palette.PanelInset.WithAlpha(0.5f), 10f));
        area.AddComponent<RectMask>();
        var contents = UiKit.Node(area, "Contents").TopBand(0f, MoveListRowHeight);
        var scroll = area.AddComponent<ScrollView>();
        scroll.Contents = contents.Rt();
        scroll.Viewport = area.Rt();

        // One row; the game copies it for every further move pair.
        var row = UiKit.Node(contents, "Row0").TopBand(0f, MoveListRowHeight);
        var no = UiKit.Label(row, "No", "1.", 19f, Palette.Muted, TextAlignment.MiddleRight, bold: true);
        no.Owner.At(UiKit.Left, 0f, 0f, MoveListNumberWidth - 4f, MoveListRowHeight, UiKit.Left);
        // A long game's three-figure numbers shrink to the column rather than run into the first move.
        no.Wrap = false;
        no.BestFit = true;
        for (int side = 0; side < 2; side++)
        {
            var cell = UiKit.Node(row, side == 0 ? "W" : "B");
            var crt = cell.Rt();
            crt.AnchorMin = new Vector2(side * 0.5f, 0f);
            crt.AnchorMax = new Vector2(side * 0.5f + 0.5f, 1f);
            // The number takes the first units of the row; the two moves share the rest evenly.
            float half = MoveListNumberWidth / 2f;
            crt.OffsetMin = new Vector2(side == 0 ? MoveListNumberWidth + CellGap : half + CellGap, CellGap);
            crt.OffsetMax = new Vector2(side == 0 ? half - CellGap : -CellGap, -CellGap);
            // A move can be clicked to look at the board after it, in the review of a finished game.
            var pick = cell.AddComponent<Button>();
            pick.TargetGraphic = UiKit.Fill(cell, Color.Clear, 8f);
            UiKit.Paint(pick, new ButtonColours(Color.Clear, Palette.Gold.WithAlpha(0.18f), Palette.Gold.WithAlpha(0.3f), Color.Clear));
            // The newest move stands on a gold mark.
            UiKit.NoHit(UiKit.Fill(UiKit.Node(cell, "Mark"), Palette.Gold.WithAlpha(0.85f), 8f)).Owner.Hidden();
            var san = UiKit.Label(cell, "San", "", 19f, Palette.Ivory, TextAlignment.MiddleLeft, bold: true);
            san.Owner.Inset(6f, 0f, 2f, 0f);
            san.Wrap = false;
            san.BestFit = true;
        }
        row.Hidden();

        var empty = UiKit.Label(area, "Empty", "NO MOVES YET", 19f, Palette.Muted, TextAlignment.UpperCenter, bold: true);
        empty.Owner.TopBand(10f, 30f);
        list.Hidden();
    }

    /// <summary>The typed-move field under the side buttons and the notice above the bottom banner; neither belongs to one screen.</summary>
    private static void BuildKeyboardPlay(Kit k)
    {
        var field = UiKit.Panel(k.Screens, "MoveEntry", Palette.Panel.WithAlpha(0.95f), 16f);
        field.At(UiKit.TopLeft, EdgeMargin, MoveEntryTop, MoveEntryWidth, MoveEntryInputHeight);
        field.FindChild("Face")!.GetComponent<Image>()!.OutlineColor = Palette.Gold.WithAlpha(0.7f);
        var hint = UiKit.Label(field, "Hint", "", MoveEntrySmallPrint, Palette.Muted, TextAlignment.MiddleLeft, bold: true);
        hint.Owner.TopBand(5f, 24f, 14f);
        hint.Wrap = false;
        hint.BestFit = true;
        var input = UiKit.Label(field, "Input", "", 27f, Palette.Ivory, TextAlignment.MiddleLeft, bold: true);
        input.Owner.TopBand(30f, 40f, 14f);
        input.Wrap = false;
        var message = UiKit.Label(field, "Message", "", MoveEntrySmallPrint, Palette.GoldBright, TextAlignment.UpperLeft, bold: true);
        message.Owner.TopBand(MoveEntryInputHeight - 4f, MoveEntryMessageHeight - 6f, 14f);
        message.BestFit = true;
        field.Hidden();

        var notice = UiKit.Node(k.Screens, "GameNotice").At(UiKit.Bottom, 0f, GameNoticeInPlayY, BottomNoticeWidth, GameNoticeHeight, UiKit.Bottom);
        var pill = UiKit.NoHit(UiKit.Fill(notice, Palette.Panel, GameNoticeHeight * 0.5f));
        pill.OutlineColor = Palette.Gold.WithAlpha(0.55f);
        pill.OutlineWidth = 2f;
        var text = UiKit.Label(notice, "Text", "", GameNoticeTextSize, Palette.GoldBright, bold: true);
        text.Owner.Inset(GameNoticePadX, GameNoticePadY, GameNoticePadX, GameNoticePadY);
        // A path wraps after its slashes (or where the line is full); only past four lines does the text shrink.
        text.BestFit = true;
        var fit = notice.AddComponent<TextHeightFit>();
        fit.Label = text;
        fit.Margin = 2f * GameNoticePadY;
        fit.MinHeight = GameNoticeHeight;
        fit.MaxHeight = GameNoticeMaxHeight;
        notice.Group();
        notice.Hidden();
    }
}
