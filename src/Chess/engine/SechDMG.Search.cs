namespace TarnuChess.Chess;

public sealed partial class SechDMG
{
    private const int INFINITY = 10000;
    private const int MATE_BOUND = 9000;
    private const int DEEPEST_PLY = 30;
    private const int FIFTY_MOVE_PLIES = 100;
    private const int PV_BONUS = 10_000_000;

    // A search under limits looks at them every this many nodes: often enough to stop within
    // a millisecond or two, seldom enough to cost nothing.
    private const long POLL_NODES = 2048;

    // More than any position's legal moves.
    private const int MAX_ROOT_MOVES = 256;

    // What the last request did, for the tools that print it.
    internal long nodes;
    internal int lastScore;
    internal int lastDepth;
    internal bool lastFromBook;

    // The line of the answer: the last finished iteration's, or that of one cut short once a
    // root move in it was searched to the end (its first move is then the answer).
    internal readonly SechChal[] lastLine = new SechChal[MAX_PLY];
    internal int lastLineLength;

    // The running request's limits; none for the game's own requests, which only the depth ends.
    private SearchLimits? limits;
    private ISearchListener? listener;
    private long nextPoll = long.MaxValue;
    private bool aborted;
    private int selDepth;
    private readonly SechChal[] rootMoves = new SechChal[MAX_ROOT_MOVES];
    private int rootMoveCount;

    /// <summary>
    /// The computer's move for the position <paramref name="a"/> (FEN) as text such as 'e2e4'
    /// or 'e7e8q'. <paramref name="r"/> names a root move to be scored as a draw, <paramref name="d"/>
    /// is the depth in plies (1 to 10) and <paramref name="eM"/> leaves out the capture search.
    /// None while another request runs, for a position that cannot be read, or when the side
    /// to move has no legal move. Never throws.
    /// </summary>
    public string? EkChalBatao(string? a, string? r, int d, bool eM) => Request(a, r, d, eM, null, null);

    /// <summary>
    /// The move for <paramref name="fen"/> under <paramref name="searchLimits"/>, which another
    /// thread may use to end the search; <paramref name="searchListener"/> hears of each finished
    /// iteration. Ended early, the answer is the best root move found so far. Neither stopped nor
    /// timed, it answers exactly as <see cref="EkChalBatao"/> at the same depth and flag.
    /// </summary>
    public string? Dhoondo(string? fen, SearchLimits searchLimits, ISearchListener? searchListener = null) =>
        Request(fen, null, searchLimits.Depth, searchLimits.SkipCaptureSearch, searchLimits, searchListener);

    private string? Request(string? a, string? r, int d, bool eM, SearchLimits? searchLimits, ISearchListener? searchListener)
    {
        if (Interlocked.CompareExchange(ref sochatAahe, 1, 0) != 0) return null;
        try
        {
            nodes = 0;
            lastScore = 0;
            lastDepth = 0;
            lastFromBook = false;
            lastLineLength = 0;
            if (!Suru(a)) return null;
            Limit(searchLimits, searchListener);

            if (moves <= KK_SJ_C && (searchLimits is null || searchLimits.UseBook))
            {
                var entry = SuruBatao(GetHashCode());
                if (entry != 0 && AllowedAtRoot(new SechChal(entry / 256, entry % 256, 0, 0), ignorePromotion: true))
                {
                    lastFromBook = true;
                    return new SechChal(entry / 256, entry % 256, 0, 0).ToString();
                }
            }

            repMove = SechChal.ParseRegularCAN(r);
            var depth = Math.Min(d, MX_D);
            if (depth < 2) depth = 1;
            try
            {
                SochnaSuruKro(depth, eM);
            }
            catch (Exception ex)
            {
                TGUtils.DebugLog(ex.Message, LogType.Normal);
            }
            return pv[0, 0].ToString();
        }
        catch (Exception ex)
        {
            TGUtils.DebugLog(ex.Message, LogType.Normal);
            return null;
        }
        finally
        {
            limits = null;
            listener = null;
            Volatile.Write(ref sochatAahe, 0);
        }
    }

    private void Limit(SearchLimits? searchLimits, ISearchListener? searchListener)
    {
        limits = searchLimits;
        listener = searchListener;
        aborted = false;
        nextPoll = searchLimits is null ? long.MaxValue : 0;
        rootMoveCount = 0;
        if (searchLimits is null) return;
        foreach (var text in searchLimits.RootMoves)
        {
            var m = SechChal.ParseRegularCAN(text);
            if (m.IsEmpty || rootMoveCount == MAX_ROOT_MOVES) continue;
            var promote = text.Length > 4 ? "nbrq".IndexOf(text[4]) + 1 : 0;
            rootMoves[rootMoveCount++] = new SechChal(m.moveFrom, m.moveTo, promote, 0);
        }
    }

    private bool AllowedAtRoot(SechChal m, bool ignorePromotion = false)
    {
        if (rootMoveCount == 0) return true;
        for (var i = 0; i < rootMoveCount; i++)
        {
            var allowed = rootMoves[i];
            if (allowed.moveFrom == m.moveFrom && allowed.moveTo == m.moveTo && (ignorePromotion || allowed.promote == m.promote)) return true;
        }
        return false;
    }

    // Drops the root moves the request does not allow from this ply's list.
    private void KeepRootMoves()
    {
        var kept = moveIndexList[0];
        for (int i = moveIndexList[0], end = moveIndexList[1]; i < end; i++)
        {
            if (AllowedAtRoot(moveList[i].move)) moveList[kept++] = moveList[i];
        }
        moveIndexList[1] = kept;
    }

    /// <summary>
    /// Looks at the limits (every <see cref="POLL_NODES"/> nodes). True when the search must end
    /// now; never before the first root move has been searched to its end, so there is always
    /// a move to give.
    /// </summary>
    private bool Poll()
    {
        var l = limits;
        if (l is null)
        {
            nextPoll = long.MaxValue;
            return false;
        }
        nextPoll = l.Nodes > 0 ? Math.Min(nodes + POLL_NODES, l.Nodes) : nodes + POLL_NODES;
        if (pv[0, 0].IsEmpty) return false;
        if (!l.StopRequested && (l.Nodes == 0 || nodes < l.Nodes) && !l.PastHardDeadline) return false;
        aborted = true;
        return true;
    }

    private bool NoNewIteration(SearchLimits l) => l.StopRequested || l.PastSoftDeadline || (l.Nodes > 0 && nodes >= l.Nodes);

    /// <summary>Iterative deepening: each finished depth's line orders the next one.</summary>
    internal void SochnaSuruKro(int d, bool e)
    {
        for (var i = 1; i <= d; i++)
        {
            followPV = true;
            selDepth = 0;
            var v = DhoondoNormal(-INFINITY, INFINITY, i, e);
            if (aborted)
            {
                if (pvLength[0] > 0) KeepRootLine();
                break;
            }
            lastScore = v;
            lastDepth = i;
            KeepRootLine();
            listener?.IterationDone(i, selDepth, v, nodes, lastLine.AsSpan(0, lastLineLength));
            if (v > MATE_BOUND || v < -MATE_BOUND) break;
            if (limits is { } l && NoNewIteration(l)) break;
        }
    }

    private void KeepRootLine()
    {
        lastLineLength = pvLength[0];
        for (var j = 0; j < lastLineLength; j++) lastLine[j] = pv[0, j];
    }

    internal int DhoondoNormal(int a, int b, int d, bool eM)
    {
        if (!bSochatAahe) throw new InvalidOperationException("The search runs only inside a request.");
        if (d == 0) return DhoondoDhainya(a, b, eM);
        if (++nodes >= nextPoll && Poll()) return 0;
        if (ply > selDepth) selDepth = ply;
        pvLength[ply] = ply;

        if (ply == 1 && history[0].move == repMove) return 0;
        if (ply > DEEPEST_PLY) return EvaluateBoard();

        // A side in check does not lose depth, so a check is always answered in full.
        var c = SideToMoveInCheck() ? 1 : 0;

        GeneratePlyMoves();
        if (ply == 0 && rootMoveCount > 0) KeepRootMoves();
        if (followPV) SortPV();
        var first = moveIndexList[ply];
        var end = moveIndexList[ply + 1];
        QuickSortMoveList(first, end - 1);

        var anyLegal = false;
        for (var i = first; i < end; i++)
        {
            var m = moveList[i].move;
            if (!Make(m)) continue;
            anyLegal = true;
            var e = -DhoondoNormal(-b, -a, d - 1 + c, eM);
            PichheLe();
            if (aborted) return 0;
            if (e <= a) continue;
            heuristicHistory[m.moveFrom, m.moveTo] += d + c;
            if (e >= b) return b;
            KeepLine(m);
            a = e;
        }

        if (!anyLegal) return c != 0 ? ply - INFINITY : 0;
        if (fifty >= FIFTY_MOVE_PLIES) return 0;
        return a;
    }

    internal int DhoondoDhainya(int a, int b, bool eM)
    {
        if (!bSochatAahe) throw new InvalidOperationException("The search runs only inside a request.");
        if (++nodes >= nextPoll && Poll()) return 0;
        if (ply > selDepth) selDepth = ply;
        pvLength[ply] = ply;
        if (eM) return EvaluateBoard();

        var x = EvaluateBoard();
        if (ply > DEEPEST_PLY) return x;
        if (x >= b) return b;

        GeneratePlyCaptureMoves();
        if (followPV) SortPV();
        var first = moveIndexList[ply];
        var end = moveIndexList[ply + 1];
        QuickSortMoveList(first, end - 1);

        if (a > x) x = a;
        for (var i = first; i < end; i++)
        {
            var m = moveList[i].move;
            if (!Make(m)) continue;
            var v = -DhoondoDhainya(-b, -x, false);
            PichheLe();
            if (aborted) return 0;
            if (v <= x) continue;
            if (v >= b) return b;
            KeepLine(m);
            x = v;
        }
        return x;
    }

    private void KeepLine(SechChal m)
    {
        pv[ply, ply] = m;
        var below = pvLength[ply + 1];
        for (var j = ply + 1; j < below; j++) pv[ply, j] = pv[ply + 1, j];
        pvLength[ply] = below;
    }

    /// <summary>Puts the previous iteration's move for this ply first, while the line holds.</summary>
    internal void SortPV()
    {
        followPV = false;
        var want = pv[0, ply];
        for (int i = moveIndexList[ply], end = moveIndexList[ply + 1]; i < end; i++)
        {
            if (moveList[i].move != want) continue;
            followPV = true;
            moveList[i].s += PV_BONUS;
            return;
        }
    }

    internal void QuickSortMoveList(int f, int t)
    {
        while (f < t)
        {
            var p = PartitionMoveList(f, t);
            QuickSortMoveList(f, p - 1);
            f = p + 1;
        }
    }

    internal int PartitionMoveList(int lo, int hi)
    {
        var pivot = moveList[lo].s;
        int i = lo + 1, j = hi;
        while (i <= j)
        {
            while (i <= j && moveList[i].s > pivot) i++;
            while (j >= i && moveList[j].s <= pivot) j--;
            if (i < j)
            {
                (moveList[i], moveList[j]) = (moveList[j], moveList[i]);
                i++;
                j--;
            }
        }
        (moveList[lo], moveList[j]) = (moveList[j], moveList[lo]);
        return j;
    }
}
