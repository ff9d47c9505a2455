using System.Globalization;
using System.Numerics;
using TarnuChess.Game.Content.Ui;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Content;

public static partial class CanvasBuilder
{
    public const int LessonCount = 16;

    /// <summary>The last lesson of each line of the lesson list: lines hold 0–5, 6–7, 8–11 and 12–15.</summary>
    private static readonly int[] LessonLineEnds = [5, 7, 11, 15];

    private static readonly string[] LessonLineTitles = ["THE PIECES", "THE BASICS", "CHECK AND MATE", "SPECIAL MOVES"];

    private static readonly string[] LessonNames =
    [
        "THE PAWN", "THE ROOK", "THE KNIGHT", "THE BISHOP", "THE QUEEN", "THE KING",
        "NOTATION", "CAPTURING",
        "CHECK", "OUT OF CHECK", "CHECKMATE", "STALEMATE",
        "SHORT CASTLING", "LONG CASTLING", "PROMOTION", "EN PASSANT",
    ];

    // Model order of the flat symbols: white R N B Q K p.
    private static readonly int[] LessonSymbols = [5, 0, 1, 2, 3, 4, 3, 5, 0, 4, 3, 0, 4, 4, 5, 5];

    private static void BuildGameOver(Kit k)
    {
        var s = Screen(k, "GameOver");
        UiKit.Dim(s, DimName, 0.35f);
        var title = UiKit.Label(s, "Title", "GAME COMPLETE", 40f, Palette.Gold, bold: true);
        title.Owner.TopBand(40f, 110f, 140f);
        title.BestFit = true;

        var bg = UiKit.Panel(s, "BG").At(UiKit.Centre, 0f, 10f, 760f, 330f);
        var g = UiKit.Node(bg, "G");
        for (int i = 0; i < 2; i++)
        {
            var p = UiKit.Node(g, i.ToString(CultureInfo.InvariantCulture)).At(UiKit.Centre, i == 0 ? -190f : 190f, 26f, 170f, 170f);
            UiKit.Fill(p, Color.White, 0f, UiArt.Avatar(k.Content, i == 0 ? 0 : 2)).PreserveAspect = true;
            p.GetComponent<Image>()!.RaycastTarget = false;
            var name = UiKit.Label(p, "Text", i == 0 ? "Player" : "Jack", 28f, Palette.Ivory, bold: true);
            name.Owner.At(UiKit.Bottom, 0f, -10f, 320f, 40f, UiKit.Top);
            name.BestFit = true;
            if (i == 0) BuildWinnerGroup(k, p);
        }
        var vs = UiKit.Label(g, "Vs", "VS", 36f, Palette.GoldDeep, bold: true);
        vs.Owner.At(UiKit.Centre, 0f, 26f, 100f, 60f);

        var b = UiKit.Node(s, "B").At(UiKit.Bottom, 0f, 50f, 1000f, 70f);
        var row = b.AddComponent<StackLayout>();
        row.Horizontal = true;
        row.Spacing = 24f;
        UiKit.Button(b, "MainMenuBtn", "MAIN MENU", Palette.Secondary, k.Icon(IconKind.Home)).Owner.At(UiKit.Centre, 0f, 0f, 290f, 68f);
        UiKit.Button(b, "ReviewBtn", "REVIEW BOARD", Palette.Secondary, k.Icon(IconKind.Orbit)).Owner.At(UiKit.Centre, 0f, 0f, 290f, 68f);
        UiKit.Button(b, "PlayAgainBtn", "PLAY AGAIN", Palette.Primary, k.Icon(IconKind.Restart)).Owner.At(UiKit.Centre, 0f, 0f, 290f, 68f);
        row.Arrange();
    }

    /// <summary>The winner's crown and sparkles; the game-over code moves it under the winner's picture.</summary>
    private static void BuildWinnerGroup(Kit k, SceneObject avatar)
    {
        var win = UiKit.Node(avatar, "WinG").Inset(-30f);
        var glow = UiKit.Node(win, "Glow").Inset(10f);
        UiKit.NoHit(UiKit.Fill(glow, Palette.Gold.WithAlpha(0.18f), 110f));
        var ribbon = UiKit.Node(win, "Ribbon").At(UiKit.Top, 0f, 4f, 150f, 36f, UiKit.Bottom);
        UiKit.NoHit(UiKit.Fill(ribbon, Palette.Gold, 18f));
        UiKit.Label(ribbon, "Text", "WINNER", 20f, Palette.InkOnGold, bold: true);
        var pg = UiKit.Node(win, "ParticleG");
        var p = UiKit.Node(pg, "P");
        var once = UiKit.Node(p, "Once");
        var star = UiArt.SparkleStar(k.Content);
        (float x, float y, float size)[] spots = [(-0.05f, 0.85f, 34f), (1.02f, 0.8f, 28f), (0.1f, 0.1f, 22f), (0.92f, 0.15f, 30f), (0.5f, 1.05f, 24f)];
        for (int i = 0; i < spots.Length; i++)
        {
            var (x, y, size) = spots[i];
            var sp = UiKit.Picture(once, "Spark" + i, star, Palette.GoldBright);
            sp.Owner.At(new Vector2(x, y), 0f, 0f, size, size, UiKit.Centre);
            var tw = sp.Owner.AddComponent<Twinkle>();
            tw.Phase = i * 0.37f;
        }
    }

    private static void BuildGameOverSolo(Kit k)
    {
        var s = Screen(k, "GameOverSolo");
        UiKit.Dim(s, DimName, 0.35f);
        UiKit.Label(s, "Title", "LESSON COMPLETE", 40f, Palette.Gold, bold: true).Owner.TopBand(60f, 60f);
    }

    private static void BuildTutSel(Kit k)
    {
        var s = Screen(k, "TutSel");
        BackButton(k, s);
        UiKit.Title(s, "Title", "LEARN CHESS", 30f, 40f);
        // Six lessons to a line across nearly the whole width, so that their names read in a small window.
        var a = UiKit.Node(s, "A").Inset(40f, 40f, 40f, 130f);
        int lesson = 0;
        const float lineHeight = 128f, button = 190f, gap = 12f;
        for (int line = 0; line < LessonLineEnds.Length; line++)
        {
            var l = UiKit.Node(a, "Line" + line).TopBand(line * (lineHeight + 8f) + 30f, lineHeight - 30f);
            string title = LessonLineTitles[line];
            var head = UiKit.PlatedLabel(l, "Heading", title, UiKit.SmallSize, Palette.Gold);
            head.Owner.At(UiKit.TopLeft, 0f, 29f, UiKit.PlateWidth(title, UiKit.SmallSize), 26f, UiKit.TopLeft);
            int count = LessonLineEnds[line] - lesson + 1;
            for (int i = 0; i < count; i++, lesson++)
            {
                var b = UiKit.Button(l, lesson.ToString(CultureInfo.InvariantCulture), LessonNames[lesson], Palette.Ghost,
                    UiArt.PieceSymbol(k.Content, LessonSymbols[lesson]), UiKit.SmallSize, radius: 14f);
                b.Owner.At(UiKit.TopLeft, i * (button + gap), 0f, button, lineHeight - 30f, UiKit.TopLeft);
                var icon = b.Owner.FindChild("Icon")!;
                icon.At(UiKit.Top, 0f, -8f, 52f, 52f);
                icon.GetComponent<Image>()!.Color = Color.White;
                var text = b.Owner.FindChild("Text")!;
                text.Inset(8f, 4f, 8f, 62f);
                text.GetComponent<Text>()!.Color = Palette.Ivory;
                var done = UiKit.Node(b.Owner, "Done").At(UiKit.TopRight, -6f, -6f, 30f, 30f);
                UiKit.NoHit(UiKit.Fill(done, Palette.Success, 15f));
                UiKit.Picture(done, "Icon", k.Icon(IconKind.Check), Palette.Ivory).Owner.Inset(6f);
                done.Hidden();
            }
        }
    }

    /// <summary>The lesson text box's width, its text's size and the text's side margins inside it.</summary>
    public const float LessonBoxWidth = 1140f, LessonTextSize = 20f, LessonBoxSideInset = 30f;

    // As wide as the room right of the home button in the corner allows, so it stands a little right of the middle.
    private const float LessonBoxOffset = (EdgeMargin + BackButtonSize + 6f) - (ReferenceHalfWidth - LessonBoxWidth / 2f);

    /// <summary>The tallest the lesson box grows with any lesson's text: above the board's far edge in a 16:9 window.</summary>
    public const float LessonBoxMaxHeight = 166f;

    private static void BuildTutorial(Kit k)
    {
        // The board stays the lesson's stage: like the in-game display, the lesson screen only fades.
        var s = Screen(k, "Tutorial", move: false);
        // Hung from the top edge, wide, its text set a little tight: the longest lesson text takes two lines, and the
        // box then ends above the board's far edge even in a wide window, where the board fills the height.
        var box = UiKit.Panel(s, "Box", Palette.Panel.WithAlpha(0.94f)).At(UiKit.Top, LessonBoxOffset, 0f, LessonBoxWidth, 160f);
        // The box's height follows its text, so the text fills the box less a fixed margin.
        var content = UiKit.Node(box, "Content").Inset(LessonBoxSideInset, 43f, LessonBoxSideInset, 30f);
        var text = UiKit.Label(content, "Text", "<color=orange><size=35>THE PAWN</size></color>\nLesson text", LessonTextSize, Palette.Ivory, TextAlignment.UpperCenter);
        text.Owner.Inset(0f);
        var pos = UiKit.Node(text.Owner, "Pos").At(UiKit.Top, 0f, -20f, 10f, 10f);
        // The celebration sparkles wait hidden until a lesson is completed.
        var particle = UiKit.Node(pos, "Particle").At(UiKit.Centre, 0f, 0f, 260f, 80f).Hidden();
        var star = UiArt.SparkleStar(k.Content);
        for (int i = 0; i < 6; i++)
        {
            float x = (i - 2.5f) / 2.5f;
            var sp = UiKit.Picture(particle, "Spark" + i, star, i % 2 == 0 ? Palette.GoldBright : Palette.Ivory);
            sp.Owner.At(new Vector2(0.5f + x * 0.5f, 0.5f + (i % 3 - 1) * 0.35f), 0f, 0f, 26f, 26f, UiKit.Centre);
            sp.Owner.AddComponent<Twinkle>().Phase = i * 0.29f;
        }

        var next = UiKit.Button(s, "StepsNextBtn", "NEXT", Palette.Primary, k.Icon(IconKind.ArrowRight), 24f);
        next.Owner.At(UiKit.Bottom, 0f, 40f, 260f, 64f);
        next.Owner.Group();

        var menu = UiKit.IconButton(s, "MainMenuBtn", k.Icon(IconKind.Home), Palette.Ghost, BackButtonSize);
        menu.Owner.At(UiKit.TopLeft, EdgeMargin, -EdgeMargin, BackButtonSize, BackButtonSize);

        // The end-of-lesson buttons and the all-done panel stay out of sight until they are called for.
        var group = UiKit.Node(s, "BtnsGroup").At(UiKit.Bottom, 0f, 40f, 900f, 66f);
        group.Group().Alpha = 0f;
        group.Hidden();
        var row = group.AddComponent<StackLayout>();
        row.Horizontal = true;
        row.Spacing = 24f;
        UiKit.Button(group, "PlayAgainBtn", "PLAY AGAIN", Palette.Secondary, k.Icon(IconKind.Restart)).Owner.At(UiKit.Centre, 0f, 0f, 280f, 66f);
        UiKit.Button(group, "NextBtn", "NEXT LESSON", Palette.Primary, k.Icon(IconKind.ArrowRight)).Owner.At(UiKit.Centre, 0f, 0f, 280f, 66f);
        UiKit.Button(group, "MainMenuBtn", "MAIN MENU", Palette.Secondary, k.Icon(IconKind.Home)).Owner.At(UiKit.Centre, 0f, 0f, 280f, 66f).Hidden();
        row.Arrange();

        var done = UiKit.Panel(s, "Completed").At(UiKit.Centre, 0f, 60f, 620f, 260f);
        done.Group().Alpha = 0f;
        done.Hidden();
        var trophy = UiKit.Node(done, "Trophy").At(UiKit.Top, 0f, -24f, 90f, 90f);
        UiKit.NoHit(UiKit.Fill(trophy, Palette.Gold, 45f));
        UiKit.Picture(trophy, "Icon", k.Icon(IconKind.Trophy), Palette.InkOnGold).Owner.Inset(18f);
        UiKit.Label(done, "Title", "ALL LESSONS COMPLETED", 32f, Palette.Gold, bold: true).Owner.TopBand(130f, 44f);
        UiKit.Label(done, "Body", "You know the rules of chess. Time for a real game!", 21f, Palette.IvoryDim).Owner.TopBand(180f, 36f);
    }
}
