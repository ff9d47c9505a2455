using System.Numerics;
using TarnuChess.Game.Content.Ui;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Content;

public static partial class CanvasBuilder
{
    public const string KeyboardName = "Keyboard";

    /// <summary>Key labels as laid out; the keyboard's code relabels them for capitals and digits.</summary>
    private const string KeyLetters = "qwertyuiopasdfghjklzxcvbnm";

    /// <summary>Last key of each letter row: row 0 holds keys 0–9, row 1 keys 10–18, row 2 keys 19–25.</summary>
    private static readonly int[] KeyRowEnds = [9, 18, 25];

    private const float KeyboardHeight = 330f;
    private const float KeyWidth = 104f, KeyHeight = 64f, KeyGap = 10f, KeyRowGap = 12f;
    private const float KeyTextSize = 28f;
    private const float CaretWidth = 3f, CaretHeight = 34f;

    /// <summary>
    /// The on-screen keyboard: a tap-outside area over the screen behind it, the sliding background
    /// "BG" anchored to the bottom edge with its top at <see cref="KeyboardHeight"/> (the slide moves it
    /// down from there), the four rows of keys under "BG/Parent", and the caret that the keyboard moves
    /// into the text being edited.
    /// </summary>
    private static void BuildKeyboard(Kit k)
    {
        // Hidden until a name is edited; the keyboard's own code shows it.
        var kb = UiKit.Node(k.Screens, KeyboardName).Hidden();

        var outside = UiKit.Node(kb, "OutTapCloseBtn");
        var outImg = UiKit.Fill(outside, Palette.Backdrop.WithAlpha(0.25f));
        var outBtn = outside.AddComponent<Button>();
        outBtn.TargetGraphic = outImg;
        UiKit.Paint(outBtn, new ButtonColours(Color.White, Color.White, Color.White, Color.White));

        var bg = UiKit.Node(kb, "BG");
        var brt = bg.Rt();
        brt.AnchorMin = new Vector2(0f, 0f);
        brt.AnchorMax = new Vector2(1f, 0f);
        brt.Pivot = new Vector2(0.5f, 1f);
        // Reaching below the bottom edge keeps the spring's overshoot from showing a gap.
        brt.SizeDelta = new Vector2(0f, KeyboardHeight + 40f);
        brt.AnchoredPosition = new Vector2(0f, KeyboardHeight);
        var face = UiKit.Fill(bg, Palette.Hex(0x0D1424, 0.97f), 26f);
        face.OutlineColor = Palette.PanelBorder;
        face.OutlineWidth = UiKit.BorderWidth;
        var edge = UiKit.Node(bg, "Edge").TopBand(0f, 3f, 26f);
        UiKit.NoHit(UiKit.Fill(edge, Palette.Gold.WithAlpha(0.5f), 1.5f));

        var rows = UiKit.Node(bg, "Parent").TopBand(20f, 4f * KeyHeight + 3f * KeyRowGap);
        var r = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            r[i] = UiKit.Node(rows, i.ToString(System.Globalization.CultureInfo.InvariantCulture))
                .TopBand(i * (KeyHeight + KeyRowGap), KeyHeight);
            var line = r[i].AddComponent<StackLayout>();
            line.Horizontal = true;
            line.Spacing = KeyGap;
        }

        int key = 0;
        for (int row = 0; row < KeyRowEnds.Length; row++)
        {
            if (row == 2) IndicatorKey(k, r[2], "BtnCaps", IconKind.Shift, KeyWidth * 1.5f + KeyGap * 0.5f);
            for (; key <= KeyRowEnds[row]; key++) LetterKey(r[row], key);
            if (row == 2) FunctionKey(k, r[2], "BtnBackspace", IconKind.Backspace, KeyWidth * 1.5f + KeyGap * 0.5f);
        }

        IndicatorKey(k, r[3], "BtnNum", null, KeyWidth * 2f + KeyGap, "123");
        var space = UiKit.Button(r[3], "BtnSpace", "SPACE", Palette.Key, null, 20f, radius: 12f);
        space.Owner.At(UiKit.Centre, 0f, 0f, KeyWidth * 5f + KeyGap * 4f, KeyHeight);
        space.Owner.FindChild("Text")!.GetComponent<Text>()!.Color = Palette.Muted;
        var done = UiKit.Button(r[3], "BtnDone", "DONE", Palette.Primary, k.Icon(IconKind.Check), 24f, radius: 12f);
        done.Owner.At(UiKit.Centre, 0f, 0f, KeyWidth * 2f + KeyGap, KeyHeight);
        foreach (var row in r) row.GetComponent<StackLayout>()!.Arrange();

        // The letter pop-up rises above the pressed key; the keyboard moves it into that key.
        var pop = UiKit.Node(r[0].FindChild("Btn5")!, "TypedPop").At(UiKit.Top, 0f, 6f, KeyWidth + 16f, 96f, UiKit.Bottom);
        var popImg = UiKit.NoHit(UiKit.Fill(pop, Palette.GoldBright, 18f));
        popImg.OutlineColor = Palette.GoldDeep;
        popImg.OutlineWidth = 2f;
        UiKit.Label(pop, "Text", "t", 46f, Palette.InkOnGold, bold: true);
        pop.Hidden();

        var caret = UiKit.Node(kb, "Caret").At(UiKit.Right, 4f, 0f, CaretWidth, CaretHeight, UiKit.Left);
        UiKit.NoHit(UiKit.Fill(caret, Palette.GoldBright, 1.5f));
        caret.Hidden();
    }

    private static void LetterKey(SceneObject row, int index)
    {
        string name = "Btn" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var b = UiKit.Button(row, name, "", Palette.Key, null, KeyTextSize, radius: 12f);
        b.Owner.At(UiKit.Centre, 0f, 0f, KeyWidth, KeyHeight);
        UiKit.Label(b.Owner, "kbtxt", KeyLetters[index].ToString(), KeyTextSize, Palette.Ivory, bold: true);
    }

    private static void FunctionKey(Kit k, SceneObject row, string name, IconKind icon, float width)
    {
        var b = UiKit.Button(row, name, "", Palette.Secondary, null, KeyTextSize, radius: 12f);
        b.Owner.At(UiKit.Centre, 0f, 0f, width, KeyHeight);
        UiKit.Picture(b.Owner, "Icon", k.Icon(icon), Palette.Ivory).Owner.At(UiKit.Centre, 0f, 0f, 38f, 38f);
    }

    /// <summary>A mode key with its "On" lamp, which the keyboard colours on or off.</summary>
    private static void IndicatorKey(Kit k, SceneObject row, string name, IconKind? icon, float width, string caption = "")
    {
        var b = UiKit.Button(row, name, caption, Palette.Secondary, null, 24f, radius: 12f);
        b.Owner.At(UiKit.Centre, 0f, 0f, width, KeyHeight);
        if (icon is { } i) UiKit.Picture(b.Owner, "Icon", k.Icon(i), Palette.Ivory).Owner.At(UiKit.Centre, 0f, 0f, 38f, 38f);
        var lamp = UiKit.Node(b.Owner, "On").At(UiKit.TopLeft, 12f, -10f, 22f, 8f);
        var img = UiKit.NoHit(UiKit.Fill(lamp, Color.Black, 4f));
        img.OutlineColor = Palette.PanelBorder;
        img.OutlineWidth = 1f;
    }
}
