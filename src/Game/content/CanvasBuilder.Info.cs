/*
 * Lays out the statistics, high-score, about and console screens as trees of named nodes, mostly
 * with fixed sizes in canvas units. Each builder takes a screen root from Screen, adds a back
 * button and a panel, then hangs labels, buttons and layout components on them. Repeated rows are
 * built once as a pattern, and parts that depend on a result start hidden, so the code that runs a
 * screen copies, fills and shows them later. The builders share no changing state, but order
 * matters inside them: a general placement comes first and single anchors or sizes are then
 * overridden, and a layout is arranged after its nodes are added.
 */
using System.Numerics;
using TarnuChess.Game.Content.Ui;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Content;

public static partial class CanvasBuilder
{
    /// <summary>High-score rows: 80 units tall with 2 between, as the table's code lays them out.</summary>
    public const float HighScoreRowHeight = 80f;

    /// <summary>
    /// Eight rows of 52 with seven gaps of 8 take 472 units. The group that holds them is 620 - 36
    /// - 90 = 494 high, so a ninth row would not fit without a taller panel.
    /// </summary>
    private const int StatsRowCount = 8;
    /// <summary>
    /// Height and gap place both the bands and the rows over them. Change them here only, or the
    /// texts drift off their bands.
    /// </summary>
    private const float StatsRowHeight = 52f, StatsRowGap = 8f, StatsRowInset = 22f;

    /// <summary>
    /// Backgrounds and texts are separate trees under one group, and they line up only because both
    /// count from the group's top with the same row height and gap.
    /// </summary>
    private static void BuildStats(Kit k)
    {
        var s = Screen(k, "Stats");
        BackButton(k, s);
        var bg = UiKit.Panel(s, "BG").At(UiKit.Centre, 0f, -16f, 860f, 620f);
        UiKit.Label(bg, "Heading", "STATISTICS", 34f, Palette.Gold, bold: true).Owner.TopBand(22f, 44f);
        var group = UiKit.Node(bg, "Group").Inset(50f, 36f, 50f, 90f);
        // The rows are texts that the statistics code copies, so their bands lie behind them on their own.
        var bands = UiKit.Node(group, "Bands");
        // Row i starts 60 * i below the group's top, so the last, i = 7, runs from 420 to 472.
        // Even rows are the more opaque ones, which gives the stripes.
        for (int i = 0; i < StatsRowCount; i++)
        {
            var band = UiKit.Node(bands, "Band" + i).TopBand(i * (StatsRowHeight + StatsRowGap), StatsRowHeight);
            UiKit.NoHit(UiKit.Fill(band, Palette.PanelInset.WithAlpha(i % 2 == 0 ? 0.8f : 0.5f), 12f));
        }
        var content = UiKit.Node(group, "Content");
        var stack = content.AddComponent<StackLayout>();
        stack.Spacing = StatsRowGap;
        stack.FromStart = true;
        // One row; the statistics code copies it for the other seven.
        var row = UiKit.Node(content, "Title0").TopBand(0f, StatsRowHeight, StatsRowInset);
        // The caption is written on the row node itself and the value is its child, so a copy of
        // the row brings both.
        UiKit.SetLabel(row, "GAMES WON :", 22f, Palette.Ivory, TextAlignment.MiddleLeft, bold: true);
        UiKit.Label(row, "Value", "0", 24f, Palette.GoldBright, TextAlignment.MiddleRight, bold: true);
        stack.Arrange();
        // Below the rows, in the panel's foot: the games against Master, which the first row counts among the computer's.
        var master = UiKit.Label(bg, "Master", string.Format(System.Globalization.CultureInfo.InvariantCulture, MainScript.STATS_MASTER_FORMAT, 0, 0), UiKit.SmallSize, Palette.IvoryDim, TextAlignment.MiddleRight, bold: true);
        // The line spans 6 to 34 above the panel's lower edge, just under the group, which starts
        // at 36. A taller line would run into the rows' area.
        master.Owner.At(UiKit.Bottom, 0f, 6f, 760f, 28f, UiKit.Bottom);
    }

    /// <summary>
    /// As built, only the title and the loading ring show; the table, the error text and the
    /// separate row below the panel are all hidden.
    /// </summary>
    private static void BuildHighScores(Kit k)
    {
        var s = Screen(k, "HighScores");
        BackButton(k, s);
        var hs = UiKit.Node(s, "HighScoresParent").At(UiKit.Centre, 0f, -10f, 880f, 640f);
        var panel = UiKit.Panel(hs, "Panel");
        var title = UiKit.Node(panel, "Title").TopBand(16f, 50f);
        UiKit.Label(title, "Text", "ONLINE HIGH SCORES", 32f, Palette.Gold, bold: true);

        var area = UiKit.Node(panel, "ScrollArea").Inset(26f, 24f, 26f, 80f);
        UiKit.NoHit(UiKit.Fill(area, Palette.PanelInset.WithAlpha(0.6f), 14f));
        var contents = UiKit.Node(area, "Contents").TopBand(0f, HighScoreRowHeight);
        // Shown by the table's code once it has rows to show; the loading ring stands alone until then.
        area.Hidden();
        // The mask and the scroll view sit on the same node, so the area that clips the rows is
        // also the viewport that they scroll through.
        area.AddComponent<RectMask>();
        var scroll = area.AddComponent<ScrollView>();
        scroll.Contents = contents.Rt();
        scroll.Viewport = area.Rt();

        var row = ScoreRow(k, contents, "Row0", medal: true);
        row.TopBand(0f, HighScoreRowHeight);
        // The tag hangs from the contents and not from Row0, so it does not belong to any one row.
        var you = UiKit.Node(contents, "YouLabel").At(UiKit.Right, -150f, 0f, 70f, 30f, UiKit.Right);
        UiKit.NoHit(UiKit.Fill(you, Palette.Gold, 15f));
        UiKit.Label(you, "Text", "YOU", 16f, Palette.InkOnGold, bold: true);
        you.Hidden();

        var err = UiKit.Label(panel, "ErrorText", "COULD NOT REACH THE HIGH SCORES.\nCHECK YOUR CONNECTION AND TRY AGAIN.", 24f, Palette.IvoryDim, bold: true);
        err.Owner.Inset(40f, 100f, 40f, 120f).Hidden();

        // Pivoted at its top and set 4 below the panel's bottom edge, this row stands outside the
        // panel. The zero width is only provisional: the anchors below stretch it across the
        // panel, and -52 takes off 26 a side to match the scroll area's insets. Those lines must
        // follow At, whose anchors and size they replace.
        var outPlace = UiKit.Node(panel, "OutPlace").At(UiKit.Bottom, 0f, -4f, 0f, HighScoreRowHeight, UiKit.Top);
        var ort = outPlace.Rt();
        ort.AnchorMin = new Vector2(0f, 0f);
        ort.AnchorMax = new Vector2(1f, 0f);
        ort.SizeDelta = new Vector2(-52f, HighScoreRowHeight);
        var outRow = ScoreRow(k, outPlace, "Row", medal: false);
        outRow.Inset(0f);
        // Replaces the dark fill that ScoreRow has just given the row, so it relies on ScoreRow
        // putting an Image on the row node itself.
        outRow.GetComponent<Image>()!.Color = Palette.Gold.WithAlpha(0.22f);
        outPlace.Hidden();

        var loading = UiKit.Picture(hs, "LoadingRound", UiArt.SpinnerRing(k.Content), Palette.Gold);
        loading.Owner.At(UiKit.Centre, 0f, -20f, 80f, 80f);
        loading.Owner.AddComponent<Spinner>();
    }

    /// <summary>A score row: its background image, a rank with its medal, the name and the score.</summary>
    private static SceneObject ScoreRow(Kit k, SceneObject parent, string name, bool medal)
    {
        // Serves both the table's pattern row and the single row below the panel. With a medal the
        // rank text starts empty; without one it starts as a dash.
        var row = UiKit.Node(parent, name);
        UiKit.NoHit(UiKit.Fill(row, new Color(0f, 0f, 0f, 0.3529412f), 12f));
        row.Group();
        var rank = UiKit.Node(row, "Rank").At(UiKit.Left, 12f, 0f, 80f, 64f, UiKit.Left);
        // A place far below the table runs to six or seven digits: it shrinks to one line rather than wrapping.
        var rankText = UiKit.Label(rank, "Text", medal ? "" : "-", 28f, Palette.IvoryDim, bold: true);
        rankText.Wrap = false;
        rankText.BestFit = true;
        if (medal)
        {
            var m = UiKit.Picture(rank, "Medal", UiArt.Medal(k.Content, 0), Color.White);
            m.Owner.Inset(4f);
            // The sparkle is a child of the medal, so it moves and hides with it.
            var p = UiKit.Picture(m.Owner, "Particle", UiArt.SparkleStar(k.Content), Palette.GoldBright);
            p.Owner.At(UiKit.TopRight, 4f, 4f, 26f, 26f, new Vector2(0.5f, 0.5f));
            p.Owner.AddComponent<Twinkle>();
        }
        var n = UiKit.Label(row, "Name", "Player", 26f, Palette.Ivory, TextAlignment.MiddleLeft, bold: true);
        n.Owner.Inset(102f, 0f, 200f, 0f);
        var sc = UiKit.Label(row, "Score", "0", 30f, Palette.GoldBright, TextAlignment.MiddleRight, bold: true);
        sc.Owner.Inset(0f, 0f, 24f, 0f);
        // Set after Inset, which stretches the label over the whole row. The left edge then moves
        // to 70 percent of the row's width, keeping the score in the right-hand part, 24 short of
        // the edge.
        sc.Owner.Rt().AnchorMin = new Vector2(0.7f, 0f);
        return row;
    }

    /// <summary>
    /// The links hang from their own group over the panel, not from the panel itself, so moving or
    /// resizing the panel does not carry them along.
    /// </summary>
    private static void BuildAbout(Kit k)
    {
        var s = Screen(k, "About");
        BackButton(k, s);
        var panel = UiKit.Panel(s, "Panel").At(UiKit.Centre, 0f, -10f, 760f, 600f);
        var name = UiKit.Label(panel, "Name", GameTitle, 72f, Palette.Gold, bold: true);
        name.Owner.TopBand(30f, 90f);
        UiKit.Label(panel, "Tagline", "A CHESS GAME ON A TABLE OF YOUR OWN", 20f, Palette.IvoryDim, bold: true).Owner.TopBand(122f, 30f);
        var g = UiKit.Node(s, "Group1").At(UiKit.Centre, 0f, -30f, 680f, 330f);
        var version = UiKit.Node(g, "Version").At(UiKit.Top, 0f, -6f, 200f, 40f);
        var vText = UiKit.SetLabel(version, "v1.35", 24f, Palette.Muted, bold: true);
        // The version text is also a button: it must accept hits itself, since there is no
        // background graphic behind it to catch the tap that MainScript counts towards opening the
        // console.
        vText.RaycastTarget = true;
        var vb = version.AddComponent<Button>();
        vb.TargetGraphic = vText;
        UiKit.Paint(vb, new ButtonColours(Color.White, Palette.GoldBright, Palette.Gold, Palette.Muted));

        var website = UiKit.Button(g, "TGWebsite", "WEBSITE", Palette.Secondary, k.Icon(IconKind.Home), 22f).Owner.At(UiKit.Top, -170f, -70f, 320f, 60f);
        var policy = UiKit.Button(g, "PrivacyPolicy", "PRIVACY POLICY", Palette.Secondary, k.Icon(IconKind.Info), 22f).Owner.At(UiKit.Top, 170f, -70f, 320f, 60f);
        var facebook = SocialButton(g, "FacebookBtn", "f", -110f, Palette.Hex(0x3B5998));
        var twitter = SocialButton(g, "TwitterBtn", "X", 0f, Palette.Hex(0x1C1C1C));
        var youTube = SocialButton(g, "YouTubeBtn", "YT", 110f, Palette.Hex(0xC4302B));
        var options = UiKit.Button(g, "PrivacyBtn", "PRIVACY OPTIONS", Palette.Secondary, k.Icon(IconKind.Settings), 22f).Owner.At(UiKit.Top, 0f, -250f, 320f, 60f);
        // A link the build has no address for is hidden; the rest close up around it.
        var rows = g.AddComponent<CentredRows>();
        rows.AddRow(52f, 0f, version);
        // The second number matches the sideways gap between the buttons as placed above: centres
        // 340 apart less a width of 320 gives 20, and in the next row 110 - 64 = 46. Keep both in
        // step when a width or position changes.
        rows.AddRow(60f, 20f, website, policy);
        rows.AddRow(64f, 46f, facebook, twitter, youTube);
        rows.AddRow(60f, 0f, options);
        rows.Arrange();
        var rate = UiKit.Button(s, "RateThisGame", "RATE THIS GAME", Palette.Primary, k.Icon(IconKind.Star), 24f);
        // Its upper edge is at -250 + 32 = -218 from the screen's centre, 23 below the link group,
        // which ends at -30 - 165 = -195.
        rate.Owner.At(UiKit.Centre, 0f, -250f, 360f, 64f);
    }

    /// <summary>
    /// Derives all four button shades from one brand colour: unchanged, 18 percent towards white,
    /// 25 percent towards black, and half transparent. The radius of 32 is half the 64 side, which
    /// makes the button a circle, and the fixed height keeps the callers' buttons in one row.
    /// </summary>
    private static SceneObject SocialButton(SceneObject parent, string name, string mark, float x, Color colour)
    {
        var c = new ButtonColours(colour, Color.Lerp(colour, Color.White, 0.18f), Color.Lerp(colour, Color.Black, 0.25f), colour.WithAlpha(0.5f));
        var b = UiKit.Button(parent, name, mark, c, null, 30f, radius: 32f, round: true);
        return b.Owner.At(UiKit.Top, x, -160f, 64f, 64f);
    }

    private static void BuildConsole(Kit k)
    {
        var s = Screen(k, "Console");
        var bg = UiKit.Panel(s, "BG", Palette.Hex(0x05080F, 0.97f), 16f).Inset(40f, 30f, 40f, 30f);
        // Parented to the inset panel rather than the screen, so the button is placed from the
        // panel's corner.
        BackButton(k, bg);
        UiKit.Label(bg, "Heading", "CONSOLE", 26f, Palette.Gold, bold: true).Owner.TopBand(34f, 40f);
        var group = UiKit.Node(bg, "Group").Inset(30f, 24f, 30f, 110f);
        // The command line sits above the output so that the on-screen keyboard, rising from the
        // bottom edge, never covers what is being typed.
        var output = UiKit.Node(group, "DebugDataField").Inset(0f, 0f, 0f, 90f);
        UiKit.NoHit(UiKit.Fill(output, Palette.Hex(0x0B1220), 10f));
        var outText = UiKit.Label(output, "Text", "", 20f, Palette.Success, TextAlignment.UpperLeft);
        outText.Owner.Inset(16f, 12f, 16f, 12f);
        // At leaves the width at zero; the right anchor and size below stretch the field across
        // the group less 200, which is the 180 of the enter button and a gap of 20. The left pivot
        // makes the whole 200 come off the right side. The output's top inset of 90 clears this
        // 66-high line by 24.
        var input = UiKit.Node(group, "InputCmdField").At(UiKit.TopLeft, 0f, 0f, 0f, 66f);
        var irt = input.Rt();
        irt.AnchorMax = new Vector2(1f, 1f);
        irt.SizeDelta = new Vector2(-200f, 66f);
        irt.Pivot = new Vector2(0f, 1f);
        // The fill stays white because the field's dark shades come from the button colours
        // painted below.
        var field = UiKit.Fill(input, Color.White, 10f);
        field.OutlineColor = Palette.PanelBorder;
        field.OutlineWidth = UiKit.BorderWidth;
        var ib = input.AddComponent<Button>();
        ib.TargetGraphic = field;
        UiKit.Paint(ib, new ButtonColours(Palette.Hex(0x16203A), Palette.Hex(0x1D2A4A), Palette.Hex(0x0E1628), Palette.Hex(0x16203A, 0.5f)));
        var inText = UiKit.Label(input, "Text", "", 22f, Palette.Ivory, TextAlignment.MiddleLeft);
        inText.Owner.Inset(16f, 0f, 16f, 0f);
        var enter = UiKit.Button(group, "EnterBtn", "ENTER", Palette.Primary);
        enter.Owner.At(UiKit.TopRight, 0f, 0f, 180f, 66f);
    }
}
