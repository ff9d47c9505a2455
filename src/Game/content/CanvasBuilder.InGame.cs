using System.Numerics;
using TarnuChess.Game.Content.Ui;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Content;

public static partial class CanvasBuilder
{
    private const float SideButton = 68f, SideGap = 14f;

    /// <summary>The top banner rests this far below the top edge (its lower edge, canvas units).</summary>
    public const float NotificationRestY = -118f;
    private const float NotificationHeight = 96f, NotificationWidth = 760f;

    /// <summary>The bottom banner's resting height above the bottom edge (its upper edge).</summary>
    public const float BottomNotificationRestY = 100f;
    private const float BottomNotificationHeight = 64f;

    /// <summary>The player panels' size, and how far the panel of the player to move grows.</summary>
    public const float PlayerPanelWidth = 300f, PlayerPanelHeight = 92f, PlayerPanelGrowth = 1.3f;

    /// <summary>Where a grown player panel's upper edge stands above the bottom of the window.</summary>
    public const float PlayerPanelGrownTop = EdgeMargin + PlayerPanelHeight * PlayerPanelGrowth;

    /// <summary>
    /// The notices at the bottom stay between the two player panels whichever of them is grown: as wide as the room
    /// between a grown panel and the centre, twice, less a gap on each side.
    /// </summary>
    public const float BottomNoticeWidth = 2f * (ReferenceHalfWidth - EdgeMargin - PlayerPanelWidth * PlayerPanelGrowth - PanelGap);
    private const float PanelGap = 12f;

    /// <summary>The computer's status line stands over its panel, at the lower right.</summary>
    public const float StatusLineWidth = 206f, StatusLineHeight = 46f;
    public const float StatusLineBottom = PlayerPanelGrownTop + PanelGap;

    /// <summary>
    /// What stands over the middle of the window in play, each at its resting place and largest: the top banner, the
    /// buttons in the upper left corner with the move field or a review's panel under them, the move list at its narrowest down the right
    /// side, both player panels grown, the status line over the right one, the bottom banner and the notice. The flat
    /// view keeps the board clear of all of them.
    /// </summary>
    public static IReadOnlyList<CanvasArea> OverTheBoard { get; } =
    [
        CanvasArea.At(UiKit.Top, -NotificationWidth / 2f, NotificationRestY, NotificationWidth, NotificationHeight),
        CanvasArea.At(UiKit.TopLeft, EdgeMargin, -EdgeMargin - SideColumnHeight, SideButton, SideColumnHeight),
        CanvasArea.At(UiKit.TopLeft, EdgeMargin + SideButton + SideGap, -EdgeMargin - (SideButton + MoveToggleSize) / 2f, MoveToggleSize, MoveToggleSize),
        CanvasArea.At(UiKit.TopLeft, EdgeMargin, MoveEntryTop - MoveEntryInputHeight - MoveEntryMessageHeight, MoveEntryWidth, MoveEntryInputHeight + MoveEntryMessageHeight),
        CanvasArea.At(UiKit.TopLeft, EdgeMargin + ReviewStepsX, -EdgeMargin - (SideButton + ReviewStepSize) / 2f, 2f * ReviewStepSize + SideGap, ReviewStepSize),
        CanvasArea.At(UiKit.TopLeft, EdgeMargin, MoveEntryTop - ReviewPanelHeight, ReviewPanelWidth, ReviewPanelHeight),
        new(UiKit.BottomRight, UiKit.TopRight, new Vector2(-EdgeMargin - MoveListMinWidth, MoveListBottom), new Vector2(-EdgeMargin, -EdgeMargin)),
        CanvasArea.At(UiKit.BottomLeft, EdgeMargin, EdgeMargin, PlayerPanelWidth * PlayerPanelGrowth, PlayerPanelHeight * PlayerPanelGrowth),
        CanvasArea.At(UiKit.BottomRight, -EdgeMargin - PlayerPanelWidth * PlayerPanelGrowth, EdgeMargin, PlayerPanelWidth * PlayerPanelGrowth, PlayerPanelHeight * PlayerPanelGrowth),
        CanvasArea.At(UiKit.BottomRight, -EdgeMargin - StatusLineWidth, StatusLineBottom, StatusLineWidth, StatusLineHeight),
        CanvasArea.At(UiKit.Bottom, -BottomNoticeWidth / 2f, BottomNotificationRestY - BottomNotificationHeight, BottomNoticeWidth, BottomNotificationHeight),
        CanvasArea.At(UiKit.Bottom, -BottomNoticeWidth / 2f, GameNoticeInPlayY, BottomNoticeWidth, GameNoticeMaxHeight),
    ];

    // Pause, camera and undo, one under the other.
    private const float SideColumnHeight = 3f * SideButton + 2f * SideGap;

    private static void BuildInGame(Kit k)
    {
        // The board is the screen here: the display only fades, it never slides.
        var s = Screen(k, "InGame", move: false);

        // The turn-switch cover waits hidden and clear until a two-player turn passes.
        var fade = UiKit.Node(s, "TurnSwitchFade");
        UiKit.Fill(fade, Palette.Hex(0x05080F));
        fade.Group().Alpha = 0f;
        fade.Hidden();

        BuildPlayerPanels(k, s);

        // The computer is always player 2: its status line stands over its own panel in the lower right corner, under
        // the move list and right of the board, where it covers neither the board nor the table's candle.
        var blink = UiKit.Node(s, "BlinkingText").At(UiKit.BottomRight, -EdgeMargin, StatusLineBottom, StatusLineWidth, StatusLineHeight, UiKit.BottomRight);
        var pill = UiKit.NoHit(UiKit.Fill(blink, Palette.Panel, 23f));
        pill.OutlineColor = Palette.PanelBorder;
        pill.OutlineWidth = UiKit.BorderWidth;
        UiKit.SetLabel(blink, "", 21f, Palette.GoldBright, bold: true);
        blink.Group();
        blink.Hidden();

        var score = UiKit.Label(s, "GuiScoreDisplay", "", 24f, Palette.Ivory, TextAlignment.MiddleRight, bold: true);
        score.Owner.At(UiKit.TopRight, -EdgeMargin, -EdgeMargin, 300f, 40f).Hidden();

        BuildSideButtons(k, s);
        BuildMoveList(k, s);
        BuildReview(k, s);
        BuildTopNotification(k, s);

        var bottom = UiKit.Node(s, "OnlinePopupObj").At(UiKit.Bottom, 0f, BottomNotificationRestY, BottomNoticeWidth, BottomNotificationHeight, UiKit.Top);
        var bimg = UiKit.Fill(bottom, Palette.Panel, BottomNotificationHeight * 0.5f);
        bimg.OutlineColor = Palette.Gold.WithAlpha(0.55f);
        bimg.OutlineWidth = 2f;
        bimg.RaycastTarget = false;
        var btext = UiKit.Label(bottom, "Text", "", 24f, Palette.GoldBright, bold: true);
        btext.Owner.Inset(24f, 4f, 24f, 4f);
        btext.BestFit = true;
        bottom.Hidden();
    }

    private static void BuildSideButtons(Kit k, SceneObject s)
    {
        var lsb = UiKit.Node(s, "LSB").At(UiKit.TopLeft, EdgeMargin, -EdgeMargin, SideButton, SideColumnHeight);

        var pause = UiKit.Node(lsb, "PauseBtn").At(UiKit.Top, 0f, 0f, SideButton, SideButton);
        UiKit.IconButton(pause, "Pause", k.Icon(IconKind.Pause), Palette.Ghost, SideButton).Owner.Inset(0f);
        // Back replaces pause while a finished game is reviewed.
        UiKit.IconButton(pause, "Back", k.Icon(IconKind.Back), Palette.Ghost, SideButton).Owner.Inset(0f).Hidden();

        var camera = UiKit.Node(lsb, "CameraBtn").At(UiKit.Top, 0f, -(SideButton + SideGap), SideButton, SideButton);
        var camBtn = UiKit.IconButton(camera, "Btn", k.Icon(IconKind.Camera), Palette.Ghost, SideButton);
        camBtn.Owner.Inset(0f);
        var lockBadge = UiKit.Node(camBtn.Owner, "LockActive").At(UiKit.TopRight, 6f, 6f, 28f, 28f, new Vector2(0.5f, 0.5f));
        var badgeImg = UiKit.NoHit(UiKit.Fill(lockBadge, Palette.Gold, 14f));
        badgeImg.OutlineColor = Palette.Panel;
        badgeImg.OutlineWidth = 2f;
        UiKit.Picture(lockBadge, "Icon", k.Icon(IconKind.Lock), Palette.InkOnGold).Owner.Inset(6f);
        lockBadge.Hidden();

        // The camera's two extra buttons open to the right of it, growing out from its side.
        var group = UiKit.Node(camera, "BtnsParent").At(UiKit.Right, SideGap, 0f, 2f * SideButton + 3f * SideGap, SideButton + 12f, UiKit.Left);
        var tray = UiKit.NoHit(UiKit.Fill(group, Palette.PanelInset, (SideButton + 12f) * 0.5f));
        tray.OutlineColor = Palette.PanelBorder;
        tray.OutlineWidth = UiKit.BorderWidth;
        // Closed until the camera button opens it: the group grows from the camera button's side.
        group.Group().Alpha = 0f;
        group.LocalScale = new Vector3(0f, 0f, 1f);
        group.Hidden();
        var view = UiKit.Button(group, "2D3DBtn", "2D", Palette.Secondary, radius: SideButton * 0.5f - 4f);
        view.Owner.At(UiKit.Left, SideGap, 0f, SideButton - 4f, SideButton - 4f, UiKit.Left);
        // The game writes "2D" or "3D" into the label; the drawn symbol shows it, the label itself stays clear.
        var viewText = view.Owner.FindChild("Text")!;
        viewText.GetComponent<Text>()!.Color = Color.Clear;
        var viewIcon = UiKit.Picture(view.Owner, "Icon", k.Icon(IconKind.View2D), Palette.Ivory);
        viewIcon.Owner.Inset(12f);
        var follow = view.Owner.AddComponent<LabelIcon>();
        follow.Label = viewText.GetComponent<Text>();
        follow.Icon = viewIcon;
        follow.Choices = [("2D", k.Icon(IconKind.View2D)), ("3D", k.Icon(IconKind.View3D))];
        var locked = UiKit.IconButton(group, "LockedBtn", k.Icon(IconKind.Lock), Palette.Secondary, SideButton - 4f);
        locked.Owner.At(UiKit.Right, -SideGap, 0f, SideButton - 4f, SideButton - 4f, UiKit.Right);
        var tick = UiKit.Node(locked.Owner, "Enabled").At(UiKit.TopRight, 4f, 4f, 26f, 26f, new Vector2(0.5f, 0.5f));
        var tickImg = UiKit.NoHit(UiKit.Fill(tick, Palette.Success, 13f));
        tickImg.OutlineColor = Palette.Panel;
        tickImg.OutlineWidth = 2f;
        UiKit.Picture(tick, "Icon", k.Icon(IconKind.Check), Palette.Ivory).Owner.Inset(5f);
        tick.Hidden();

        var undo = UiKit.Node(lsb, "UndoMoveBtn").At(UiKit.Top, 0f, -2f * (SideButton + SideGap), SideButton, SideButton);
        UiKit.IconButton(undo, "Btn", k.Icon(IconKind.Undo), Palette.Ghost, SideButton).Owner.Inset(0f);
    }

    private static void BuildTopNotification(Kit k, SceneObject s)
    {
        // Narrow enough to leave the move list in the corner its room, at its widest, in the flat view too.
        var n = UiKit.Node(s, "Notification").At(UiKit.Top, 0f, NotificationRestY, NotificationWidth, NotificationHeight, UiKit.Bottom);
        var img = UiKit.Fill(n, Palette.Panel, 24f);
        img.OutlineColor = Palette.Gold.WithAlpha(0.5f);
        img.OutlineWidth = 2f;
        img.RaycastTarget = false;
        var accent = UiKit.Node(n, "Accent").Inset(24f, 0f, 24f, NotificationHeight - 4f);
        UiKit.NoHit(UiKit.Fill(accent, Palette.Gold, 2f));
        var a1 = UiKit.Picture(n, "Avatar1", UiArt.Avatar(k.Content, 1), Color.White);
        a1.Owner.At(UiKit.Left, 14f, 0f, 72f, 72f, UiKit.Left);
        var a2 = UiKit.Picture(n, "Avatar2", UiArt.Avatar(k.Content, 2), Color.White);
        a2.Owner.At(UiKit.Right, -14f, 0f, 72f, 72f, UiKit.Right);
        var t = UiKit.Label(n, "Text", "", 23f, Palette.Ivory, bold: true);
        t.Owner.Inset(100f, 8f, 100f, 8f);
        t.BestFit = true;
        n.Hidden();
    }

    private static void BuildPlayerPanels(Kit k, SceneObject s)
    {
        var players = UiKit.Node(s, "PlayersParent");
        for (int i = 0; i < 2; i++)
        {
            bool first = i == 0;
            var p = UiKit.Node(players, "P" + (i + 1));
            p.At(first ? UiKit.BottomLeft : UiKit.BottomRight, first ? EdgeMargin : -EdgeMargin, EdgeMargin, PlayerPanelWidth, PlayerPanelHeight);
            var scale = UiKit.Node(p, "ScaleParent");
            scale.Rt().Pivot = first ? new Vector2(0f, 0f) : new Vector2(1f, 0f);
            var bg = UiKit.NoHit(UiKit.Fill(scale, Palette.Panel, 46f));
            bg.OutlineColor = Palette.PanelBorder;
            bg.OutlineWidth = UiKit.BorderWidth;
            var avatar = UiKit.Node(scale, "Avatar").At(first ? UiKit.Left : UiKit.Right, first ? 10f : -10f, 0f, 72f, 72f);
            UiKit.NoHit(UiKit.Fill(avatar, Color.White, 0f, UiArt.Avatar(k.Content, first ? 0 : 2))).PreserveAspect = true;
            var name = UiKit.Label(scale, "Name", first ? "Player" : "Jack", 24f, Palette.Ivory,
                first ? TextAlignment.MiddleLeft : TextAlignment.MiddleRight, bold: true);
            name.Owner.Inset(first ? 96f : 20f, 40f, first ? 20f : 96f, 8f);
            var sc = UiKit.Label(scale, "Score", "", 19f, Palette.Gold, first ? TextAlignment.MiddleLeft : TextAlignment.MiddleRight);
            sc.Owner.Inset(first ? 96f : 20f, 10f, first ? 20f : 96f, 50f);
            if (first)
            {
                // A gold ring round the avatar of the player to move; the game moves it between the panels.
                var turn = UiKit.Node(avatar, "TurnIndicator").Inset(-9f);
                UiKit.NoHit(UiKit.Fill(turn, Palette.GoldBright, 0f, UiArt.Ring(k.Content)));
            }
        }
    }
}
