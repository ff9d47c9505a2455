using System.Numerics;
using TarnuChess.Game.Content.Ui;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Content;

// Looking back through a finished game: two step buttons beside the back button, and a panel under the side
// buttons with the move being looked at, the engine's word on it, the evaluation over the game and what each
// player's moves came to.
public static partial class CanvasBuilder
{
    public const float ReviewPanelWidth = 220f;

    /// <summary>Columns the evaluation graph is drawn with; a longer game shares them out.</summary>
    public const int ReviewGraphColumns = 120;

    public const float ReviewGraphHeight = 78f;
    private const float ReviewStepSize = 56f;

    // The step buttons stand in the row of the back button, right of the move list's toggle.
    private const float ReviewStepsX = SideButton + SideGap + MoveToggleSize + SideGap;
    private const float ReviewPad = 10f;
    private const float ReviewLine = 24f;
    private const float ReviewSummaryRow = 38f;
    private static readonly Color GraphBack = Palette.Hex(0x4A556B);

    /// <summary>The panel's height: the move, the verdict and the better move, the graph, the progress bar and a row per player.</summary>
    public const float ReviewPanelHeight = 2f * ReviewPad + 3f * ReviewLine + ReviewGraphHeight + 14f + 2f * ReviewSummaryRow;

    private static void BuildReview(Kit k, SceneObject inGame)
    {
        var lsb = inGame.FindChild("LSB")!;
        var prev = UiKit.IconButton(lsb, "ReviewPrevBtn", k.Icon(IconKind.ArrowLeft), Palette.Ghost, ReviewStepSize);
        prev.Owner.At(UiKit.TopLeft, ReviewStepsX, -(SideButton - ReviewStepSize) / 2f, ReviewStepSize, ReviewStepSize).Hidden();
        var next = UiKit.IconButton(lsb, "ReviewNextBtn", k.Icon(IconKind.ArrowRight), Palette.Ghost, ReviewStepSize);
        next.Owner.At(UiKit.TopLeft, ReviewStepsX + ReviewStepSize + SideGap, -(SideButton - ReviewStepSize) / 2f, ReviewStepSize, ReviewStepSize).Hidden();

        var panel = UiKit.Node(inGame, "Review").At(UiKit.TopLeft, EdgeMargin, MoveEntryTop, ReviewPanelWidth, ReviewPanelHeight);
        UiKit.AddPanelLayers(panel, Palette.Panel.WithAlpha(0.92f), 16f, shadow: true);
        panel.FindChild("Face")!.GetComponent<Image>()!.RaycastTarget = true;

        float y = ReviewPad;
        ReviewLabel(panel, "Move", y, 19f, Palette.Gold);
        y += ReviewLine;
        ReviewLabel(panel, "Verdict", y, 16f, Palette.Ivory);
        y += ReviewLine;
        ReviewLabel(panel, "Better", y, 16f, Palette.Success);
        y += ReviewLine;

        var graph = UiKit.Node(panel, "Graph").TopBand(y, ReviewGraphHeight, ReviewPad);
        // A slate between the ivory of white's lead and the near-black of black's, so that both read on it.
        var back = UiKit.Fill(graph, Color.White, 6f);
        var click = graph.AddComponent<Button>();
        click.TargetGraphic = back;
        UiKit.Paint(click, new ButtonColours(GraphBack, Palette.Hex(0x5A6680), GraphBack, GraphBack));
        var middle = UiKit.Node(graph, "Middle");
        middle.Rt().AnchorMin = new Vector2(0f, 0.5f);
        middle.Rt().AnchorMax = new Vector2(1f, 0.5f);
        middle.Rt().SizeDelta = new Vector2(0f, 1f);
        UiKit.NoHit(UiKit.Fill(middle, Palette.Muted.WithAlpha(0.6f)));
        // White's advantage rises from the middle line in ivory, black's falls from it in the dark.
        var columns = UiKit.Node(graph, "Columns");
        var template = UiKit.Node(columns, "C0");
        template.Rt().AnchorMin = new Vector2(0f, 0.5f);
        template.Rt().AnchorMax = new Vector2(0f, 0.5f);
        template.Rt().Pivot = new Vector2(0f, 0f);
        UiKit.NoHit(UiKit.Fill(template, Palette.Ivory));
        template.Hidden();
        var marker = UiKit.Node(graph, "Current");
        marker.Rt().AnchorMin = new Vector2(0f, 0f);
        marker.Rt().AnchorMax = new Vector2(0f, 1f);
        marker.Rt().Pivot = new Vector2(0.5f, 0.5f);
        marker.Rt().SizeDelta = new Vector2(2f, 0f);
        UiKit.NoHit(UiKit.Fill(marker, Palette.GoldBright));
        y += ReviewGraphHeight + 4f;

        var progress = UiKit.Node(panel, "Progress").TopBand(y, 6f, ReviewPad);
        UiKit.NoHit(UiKit.Fill(progress, Palette.PanelInset, 3f));
        var bar = UiKit.Node(progress, "Bar");
        bar.Rt().AnchorMin = Vector2.Zero;
        bar.Rt().AnchorMax = new Vector2(0f, 1f);
        bar.Rt().Pivot = Vector2.Zero;
        bar.Rt().SizeDelta = Vector2.Zero;
        UiKit.NoHit(UiKit.Fill(bar, Palette.Gold, 3f));
        y += 10f;

        for (int side = 0; side < 2; side++)
        {
            var row = UiKit.Node(panel, side == 0 ? "White" : "Black").TopBand(y + side * ReviewSummaryRow, ReviewSummaryRow, ReviewPad);
            var name = UiKit.Label(row, "Name", "", 15f, Palette.IvoryDim, TextAlignment.UpperLeft, bold: true);
            name.Owner.TopBand(2f, 18f);
            name.Wrap = false;
            name.BestFit = true;
            var counts = UiKit.Label(row, "Counts", "", 14f, Palette.Ivory, TextAlignment.UpperLeft, bold: true);
            counts.Owner.TopBand(20f, 17f);
            counts.Wrap = false;
            counts.BestFit = true;
        }

        panel.Hidden();
    }

    private static void ReviewLabel(SceneObject panel, string name, float fromTop, float size, Color colour)
    {
        var t = UiKit.Label(panel, name, "", size, colour, TextAlignment.MiddleLeft, bold: true);
        t.Owner.TopBand(fromTop, ReviewLine, ReviewPad + 2f);
        t.Wrap = false;
        t.BestFit = true;
    }
}
