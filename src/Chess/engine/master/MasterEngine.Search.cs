/*
 * Searches for the best move by iterative negamax: SearchRoot walks the root moves, Search handles
 * the tree below them, and Quiesce takes over when depth runs out. The first move of a node gets
 * the full window; later ones get a one-point scout window and are searched again only if they
 * beat alpha. StartRequest must run before a new request, with the limits already set. The methods
 * share the board and the transposition table, and each ply owns its own slice of the move, order,
 * killer and line arrays. A stop sets aborted; every level then takes its move back and returns a
 * score that must not be used.
 */
namespace TarnuChess.Chess;

public sealed partial class MasterEngine
{
    /// <summary>
    /// Search and Quiesce return an evaluation at MAX_PLY - 1, which keeps the per-ply arrays and
    /// the board's undo stack within their bounds.
    /// </summary>
    private const int MAX_PLY = MasterBoard.MAX_SEARCH_PLY;

    // The limits are read every this many nodes: often enough to stop within a millisecond.
    private const long POLL_NODES = 1024;

    private const int FIFTY_MOVE_PLIES = 100;

    // Move ordering bands: the hash move, then winning captures, killers, quiet moves by
    // history, and losing captures last.
    private const int ORDER_HASH = 30_000_000;
    private const int ORDER_GOOD_CAPTURE = 20_000_000;
    private const int ORDER_KILLER = 15_000_000;
    /// <summary>
    /// History scores stay within plus or minus HISTORY_LIMIT, so they cannot climb into this band
    /// or sink to the losing captures.
    /// </summary>
    private const int ORDER_COUNTER = 14_000_000;
    private const int ORDER_BAD_CAPTURE = -20_000_000;

    private const int HISTORY_LIMIT = 16384;
    private const int HISTORY_BONUS_CAP = 1200;
    /// <summary>
    /// With history held to 16384, the division gives at most 2, so history alone shifts a
    /// reduction by no more than two plies.
    /// </summary>
    private const int HISTORY_PER_REDUCTION = 6000;

    // Pruning margins, in centipawns.
    private const int REVERSE_FUTILITY_DEPTH = 7;
    private const int REVERSE_FUTILITY_MARGIN = 80;
    private const int FUTILITY_DEPTH = 6;
    private const int FUTILITY_BASE = 90;
    private const int FUTILITY_PER_DEPTH = 80;
    private const int LATE_MOVE_DEPTH = 5;
    private const int SEE_PRUNE_DEPTH = 6;
    private const int SEE_PRUNE_PER_DEPTH = 90;
    private const int QUIET_SEE_DEPTH = 7;
    private const int HISTORY_PRUNE_DEPTH = 3;
    private const int HISTORY_PRUNE_PER_DEPTH = 4000;
    /// <summary>
    /// The tolerated loss grows with the square of depth: 25 at depth 1, 400 at depth 4.
    /// </summary>
    private const int QUIET_SEE_PER_DEPTH_SQUARED = 25;
    private const int NULL_MOVE_DEPTH = 3;
    private const int DELTA_MARGIN = 200;
    private const int RAZOR_DEPTH = 2;
    private const int RAZOR_MARGIN = 300;
    private const int REDUCTION_FROM_DEPTH = 3;
    private const int QUIETS_KEPT = 64;

    private SearchLimits? limits;
    private ISearchListener? listener;
    /// <summary>
    /// Moves made on the board; null moves and moves rejected as illegal are not counted.
    /// </summary>
    private long nodes;
    private long nextPoll;
    private bool aborted;
    /// <summary>
    /// The deepest ply reached, quiescence included, so it can exceed the nominal depth.
    /// </summary>
    private int selDepth;
    private int rootDepth;

    /// <summary>
    /// Ply p uses the MAX_MOVES slots from p * MAX_MOVES, so a child can fill its list while the
    /// parent is still walking its own. orderStack runs parallel to it.
    /// </summary>
    private readonly int[] moveStack = new int[MAX_PLY * MasterBoard.MAX_MOVES];
    private readonly int[] orderStack = new int[MAX_PLY * MasterBoard.MAX_MOVES];
    private readonly int[] quietsTried = new int[MAX_PLY * QUIETS_KEPT];
    private readonly int[] killers = new int[MAX_PLY * 2];
    private readonly int[] history = new int[2 * 64 * 64];
    private readonly int[] counterMoves = new int[12 * 64];
    private readonly int[] playedMove = new int[MAX_PLY + 1];
    /// <summary>
    /// Holds -INFINITE for a node in check, so a node two plies later that is not in check counts
    /// as improving.
    /// </summary>
    private readonly int[] evalStack = new int[MAX_PLY + 1];
    /// <summary>
    /// Row p, MAX_PLY + 1 wide, holds the best line from ply p on; pvLength[p] says how much of the
    /// row is valid.
    /// </summary>
    private readonly int[] pvTable = new int[(MAX_PLY + 1) * (MAX_PLY + 1)];
    private readonly int[] pvLength = new int[MAX_PLY + 2];

    /// <summary>
    /// Copied out of pvTable whenever a root move raises alpha, so the line outlives an aborted
    /// iteration.
    /// </summary>
    private readonly int[] rootPv = new int[MAX_PLY + 1];
    private int rootPvLength;
    private bool rootBestChanged;
    private int rootBestScore;
    private readonly SechChal[] listenerLine = new SechChal[MAX_PLY + 1];

    private static readonly int[] Reductions = BuildReductions();

    private static int[] BuildReductions()
    {
        var r = new int[64 * 64];
        for (var d = 1; d < 64; d++)
        {
            // Row and column 0 stay zero, as the logarithm has no finite value there. Depth 10 and
            // move 16 give 0.75 + 2.30 * 2.77 / 2.25 = 3.59, cut to 3 plies.
            for (var m = 1; m < 64; m++) r[d * 64 + m] = (int)(0.75 + Math.Log(d) * Math.Log(m) / 2.25);
        }
        return r;
    }

    private void StartRequest()
    {
        nodes = 0;
        aborted = false;
        nextPoll = POLL_NODES;
        // A zero length also tells MustStop that there is no move to give yet.
        rootPvLength = 0;
        Array.Clear(killers);
        Array.Clear(counterMoves);
        // What worked in the last search is a hint, not a rule.
        for (var i = 0; i < history.Length; i++) history[i] /= 2;
    }

    // True when the search must end now; never before one root move has been searched to its
    // end, so that there is a move to give.
    private bool MustStop()
    {
        // Once set, the flag holds until StartRequest, so every level unwinds without reading the
        // limits again.
        if (aborted) return true;
        if (rootDepth <= 1 && rootPvLength == 0) return false;
        var l = limits!;
        // The node limit is compared at every call and 0 means none; the stop request and the
        // deadline are read only at each poll.
        if (l.Nodes > 0 && nodes >= l.Nodes)
        {
            aborted = true;
        }
        else if (nodes >= nextPoll)
        {
            nextPoll = nodes + POLL_NODES;
            aborted = l.StopRequested || l.PastHardDeadline;
        }
        return aborted;
    }

    // Searches the root moves from index first on (those before it are the better lines already
    // found in this iteration) and brings the best of them to that index.
    private int SearchRoot(int alpha, int beta, int depth, int first)
    {
        var best = -INFINITE;
        var inCheck = board.InCheck;
        for (var i = first; i < rootCount; i++)
        {
            var move = rootMoves[i];
            // Must be read before Make, because IsQuiet looks at what stands on the destination
            // square.
            var quiet = IsQuiet(move);
            // The result is not tested, so rootMoves must hold legal moves only: a refused Make
            // has already taken itself back, and the Unmake below would then pop a different
            // entry.
            board.Make(move);
            nodes++;
            playedMove[0] = move;
            var givesCheck = board.InCheck;
            int score;
            if (i == first)
            {
                score = -Search(-beta, -alpha, depth - 1, 1, true);
            }
            else
            {
                var r = 0;
                var late = i - first;
                // Only late quiet moves that neither give nor answer a check are reduced, and by
                // one ply less than the table says.
                if (depth >= REDUCTION_FROM_DEPTH && late >= 3 && quiet && !givesCheck && !inCheck)
                    r = Math.Max(0, Reductions[Math.Min(depth, 63) * 64 + Math.Min(late, 63)] - 1);
                // The scout only asks whether the move beats alpha. With alpha 20 and beta 60 the
                // child gets the window -21 to -20; a reduced success is repeated at full depth,
                // and a score still between 20 and 60 is repeated with the full window.
                score = -Search(-alpha - 1, -alpha, depth - 1 - r, 1, true);
                if (score > alpha && r > 0) score = -Search(-alpha - 1, -alpha, depth - 1, 1, true);
                if (score > alpha && score < beta) score = -Search(-beta, -alpha, depth - 1, 1, true);
            }
            // Taken back before the abort test, so that the board is restored on every way out.
            board.Unmake();
            if (aborted) break;
            if (score <= best) continue;
            best = score;
            if (score <= alpha) continue;
            alpha = score;
            // Shifting instead of swapping keeps the other moves in their earlier order. Only
            // slots up to i change, so the loop still meets each later move once.
            for (var j = i; j > first; j--) rootMoves[j] = rootMoves[j - 1];
            rootMoves[first] = move;
            rootPv[0] = move;
            // Ply 1 still holds this move's line; the next root move searched would overwrite it.
            var childLength = pvLength[1];
            Array.Copy(pvTable, MAX_PLY + 1, rootPv, 1, childLength);
            rootPvLength = childLength + 1;
            rootBestChanged = true;
            rootBestScore = score;
            if (score >= beta) break;
        }
        return best;
    }

    /// <summary>
    /// Returns the score from the side to move's view, possibly outside the window, or 0 after an
    /// abort. The caller passes nullAllowed as false right after a null move, so that two passes
    /// never follow each other.
    /// </summary>
    private int Search(int alpha, int beta, int depth, int ply, bool nullAllowed)
    {
        // Cleared before any return, so that a parent cannot copy a line left by an earlier node
        // at this ply.
        pvLength[ply] = 0;
        if (MustStop()) return 0;
        if (ply >= MAX_PLY - 1) return MasterEval.Evaluate(board, pawnTable);
        // The move clock and earlier positions are not part of the key, so these draws must be
        // tested before the table is asked. A single earlier occurrence counts as a draw.
        if (board.HalfmoveClock >= FIFTY_MOVE_PLIES || board.IsRepetition() || board.IsInsufficientMaterial()) return DRAW;

        // No line from here can beat a mate already found nearer the root.
        alpha = Math.Max(alpha, -MATE + ply);
        // The best this node can reach is mate on the next ply. At ply 2 with alpha already MATE -
        // 3, beta becomes MATE - 3 and the node returns at once.
        beta = Math.Min(beta, MATE - ply - 1);
        if (alpha >= beta) return alpha;

        var inCheck = board.InCheck;
        // A check is looked at one ply deeper, up to twice the iteration's depth: a run of checks
        // cannot then grow a shallow iteration without bound.
        if (inCheck && ply < 2 * rootDepth) depth++;
        // Tested after the extension, so a node in check that arrives with depth 0 and was
        // extended is searched here with all its moves.
        if (depth <= 0) return Quiesce(alpha, beta, ply);
        if (ply > selDepth) selDepth = ply;

        // A scout window is exactly one point wide; anything wider means the exact score and line
        // are wanted.
        var pvNode = beta - alpha > 1;
        var key = board.Key;
        var ttMove = MasterMove.NONE;
        int staticEval;
        if (table.Probe(key, out var entry))
        {
            ttMove = entry.Move;
            var ttScore = MasterTable.FromStored(entry.Score, ply);
            // A stored score is used only if it was searched at least as deep and its bound
            // settles this window. PV nodes take just the move and the evaluation from the entry.
            if (!pvNode && entry.Depth >= depth
                && (entry.Bound == MasterTable.BOUND_EXACT
                    || (entry.Bound == MasterTable.BOUND_LOWER && ttScore >= beta)
                    || (entry.Bound == MasterTable.BOUND_UPPER && ttScore <= alpha)))
                return ttScore;
            // Nodes in check store 0 as their evaluation, so the stored value is read only when
            // not in check.
            staticEval = inCheck ? -INFINITE : entry.Eval;
        }
        else
        {
            staticEval = inCheck ? -INFINITE : MasterEval.Evaluate(board, pawnTable);
        }
        evalStack[ply] = staticEval;
        var improving = !inCheck && ply >= 2 && staticEval > evalStack[ply - 2];

        if (!pvNode && !inCheck)
        {
            // At depth 5 the evaluation must exceed beta by 400, or by 320 when improving.
            // Mate-range betas are excluded, since a static evaluation says nothing about mates.
            if (depth <= REVERSE_FUTILITY_DEPTH && Math.Abs(beta) < MATE_BOUND
                && staticEval - REVERSE_FUTILITY_MARGIN * (improving ? depth - 1 : depth) >= beta)
                return staticEval;

            if (depth <= RAZOR_DEPTH && staticEval + RAZOR_MARGIN * depth < alpha)
            {
                // Quiesce works on this same ply and overwrites its move slots, which is harmless
                // only because this node has not filled them yet. If it does reach alpha, the
                // normal search goes on.
                var q = Quiesce(alpha, beta, ply);
                if (aborted) return 0;
                if (q < alpha) return q;
            }

            // Passing is a sound test only when some move is at least as good as doing nothing.
            // That often fails in pawn endings, hence the demand for a piece besides pawns and
            // king.
            if (nullAllowed && depth >= NULL_MOVE_DEPTH && staticEval >= beta && Math.Abs(beta) < MATE_BOUND && board.HasPieces(board.SideToMove))
            {
                // At depth 8 with the evaluation 450 above beta, r is 3 + 2 + 2 = 7, which leaves
                // depth 0 for the reply.
                var r = 3 + depth / 4 + Math.Min(3, (staticEval - beta) / 200);
                board.MakeNull();
                table.Prefetch(board.Key);
                playedMove[ply] = MasterMove.NONE;
                var score = -Search(-beta, -beta + 1, depth - 1 - r, ply + 1, false);
                board.UnmakeNull();
                if (aborted) return 0;
                // A mate found after passing is not proven for real play, so only beta is claimed.
                if (score >= beta) return score > MATE_BOUND ? beta : score;
            }
        }

        // Without a hash move this node was never searched: a shallower look costs little and orders the next one.
        if (depth >= 4 && ttMove == MasterMove.NONE) depth--;

        // The hash move is tried before any move is generated: when it refutes the node, as it
        // mostly does, the generating and ordering are never needed.
        var start = ply * MasterBoard.MAX_MOVES;
        var count = 0;
        var generated = false;
        // Make does not check that a move fits the position, so a move from the table has to pass
        // this test first.
        if (board.IsPseudoLegal(ttMove))
        {
            moveStack[start] = ttMove;
            orderStack[start] = ORDER_HASH;
            count = 1;
        }
        else
        {
            ttMove = MasterMove.NONE;
        }

        var bestScore = -INFINITE;
        var bestMove = MasterMove.NONE;
        var legal = 0;
        var quiets = 0;
        // alpha rises during the loop; the starting value is needed at the end to tell an exact
        // score from an upper bound.
        var originalAlpha = alpha;
        var futile = !pvNode && !inCheck && depth <= FUTILITY_DEPTH
            && staticEval + FUTILITY_BASE + FUTILITY_PER_DEPTH * depth <= alpha;
        // At depth 3 this allows 12 quiet moves when improving and 6 otherwise.
        var lateMoveLimit = (3 + depth * depth) / (improving ? 1 : 2);

        for (var i = 0; ; i++)
        {
            // The first time the list runs out, the remaining moves are generated; the second
            // time, the node is done. Without a hash move count is 0, so generation happens at
            // once.
            if (i == count)
            {
                if (generated) break;
                generated = true;
                count = GenerateRest(start, count, ttMove, ply);
                if (i == count) break;
            }
            var move = PickNext(start, i, count);
            var order = orderStack[start + i];
            var quiet = IsQuiet(move);
            // Pruning waits until some searched move avoids being mated. A node therefore cannot
            // skip every move and pass for mate or stalemate.
            var searchedSome = bestScore > -MATE_BOUND;

            if (!pvNode && !inCheck && searchedSome)
            {
                if (quiet && depth <= LATE_MOVE_DEPTH && quiets >= lateMoveLimit) continue;
                // A quiet move that has failed wherever it was tried lately, near the leaves.
                if (quiet && depth <= HISTORY_PRUNE_DEPTH && order < -HISTORY_PRUNE_PER_DEPTH * depth) continue;
                // A quiet move to a square where the piece is simply lost.
                if (quiet && depth <= QUIET_SEE_DEPTH && See(move) < -QUIET_SEE_PER_DEPTH_SQUARED * depth * depth) continue;
                // Counted as tried, as the reductions of the moves after it expect.
                if (futile && quiet && !board.MayGiveCheck(move))
                {
                    // Cannot turn a later move into the "first" one, since searchedSome means
                    // legal is already at least 1.
                    legal++;
                    continue;
                }
                // The sign of order limits the exchange count to moves ScoreMoves put in the
                // losing band. At depth 3 a loss of more than 270 is skipped.
                if (!quiet && order < 0 && depth <= SEE_PRUNE_DEPTH && See(move) < -SEE_PRUNE_PER_DEPTH * depth) continue;
            }

            // A refused move left its own king attacked and is already taken back, so it is not
            // counted as legal.
            if (!board.Make(move)) continue;
            table.Prefetch(board.Key);
            legal++;
            var givesCheck = board.InCheck;
            nodes++;
            playedMove[ply] = move;
            // The move itself is listed before its search, so that RewardQuiet finds it along with
            // the quiet moves that failed earlier.
            if (quiet && quiets < QUIETS_KEPT) quietsTried[ply * QUIETS_KEPT + quiets] = move;
            if (quiet) quiets++;

            var newDepth = depth - 1;
            int score;
            if (legal == 1)
            {
                score = -Search(-beta, -alpha, newDepth, ply + 1, true);
            }
            else
            {
                var r = 0;
                if (depth >= REDUCTION_FROM_DEPTH && quiet && !givesCheck && !inCheck && legal > (pvNode ? 3 : 2))
                {
                    // A non-PV, non-improving node at depth 10 on move 16 starts from 3 and goes
                    // to 4; a history of -6500 makes it 5.
                    r = Reductions[Math.Min(depth, 63) * 64 + Math.Min(legal, 63)];
                    if (pvNode) r--;
                    if (!improving) r++;
                    if (order >= ORDER_COUNTER) r--;
                    else r -= order / HISTORY_PER_REDUCTION;
                    // Depth is at least 3 here, so newDepth - 1 is at least 1: the clamp range is
                    // valid and the reduced search keeps at least one ply.
                    r = Math.Clamp(r, 0, newDepth - 1);
                }
                score = -Search(-alpha - 1, -alpha, newDepth - r, ply + 1, true);
                if (score > alpha && r > 0) score = -Search(-alpha - 1, -alpha, newDepth, ply + 1, true);
                if (score > alpha && score < beta) score = -Search(-beta, -alpha, newDepth, ply + 1, true);
            }
            board.Unmake();
            if (aborted) return 0;

            if (score <= bestScore) continue;
            bestScore = score;
            if (score <= alpha) continue;
            bestMove = move;
            alpha = score;
            UpdatePv(ply, move);
            if (score < beta) continue;
            // Runs after Unmake, because RewardQuiet needs the mover's side to move and the
            // previous move's piece on its square.
            if (quiet) RewardQuiet(move, ply, depth, quiets);
            break;
        }

        // Adding ply makes a nearer mate score worse for the mated side, so the winner prefers the
        // shorter one.
        if (legal == 0) return inCheck ? -MATE + ply : DRAW;

        var bound = bestScore >= beta ? MasterTable.BOUND_LOWER
            : bestScore > originalAlpha ? MasterTable.BOUND_EXACT
            : MasterTable.BOUND_UPPER;
        // When no move raised alpha, bestMove is still NONE and the score is stored as an upper
        // bound. Aborted nodes return earlier and store nothing.
        table.Store(key, bestMove, bestScore, inCheck ? 0 : staticEval, depth, bound, ply);
        return bestScore;
    }

    // Generates and orders the node's moves after the first <paramref name="tried"/> (the hash
    // move, or none), leaving the hash move out; returns the new count.
    private int GenerateRest(int start, int tried, int ttMove, int ply)
    {
        var at = start + tried;
        // The generator also returns the hash move, which already sits in the slot before this
        // range and has been searched; the loop below removes the duplicate.
        var n = board.Generate(moveStack.AsSpan(at, MasterBoard.MAX_MOVES - tried), noisyOnly: false);
        if (tried > 0)
        {
            for (var i = 0; i < n; i++)
            {
                if (moveStack[at + i] != ttMove) continue;
                // Shifted out rather than swapped, so that equal-ordered moves keep the generator's order.
                Array.Copy(moveStack, at + i + 1, moveStack, at + i, --n - i);
                break;
            }
        }
        ScoreMoves(at, n, ttMove, ply);
        return tried + n;
    }

    /// <summary>
    /// Settles captures and promotions until the position is quiet enough to evaluate. Checked
    /// positions try every move, since the side to move may have no choice but a quiet one.
    /// </summary>
    private int Quiesce(int alpha, int beta, int ply)
    {
        pvLength[ply] = 0;
        if (MustStop()) return 0;
        if (ply > selDepth) selDepth = ply;
        if (ply >= MAX_PLY - 1) return MasterEval.Evaluate(board, pawnTable);
        if (board.IsInsufficientMaterial()) return DRAW;

        var inCheck = board.InCheck;
        var key = board.Key;
        var ttMove = MasterMove.NONE;
        var hit = table.Probe(key, out var entry);
        if (hit)
        {
            ttMove = entry.Move;
            var ttScore = MasterTable.FromStored(entry.Score, ply);
            // No depth test is needed: quiescence results are stored at depth 0, and deeper
            // entries are worth at least as much.
            if (entry.Bound == MasterTable.BOUND_EXACT
                || (entry.Bound == MasterTable.BOUND_LOWER && ttScore >= beta)
                || (entry.Bound == MasterTable.BOUND_UPPER && ttScore <= alpha))
                return ttScore;
        }

        int standPat, best;
        if (inCheck)
        {
            standPat = -INFINITE;
            // Standing pat is not allowed in check, so the score starts as if mated and any legal
            // evasion can improve it.
            best = -MATE + ply;
        }
        else
        {
            standPat = hit ? entry.Eval : MasterEval.Evaluate(board, pawnTable);
            // The side to move may decline every capture, so the static evaluation is a floor for
            // the score and can cut at once.
            if (standPat >= beta) return standPat;
            if (standPat > alpha) alpha = standPat;
            best = standPat;
        }

        var start = ply * MasterBoard.MAX_MOVES;
        var count = board.Generate(moveStack.AsSpan(start, MasterBoard.MAX_MOVES), noisyOnly: !inCheck);
        ScoreMoves(start, count, ttMove, ply);
        // Taken after standing pat has raised alpha, so a node where no capture improves on that
        // is stored as an upper bound.
        var originalAlpha = alpha;
        var bestMove = MasterMove.NONE;
        var legal = 0;
        for (var i = 0; i < count; i++)
        {
            var move = PickNext(start, i, count);
            if (!inCheck)
            {
                // A losing capture, or one that cannot bring the score up to alpha, is not worth a look.
                if (orderStack[start + i] < 0) continue;
                var victim = board.Squares[MasterMove.To(move)];
                var gain = victim == MasterBoard.NONE ? MasterEval.Value[MasterBoard.PAWN] : MasterEval.Value[MasterBoard.TypeOf(victim)];
                // With a stand pat of -400, a victim worth 300 and alpha at 120, the hopeful total
                // of 100 falls short and the capture is skipped. An empty target counts as a pawn,
                // for en passant.
                if (!MasterMove.IsPromotion(move) && standPat + gain + DELTA_MARGIN <= alpha) continue;
            }
            if (!board.Make(move)) continue;
            table.Prefetch(board.Key);
            nodes++;
            legal++;
            var score = -Quiesce(-beta, -alpha, ply + 1);
            board.Unmake();
            if (aborted) return 0;
            if (score <= best) continue;
            best = score;
            if (score <= alpha) continue;
            alpha = score;
            bestMove = move;
            UpdatePv(ply, move);
            if (score >= beta) break;
        }
        if (inCheck && legal == 0) return -MATE + ply;

        var bound = best >= beta ? MasterTable.BOUND_LOWER : best > originalAlpha ? MasterTable.BOUND_EXACT : MasterTable.BOUND_UPPER;
        table.Store(key, bestMove, best, inCheck ? 0 : standPat, 0, bound, ply);
        return best;
    }

    private void UpdatePv(int ply, int move)
    {
        // Puts the move in front of the child's line: a child row of b, c with length 2 becomes a,
        // b, c with length 3. It must run before a sibling is searched and overwrites the child's
        // row.
        var row = ply * (MAX_PLY + 1);
        var child = (ply + 1) * (MAX_PLY + 1);
        pvTable[row] = move;
        var childLength = ply + 1 <= MAX_PLY ? pvLength[ply + 1] : 0;
        Array.Copy(pvTable, child, pvTable, row + 1, childLength);
        pvLength[ply] = childLength + 1;
    }

    /// <summary>
    /// Valid only before the move is made. The flag test is needed because an en-passant capture
    /// lands on an empty square.
    /// </summary>
    private bool IsQuiet(int move) =>
        board.Squares[MasterMove.To(move)] == MasterBoard.NONE && MasterMove.Flag(move) != MasterMove.EN_PASSANT && !MasterMove.IsPromotion(move);

    private void ScoreMoves(int start, int count, int ttMove, int ply)
    {
        var us = board.SideToMove;
        var killer1 = killers[ply * 2];
        var killer2 = killers[ply * 2 + 1];
        var previous = ply > 0 ? playedMove[ply - 1] : MasterMove.NONE;
        // The piece that made the previous move is looked up where it landed; the remainder maps
        // an empty square, 12, to 0 and keeps the index inside the table.
        var counter = previous == MasterMove.NONE ? MasterMove.NONE
            : counterMoves[board.Squares[MasterMove.To(previous)] % 12 * 64 + MasterMove.To(previous)];
        for (var i = 0; i < count; i++)
        {
            var m = moveStack[start + i];
            int score;
            if (m == ttMove)
            {
                score = ORDER_HASH;
            }
            else if (!IsQuiet(m))
            {
                var victim = board.Squares[MasterMove.To(m)];
                var victimValue = victim == MasterBoard.NONE ? MasterEval.Value[MasterBoard.PAWN] : MasterEval.Value[MasterBoard.TypeOf(victim)];
                if (MasterMove.IsPromotion(m)) victimValue += MasterEval.Value[MasterMove.PromotionType(m)];
                var attacker = MasterBoard.TypeOf(board.Squares[MasterMove.From(m)]);
                // The factor 8 outweighs the attacker's type, 0 to 5, so the victim's value
                // decides first and the cheaper attacker breaks ties.
                var mvvLva = victimValue * 8 - attacker;
                // Promotions to less than a queen go to the losing band, so Quiesce skips them
                // unless in check or they are the hash move.
                var underPromotion = MasterMove.IsPromotion(m) && MasterMove.PromotionType(m) != MasterBoard.QUEEN;
                // Taking a piece worth at least the taker's never loses material; only the rest need the exchange counted.
                var winning = !underPromotion && (MasterEval.Value[attacker] <= victimValue || See(m) >= 0);
                score = winning ? ORDER_GOOD_CAPTURE + mvvLva : ORDER_BAD_CAPTURE + mvvLva;
            }
            else if (m == killer1)
            {
                score = ORDER_KILLER + 1;
            }
            else if (m == killer2)
            {
                score = ORDER_KILLER;
            }
            else if (m == counter)
            {
                score = ORDER_COUNTER;
            }
            else
            {
                score = history[(us * 64 + MasterMove.From(m)) * 64 + MasterMove.To(m)];
            }
            orderStack[start + i] = score;
        }
    }

    // Brings the best-ordered move still unseen to position i and returns it.
    private int PickNext(int start, int i, int count)
    {
        // One step of a selection sort, so that a node that cuts early never pays for ordering the
        // rest. On equal scores the strict comparison below keeps the earlier slot.
        var bestAt = start + i;
        var bestScore = orderStack[bestAt];
        for (var j = bestAt + 1; j < start + count; j++)
        {
            if (orderStack[j] > bestScore)
            {
                bestScore = orderStack[j];
                bestAt = j;
            }
        }
        var at = start + i;
        if (bestAt != at)
        {
            (moveStack[at], moveStack[bestAt]) = (moveStack[bestAt], moveStack[at]);
            (orderStack[at], orderStack[bestAt]) = (orderStack[bestAt], orderStack[at]);
        }
        return moveStack[at];
    }

    private void RewardQuiet(int move, int ply, int depth, int quietCount)
    {
        // Without this test a repeated killer would fill both slots and push out the second one.
        if (killers[ply * 2] != move)
        {
            killers[ply * 2 + 1] = killers[ply * 2];
            killers[ply * 2] = move;
        }
        var previous = ply > 0 ? playedMove[ply - 1] : MasterMove.NONE;
        if (previous != MasterMove.NONE)
            counterMoves[board.Squares[MasterMove.To(previous)] % 12 * 64 + MasterMove.To(previous)] = move;

        var us = board.SideToMove;
        // Depth 10 gives 400; from depth 18, where the product is 1296, the cap of 1200 applies.
        var bonus = Math.Min(depth * depth * 4, HISTORY_BONUS_CAP);
        var kept = Math.Min(quietCount, QUIETS_KEPT);
        for (var i = 0; i < kept; i++)
        {
            var tried = quietsTried[ply * QUIETS_KEPT + i];
            var index = (us * 64 + MasterMove.From(tried)) * 64 + MasterMove.To(tried);
            // Only the move that caused the cutoff gains; the listed quiet moves tried before it
            // lose as much.
            var delta = tried == move ? bonus : -bonus;
            // Pulled towards the limit, so that no entry runs away.
            history[index] += delta - history[index] * Math.Abs(delta) / HISTORY_LIMIT;
        }
    }

    /// <summary>The material the move wins (negative: loses) once every capture on its square has been traded.</summary>
    private int See(int move)
    {
        var from = MasterMove.From(move);
        var to = MasterMove.To(move);
        var b = board;
        var enPassant = MasterMove.Flag(move) == MasterMove.EN_PASSANT;
        var victim = b.Squares[to];
        Span<int> gain = stackalloc int[32];
        // A quiet move starts from 0, so a negative result means the moved piece itself is lost.
        gain[0] = enPassant || victim == MasterBoard.NONE ? (enPassant ? MasterEval.Value[MasterBoard.PAWN] : 0) : MasterEval.Value[MasterBoard.TypeOf(victim)];
        var onSquare = MasterBoard.TypeOf(b.Squares[from]);
        var occupied = b.Occupied;
        // The captured pawn is not on the target square but one rank behind it: for e6, 44, it
        // stands on e5, 36. Removing it can open a line to the target.
        if (enPassant) occupied ^= 1UL << (to ^ 8);
        var fromBit = 1UL << from;
        var side = b.SideToMove;
        var d = 0;
        while (d < 31)
        {
            // Lifting the last capturer lets sliders behind it join the exchange; the mask with
            // occupied below drops pieces already used.
            occupied ^= fromBit;
            side ^= 1;
            var attackers = b.AttackersOf(to, occupied) & occupied & b.Colour[side];
            if (attackers == 0) break;
            d++;
            // What this side would have if it takes the piece now on the square and the exchange
            // ends there.
            gain[d] = MasterEval.Value[onSquare] - gain[d - 1];
            // Both stopping and capturing are already bad for this side, so further captures
            // cannot change the sign of the result.
            if (Math.Max(-gain[d - 1], gain[d]) < 0) break;
            for (var type = MasterBoard.PAWN; type <= MasterBoard.KING; type++)
            {
                var ofType = attackers & b.Pieces[side * 6 + type];
                if (ofType == 0) continue;
                // Isolates the lowest set bit, picking one attacker of the cheapest type
                // available.
                fromBit = ofType & (0 - ofType);
                onSquare = type;
                break;
            }
        }
        // Works back from the last capture, letting each side stop when taking is worse. With a
        // pawn worth 100 and a rook 500, a rook taking a defended pawn has gains 100 and 400, and
        // the result is -400.
        for (; d > 0; d--) gain[d - 1] = -Math.Max(-gain[d - 1], gain[d]);
        return gain[0];
    }
}
