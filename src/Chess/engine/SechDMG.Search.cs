namespace TarnuChess.Chess;

public sealed partial class SechDMG
{
    private const int INFINITY = 10000;
    private const int MATE_BOUND = 9000;
    private const int DEEPEST_PLY = 30;
    private const int FIFTY_MOVE_PLIES = 100;
    private const int PV_BONUS = 10_000_000;

    // What the last request did, for the tools that print it.
    internal long nodes;
    internal int lastScore;
    internal int lastDepth;
    internal bool lastFromBook;

    /// <summary>
    /// The computer's move for the position <paramref name="a"/> (FEN) as text such as 'e2e4'
    /// or 'e7e8q'. <paramref name="r"/> names a root move to be scored as a draw, <paramref name="d"/>
    /// is the depth in plies (1 to 10) and <paramref name="eM"/> leaves out the capture search.
    /// None while another request runs, for a position that cannot be read, or when the side
    /// to move has no legal move. Never throws.
    /// </summary>
    public string? EkChalBatao(string? a, string? r, int d, bool eM)
    {
        if (Interlocked.CompareExchange(ref sochatAahe, 1, 0) != 0) return null;
        try
        {
            nodes = 0;
            lastScore = 0;
            lastDepth = 0;
            lastFromBook = false;
            if (!Suru(a)) return null;

            if (moves <= KK_SJ_C)
            {
                var entry = SuruBatao(GetHashCode());
                if (entry != 0)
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
            Volatile.Write(ref sochatAahe, 0);
        }
    }

    /// <summary>Iterative deepening: each finished depth's line orders the next one.</summary>
    internal void SochnaSuruKro(int d, bool e)
    {
        for (var i = 1; i <= d; i++)
        {
            followPV = true;
            var v = DhoondoNormal(-INFINITY, INFINITY, i, e);
            lastScore = v;
            lastDepth = i;
            if (v > MATE_BOUND || v < -MATE_BOUND) break;
        }
    }

    internal int DhoondoNormal(int a, int b, int d, bool eM)
    {
        if (!bSochatAahe) throw new InvalidOperationException("The search runs only inside a request.");
        if (d == 0) return DhoondoDhainya(a, b, eM);
        nodes++;
        pvLength[ply] = ply;

        if (ply == 1 && history[0].move == repMove) return 0;
        if (ply > DEEPEST_PLY) return EvaluateBoard();

        // A side in check does not lose depth, so a check is always answered in full.
        var c = SideToMoveInCheck() ? 1 : 0;

        GeneratePlyMoves();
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
        nodes++;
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
