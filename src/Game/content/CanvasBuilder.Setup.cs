/*
 * Builds the screens a player passes through to set up a game, and the one for choosing the look
 * of the table: save slots, mode, names and strength, avatars, and customizing. Each Build method
 * makes its screen and back button, then fills it by fixed coordinates, handing repeated pieces to
 * ModeCard, PlayerCard and CycleButton. The methods do not depend on each other's results and
 * attach no handlers. The texts they set are starting values, and error labels are created hidden.
 * Positions are worked out by hand, so a changed size usually means changing its neighbours too.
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
    /// The slot objects are named from 0 while their captions count from 1, so the object "0" shows
    /// SLOT 1.
    /// </summary>
    public const int SaveSlotCount = 3;
    /// <summary>
    /// BuildSelAvatar lays out exactly this many in rows of six and five, and reads a name and a
    /// picture for each index. Raising it needs a new row split and a matching entry in
    /// Avatars.Names.
    /// </summary>
    public const int AvatarCount = 11;

    private const float HeaderRoom = 190f;
    /// <summary>
    /// Has to fit the 80 left between the two player cards, which end 40 either side of the middle;
    /// 64 leaves 8 on each side.
    /// </summary>
    private const float VsBadge = 64f;
    /// <summary>
    /// The slider's width of 400 divided by the four steps between five marks, so neighbours touch
    /// without overlapping. The slider starts 40 into its group, which puts the last mark's centre
    /// at 440 and its edge at 490 of 500.
    /// </summary>
    private const float StrengthMarkWidth = 100f;

    // Narrow enough that the last mark, centred on the slider's end, stays inside the strength group.
    private const float StrengthSliderWidth = 400f;

    /// <summary>What an empty name field says, so that it reads as a place to click; it is never taken as a name.</summary>
    public const string NameHint = "Click to type a name";

    private static void BuildSvSlotSel(Kit k)
    {
        var s = Screen(k, "SvSlotSel");
        BackButton(k, s);
        ScreenHeading(s, "CHOOSE A SAVE SLOT");
        var a = UiKit.Node(s, "A").At(UiKit.Centre, 0f, -70f, 1100f, 360f);
        var b = UiKit.Node(a, "B");
        var row = b.AddComponent<StackLayout>();
        row.Horizontal = true;
        row.Spacing = 34f;
        for (int i = 0; i < SaveSlotCount; i++)
        {
            // The invariant culture keeps the object's name free of the machine's language
            // settings.
            var slot = UiKit.Button(b, i.ToString(System.Globalization.CultureInfo.InvariantCulture), "", Palette.Card, radius: UiKit.PanelRadius, sheen: false);
            // Three cards of 330 and two gaps of 34 come to 1058, inside the 1100 of the area
            // around them.
            slot.Owner.At(UiKit.Centre, 0f, 0f, 330f, 340f);
            var t = UiKit.Label(slot.Owner, "T", "<color=orange><size=35>SLOT " + (i + 1) + "</size></color>\n<color=grey>EMPTY\n\nTap to start a new game</color>",
                23f, Palette.Ivory, TextAlignment.MiddleCenter);
            t.Owner.Inset(20f, 20f, 20f, 20f);
            t.LineSpacing = 1.15f;
            var del = UiKit.IconButton(slot.Owner, "Db", k.Icon(IconKind.Trash), Palette.Warning, 52f);
            del.Owner.At(UiKit.TopRight, -12f, -12f, 52f, 52f);
        }
        // The slots were all placed at the centre, so this must follow the loop that adds them.
        row.Arrange();
    }

    private static void BuildModeTpSel(Kit k)
    {
        var s = Screen(k, "ModeTpSel");
        BackButton(k, s);
        ScreenHeading(s, "WHO IS PLAYING?");
        // The cards are 400 wide and centred 220 either side of the middle, which leaves 40
        // between them.
        var b = UiKit.Node(s, "B").At(UiKit.Centre, 0f, -70f, 900f, 330f);
        ModeCard(k, b, "1PlayerBtn", -220f, IconKind.Person, "VS CPU", "Play against the computer\nat four strengths");
        ModeCard(k, b, "2PlayerBtn", 220f, IconKind.People, "PASS N PLAY", "Two players take turns\non this computer");
    }

    // Under the game's name, where the board's far side and black's pieces often stand.
    private static void ScreenHeading(SceneObject s, string text)
    {
        // One constant feeds both the label and the plate's width, so the plate cannot be measured
        // for another text size than the one drawn.
        const float size = 26f;
        UiKit.PlatedLabel(s, "Heading", text, size, Palette.Ivory, 22f).Owner
            .At(UiKit.Top, 0f, -(HeaderRoom - 10f), UiKit.PlateWidth(text, size), 44f);
    }

    /// <summary>
    /// The contents are stacked by distance from the card's top: the disc from 34 to 154, the title
    /// from 172 to 216 and the body from 224 to 288, within a height of 320. A body of more than
    /// two lines would need a taller box.
    /// </summary>
    private static void ModeCard(Kit k, SceneObject parent, string name, float x, IconKind icon, string title, string body)
    {
        var card = UiKit.Button(parent, name, "", Palette.Ghost, radius: UiKit.PanelRadius, sheen: false);
        card.Owner.At(UiKit.Centre, x, 0f, 400f, 320f);
        var disc = UiKit.Node(card.Owner, "Disc").At(UiKit.Top, 0f, -34f, 120f, 120f);
        // A radius of half the disc's 120 makes it a circle.
        UiKit.NoHit(UiKit.Fill(disc, Palette.Gold, 60f));
        UiKit.Picture(disc, "Icon", k.Icon(icon), Palette.InkOnGold).Owner.Inset(24f);
        UiKit.Label(card.Owner, "Title", title, 34f, Palette.Gold, bold: true).Owner.At(UiKit.Top, 0f, -172f, 360f, 44f);
        UiKit.Label(card.Owner, "Body", body, 21f, Palette.IvoryDim).Owner.At(UiKit.Top, 0f, -224f, 360f, 64f);
    }

    private static void BuildEnterName(Kit k)
    {
        var s = Screen(k, "EnterName");
        BackButton(k, s);
        var title = UiKit.Label(s, "Title2", "HUMAN vs CPU", UiKit.TitleSize, Palette.Gold, bold: true);
        title.Owner.TopBand(26f, 60f, 120f);

        for (int i = 0; i < 2; i++) PlayerCard(k, s, i);
        // A round badge: between the cards the board shows through.
        var vs = UiKit.PlatedLabel(s, "Vs", "VS", 30f, Palette.Gold, VsBadge * 0.5f);
        vs.Owner.At(UiKit.Top, 0f, -(250f - (60f - VsBadge) * 0.5f), VsBadge, VsBadge);

        var options = UiKit.Panel(s, "OptionsGroup", Palette.Panel, 18f).At(UiKit.Top, 0f, -462f, 880f, 108f);
        var group = UiKit.Node(options, "Group");
        // The common part's 380 and the strength part's 500 fill the panel's 880 exactly, so
        // widening one means narrowing the other.
        var common = UiKit.Node(group, "CommonGroup").At(UiKit.Left, 0f, 0f, 380f, 108f, UiKit.Left);
        UiKit.Switch(common, "UndoOptionEnabledToggle", "ALLOW UNDO", on: true).Owner.Inset(10f, 30f, 10f, 30f);
        var single = UiKit.Node(group, "ForSinglePlayer").At(UiKit.Right, 0f, 0f, 500f, 108f, UiKit.Right);
        var divider = UiKit.Node(single, "Divider").At(UiKit.Left, 0f, 0f, 2f, 70f, UiKit.Left);
        UiKit.NoHit(UiKit.Fill(divider, Palette.Divider));
        UiKit.Label(single, "Label", "COMPUTER STRENGTH", 19f, Palette.IvoryDim, TextAlignment.MiddleLeft, bold: true)
            .Owner.At(UiKit.TopLeft, 34f, -10f, 300f, 28f);
        string[] names = ["Easy", "Normal", "Medium", "Hard", "Master"];
        int strongest = names.Length - 1;
        // The top value follows from the number of names, so each whole step has its own mark; the
        // slider starts at 1, on Normal.
        var slider = UiKit.Slider(single, "DifficultySlider", 0f, strongest, wholeNumbers: true, 1f);
        slider.Owner.At(UiKit.Left, 40f, -6f, StrengthSliderWidth, 36f, UiKit.Left);
        for (int d = 0; d < names.Length; d++)
        {
            // Five marks share the slider's width: each may take the room between its neighbours and no more.
            var mark = UiKit.Label(slider.Owner, "Mark" + d, names[d].ToUpperInvariant(), UiKit.SmallSize, Palette.Muted, bold: true);
            // The cast keeps the division from being done in integers, which would put every mark
            // but the last at 0. With it, d = 1 lands at 0.25 of the track.
            mark.Owner.At(new Vector2(d / (float)strongest, 0f), 0f, -4f, StrengthMarkWidth, 24f, UiKit.Top);
        }

        var start = UiKit.Button(s, "StartGameBtn", "START GAME", Palette.Primary, k.Icon(IconKind.Play), 28f);
        start.Owner.At(UiKit.Bottom, 0f, 34f, 400f, 70f);
        const string nameError = "PLEASE ENTER A NAME FOR EACH PLAYER";
        var err = UiKit.PlatedLabel(start.Owner, "NameError", nameError, 19f, Palette.Danger, 15f);
        // Hung from the button's top edge by its own bottom edge, so it rises into the gap above.
        // On a screen 720 high it covers 580 to 610, between the options panel's end at 570 and
        // the button's start at 616.
        err.Owner.At(UiKit.Top, 0f, 6f, UiKit.PlateWidth(nameError, 19f), 30f, UiKit.Bottom).Hidden();
    }

    /// <summary>
    /// i is 0 for the left card and 1 for the right one; it picks the object's name, the side, the
    /// first avatar, the colour picture and the starting name.
    /// </summary>
    private static void PlayerCard(Kit k, SceneObject screen, int i)
    {
        float x = i == 0 ? -250f : 250f;
        var p = UiKit.Panel(screen, "Player" + i, Palette.Panel, UiKit.PanelRadius).At(UiKit.Top, x, -104f, 420f, 330f);
        UiKit.Label(p, "Heading", "PLAYER " + (i + 1), 21f, Palette.Gold, bold: true).Owner.TopBand(14f, 30f);

        var avatarBtn = UiKit.Node(p, "AvatarBtn").At(UiKit.Top, -70f, -56f, 140f, 140f);
        var avatar = UiKit.Fill(avatarBtn, Color.White, 0f, UiArt.Avatar(k.Content, i == 0 ? 0 : 2));
        avatar.PreserveAspect = true;
        // Built by hand from a picture and a Button component because the avatar itself is the
        // button's face; TargetGraphic tells the button which image to tint.
        var ab = avatarBtn.AddComponent<Button>();
        ab.TargetGraphic = avatar;
        UiKit.Paint(ab, new ButtonColours(Color.White, Palette.Hex(0xFFF3D6), Palette.Hex(0xC9BFAE), Palette.Muted));
        var edit = UiKit.Node(avatarBtn, "Edit").At(UiKit.BottomRight, -4f, 4f, 40f, 40f, new Vector2(0.8f, 0.2f));
        // The badge lies over the avatar's corner, so its fill is marked NoHit to leave presses
        // there to the avatar button.
        UiKit.NoHit(UiKit.Fill(edit, Palette.Gold, 20f));
        UiKit.Picture(edit, "Icon", k.Icon(IconKind.Palette), Palette.InkOnGold).Owner.Inset(8f);

        var colorBtn = UiKit.Button(p, "ColorBtn", "", Palette.Secondary, radius: 18f);
        colorBtn.Owner.At(UiKit.Top, 90f, -66f, 120f, 120f);
        // The 30 left free at the bottom is just what the SWAP caption needs: it starts 4 up and
        // is 26 high.
        UiKit.Picture(colorBtn.Owner, "Image", UiArt.PlayerColour(k.Content, i), Color.White).Owner.Inset(16f, 30f, 16f, 6f);
        var swap = Caption(colorBtn.Owner, "SWAP", UiKit.SmallSize, Palette.Gold);
        swap.Bold = true;
        swap.Owner.At(UiKit.Bottom, 0f, 4f, 104f, 26f, UiKit.Bottom);

        var nameBtn = UiKit.Button(p, "NameBtn", i == 0 ? "Player" : "Jack", Palette.Secondary, k.Icon(IconKind.Info), 26f);
        nameBtn.Owner.At(UiKit.Bottom, 0f, 40f, 360f, 62f);
        // Relies on the button having made a child called "Text"; the lookup is not checked, so a
        // renamed child fails here with a null reference.
        var nameText = nameBtn.Owner.FindChild("Text")!.GetComponent<Text>()!;
        nameText.Bold = false;
        nameText.Color = Palette.Ivory;
        // Typing shows the name as it is, so no shrinking to fit: the keyboard keeps it short.
        nameText.BestFit = false;
        var hint = UiKit.Label(nameBtn.Owner, "Hint", NameHint, 22f, Palette.Muted);
        hint.Owner.Inset(58f, 4f, 12f, 4f);
        hint.Wrap = false;
        var icon = nameBtn.Owner.FindChild("Icon")!;
        // The button gets an icon when it is created so that the "Icon" child exists, and only its
        // texture is exchanged here.
        icon.GetComponent<Image>()!.Texture = k.Icon(IconKind.Person);
        var err = UiKit.Node(nameBtn.Owner, "Error").At(UiKit.Bottom, 0f, -6f, 260f, 26f, UiKit.Top);
        UiKit.SetLabel(err, "NAME REQUIRED", 16f, Palette.Danger, bold: true);
        err.Hidden();
    }

    private static void BuildSelAvatar(Kit k)
    {
        var s = Screen(k, "SelAvatar");
        BackButton(k, s);
        var t = UiKit.Label(s, "T", "Choose Avatar [ Player ]", 40f, Palette.Gold, bold: true);
        t.Owner.TopBand(30f, 60f, 120f);
        var a = UiKit.Node(s, "A").At(UiKit.Centre, 0f, -40f, 1080f, 420f);
        const float cell = 150f, gap = 26f;
        for (int i = 0; i < AvatarCount; i++)
        {
            // The first six go in the upper row and the rest in the lower, where the column starts
            // again from 0.
            int row = i < 6 ? 0 : 1;
            int col = row == 0 ? i : i - 6;
            int inRow = row == 0 ? 6 : 5;
            // Centres each row whatever its length. Cells are 176 apart, so six run from -440 to
            // 440 and five from -352 to 352, which sets the lower row between the columns of the
            // upper.
            float x = (col - (inRow - 1) * 0.5f) * (cell + gap);
            // The rows are 210 apart for cells of 150, leaving 60 for the upper row's captions,
            // which hang from 6 to 34 below their cells.
            float y = row == 0 ? 100f : -110f;
            var o = UiKit.Node(a, i.ToString(System.Globalization.CultureInfo.InvariantCulture)).At(UiKit.Centre, x, y, cell, cell);
            var img = UiKit.Fill(o, Color.White, 0f, UiArt.Avatar(k.Content, i));
            img.PreserveAspect = true;
            var b = o.AddComponent<Button>();
            b.TargetGraphic = img;
            UiKit.Paint(b, new ButtonColours(Color.White, Palette.Hex(0xFFF3D6), Palette.Hex(0xC9BFAE), Palette.Muted));
            string caption = Avatars.Names[i].ToUpperInvariant();
            UiKit.PlatedLabel(o, "Caption", caption, UiKit.SmallSize, Palette.Ivory).Owner
                .At(UiKit.Bottom, 0f, -6f, UiKit.PlateWidth(caption, UiKit.SmallSize), 28f, UiKit.Top);
        }
    }

    private static void BuildCustomize(Kit k)
    {
        var s = Screen(k, "Customize");
        BackButton(k, s);
        // The table itself is the preview, so the controls keep to a column along the right edge.
        var side = UiKit.Panel(s, "Side", Palette.Panel.WithAlpha(0.9f)).At(UiKit.Right, -EdgeMargin, 0f, 400f, 640f, UiKit.Right);
        UiKit.Title(side, "Title", "CUSTOMIZE", 22f, 36f);
        // A cursor counted down from the screen's top, past the title. The controls are children
        // of the screen and not of the side panel, so they are lined up with it by hand: 20 in
        // from its edge and 360 wide on its 400.
        float y = -120f;
        CycleButton(k, s, "TableBtn", "TABLE", "1 of 2", ref y);
        CycleButton(k, s, "BoardBorderBtn", "BOARD BORDER", "1 of 4", ref y);
        CycleButton(k, s, "CheckersBtn", "BOARD SURFACE", "1 of 3", ref y);
        CycleButton(k, s, "PiecesBtn", "PIECES", "1 of 3", ref y);
        // The four buttons have brought y to -440; this small step sets the switches a little
        // apart from them.
        y -= 6f;
        var num = UiKit.Switch(s, "BoardNumT", "BOARD NUMBERS");
        num.Owner.At(UiKit.TopRight, -EdgeMargin - 20f, y - 40f, 360f, 60f, UiKit.TopRight);
        // The switches are 60 high, so a step of 70 leaves 10 between them.
        y -= 70f;
        var extras = UiKit.Switch(s, "TableExtrasT", "TABLE EXTRAS");
        extras.Owner.At(UiKit.TopRight, -EdgeMargin - 20f, y - 40f, 360f, 60f, UiKit.TopRight);
    }

    /// <summary>
    /// Places the button 40 below the cursor and then moves y down by 80, so buttons of 68 stand 12
    /// apart. The value is just the text shown at first, and the caller must pass the same y on.
    /// </summary>
    private static void CycleButton(Kit k, SceneObject s, string name, string caption, string value, ref float y)
    {
        var b = UiKit.Button(s, name, caption, Palette.Secondary, null, 22f);
        b.Owner.At(UiKit.TopRight, -EdgeMargin - 20f, y - 40f, 360f, 68f, UiKit.TopRight);
        var text = b.Owner.FindChild("Text")!;
        text.Inset(20f, 4f, 130f, 4f);
        // The caption's box ends at 230 and the value's begins at 200, so they overlap by 30;
        // aligning one left and the other right keeps short texts apart.
        text.GetComponent<Text>()!.Alignment = TextAlignment.MiddleLeft;
        var dyna = UiKit.Label(b.Owner, "TextDyna", value, 22f, Palette.Gold, TextAlignment.MiddleRight, bold: true);
        // The 56 on the right leaves room for the arrow, which takes up the 14 to 44 in from the
        // button's edge.
        dyna.Owner.Inset(200f, 4f, 56f, 4f);
        UiKit.Picture(b.Owner, "Next", k.Icon(IconKind.ArrowRight), Palette.Gold).Owner.At(UiKit.Right, -14f, 0f, 30f, 30f, UiKit.Right);
        y -= 80f;
    }
}
