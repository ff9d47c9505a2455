using System.Collections.Concurrent;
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
    public const string REVIEW_PANEL_PATH = "Canvas/A/InGame/Review";
    public const string REVIEW_PREV_BTN_PATH = "Canvas/A/InGame/LSB/ReviewPrevBtn";
    public const string REVIEW_NEXT_BTN_PATH = "Canvas/A/InGame/LSB/ReviewNextBtn";
    public const string REVIEW_GRAPH_PATH = REVIEW_PANEL_PATH + "/Graph";

    /// <summary>What the panel names the board before the first move.</summary>
    public const string REVIEW_START_TEXT = "START POSITION";

    public const string BETTER_WAS_FORMAT = "BETTER WAS {0}";
    public const string REVIEW_ANALYSING_TEXT = "ANALYSING…";
    public const string REVIEW_SUMMARY_FORMAT = "{0}  ·  ACCURACY {1}%";
    public const string INDICATOR_BETTER_PARENT_PATH = "IndicatorBetterParent";

    /// <summary>How long the engine looks at each position of the game: about 16 s for a game of forty moves.</summary>
    public const int REVIEW_MS_PER_POSITION = 200;

    /// <summary>Beyond this (centipawns, either way) the graph stands at its edge: the game is decided.</summary>
    private const float GRAPH_FULL_CP = 1000f;

    // The graph rises steeply over the first pawns and flattens towards a decided game, as a player feels it.
    private const float GRAPH_CURVE_CP = 300f;

    /// <summary>What the panel shows for the evaluation of a mated position.</summary>
    public const string MATE_EVAL_TEXT = "MATE";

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

        public RectTransform? progressBar;
        public readonly Text?[] names = new Text?[2];
        public readonly Text?[] counts = new Text?[2];
        public readonly List<(RectTransform Rt, Image Img)> columns = [];
        public readonly CheckMarker betterMarker = new();

        // A step glides the models that move, as a move in play does.
        public readonly List<(SceneObject Model, Vector3 From, Vector3 To, SceneObject? Hops)> gliding = [];
        public MoveEasing easing;

        // The engine's verdicts on the game reviewed; a game's analysis outlives leaving its review.
        public MasterEngine? engine;
        public readonly ReviewVerdicts verdicts = new();
        public bool analysing;
        public int analyses;
        public int generation;
        public CancellationTokenSource? cancel;
        public ConcurrentQueue<MoveVerdict> arriving = new();
        public Task<string?>? lookup;
    }

    /// <summary>How many analyses the reviews have started in this run; a review that finds its verdicts in the record starts none.</summary>
    internal int ReviewAnalysesStarted => review.analyses;

    /// <summary>Whether the engine is still at work on the reviewed game.</summary>
    public bool ReviewAnalysing => review.analysing || review.lookup is not null;

    /// <summary>The verdict on the move at <paramref name="moveIndex"/> (from 0), once the engine has given it.</summary>
    public MoveVerdict? ReviewVerdict(int moveIndex) =>
        review.verdicts.At(moveIndex);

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
        r.progressBar = FindUI<RectTransform>(REVIEW_PANEL_PATH + "/Progress/Bar");
        for (int side = 0; side < 2; side++)
        {
            string row = REVIEW_PANEL_PATH + (side == 0 ? "/White" : "/Black");
            r.names[side] = FindUI<Text>(row + "/Name");
            r.counts[side] = FindUI<Text>(row + "/Counts");
        }

        if (FindUI(REVIEW_GRAPH_PATH + "/Columns/C0") is { } first)
        {
            for (int i = 0; i < CanvasBuilder.ReviewGraphColumns; i++)
            {
                var c = i == 0 ? first : Scene.Copy(first, first.Parent!, "C" + i.ToString(CultureInfo.InvariantCulture));
                r.columns.Add((c.GetComponent<RectTransform>()!, c.GetComponent<Image>()!));
            }
        }

        r.betterMarker.IndicatorCheckParentObj = FindUI(INDICATOR_BETTER_PARENT_PATH);
        r.betterMarker.indicatorCheckLineRend = FindUI<LineRenderer>(INDICATOR_BETTER_PARENT_PATH + "/IndicatorBetter");
        r.betterMarker.IndicatorCheckRound1 = FindUI(INDICATOR_BETTER_PARENT_PATH + "/Round1");
        r.betterMarker.IndicatorCheckRound2 = FindUI(INDICATOR_BETTER_PARENT_PATH + "/Round2");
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
        if (!moveList.Shown) ToggleMoveList();

        // Another game's verdicts are dropped. Unless the engine is still at this game, its record is asked for the
        // verdicts it keeps; what this run found stands where the record has none (an archive that cannot be written).
        if (r.verdicts.GameId != gameRecord.id || r.verdicts.PlyCount != r.replay.PlyCount)
        {
            CancelReviewAnalysis();
            r.verdicts.For(gameRecord.id, r.replay.PlyCount);
        }
        if (!r.analysing && r.replay.PlyCount > 0) r.lookup = Archive.FindBehind(r.verdicts.GameId);

        ReviewAnalysisUpdate();
        MarkReviewMove();
        RefreshReviewPanel();
    }

    /// <summary>Stops the engine's work on the reviewed game and forgets its verdicts, as a new game or the main menu does.</summary>
    private void CancelReviewAnalysis()
    {
        var r = review;
        r.cancel?.Cancel();
        r.cancel = null;
        r.generation++;
        r.analysing = false;
        r.lookup = null;
        r.verdicts.Clear();
    }

    /// <summary>The record's answer, then the verdicts the engine has found since the last frame.</summary>
    private void ReviewAnalysisUpdate()
    {
        var r = review;
        if (r.lookup is { IsCompleted: true } lookup)
        {
            r.lookup = null;
            var recorded = lookup.IsCompletedSuccessfully ? RecordedVerdicts(lookup.Result) : null;
            if (recorded is not null)
            {
                foreach (var v in recorded) r.verdicts.Take(v);
                ReviewVerdictsChanged();
            }
            else if (!r.verdicts.Complete)
            {
                StartReviewAnalysis();
            }
        }

        bool arrived = false;
        while (r.arriving.TryDequeue(out var v)) arrived |= r.verdicts.Take(v);
        if (arrived) ReviewVerdictsChanged();
    }

    // The verdicts the game's record carries for every move, or null.
    private MoveVerdict[]? RecordedVerdicts(string? record)
    {
        if (record is null || review.replay is not { } replay) return null;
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
        var r = review;
        if (r.replay is not { } replay || r.analysing || r.verdicts.Complete) return;
        r.analysing = true;
        r.analyses++;
        var cancel = r.cancel = new CancellationTokenSource();
        var arriving = r.arriving = new ConcurrentQueue<MoveVerdict>();
        string fen = replay.StartFen;
        var moves = replay.Moves.Select(m => m.ToString()).ToList();
        int ms = reviewMsPerPosition, generation = r.generation;
        services.Background.Run(
            // The engine is made on the worker: its table is megabytes the frame should not wait for.
            () => new GameReview(review.engine ??= new MasterEngine()).Analyse(fen, moves, ms, arriving.Enqueue, cancel.Token),
            _ =>
            {
                if (generation != review.generation) return;
                review.analysing = false;
                ReviewAnalysisUpdate();
                if (review.verdicts.Complete) KeepReviewedRecord();
            });
    }

    /// <summary>The game's record again, now with the engine's verdicts in it.</summary>
    private void KeepReviewedRecord()
    {
        var r = review;
        if (enSonchalok is null || r.verdicts.GameId != gameRecord.id) return;
        if (ArchivedGamePgnText() is { } text) Archive.KeepBehind(gameRecord.id, text);
    }

    /// <summary>The engine's verdict on every move of the game on the board, once it has given them all; else null.</summary>
    private IReadOnlyList<MoveVerdict>? ReviewedVerdicts()
    {
        var r = review;
        if (!r.verdicts.Complete || r.verdicts.GameId != gameRecord.id || enSonchalok is null) return null;
        return r.verdicts.PlyCount == ChessMove.FromRulesList(enSonchalok.curMovesList).Count ? r.verdicts.Judged() : null;
    }

    private void ReviewVerdictsChanged()
    {
        if (review.replay is null) return;
        LayOutMoveRows();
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
        r.betterMarker.Hide();
        DestroyAllIndicators();
        PositionToBoard(true);
        ShowCheckIndicator();
        moveList.ScrollToMarked();
        LayOutMoveRows();
    }

    private void ShowReviewControls(bool shown)
    {
        review.panel?.SetActive(shown);
        if (!shown) review.betterMarker.Hide();
        review.prevBtn?.SetActive(shown);
        review.nextBtn?.SetActive(shown);
    }

    /// <summary>Each frame of a review: the step keys, and the glide of the last step.</summary>
    private void ReviewUpdate()
    {
        var r = review;
        if (r.replay is null) return;
        ReviewAnalysisUpdate();
        if (curScreen == Parda.InGame && scrnToGoAfterAnim == Parda.Null && r.stepper.Asked(Input) is { } asked) ShowReviewPly(asked);

        if (r.gliding.Count == 0) return;
        bool done = r.easing.Step(Clock.DeltaTime, MoveTime());
        foreach (var (model, from, to, hops) in r.gliding)
        {
            if (model.IsRemoved) continue;
            model.Position = Vector3.Lerp(from, to, r.easing.Progress);
            if (hops is not null) SetLocalY(hops, MathF.Sin(r.easing.Progress * MathF.PI));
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
        // New pieces' flat symbols read upright for the side the view is turned to, as in play.
        Rotate2dPiecesForTurnSwitch(FlatPiecesYaw());
        r.gliding.Clear();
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
                model.Position = LeloGutiJaga(start);
                r.gliding.Add((model, LeloGutiJaga(start), LeloGutiJaga(end), hops ? model.FindChild(INNER_MESH_NAME) : null));
            }
            r.easing.Reset();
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
        var r = review;
        if (r.replay is not { } replay) return;
        int ply = r.stepper.Ply;
        if (ply > 0 && replay.At(ply).Parts is [var move, ..])
        {
            BanaoRotacindi(move.From, ROTACIDNI.LAL);
            BanaoRotacindi(move.To, ROTACIDNI.LAL);
        }

        moveList.ScrollToMarked();
        LayOutMoveRows();
    }

    /// <summary>The move list's marked move: the one the review looks at, else the newest.</summary>
    private int MarkedMoveIndex() => review.replay is not null ? review.stepper.Ply - 1 : moveList.Sans.Count - 1;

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

        var verdict = ReviewVerdict(ply - 1);
        bool lost = verdict is { Class: >= MoveClass.Inaccuracy };
        if (r.verdictText is not null)
        {
            r.verdictText.Content = verdict is null ? (ply > 0 && ReviewAnalysing ? REVIEW_ANALYSING_TEXT : "")
                : (VerdictNames[(int)verdict.Class] + " " + verdict.Glyph).TrimEnd() + "   " + EvalShown(verdict.EvalAfter);
            r.verdictText.Color = verdict is null ? Palette.Muted : VerdictColours[(int)verdict.Class];
        }

        string? betterSan = lost ? verdict!.BetterSan : null;
        if (r.betterText is not null) r.betterText.Content = betterSan is null ? "" : string.Format(CultureInfo.InvariantCulture, BETTER_WAS_FORMAT, betterSan);
        if (lost && verdict!.BetterMove is { } better && ChessMove.TryParse(better, out var b))
        {
            var lift = new Vector3(0f, CHECK_LINE_LIFT, 0f);
            r.betterMarker.Show(LeloGutiJaga(b.From) + lift, LeloGutiJaga(b.To) + lift);
        }
        else
        {
            r.betterMarker.Hide();
        }

        if (r.progressBar is not null)
        {
            r.progressBar.AnchorMax = new Vector2(r.verdicts.Progress, 1f);
            r.progressBar.Owner.Parent?.SetActive(!r.verdicts.Complete);
        }

        RefreshReviewSummary();
        RefreshReviewGraph();
    }

    /// <summary>Each player's counts of the classes that lost something, and their accuracy, over the moves judged so far.</summary>
    private void RefreshReviewSummary()
    {
        var r = review;
        var judged = r.verdicts.Judged();
        for (int side = 0; side < 2; side++)
        {
            bool white = side == 0;
            int player = white == player1isWhite ? 0 : 1;
            var s = GameReview.Summarise(judged, white);
            if (r.names[side] is { } name)
            {
                name.Content = judged.Count == 0 ? PgnPlayerName(player)
                    : string.Format(CultureInfo.InvariantCulture, REVIEW_SUMMARY_FORMAT, PgnPlayerName(player), s.Accuracy);
            }
            if (r.counts[side] is { } counts)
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
    private string ReviewGlyph(int moveIndex) => review.replay is not null && ReviewVerdict(moveIndex) is { } v ? v.Glyph : "";

    /// <summary>The colour the move list gives a move by its verdict; plain ivory for a good one or one not judged.</summary>
    private Color ReviewMoveColour(int moveIndex) =>
        review.replay is not null && ReviewVerdict(moveIndex) is { Class: not MoveClass.Good } v ? VerdictColours[(int)v.Class] : Palette.Ivory;

    /// <summary>
    /// The evaluation over the game: a column per ply (a long game shares them out), rising in ivory for white's
    /// advantage and falling in the dark for black's, red and orange where a move lost much; the marker on the ply shown.
    /// </summary>
    private void RefreshReviewGraph()
    {
        var r = review;
        if (r.replay is null) return;
        int plies = r.verdicts.PlyCount;
        int shown = System.Math.Min(plies, r.columns.Count);
        float half = CanvasBuilder.ReviewGraphHeight / 2f - GRAPH_MARGIN;
        for (int i = 0; i < r.columns.Count; i++)
        {
            var (rt, img) = r.columns[i];
            // The column stands for the last ply of its share of the game.
            var v = i < shown ? r.verdicts.At((int)((long)(i + 1) * plies / shown) - 1) : null;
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
        var r = review;
        if (r.graphMarker is null || r.replay is null) return;
        float share = r.replay.PlyCount == 0 ? 0f : (float)r.stepper.Ply / r.replay.PlyCount;
        r.graphMarker.AnchorMin = new Vector2(share, 0f);
        r.graphMarker.AnchorMax = new Vector2(share, 1f);
        r.graphMarker.AnchoredPosition = Vector2.Zero;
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
