/*
 * Builds the title header and the main menu, message box, pause, loading, promotion, rating and
 * help screens as trees of named nodes. The header hangs directly on k.Screens, while the other
 * builders first get their own root from Screen and then add backdrop, panel and controls in that
 * order. Rows and columns share one pattern: add a StackLayout, create the children at offset zero
 * with just their size, then call Arrange to spread them. No press handler is attached here; nodes
 * carry fixed names that FindChild can look up, so renaming one can break a lookup.
 */
using System.Numerics;
using TarnuChess.Game.Content.Ui;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Content;

public static partial class CanvasBuilder
{
    /// <summary>
    /// Both the gold title and its shadow are drawn from this constant, so the two copies of the
    /// word cannot drift apart.
    /// </summary>
    public const string GameTitle = "VELDRA";

    /// <summary>
    /// The button column on the main menu derives its width from the first value (400 + 60 = 460),
    /// so widening the buttons widens their container too.
    /// </summary>
    private const float MenuButtonWidth = 400f, MenuButtonHeight = 66f;
    private const float RoundButton = 72f;

    private static void BuildHeader(Kit k)
    {
        // Offsets count from the anchor with y upward, so -26 hangs the header 26 units below the
        // top edge. Being a child of k.Screens and not of one screen, it needs its own animation
        // to fade and slide when screens switch.
        var header = UiKit.Node(k.Screens, "GameName").At(UiKit.Top, 0f, -26f, 760f, 150f);
        var anim = header.AddComponent<ScreenSwitchAnim>();
        anim.Channel = SwitchChannel.Header;
        anim.Fade = header.Group();
        anim.AddMoving(header.Rt());
        anim.SlideBy = new Vector2(0f, HeaderSlide);

        // A soft dark halo keeps the gold title readable over a bright table.
        var halo = UiKit.Node(header, "Halo").Inset(-20f, -60f, -20f, -40f);
        // The negative insets (left, bottom, right, top) let the halo spill past the 760 by 150
        // header to 800 by 250. NoHit keeps this decoration from catching presses meant for what
        // lies behind it.
        UiKit.NoHit(UiKit.Fill(halo, Palette.Backdrop.WithAlpha(0.55f), 0f, UiArt.Glow(k.Content)));
        var shadow = UiKit.Label(header, "Shadow", GameTitle, 96f, Palette.Shadow.WithAlpha(0.7f), bold: true);
        shadow.Owner.TopBand(6f, 104f);
        // Set after TopBand, which places the label itself; in the other order this shift would be
        // overwritten.
        shadow.Owner.Rt().AnchoredPosition = new Vector2(3f, -10f);
        var title = UiKit.Label(header, "Title", GameTitle, 96f, Palette.Gold, bold: true);
        title.Owner.TopBand(2f, 104f);
        // The two rules flank the subtitle exactly. Each is 170 wide and centred 150 from the
        // middle, so it runs from 65 to 235, and the subtitle's 130 units fill the space from -65
        // to 65. A wider subtitle needs both rules moved outwards.
        var ruleL = UiKit.Node(header, "RuleL").At(UiKit.Bottom, -150f, 30f, 170f, 2f);
        UiKit.NoHit(UiKit.Fill(ruleL, Palette.GoldDeep.WithAlpha(0.8f), 1f));
        var ruleR = UiKit.Node(header, "RuleR").At(UiKit.Bottom, 150f, 30f, 170f, 2f);
        UiKit.NoHit(UiKit.Fill(ruleR, Palette.GoldDeep.WithAlpha(0.8f), 1f));
        var sub = UiKit.Label(header, "Subtitle", "3D  CHESS", 22f, Palette.IvoryDim, bold: true);
        sub.Owner.At(UiKit.Bottom, 0f, 16f, 130f, 30f);
    }

    private static void BuildMainMenu(Kit k)
    {
        var s = Screen(k, "MainMenu");
        // Four buttons of 66 with three gaps of 16 take 312 of the 360 units of height, so a fifth
        // button would need a taller node.
        var b = UiKit.Node(s, "B").At(UiKit.Centre, 0f, -60f, MenuButtonWidth + 60f, 360f);
        var column = UiKit.Node(b, "A");
        var stack = column.AddComponent<StackLayout>();
        stack.Spacing = 16f;
        MenuButton(k, column, "ContinueBtn", "CONTINUE", Palette.Secondary, IconKind.Play);
        MenuButton(k, column, "StartGameBtn", "PLAY", Palette.Primary, IconKind.Person);
        MenuButton(k, column, "CustomizeBtn", "CUSTOMIZE", Palette.Secondary, IconKind.Palette);
        MenuButton(k, column, "TutorialBtn", "LEARN CHESS", Palette.Secondary, IconKind.Book);
        stack.Arrange();

        // Five buttons of 72 with four gaps of 60 take 600 of the 640 units. The row stands 52
        // above the screen's edge because the captions hang below it: 6 of gap and 28 of plate
        // leave 18 units free.
        var ic = UiKit.Node(s, "IC").At(UiKit.Bottom, 0f, 52f, 640f, RoundButton);
        var row = ic.AddComponent<StackLayout>();
        row.Horizontal = true;
        // Far enough apart for the captions at a size that reads in a small window.
        row.Spacing = 60f;
        RoundWithCaption(k, ic, "AboutBtn", IconKind.Info, "ABOUT");
        RoundWithCaption(k, ic, "GMGBtn", IconKind.MoreGames, "MORE GAMES");
        RoundWithCaption(k, ic, "StatsBtn", IconKind.Stats, "STATS");
        RoundWithCaption(k, ic, "RulesBtn", IconKind.Help, "RULES");
        var lb = RoundWithCaption(k, ic, "LeaderboardBtn", IconKind.Trophy, "SCORES");
        // The explicit centre pivot puts the badge's middle 4 units outside the button's corner,
        // so it straddles the corner; with the pivot at the top right it would lie mostly inside.
        // Radius 11 is half of 22, which makes it a circle.
        var badge = UiKit.Node(lb.Owner, "Badge").At(UiKit.TopRight, 4f, 4f, 22f, 22f, new Vector2(0.5f, 0.5f));
        var badgeImg = UiKit.NoHit(UiKit.Fill(badge, Palette.Danger, 11f));
        badgeImg.OutlineColor = Palette.Ivory;
        badgeImg.OutlineWidth = 2f;
        row.Arrange();

        var settings = UiKit.IconButton(s, "SettingsBtn", k.Icon(IconKind.Settings), Palette.Ghost, BackButtonSize);
        settings.Owner.At(UiKit.TopRight, -EdgeMargin, -EdgeMargin, BackButtonSize, BackButtonSize);
        var close = UiKit.IconButton(s, "CloseBtn", k.Icon(IconKind.Close), Palette.Ghost, BackButtonSize);
        close.Owner.At(UiKit.TopLeft, EdgeMargin, -EdgeMargin, BackButtonSize, BackButtonSize);
    }

    /// <summary>
    /// The zero offset is only a placeholder: the parent's StackLayout moves the button when
    /// Arrange runs, and until then all the buttons lie on top of each other.
    /// </summary>
    private static Button MenuButton(Kit k, Platform.Scenes.SceneObject parent, string name, string caption, ButtonColours colours, IconKind icon)
    {
        var b = UiKit.Button(parent, name, caption, colours, k.Icon(icon));
        b.Owner.At(UiKit.Centre, 0f, 0f, MenuButtonWidth, MenuButtonHeight);
        return b;
    }

    /// <summary>
    /// The caption is a child of the button, so it follows when the row is arranged and does not
    /// count as an item of the row. Its top is pinned to the button's lower edge. Neighbouring
    /// buttons stand 132 apart, centre to centre, so plates wider than that would overlap.
    /// </summary>
    private static Button RoundWithCaption(Kit k, Platform.Scenes.SceneObject parent, string name, IconKind icon, string caption)
    {
        var b = UiKit.IconButton(parent, name, k.Icon(icon), Palette.Ghost, RoundButton);
        b.Owner.At(UiKit.Centre, 0f, 0f, RoundButton, RoundButton);
        // The board's light frame drifts under these as the view sways.
        UiKit.PlatedLabel(b.Owner, "Caption", caption, UiKit.SmallSize, Palette.Ivory).Owner
            .At(UiKit.Bottom, 0f, -6f, UiKit.PlateWidth(caption, UiKit.SmallSize), 28f, UiKit.Top);
        return b;
    }

    private static void BuildMessageBox(Kit k)
    {
        var s = Screen(k, "MessageBox");
        var box = ModalBox(s, "Box", 720f, 330f);
        var msg = UiKit.Label(box, "Message", "", 27f, Palette.Ivory, bold: true);
        // The bottom inset of 120 clears the buttons, whose upper edge is at 34 + 66 = 100. The
        // message starts empty, and BestFit shrinks a long one into the remaining 632 by 170 area.
        msg.Owner.Inset(44f, 120f, 44f, 40f);
        msg.BestFit = true;
        var buttons = UiKit.Node(box, "Buttons").At(UiKit.Bottom, 0f, 34f, 600f, 66f);
        var row = buttons.AddComponent<StackLayout>();
        row.Horizontal = true;
        row.Spacing = 28f;
        UiKit.Button(buttons, "Btn1", "OK", Palette.Secondary).Owner.At(UiKit.Centre, 0f, 0f, 250f, 66f);
        UiKit.Button(buttons, "Btn2", "YES", Palette.Primary).Owner.At(UiKit.Centre, 0f, 0f, 250f, 66f);
        row.Arrange();
    }

    private static void BuildPause(Kit k)
    {
        var s = Screen(k, "Pause");
        UiKit.Dim(s, DimName, 0.45f);
        // Statistics and buttons are siblings of the panel, not its children, so moving the panel
        // means moving them as well. Around the screen's centre the panel spans -255 to 295, the
        // statistics 108 to 192 and the button column -230 to 90.
        var panel = UiKit.Panel(s, "Panel").At(UiKit.Centre, 0f, 20f, 520f, 550f);
        UiKit.Title(panel, "Title", "PAUSED", 26f, 40f);
        var stats = UiKit.Panel(s, "StatsBG", Palette.PanelInset, 14f, shadow: false).At(UiKit.Centre, 0f, 150f, 440f, 84f);
        var statsText = UiKit.Label(stats, "Stats", "", 22f, Palette.IvoryDim);
        statsText.Owner.Inset(16f, 6f, 16f, 6f);
        statsText.BestFit = true;
        var b = UiKit.Node(s, "B").At(UiKit.Centre, 0f, -70f, 420f, 320f);
        var col = b.AddComponent<StackLayout>();
        col.Spacing = 14f;
        UiKit.Button(b, "ResumeBtn", "RESUME", Palette.Primary, k.Icon(IconKind.Play)).Owner.At(UiKit.Centre, 0f, 0f, 400f, 64f);
        UiKit.Button(b, "RestartBtn", "RESTART", Palette.Secondary, k.Icon(IconKind.Restart)).Owner.At(UiKit.Centre, 0f, 0f, 400f, 64f);
        UiKit.Button(b, "SettingsBtn", "SETTINGS", Palette.Secondary, k.Icon(IconKind.Settings)).Owner.At(UiKit.Centre, 0f, 0f, 400f, 64f);
        UiKit.Button(b, "QuitBtn", "QUIT", Palette.Secondary, k.Icon(IconKind.Home)).Owner.At(UiKit.Centre, 0f, 0f, 400f, 64f);
        col.Arrange();
        var help = UiKit.IconButton(s, "HelpBtn", k.Icon(IconKind.Help), Palette.Ghost, BackButtonSize);
        help.Owner.At(UiKit.TopRight, -EdgeMargin, -EdgeMargin, BackButtonSize, BackButtonSize);
        var rules = UiKit.IconButton(s, "RulesBtn", k.Icon(IconKind.Book), Palette.Ghost, BackButtonSize);
        // Steps left past the help button: its full width plus a gap of 16, both counted from the
        // same right-hand margin.
        rules.Owner.At(UiKit.TopRight, -EdgeMargin - BackButtonSize - 16f, -EdgeMargin, BackButtonSize, BackButtonSize);
    }

    private static void BuildLoading(Kit k)
    {
        var s = Screen(k, "Loading");
        // Left without NoHit, so the cover takes presses itself and does not let them through to
        // what lies behind.
        UiKit.Fill(UiKit.Node(s, CoverName), Palette.Hex(0x070B14, 0.94f));
        var spin = UiKit.Picture(s, "Spinner", UiArt.SpinnerRing(k.Content), Palette.Gold);
        spin.Owner.At(UiKit.Centre, 0f, 20f, 84f, 84f);
        spin.Owner.AddComponent<Spinner>();
        var t = UiKit.Label(s, "Text", "LOADING", 24f, Palette.IvoryDim, bold: true);
        t.Owner.At(UiKit.Centre, 0f, -60f, 300f, 36f);
    }

    private static void BuildPromoteAsk(Kit k)
    {
        var s = Screen(k, "PromoteAsk");
        UiKit.Dim(s, DimName, 0.4f);
        var panel = UiKit.Panel(s, "Panel").At(UiKit.Centre, 0f, 0f, 760f, 300f);
        UiKit.Title(panel, "Title", "PROMOTE YOUR PAWN", 24f, 34f);
        // Four choices of 150 with three gaps of 20 take 660 of the 700 units.
        var a = UiKit.Node(s, "A").At(UiKit.Centre, 0f, -36f, 700f, 150f);
        var row = a.AddComponent<StackLayout>();
        row.Horizontal = true;
        row.Spacing = 20f;
        // White's symbols: the model order is R N B Q K p.
        PromoteChoice(k, a, "Queen", 3, "QUEEN");
        PromoteChoice(k, a, "Rook", 0, "ROOK");
        PromoteChoice(k, a, "Bishop", 2, "BISHOP");
        PromoteChoice(k, a, "Knight", 1, "KNIGHT");
        row.Arrange();
    }

    /// <summary>
    /// The symbol is an index into the piece pictures, not the position in the row: 3 draws the
    /// queen although she comes first. A wrong index shows the wrong piece while name and caption
    /// still look right. King and pawn are not offered, as chess forbids promoting to them.
    /// </summary>
    private static void PromoteChoice(Kit k, Platform.Scenes.SceneObject parent, string name, int symbol, string caption)
    {
        var b = UiKit.Button(parent, name, "", Palette.Secondary, radius: 20f);
        b.Owner.At(UiKit.Centre, 0f, 0f, 150f, 150f);
        var pic = UiKit.Picture(b.Owner, "Icon", UiArt.PieceSymbol(k.Content, symbol), Color.White);
        // The picture's bottom inset of 34 is the caption's top edge, 8 + 26, so the two meet
        // without overlapping.
        pic.Owner.Inset(22f, 34f, 22f, 8f);
        var c = Caption(b.Owner, caption, UiKit.SmallSize, Palette.Gold);
        c.Bold = true;
        c.Owner.At(UiKit.Bottom, 0f, 8f, 140f, 26f, UiKit.Bottom);
    }

    private static void BuildRateGameMsg(Kit k)
    {
        var s = Screen(k, "RateGameMsg");
        var box = ModalBox(s, "Box", 680f, 360f);
        var stars = UiKit.Node(box, "Stars").At(UiKit.Top, 0f, -36f, 300f, 54f);
        var row = stars.AddComponent<StackLayout>();
        row.Horizontal = true;
        row.Spacing = 8f;
        for (int i = 0; i < 5; i++)
            UiKit.Picture(stars, "Star" + i, k.Icon(IconKind.Star), Palette.Gold).Owner.At(UiKit.Centre, 0f, 0f, 50f, 50f);
        row.Arrange();
        var msg = UiKit.Label(box, "Message", "", 28f, Palette.Ivory, bold: true);
        // Fits between the stars, which end 36 + 54 = 90 below the top, and the buttons, which end
        // 34 + 64 = 98 above the bottom.
        msg.Owner.Inset(40f, 120f, 40f, 100f);
        msg.BestFit = true;
        UiKit.Button(box, "Later", "LATER", Palette.Secondary).Owner.At(UiKit.Bottom, -150f, 34f, 260f, 64f);
        UiKit.Button(box, "RateNow", "RATE NOW", Palette.Primary, k.Icon(IconKind.Star)).Owner.At(UiKit.Bottom, 150f, 34f, 260f, 64f);
    }

    /// <summary>The keys the game answers to, as the keys page lists them: the key, and what it does.</summary>
    public static readonly (string Key, string Does)[] HelpKeys =
    [
        ("e4  Nf3  O-O", "On your turn, type a move; Return plays it."),
        ("ARROW KEYS", "Move the square cursor; Space or Return taps its square."),
        ("M", "Show or hide the moves played."),
        ("CTRL+S", "Save the game as PGN in the games folder."),
        ("CTRL+C", "Copy the game to the clipboard as PGN."),
        ("F11", "Full screen on or off (Alt+Enter too)."),
        ("ESCAPE", "Back: pause the game or close a screen."),
    ];

    /// <summary>
    /// Must agree with the tab captions and the Page nodes built in BuildHelp; a further page needs
    /// all three changed.
    /// </summary>
    public const int HelpPageCount = 2;
    private const float HelpKeyRow = 42f, HelpKeyCapSize = 18f, HelpKeyColumn = 210f;

    private static void BuildHelp(Kit k)
    {
        var s = Screen(k, "Help");
        UiKit.Dim(s, DimName, 0.5f);
        var panel = UiKit.Panel(s, "Panel").At(UiKit.Centre, 0f, -10f, 960f, 640f);
        UiKit.Title(panel, "Title", "HOW TO PLAY", 26f, 40f);
        Tabs(k, panel, ["PLAYING", "KEYS"], top: 104f, side: 250f);

        var playing = UiKit.Node(panel, "Page0").Inset(56f, 110f, 56f, 104f + TabHeight + 22f);
        var body = UiKit.Label(playing, "Text",
            "<color=#E2BC6A>MOVE A PIECE</color>\nClick one of your pieces, then click a highlighted square.\n\n" +
            "<color=#E2BC6A>LOOK AROUND</color>\nDrag with the mouse to turn around the board; use the wheel to move closer.\n\n" +
            "<color=#E2BC6A>CAMERA</color>\nThe camera button switches to the flat top view or locks the view. Hold it to face your side again.\n\n" +
            "<color=#E2BC6A>UNDO AND PAUSE</color>\nTake back a move with the undo button; Escape or the pause button stops the game.",
            21f, Palette.Ivory, TextAlignment.UpperLeft);
        body.LineSpacing = 1.1f;

        // One row a key: the key on a small cap of its own, what it does beside it.
        var keys = UiKit.Node(panel, "Page1").Inset(70f, 110f, 56f, 104f + TabHeight + 26f);
        for (int i = 0; i < HelpKeys.Length; i++)
        {
            var (key, does) = HelpKeys[i];
            var row = UiKit.Node(keys, "Row" + i).TopBand(i * HelpKeyRow, HelpKeyRow - 8f);
            var cap = UiKit.Node(row, "Key").At(UiKit.Left, 0f, 0f, HelpKeyColumn - 30f, HelpKeyRow - 8f, UiKit.Left);
            var face = UiKit.NoHit(UiKit.Fill(cap, Palette.PanelInset, 8f));
            face.OutlineColor = Palette.PanelBorder;
            face.OutlineWidth = UiKit.BorderWidth;
            var keyText = UiKit.Label(cap, "Text", key, HelpKeyCapSize, Palette.GoldBright, bold: true);
            keyText.Wrap = false;
            // With wrapping off, a long key such as the sample moves shrinks to the cap's inner
            // width, 180 - 16 = 164, and stays on one line.
            keyText.BestFit = true;
            keyText.Owner.Inset(8f, 0f, 8f, 0f);
            var what = UiKit.Label(row, "Does", does, 20f, Palette.Ivory, TextAlignment.MiddleLeft);
            what.Owner.Inset(HelpKeyColumn, 0f, 0f, 0f);
        }
        // Page0 is left showing, so the help opens on the playing tab.
        keys.Hidden();

        // Placed on the screen and not on a page, so the button stays in view whichever tab is
        // open.
        var ok = UiKit.Button(s, "BackBtn", "GOT IT", Palette.Primary, k.Icon(IconKind.Check));
        ok.Owner.At(UiKit.Centre, 0f, -250f, 300f, 64f);
    }
}
