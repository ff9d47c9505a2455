using System.Diagnostics;

namespace TarnuChess.Chess;

/// <summary>
/// The strongest player the game has: a bitboard engine of its own, apart from
/// <see cref="SechDMG"/> so that the game's four strengths stay exactly as they are. It
/// deepens iteratively under <see cref="SearchLimits"/> with a transposition table, a
/// principal-variation search with null-move pruning and late-move reductions, a capture
/// search, and a tapered evaluation. One object serves many requests, one at a time; every
/// search buffer is made here, so that searching allocates nothing.
/// </summary>
public sealed partial class MasterEngine
{
    /// <summary>Deepest iteration, in plies.</summary>
    public const int MAX_DEPTH = 96;

    public const int DEFAULT_HASH_MB = 16;

    internal const int MATE = 10000;
    internal const int MATE_BOUND = 9000;
    internal const int INFINITE = 10001;

    private const int DRAW = 0;

    // A move number beyond which the book has nothing.
    private const int BOOK_LAST_MOVE = SechDMG.KK_SJ_C;

    private readonly MasterBoard board = new();
    private readonly MasterTable table;
    private readonly MasterPawnTable pawnTable = new();
    private readonly int[] scratch = new int[MasterBoard.MAX_MOVES];

    // Root moves in their current order, with the line and score each last had.
    private readonly int[] rootMoves = new int[MasterBoard.MAX_MOVES];
    private int rootCount;

    // Lends the game's opening book: its keys belong to the other engine's board.
    private readonly SechDMGTools bookBoard = new();

    private int busy;

    public MasterEngine(int hashMegabytes = DEFAULT_HASH_MB) => table = new MasterTable(hashMegabytes);

    /// <summary>Resizes the transposition table (clamped to 1 .. 4096 MB), which empties it.</summary>
    public void SetHashSize(int megabytes) => table.Resize(megabytes);

    public int HashMegabytes => table.Megabytes;

    public void ClearHash()
    {
        table.Clear();
        Array.Clear(history);
        Array.Clear(killers);
    }

    /// <summary>
    /// The position reached from <paramref name="startFen"/> (null or empty: the standard start)
    /// by <paramref name="moves"/> in engine text ('e2e4', 'e7e8q'); the moves are the history that
    /// repetition is judged by. Ended by the limits (depth, nodes, the clock, a stop from another
    /// thread, root moves). Never throws; the move is null when the side to move has no legal
    /// move, the position is impossible, or another request is running.
    /// </summary>
    public MasterResult Think(string? startFen, IReadOnlyList<string> moves, SearchLimits limits, ISearchListener? listener = null)
    {
        if (Interlocked.CompareExchange(ref busy, 1, 0) != 0) return MasterResult.None;
        try
        {
            if (!SetUp(startFen, moves)) return MasterResult.None;
            if (!CollectRootMoves(limits)) return MasterResult.None;
            if (limits.UseBook && BookMove(startFen, moves) is { } book) return new MasterResult(book, 0, 0, 0, [book]) { FromBook = true };
            return Deepen(limits, listener);
        }
        catch (Exception ex)
        {
            TGUtils.DebugLog("master engine: " + ex.Message, LogType.Normal);
            return MasterResult.None;
        }
        finally
        {
            this.limits = null;
            this.listener = null;
            Volatile.Write(ref busy, 0);
        }
    }

    private bool SetUp(string? startFen, IReadOnlyList<string> moves)
    {
        var fen = string.IsNullOrWhiteSpace(startFen) ? SechDMGTools.START_FEN : startFen;
        if (PositionSanity.Problem(fen) is not null || !board.SetFen(fen)) return false;
        foreach (var text in moves)
        {
            var move = board.FindLegal(text, scratch);
            if (move == MasterMove.NONE || !board.Make(move)) return false;
            board.Commit();
        }
        return true;
    }

    // The legal root moves, those the limits name if they name any; false when none is left.
    private bool CollectRootMoves(SearchLimits limits)
    {
        rootCount = 0;
        var n = board.Generate(scratch, noisyOnly: false);
        for (var i = 0; i < n; i++)
        {
            var m = scratch[i];
            if (!board.Make(m)) continue;
            board.Unmake();
            if (limits.RootMoves.Count > 0 && !Names(limits.RootMoves, m)) continue;
            rootMoves[rootCount++] = m;
        }
        return rootCount > 0;
    }

    private static bool Names(IReadOnlyList<string> texts, int move)
    {
        var name = MasterMove.Text(move);
        foreach (var t in texts)
        {
            if (t == name || (t.Length == 4 && name.Length == 5 && name[4] == 'q' && name.StartsWith(t, StringComparison.Ordinal))) return true;
        }
        return false;
    }

    // The game's book answers the first few moves, when it knows the position and the move is allowed here.
    private string? BookMove(string? startFen, IReadOnlyList<string> moves)
    {
        if (board.FullmoveNumber > BOOK_LAST_MOVE) return null;
        if (!bookBoard.SetPosition(string.IsNullOrWhiteSpace(startFen) ? SechDMGTools.START_FEN : startFen)) return null;
        foreach (var m in moves)
        {
            if (!bookBoard.Play(m)) return null;
        }
        var entry = bookBoard.Engine.SuruBatao(bookBoard.Key());
        if (entry == 0) return null;
        // The book writes squares a8 = 0; this board counts from a1.
        var from = (entry / 256) ^ 56;
        var to = (entry % 256) ^ 56;
        for (var i = 0; i < rootCount; i++)
        {
            var m = rootMoves[i];
            if (MasterMove.From(m) == from && MasterMove.To(m) == to && (!MasterMove.IsPromotion(m) || MasterMove.PromotionType(m) == MasterBoard.QUEEN))
                return MasterMove.Text(m);
        }
        return null;
    }

    // How much longer than the last iteration the next one is expected to take.
    private const int BRANCHING_ESTIMATE = 2;

    private const int ASPIRATION_FROM_DEPTH = 5;
    private const int ASPIRATION_WINDOW = 18;

    private MasterResult Deepen(SearchLimits searchLimits, ISearchListener? searchListener)
    {
        limits = searchLimits;
        listener = searchListener;
        StartRequest();
        table.NewSearch();

        var maxDepth = Math.Clamp(searchLimits.Depth, 1, MAX_DEPTH);
        var lines = Math.Clamp(searchLimits.MultiPv, 1, rootCount);
        var bestMove = rootMoves[0];
        var bestScore = 0;
        var bestDepth = 0;
        var line = Array.Empty<string>();

        for (var depth = 1; depth <= maxDepth; depth++)
        {
            rootDepth = depth;
            selDepth = 0;
            var iterationStarted = Stopwatch.GetTimestamp();
            for (var rank = 0; rank < lines && !aborted; rank++)
            {
                rootBestChanged = false;
                var score = AspirationSearch(depth, depth == 1 ? 0 : lineScores[rank], rank);
                if (aborted) break;
                KeepLine(rank, score);
            }
            if (aborted)
            {
                // A cut-off iteration still counts when a move searched to its end changed the answer,
                // or when no iteration had finished.
                if (rootBestChanged && rootPvLength > 0 && (lines == 1 || bestDepth == 0) && (rootPv[0] != bestMove || bestDepth == 0))
                {
                    KeepLine(0, rootBestScore);
                    bestMove = rootPv[0];
                    bestScore = rootBestScore;
                    line = LineText(0);
                    Report(depth, 1);
                }
                break;
            }
            SortLines(lines);
            bestMove = LineMove(0);
            bestScore = lineScores[0];
            bestDepth = depth;
            line = LineText(0);
            Report(depth, lines);

            if (Math.Abs(bestScore) > MATE_BOUND && depth > 2 * (MATE - Math.Abs(bestScore)) + 2) break;
            if (NoNewIteration(searchLimits, Stopwatch.GetElapsedTime(iterationStarted).TotalMilliseconds)) break;
            // A single legal move needs no thought when a clock runs.
            if (rootCount == 1 && searchLimits.MsToHardDeadline != long.MaxValue && depth >= SINGLE_REPLY_DEPTH) break;
        }
        return new MasterResult(MasterMove.Text(bestMove), bestScore, Math.Max(bestDepth, 1), nodes, line);
    }

    private const int SINGLE_REPLY_DEPTH = 4;

    private bool NoNewIteration(SearchLimits l, double lastIterationMs)
    {
        if (l.StopRequested || l.PastSoftDeadline || (l.Nodes > 0 && nodes >= l.Nodes)) return true;
        // Whatever the soft limit says, an iteration the hard limit would cut off is wasted.
        var left = l.MsToHardDeadline;
        return left != long.MaxValue && lastIterationMs * BRANCHING_ESTIMATE > left;
    }

    private int AspirationSearch(int depth, int previous, int first)
    {
        if (depth < ASPIRATION_FROM_DEPTH || Math.Abs(previous) > MATE_BOUND) return SearchRoot(-INFINITE, INFINITE, depth, first);
        var delta = ASPIRATION_WINDOW;
        var alpha = Math.Max(-INFINITE, previous - delta);
        var beta = Math.Min(INFINITE, previous + delta);
        while (true)
        {
            var score = SearchRoot(alpha, beta, depth, first);
            if (aborted) return score;
            if (score <= alpha)
            {
                beta = (alpha + beta) / 2;
                alpha = Math.Max(-INFINITE, score - delta);
            }
            else if (score >= beta)
            {
                beta = Math.Min(INFINITE, score + delta);
            }
            else
            {
                return score;
            }
            delta += delta;
            if (delta > 1000)
            {
                alpha = -INFINITE;
                beta = INFINITE;
            }
        }
    }

    // The best lines of the last finished iteration, by rank: moves, lengths and scores.
    private readonly int[] lineMoves = new int[MasterBoard.MAX_MOVES * (MasterBoard.MAX_SEARCH_PLY + 1)];
    private readonly int[] lineLengths = new int[MasterBoard.MAX_MOVES];
    private readonly int[] lineScores = new int[MasterBoard.MAX_MOVES];

    private void KeepLine(int rank, int score)
    {
        var at = rank * (MasterBoard.MAX_SEARCH_PLY + 1);
        Array.Copy(rootPv, 0, lineMoves, at, rootPvLength);
        lineLengths[rank] = rootPvLength;
        lineScores[rank] = score;
    }

    // A later line can come out better than an earlier one, which was searched with a narrower
    // window: order the lines by score, and the root moves with them.
    private void SortLines(int lines)
    {
        const int width = MasterBoard.MAX_SEARCH_PLY + 1;
        for (var i = 1; i < lines; i++)
        {
            for (var j = i; j > 0 && lineScores[j] > lineScores[j - 1]; j--)
            {
                (lineScores[j], lineScores[j - 1]) = (lineScores[j - 1], lineScores[j]);
                (lineLengths[j], lineLengths[j - 1]) = (lineLengths[j - 1], lineLengths[j]);
                (rootMoves[j], rootMoves[j - 1]) = (rootMoves[j - 1], rootMoves[j]);
                for (var k = 0; k < width; k++)
                    (lineMoves[j * width + k], lineMoves[(j - 1) * width + k]) = (lineMoves[(j - 1) * width + k], lineMoves[j * width + k]);
            }
        }
    }

    private int LineMove(int rank) => lineMoves[rank * (MasterBoard.MAX_SEARCH_PLY + 1)];

    private string[] LineText(int rank)
    {
        var at = rank * (MasterBoard.MAX_SEARCH_PLY + 1);
        var text = new string[lineLengths[rank]];
        for (var i = 0; i < text.Length; i++) text[i] = MasterMove.Text(lineMoves[at + i]);
        return text;
    }

    private void Report(int depth, int lines)
    {
        if (listener is null) return;
        for (var rank = 0; rank < lines; rank++)
        {
            var at = rank * (MasterBoard.MAX_SEARCH_PLY + 1);
            var n = Math.Min(lineLengths[rank], listenerLine.Length);
            for (var i = 0; i < n; i++) listenerLine[i] = MasterMove.ToSechChal(lineMoves[at + i]);
            listener.LineDone(rank + 1, depth, Math.Max(depth, selDepth), lineScores[rank], nodes, listenerLine.AsSpan(0, n));
        }
    }
}

/// <summary>
/// What <see cref="MasterEngine.Think"/> found. Score: for the side to move, centipawns, or
/// beyond ±9000 a mate in (10000 − |score|) plies. Line: the principal variation, first move
/// first, in engine text.
/// </summary>
public sealed record MasterResult(string? Move, int Score, int Depth, long Nodes, IReadOnlyList<string> Line)
{
    /// <summary>Whether the move came from the opening book rather than a search.</summary>
    public bool FromBook { get; init; }

    internal static MasterResult None { get; } = new(null, 0, 0, 0, []);
}
