using System.Globalization;
using System.Numerics;
using TarnuChess.Game.Content;
using TarnuChess.Game.Content.Ui;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

// The review of a finished game, on the board it was played on: the step buttons and keys move through the
// game with the pieces gliding as in play, the move list marks the move looked at and takes clicks, the red
// markers stand on that move's squares, and the panel beside the board says which move it is. On a worker the
// strongest engine judges every move; its verdicts come in as they are found (the glyphs in the move list, the
// better move on the board and in words, the evaluation graph, each player's summary) and go into the game's
// record in games.pgn, so that the next review of the game starts with them.
public partial class MainScript
{
    internal const string REVIEW_PANEL_PATH = "Canvas/A/InGame/Review";
    internal const string REVIEW_PREV_BTN_PATH = "Canvas/A/InGame/LSB/ReviewPrevBtn";
    internal const string REVIEW_NEXT_BTN_PATH = "Canvas/A/InGame/LSB/ReviewNextBtn";
    internal const string REVIEW_GRAPH_PATH = REVIEW_PANEL_PATH + "/Graph";

    /// <summary>What the panel names the board before the first move.</summary>
    internal const string REVIEW_START_TEXT = "START POSITION";

    private const string BETTER_WAS_FORMAT = "BETTER WAS {0}";
    private const string REVIEW_ANALYSING_TEXT = "ANALYSING…";
    private const string REVIEW_SUMMARY_FORMAT = "{0}  ·  ACCURACY {1}%";
    internal const string INDICATOR_BETTER_PARENT_PATH = "IndicatorBetterParent";

    /// <summary>How long the engine looks at each position of the game: about 16 s for a game of forty moves.</summary>
    private const int REVIEW_MS_PER_POSITION = 200;

    /// <summary>Beyond this (centipawns, either way) the graph stands at its edge: the game is decided.</summary>
    private const float GRAPH_FULL_CP = 1000f;

    // The graph rises steeply over the first pawns and flattens towards a decided game, as a player feels it.
    private const float GRAPH_CURVE_CP = 300f;

    /// <summary>What the panel shows for the evaluation of a mated position.</summary>
    private const string MATE_EVAL_TEXT = "MATE";

    // The graph's columns stand this far inside its box, top and bottom.
    private const float GRAPH_MARGIN = 3f;

    private static readonly string[] VerdictNames = ["BEST MOVE", "GOOD MOVE", "INACCURACY", "MISTAKE", "BLUNDER"];

    // Best in green, good in plain ivory, then the PGN glyphs' yellow, orange and red.
    private static readonly Color[] VerdictColours =
    [
        Palette.Success, Palette.Ivory, Palette.Hex(0xE8C547), Palette.Hex(0xF0883E), Palette.Hex(0xE5484D),
    ];

    private static readonly Color GraphWhite = Palette.Ivory;
    private static readonly Color GraphBlack = Palette.Hex(0x05070C);

    /// <summary>Milliseconds the review's engine spends on each position; tests shorten it.</summary>
    internal int reviewMsPerPosition = REVIEW_MS_PER_POSITION;

    private readonly ReviewState review = new();

    private ReviewAnalysis reviewAnalysis => review.Analysis;

    // The review's panel beside the board and its step buttons, found once.
    private SceneObject? reviewPanel;
    private SceneObject? reviewPrevBtn;
    private SceneObject? reviewNextBtn;
    private Text? reviewMoveText;
    private Text? reviewVerdictText;
    private Text? reviewBetterText;
    private RectTransform? reviewGraph;
    private RectTransform? reviewGraphMarker;
    private RectTransform? reviewProgressBar;
    private readonly Text?[] reviewNames = new Text?[2];
    private readonly Text?[] reviewCounts = new Text?[2];
    private readonly List<(RectTransform Rt, Image Img)> reviewColumns = [];
    private readonly CheckMarker reviewBetterMarker = new();

    /// <summary>How many analyses the reviews have started in this run; a review that finds its verdicts in the record starts none.</summary>
    internal int ReviewAnalysesStarted => reviewAnalysis.Started;

    /// <summary>Whether the engine is still at work on the reviewed game.</summary>
    internal bool ReviewAnalysing => reviewAnalysis.Busy;

    /// <summary>The verdict on the move at <paramref name="moveIndex"/> (from 0), once the engine has given it.</summary>
    internal MoveVerdict? ReviewVerdict(int moveIndex) => reviewAnalysis.At(moveIndex);

    /// <summary>The ply the review shows: after this many moves of the game.</summary>
    internal int ReviewPly => review.Ply;

    private void ReviewInit()
    {
        reviewPanel = FindUI(REVIEW_PANEL_PATH);
        reviewPrevBtn = FindUI(REVIEW_PREV_BTN_PATH);
        reviewNextBtn = FindUI(REVIEW_NEXT_BTN_PATH);
        reviewMoveText = FindUI<Text>(REVIEW_PANEL_PATH + "/Move");
        reviewVerdictText = FindUI<Text>(REVIEW_PANEL_PATH + "/Verdict");
        reviewBetterText = FindUI<Text>(REVIEW_PANEL_PATH + "/Better");
        reviewGraph = FindUI<RectTransform>(REVIEW_GRAPH_PATH);
        reviewGraphMarker = FindUI<RectTransform>(REVIEW_GRAPH_PATH + "/Current");
        reviewProgressBar = FindUI<RectTransform>(REVIEW_PANEL_PATH + "/Progress/Bar");
        for (int side = 0; side < 2; side++)
        {
            string row = REVIEW_PANEL_PATH + (side == 0 ? "/White" : "/Black");
            reviewNames[side] = FindUI<Text>(row + "/Name");
            reviewCounts[side] = FindUI<Text>(row + "/Counts");
        }

        if (FindUI(REVIEW_GRAPH_PATH + "/Columns/C0") is { } first)
        {
            for (int i = 0; i < CanvasBuilder.ReviewGraphColumns; i++)
            {
                var c = i == 0 ? first : Scene.Copy(first, first.Parent!, "C" + i.ToString(CultureInfo.InvariantCulture));
                reviewColumns.Add((c.GetComponent<RectTransform>()!, c.GetComponent<Image>()!));
            }
        }

        reviewBetterMarker.Find(FindUI(INDICATOR_BETTER_PARENT_PATH), FindUI<LineRenderer>(INDICATOR_BETTER_PARENT_PATH + "/IndicatorBetter"),
            FindUI(INDICATOR_BETTER_PARENT_PATH + "/Round1"), FindUI(INDICATOR_BETTER_PARENT_PATH + "/Round2"));
        OnClick(REVIEW_PREV_BTN_PATH, () => ShowReviewPly(review.Ply - 1));
        OnClick(REVIEW_NEXT_BTN_PATH, () => ShowReviewPly(review.Ply + 1));
        OnClick(REVIEW_GRAPH_PATH, OnReviewGraphClick);
        ShowReviewControls(false);
    }

    /// <summary>The finished game laid out for stepping, looked at from its end.</summary>
    private void BeginReview()
    {
        var rules = enSonchalok;
        if (rules is null) return;
        var replay = new GameReplay(rules.suruPHAN, rules.curMovesList);
        review.Begin(replay);
        ShowReviewControls(true);
        if (!moveList.Shown) ToggleMoveList();

        // Another game's verdicts are dropped. Unless the engine is still at this game, its record is asked for the
        // verdicts it keeps; what this run found stands where the record has none (an archive that cannot be written).
        reviewAnalysis.For(gameRecord.Id, replay.PlyCount, id => Archive.FindBehind(id));

        ReviewAnalysisUpdate();
        MarkReviewMove();
        RefreshReviewPanel();
    }

    /// <summary>Stops the engine's work on the reviewed game and forgets its verdicts, as a new game or the main menu does.</summary>
    private void CancelReviewAnalysis() => reviewAnalysis.Drop();

    /// <summary>The record's answer, then the verdicts the engine has found since the last frame.</summary>
    private void ReviewAnalysisUpdate()
    {
        if (reviewAnalysis.TakeArrived(RecordedVerdicts, StartReviewAnalysis)) ReviewVerdictsChanged();
    }

    // The verdicts the game's record carries for every move, or null.
    private MoveVerdict[]? RecordedVerdicts(string? record)
    {
        if (record is null || review.Replay is not { } replay) return null;
        try
        {
            var games = PgnReader.Read(record);
            return games.Count == 1 ? ReviewRecord.Read(games[0], replay) : null;
        }
        catch (FormatException e)
        {
            TGUtils.DebugLog("the game's record could not be read for its review, " + e.Message, LogType.Error);
            return null;
        }
    }

    /// <summary>The engine judges every move on a worker; each verdict is taken up on the main thread as it comes.</summary>
    private void StartReviewAnalysis()
    {
        if (review.Replay is not { } replay) return;
        var moves = replay.Moves.Select(m => m.ToString()).ToList();
        reviewAnalysis.Start(services.Background, replay.StartFen, moves, reviewMsPerPosition, () =>
        {
            ReviewAnalysisUpdate();
            if (reviewAnalysis.Complete) KeepReviewedRecord();
        });
    }

    /// <summary>The game's record again, now with the engine's verdicts in it.</summary>
    private void KeepReviewedRecord()
    {
        if (enSonchalok is null || reviewAnalysis.GameId != gameRecord.Id) return;
        if (ArchivedGamePgnText() is { } text) Archive.KeepBehind(gameRecord.Id, text);
    }

    /// <summary>The engine's verdict on every move of the game on the board, once it has given them all; else null.</summary>
    private IReadOnlyList<MoveVerdict>? ReviewedVerdicts()
    {
        var a = reviewAnalysis;
        if (!a.Complete || a.GameId != gameRecord.Id || enSonchalok is null) return null;
        return a.PlyCount == ChessMove.FromRulesList(enSonchalok.curMovesList).Count ? a.Judged() : null;
    }

    private void ReviewVerdictsChanged()
    {
        if (review.Replay is null) return;
        LayOutMoveRows();
        RefreshReviewPanel();
    }

    /// <summary>Back to the result screen: the board shows the game's end again, as before the review.</summary>
    private void EndReview()
    {
        if (review.Replay is null) return;
        review.End();
        ShowReviewControls(false);
        reviewBetterMarker.Hide();
        DestroyAllIndicators();
        PositionToBoard(true);
        ShowCheckIndicator();
        moveList.ScrollToMarked();
        LayOutMoveRows();
    }

    private void ShowReviewControls(bool shown)
    {
        reviewPanel?.SetActive(shown);
        if (!shown) reviewBetterMarker.Hide();
        reviewPrevBtn?.SetActive(shown);
        reviewNextBtn?.SetActive(shown);
    }

    /// <summary>Each frame of a review: the step keys, and the glide of the last step.</summary>
    private void ReviewUpdate()
    {
        if (review.Replay is null) return;
        ReviewAnalysisUpdate();
        if (curScreen == Parda.InGame && scrnToGoAfterAnim == Parda.Null && review.Asked(Input) is { } asked) ShowReviewPly(asked);
        review.StepGlide(Clock.DeltaTime, MoveTime());
    }

    /// <summary>Shows the board after <paramref name="target"/> moves; a single step forward or back glides the pieces that move.</summary>
    internal void ShowReviewPly(int target)
    {
        if (review.Replay is not { } replay) return;
        int from = review.Ply;
        if (!review.Go(target)) return;
        int to = review.Ply;

        var shown = replay.At(to);
        ShowPositionOnBoard(shown.Position, shown.TakenWhite, shown.TakenBlack);
        // New pieces' flat symbols read upright for the side the view is turned to, as in play.
        Rotate2dPiecesForTurnSwitch(FlatPiecesYaw());
        if (System.Math.Abs(to - from) == 1)
        {
            // Forward, the move's models come from where they stood; back, they return from where it took them.
            // A knight hops over the others, and so does the rook of a castling, as in play.
            bool forward = to > from;
            var parts = replay.At(forward ? to : from).Parts;
            for (int i = 0; i < parts.Count; i++)
            {
                var (a, b) = parts[i];
                string start = forward ? a : b, end = forward ? b : a;
                if (PieceObjAt(end) is not { } model) continue;
                bool hops = i > 0 || PieceLetterAt(shown.Position, end) == 'N';
                review.Glide(model, LeloGutiJaga(start), LeloGutiJaga(end), hops ? model.FindChild(INNER_MESH_NAME) : null);
            }
        }

        MarkReviewMove();
        RefreshReviewPanel();
    }

    // A position list holds "wNf3;" per piece: the square follows the side's and the piece's letters.
    private static char PieceLetterAt(string position, string square)
    {
        int at = position.IndexOf(square, StringComparison.Ordinal);
        return at >= 2 ? position[at - 1] : '\0';
    }

    /// <summary>The move that led to the board shown: red markers on its squares, and its mark in the move list.</summary>
    private void MarkReviewMove()
    {
        DestroyAllIndicators();
        HideCheckIndicator();
        if (review.Replay is not { } replay) return;
        int ply = review.Ply;
        if (ply > 0 && replay.At(ply).Parts is [var move, ..])
        {
            BanaoRotacindi(move.From, ROTACIDNI.LAL);
            BanaoRotacindi(move.To, ROTACIDNI.LAL);
        }

        moveList.ScrollToMarked();
        LayOutMoveRows();
    }

    /// <summary>The move list's marked move: the one the review looks at, else the newest.</summary>
    private int MarkedMoveIndex() => review.Replay is not null ? review.Ply - 1 : moveList.Sans.Count - 1;

    /// <summary>A click on a move in the list: in a review, the board after that move.</summary>
    private void OnMoveListClick(int moveIndex)
    {
        if (review.Replay is null || moveIndex < 0) return;
        ShowReviewPly(moveIndex + 1);
    }

    private void RefreshReviewPanel()
    {
        if (review.Replay is not { } replay) return;
        int ply = review.Ply;
        if (reviewMoveText is not null) reviewMoveText.Content = ply == 0 ? REVIEW_START_TEXT : replay.MoveName(ply);

        var verdict = ReviewVerdict(ply - 1);
        bool lost = verdict is { Class: >= MoveClass.Inaccuracy };
        if (reviewVerdictText is not null)
        {
            reviewVerdictText.Content = verdict is null ? (ply > 0 && ReviewAnalysing ? REVIEW_ANALYSING_TEXT : "")
                : (VerdictNames[(int)verdict.Class] + " " + verdict.Glyph).TrimEnd() + "   " + EvalShown(verdict.EvalAfter);
            reviewVerdictText.Color = verdict is null ? Palette.Muted : VerdictColours[(int)verdict.Class];
        }

        string? betterSan = lost ? verdict!.BetterSan : null;
        if (reviewBetterText is not null) reviewBetterText.Content = betterSan is null ? "" : string.Format(CultureInfo.InvariantCulture, BETTER_WAS_FORMAT, betterSan);
        if (lost && verdict!.BetterMove is { } better && ChessMove.TryParse(better, out var b))
        {
            var lift = new Vector3(0f, CHECK_LINE_LIFT, 0f);
            reviewBetterMarker.Show(LeloGutiJaga(b.From) + lift, LeloGutiJaga(b.To) + lift);
        }
        else
        {
            reviewBetterMarker.Hide();
        }

        if (reviewProgressBar is not null)
        {
            reviewProgressBar.AnchorMax = new Vector2(reviewAnalysis.Progress, 1f);
            reviewProgressBar.Owner.Parent?.SetActive(!reviewAnalysis.Complete);
        }

        RefreshReviewSummary();
        RefreshReviewGraph();
    }

    /// <summary>Each player's counts of the classes that lost something, and their accuracy, over the moves judged so far.</summary>
    private void RefreshReviewSummary()
    {
        var judged = reviewAnalysis.Judged();
        for (int side = 0; side < 2; side++)
        {
            bool white = side == 0;
            int player = white == player1isWhite ? 0 : 1;
            var s = GameReview.Summarise(judged, white);
            if (reviewNames[side] is { } name)
            {
                name.Content = judged.Count == 0 ? PgnPlayerName(player)
                    : string.Format(CultureInfo.InvariantCulture, REVIEW_SUMMARY_FORMAT, PgnPlayerName(player), s.Accuracy);
            }
            if (reviewCounts[side] is { } counts)
            {
                counts.Content = Tally(MoveClass.Best, "BEST", s.Best) + "  " + Tally(MoveClass.Inaccuracy, "?!", s.Inaccuracies) + "  "
                    + Tally(MoveClass.Mistake, "?", s.Mistakes) + "  " + Tally(MoveClass.Blunder, "??", s.Blunders);
            }
        }
    }

    private static string Tally(MoveClass c, string label, int n) =>
        "<color=" + HexOf(VerdictColours[(int)c]) + ">" + label + "</color> " + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>An evaluation as the panel shows it: pawns from white's side, a mate in moves ("#-1"), or a mate on the board.</summary>
    private static string EvalShown(int eval)
    {
        if (System.Math.Abs(eval) == GameReview.MATE_SCORE) return MATE_EVAL_TEXT;
        string text = MoveNote.EvalText(eval);
        // White's lead reads with its sign, as black's does.
        return eval > 0 && !GameReview.IsMate(eval) ? "+" + text : text;
    }

    private static string HexOf(Color c) => "#" + Channel(c.R) + Channel(c.G) + Channel(c.B);

    private static string Channel(float v) => ((int)MathF.Round(System.Math.Clamp(v, 0f, 1f) * 255f)).ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>The glyph the move list adds to a move the engine found lacking; empty otherwise.</summary>
    private string ReviewGlyph(int moveIndex) => review.Replay is not null && ReviewVerdict(moveIndex) is { } v ? v.Glyph : "";

    /// <summary>The colour the move list gives a move by its verdict; plain ivory for a good one or one not judged.</summary>
    private Color ReviewMoveColour(int moveIndex) =>
        review.Replay is not null && ReviewVerdict(moveIndex) is { Class: not MoveClass.Good } v ? VerdictColours[(int)v.Class] : Palette.Ivory;

    /// <summary>
    /// The evaluation over the game: a column per ply (a long game shares them out), rising in ivory for white's
    /// advantage and falling in the dark for black's, red and orange where a move lost much; the marker on the ply shown.
    /// </summary>
    private void RefreshReviewGraph()
    {
        if (review.Replay is null) return;
        int plies = reviewAnalysis.PlyCount;
        int shown = System.Math.Min(plies, reviewColumns.Count);
        float half = CanvasBuilder.ReviewGraphHeight / 2f - GRAPH_MARGIN;
        for (int i = 0; i < reviewColumns.Count; i++)
        {
            var (rt, img) = reviewColumns[i];
            // The column stands for the last ply of its share of the game.
            var v = i < shown ? reviewAnalysis.At((int)((long)(i + 1) * plies / shown) - 1) : null;
            if (v is null)
            {
                if (rt.Owner.ActiveSelf) rt.Owner.SetActive(false);
                continue;
            }

            float cp = GameReview.IsMate(v.EvalAfter) ? MathF.Sign(v.EvalAfter) * GRAPH_FULL_CP : System.Math.Clamp(v.EvalAfter, -GRAPH_FULL_CP, GRAPH_FULL_CP);
            float rise = (1f - MathF.Exp(-MathF.Abs(cp) / GRAPH_CURVE_CP)) / (1f - MathF.Exp(-GRAPH_FULL_CP / GRAPH_CURVE_CP));
            float height = MathF.Max(1f, rise * half);
            rt.AnchorMin = new Vector2((float)i / shown, 0.5f);
            rt.AnchorMax = new Vector2((float)(i + 1) / shown, 0.5f);
            rt.Pivot = new Vector2(0.5f, cp >= 0f ? 0f : 1f);
            rt.SizeDelta = new Vector2(0f, height);
            rt.AnchoredPosition = Vector2.Zero;
            img.Color = v.Class >= MoveClass.Mistake ? VerdictColours[(int)v.Class] : cp >= 0f ? GraphWhite : GraphBlack;
            if (!rt.Owner.ActiveSelf) rt.Owner.SetActive(true);
        }

        PlaceGraphMarker();
    }

    // The marker stands on the ply shown, across the graph's width from the start to the end.
    private void PlaceGraphMarker()
    {
        if (reviewGraphMarker is null || review.Replay is null) return;
        float share = review.Replay.PlyCount == 0 ? 0f : (float)review.Ply / review.Replay.PlyCount;
        reviewGraphMarker.AnchorMin = new Vector2(share, 0f);
        reviewGraphMarker.AnchorMax = new Vector2(share, 1f);
        reviewGraphMarker.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>A click on the graph: the board at the ply under the pointer.</summary>
    private void OnReviewGraphClick()
    {
        if (reviewGraph is null || review.Replay is null) return;
        var area = reviewGraph.ScreenRect;
        if (area.Width <= 0f) return;
        float share = Math.Clamp((Input.PointerPosition.X - area.X) / area.Width, 0f, 1f);
        ShowReviewPly((int)MathF.Round(share * review.Replay.PlyCount));
    }
}
