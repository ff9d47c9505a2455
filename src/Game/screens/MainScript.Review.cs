using System.Numerics;
using TarnuChess.Game.Content;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

// The review of a finished game, on the board it was played on: the step buttons and keys move through the
// game with the pieces gliding as in play, the move list marks the move looked at and takes clicks, the red
// markers stand on that move's squares, and the panel beside the board says which move it is.
public partial class MainScript
{
    public const string REVIEW_PANEL_PATH = "Canvas/A/InGame/Review";
    public const string REVIEW_PREV_BTN_PATH = "Canvas/A/InGame/LSB/ReviewPrevBtn";
    public const string REVIEW_NEXT_BTN_PATH = "Canvas/A/InGame/LSB/ReviewNextBtn";
    public const string REVIEW_GRAPH_PATH = REVIEW_PANEL_PATH + "/Graph";

    /// <summary>What the panel names the board before the first move.</summary>
    public const string REVIEW_START_TEXT = "START POSITION";

    private readonly ReviewState review = new();

    /// <summary>The review's board and panel: the game laid out by ply, where the stepping stands, the glide of a step.</summary>
    private sealed class ReviewState
    {
        public readonly ReviewStepper stepper = new();
        public GameReplay? replay;

        public SceneObject? panel;
        public SceneObject? prevBtn;
        public SceneObject? nextBtn;
        public Text? moveText;
        public Text? verdictText;
        public Text? betterText;
        public RectTransform? graph;
        public RectTransform? graphMarker;

        // A step glides the models that move, as a move in play does.
        public readonly List<(SceneObject Model, Vector3 From, Vector3 To)> gliding = [];
        public MoveEasing easing;
    }

    /// <summary>The ply the review shows: after this many moves of the game.</summary>
    public int ReviewPly => review.stepper.Ply;

    private void ReviewInit()
    {
        var r = review;
        r.panel = FindUI(REVIEW_PANEL_PATH);
        r.prevBtn = FindUI(REVIEW_PREV_BTN_PATH);
        r.nextBtn = FindUI(REVIEW_NEXT_BTN_PATH);
        r.moveText = FindUI<Text>(REVIEW_PANEL_PATH + "/Move");
        r.verdictText = FindUI<Text>(REVIEW_PANEL_PATH + "/Verdict");
        r.betterText = FindUI<Text>(REVIEW_PANEL_PATH + "/Better");
        r.graph = FindUI<RectTransform>(REVIEW_GRAPH_PATH);
        r.graphMarker = FindUI<RectTransform>(REVIEW_GRAPH_PATH + "/Current");
        OnClick(REVIEW_PREV_BTN_PATH, () => ShowReviewPly(review.stepper.Ply - 1));
        OnClick(REVIEW_NEXT_BTN_PATH, () => ShowReviewPly(review.stepper.Ply + 1));
        OnClick(REVIEW_GRAPH_PATH, OnReviewGraphClick);
        ShowReviewControls(false);
    }

    /// <summary>The finished game laid out for stepping, looked at from its end.</summary>
    private void BeginReview()
    {
        var rules = enSonchalok;
        if (rules is null) return;
        var r = review;
        r.replay = new GameReplay(rules.suruPHAN, rules.curMovesList);
        r.stepper.Begin(r.replay.PlyCount);
        r.gliding.Clear();
        ShowReviewControls(true);
        if (!moveList.shown) ToggleMoveList();
        MarkReviewMove();
        RefreshReviewPanel();
    }

    /// <summary>Back to the result screen: the board shows the game's end again, as before the review.</summary>
    private void EndReview()
    {
        var r = review;
        if (r.replay is null) return;
        r.replay = null;
        r.gliding.Clear();
        ShowReviewControls(false);
        DestroyAllIndicators();
        PositionToBoard(true);
        ShowCheckIndicator();
        moveList.scrollToNewest = true;
        LayOutMoveRows();
    }

    private void ShowReviewControls(bool shown)
    {
        review.panel?.SetActive(shown);
        review.prevBtn?.SetActive(shown);
        review.nextBtn?.SetActive(shown);
    }

    /// <summary>Each frame of a review: the step keys, and the glide of the last step.</summary>
    private void ReviewUpdate()
    {
        var r = review;
        if (r.replay is null) return;
        if (curScreen == Parda.InGame && scrnToGoAfterAnim == Parda.Null && r.stepper.Asked(Input) is { } asked) ShowReviewPly(asked);

        if (r.gliding.Count == 0) return;
        bool done = r.easing.Step(Clock.DeltaTime, MoveTime());
        foreach (var (model, from, to) in r.gliding)
        {
            if (!model.IsRemoved) model.Position = Vector3.Lerp(from, to, r.easing.Progress);
        }
        if (done) r.gliding.Clear();
    }

    /// <summary>Shows the board after <paramref name="target"/> moves; a single step forward or back glides the pieces that move.</summary>
    public void ShowReviewPly(int target)
    {
        var r = review;
        if (r.replay is not { } replay) return;
        int from = r.stepper.Ply;
        if (!r.stepper.Go(target)) return;
        int to = r.stepper.Ply;

        var shown = replay.At(to);
        ShowPositionOnBoard(shown.Position, shown.TakenWhite, shown.TakenBlack);
        r.gliding.Clear();
        if (System.Math.Abs(to - from) == 1)
        {
            // Forward, the move's models come from where they stood; back, they return from where it took them.
            bool forward = to > from;
            foreach (var (a, b) in replay.At(forward ? to : from).Parts)
            {
                string start = forward ? a : b, end = forward ? b : a;
                if (PieceObjAt(end) is not { } model) continue;
                model.Position = LeloGutiJaga(start);
                r.gliding.Add((model, LeloGutiJaga(start), LeloGutiJaga(end)));
            }
            r.easing.Reset();
        }

        MarkReviewMove();
        RefreshReviewPanel();
    }

    /// <summary>The move that led to the board shown: red markers on its squares, and its mark in the move list.</summary>
    private void MarkReviewMove()
    {
        DestroyAllIndicators();
        HideCheckIndicator();
        var r = review;
        if (r.replay is not { } replay) return;
        int ply = r.stepper.Ply;
        if (ply > 0 && replay.At(ply).Parts is [var move, ..])
        {
            BanaoRotacindi(move.From, ROTACIDNI.LAL);
            BanaoRotacindi(move.To, ROTACIDNI.LAL);
        }

        moveList.scrollToNewest = true;
        LayOutMoveRows();
    }

    /// <summary>The move list's marked move: the one the review looks at, else the newest.</summary>
    private int MarkedMoveIndex() => review.replay is not null ? review.stepper.Ply - 1 : moveList.sans.Count - 1;

    /// <summary>A click on a move in the list: in a review, the board after that move.</summary>
    private void OnMoveListClick(int moveIndex)
    {
        if (review.replay is null || moveIndex < 0) return;
        ShowReviewPly(moveIndex + 1);
    }

    private void RefreshReviewPanel()
    {
        var r = review;
        if (r.replay is not { } replay) return;
        int ply = r.stepper.Ply;
        if (r.moveText is not null) r.moveText.Content = ply == 0 ? REVIEW_START_TEXT : replay.MoveName(ply);
        PlaceGraphMarker();
    }

    // The graph's columns stand for the plies from the start to the end; the marker stands on the one shown.
    private void PlaceGraphMarker()
    {
        var r = review;
        if (r.graph is null || r.graphMarker is null || r.replay is null) return;
        float width = r.graph.Rect.Width > 0f ? r.graph.Rect.Width : CanvasBuilder.ReviewPanelWidth;
        float share = r.replay.PlyCount == 0 ? 0f : (float)r.stepper.Ply / r.replay.PlyCount;
        r.graphMarker.AnchoredPosition = new Vector2(share * width, 0f);
    }

    /// <summary>A click on the graph: the board at the ply under the pointer.</summary>
    private void OnReviewGraphClick()
    {
        var r = review;
        if (r.graph is null || r.replay is null) return;
        var area = r.graph.ScreenRect;
        if (area.Width <= 0f) return;
        float share = Math.Clamp((Input.PointerPosition.X - area.X) / area.Width, 0f, 1f);
        ShowReviewPly((int)MathF.Round(share * r.replay.PlyCount));
    }
}
