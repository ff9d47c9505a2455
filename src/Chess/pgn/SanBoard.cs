using System.Globalization;

namespace TarnuChess.Chess;

/// <summary>
/// A position kept for writing and reading moves in standard notation. It holds a rules object of
/// its own (with its own refusal map), so asking it about moves never touches the game's.
/// </summary>
public sealed class SanBoard
{
    private readonly IllegalMoveMap refusals = new();
    private readonly EnSonchalok rules;

    // The clocks the rules do not keep: plies since the last capture or pawn move, and the number of
    // the move to come; -1 while a replayed move list has not been counted yet.
    private int halfmoveClock;
    private int fullmoveNumber;

    public SanBoard(string startFen = "", string rulesMoves = "")
    {
        rules = new EnSonchalok(refusals);
        SetUp(startFen, rulesMoves);
    }

    /// <summary>The FEN the game started from; empty for the standard start.</summary>
    public string StartFen => rules.suruPHAN;

    /// <summary>The moves since the start in the rules' own list form.</summary>
    public string RulesMoves => rules.curMovesList;

    public PALI SideToMove => rules.curMovingSide;

    /// <summary>The position as FEN, with its true half-move clock and move number.</summary>
    public string Fen
    {
        get
        {
            if (halfmoveClock < 0) CountClocks();
            var fen = rules.LeloPHAN();
            var counters = fen.LastIndexOf(' ', fen.LastIndexOf(' ') - 1);
            return string.Create(CultureInfo.InvariantCulture, $"{fen.AsSpan(0, counters)} {halfmoveClock} {fullmoveNumber}");
        }
    }

    /// <summary>Whether the side to move is in check.</summary>
    public bool InCheck => rules.BKyaRajaChkMeiHai(Letter(rules.curMovingSide), false);

    /// <summary>The start (<paramref name="startFen"/>, empty for the standard one) with a rules move list replayed on it.</summary>
    public void SetUp(string startFen, string rulesMoves = "")
    {
        rules.suruPHAN = startFen ?? "";
        rules.SetStartPosition(rulesMoves ?? "");
        rules.movesToDo = "";
        halfmoveClock = string.IsNullOrEmpty(rulesMoves) ? StartCounter(4, 0) : -1;
        fullmoveNumber = StartCounter(5, 1);
    }

    // A counter of the start FEN, or its default where the FEN has none or an unreadable one.
    private int StartCounter(int field, int fallback)
    {
        var fields = rules.suruPHAN.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return fields.Length > field && int.TryParse(fields[field], NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            && (n > 0 || field == 4) ? n : fallback;
    }

    // Counts the clocks of a move list that the rules replayed, on a board of its own.
    private void CountClocks()
    {
        var replay = new SanBoard(StartFen);
        foreach (var m in ChessMove.FromRulesList(rules.curMovesList)) replay.Make(m);
        halfmoveClock = replay.halfmoveClock;
        fullmoveNumber = replay.fullmoveNumber;
    }

    /// <summary>What stands on a square: "wN", "bp", or empty.</summary>
    public string WhatAt(string square) => rules.WhatAt(square);

    /// <summary>Whether the move may be played here; a promotion step without a piece counts as a queen's.</summary>
    public bool IsLegal(ChessMove m) => rules.PCanBeMoved(m.From, m.To) && (!m.IsPromotion || IsPromotionStep(m.From, m.To));

    /// <summary>The side to move's legal moves; a promotion once for each piece, queen first.</summary>
    public List<ChessMove> LegalMoves()
    {
        var listing = rules.GAPMV();
        var moves = new List<ChessMove>(listing.Length / 5);
        for (var i = 0; i + 5 <= listing.Length; i += 5)
        {
            var from = listing.Substring(i, 2);
            var to = listing.Substring(i + 2, 2);
            if (IsPromotionStep(from, to))
            {
                foreach (var p in "QRBN") moves.Add(new ChessMove(from, to, p));
            }
            else
            {
                moves.Add(new ChessMove(from, to));
            }
        }
        return moves;
    }

    /// <summary>
    /// The move in SAN without its check sign, as it would be written here: the piece, just enough of
    /// its square to tell it from another of its kind that could go there too, the capture, the target
    /// and the promotion piece ('Nbd7', 'exd5', 'e8=Q', 'O-O').
    /// </summary>
    public string Describe(ChessMove m)
    {
        var what = rules.WhatAt(m.From);
        if (what.Length != 2) throw new ArgumentException($"no piece on {m.From}");
        var kind = what[1];
        if (kind == 'K' && m.From[0] == 'e' && m.To[1] == m.From[1] && Math.Abs(m.To[0] - m.From[0]) == 2)
            return m.To[0] == 'g' ? "O-O" : "O-O-O";

        var capture = rules.WhatAt(m.To).Length == 2;
        if (kind == 'p')
        {
            capture |= m.From[0] != m.To[0];
            var pawn = capture ? m.From[0] + "x" + m.To : m.To;
            return IsPromotionStep(m.From, m.To) ? pawn + "=" + (m.IsPromotion ? m.Promotion : 'Q') : pawn;
        }
        return kind + Disambiguation(what, m) + (capture ? "x" : "") + m.To;
    }

    private string Disambiguation(string what, ChessMove m)
    {
        bool any = false, sameFile = false, sameRank = false;
        foreach (var other in SquaresOf(what[..1], what[1]))
        {
            if (other == m.From || !rules.PCanBeMoved(other, m.To)) continue;
            any = true;
            sameFile |= other[0] == m.From[0];
            sameRank |= other[1] == m.From[1];
        }
        if (!any) return "";
        if (!sameFile) return m.From[..1];
        if (!sameRank) return m.From[1..];
        return m.From;
    }

    /// <summary>Plays a legal move and returns it in SAN with its '+' or '#'.</summary>
    public string Play(ChessMove m)
    {
        if (!IsLegal(m)) throw new ArgumentException($"{m} is not legal in {Fen}");
        var san = Describe(m);
        Make(m);
        var mover = Letter(rules.curMovingSide);
        if (!rules.BKyaRajaChkMeiHai(mover, false)) return san;
        return san + (rules.BKyaRajaKoCM(mover) ? "#" : "+");
    }

    /// <summary>
    /// Plays a move <see cref="Resolve"/> has just found here, without writing it down: a reader that only
    /// needs the moves skips the notation and the test for check and mate.
    /// </summary>
    public void Play(SanMatch resolved)
    {
        if (!resolved.Found) throw new ArgumentException("no move was found to play");
        Make(resolved.Move);
    }

    private void Make(ChessMove m)
    {
        if (halfmoveClock >= 0)
        {
            var pawn = rules.WhatAt(m.From) is [_, 'p'];
            var capture = rules.WhatAt(m.To).Length == 2 || (pawn && m.From[0] != m.To[0]);
            halfmoveClock = pawn || capture ? 0 : halfmoveClock + 1;
        }
        if (rules.curMovingSide == PALI.DO) fullmoveNumber++;
        rules.promoteToWhat = m.IsPromotion ? m.Promotion.ToString() : "Q";
        rules.PMoveTo(m.From, m.To);
        rules.curMovingSide = rules.curMovingSide == PALI.EK ? PALI.DO : PALI.EK;
        rules.movesToDo = "";
        rules.chalatAahe = false;
    }

    /// <summary>Whether the side to move is mated or stalemated, or neither side has the pieces left to mate.</summary>
    public GameOutcome Outcome()
    {
        var side = Letter(rules.curMovingSide);
        if (rules.BKyaRajaKoCM(side)) return rules.curMovingSide == PALI.EK ? GameOutcome.BlackWins : GameOutcome.WhiteWins;
        return rules.BKyaRajaKoSM(side) || IsDeadDrawn ? GameOutcome.Draw : GameOutcome.Undecided;
    }

    /// <summary>Whether neither side has the pieces left to mate (see <see cref="PositionSanity.NeitherSideCanMate"/>).</summary>
    public bool IsDeadDrawn => PositionSanity.NeitherSideCanMate(rules.LeloPHAN());

    /// <summary>
    /// Finds the move a written text means here. A text that fits no legal move is told apart from one
    /// that fits a move the rules refuse because of check, and from one that fits several.
    /// </summary>
    public SanMatch Resolve(string? text)
    {
        var readings = SanPattern.Parse(text);
        if (readings.Count == 0) return new SanMatch(SanProblem.Unreadable, default, []);

        SanMatch? firstMiss = null;
        foreach (var pattern in readings)
        {
            var match = Resolve(pattern);
            if (match.Problem is SanProblem.None or SanProblem.Ambiguous) return match;
            if (firstMiss is null || (firstMiss.Problem == SanProblem.NoSuchMove && match.Problem == SanProblem.LeavesKingInCheck)) firstMiss = match;
        }
        return firstMiss!;
    }

    private SanMatch Resolve(SanPattern p)
    {
        var mine = Letter(rules.curMovingSide);
        if (p.Castle != SanCastle.None)
        {
            var rank = mine == "w" ? '1' : '8';
            var castle = new ChessMove("e" + rank, (p.Castle == SanCastle.KingSide ? "g" : "c") + rank);
            if (rules.WhatAt(castle.From) != mine + "K") return new SanMatch(SanProblem.NoSuchMove, default, []);
            return Judge(castle, [castle]);
        }

        var fits = new List<ChessMove>(2);
        var refused = new List<ChessMove>(2);
        // The position list's entries read in place ("wNg1;"): only a piece that fits the pattern gets its square as text.
        var list = rules.curPositionList;
        for (var i = 0; i + 4 <= list.Length; i += 5)
        {
            if (list[i] != mine[0] || !Fits(p, list[i + 1], list[i + 2], list[i + 3])) continue;
            var from = list.Substring(i + 2, 2);
            if (p.Promotion != ChessMove.NoPromotion && !IsPromotionStep(from, p.To)) continue;
            var move = new ChessMove(from, p.To, p.Promotion);
            refusals.Clear();
            if (rules.PCanBeMoved(from, p.To)) fits.Add(move);
            else if (refusals.Count > 0) refused.Add(move);
        }
        if (fits.Count == 1) return new SanMatch(SanProblem.None, fits[0], fits);
        if (fits.Count > 1) return new SanMatch(SanProblem.Ambiguous, default, fits);
        return refused.Count > 0
            ? new SanMatch(SanProblem.LeavesKingInCheck, refused.Count == 1 ? refused[0] : default, refused)
            : new SanMatch(SanProblem.NoSuchMove, default, []);
    }

    private SanMatch Judge(ChessMove m, List<ChessMove> candidates)
    {
        refusals.Clear();
        if (rules.PCanBeMoved(m.From, m.To)) return new SanMatch(SanProblem.None, m, candidates);
        return new SanMatch(refusals.Count > 0 ? SanProblem.LeavesKingInCheck : SanProblem.NoSuchMove, m, candidates);
    }

    private static bool Fits(SanPattern p, char kind, char file, char rank)
    {
        if (p.FromFile != 0 && file - 'a' + 1 != p.FromFile) return false;
        if (p.FromRank != 0 && rank - '0' != p.FromRank) return false;
        return p.Piece == SanPattern.AnyPiece || kind == p.Piece;
    }

    private bool IsPromotionStep(string from, string to) =>
        rules.WhatAt(from) is [_, 'p'] && to[1] is '1' or '8';

    /// <summary>Squares of side <paramref name="side"/>'s pieces ("w" or "b"), of one kind if given, in the rules' list order.</summary>
    private IEnumerable<string> SquaresOf(string side, char kind = SanPattern.AnyPiece)
    {
        var list = rules.curPositionList;
        for (var i = 0; i + 4 <= list.Length; i += 5)
            if (list[i] == side[0] && (kind == SanPattern.AnyPiece || list[i + 1] == kind)) yield return list.Substring(i + 2, 2);
    }

    private static string Letter(PALI side) => side == PALI.EK ? "w" : "b";
}

/// <summary>How a written move fits the position: <see cref="Move"/> is the move when it fits exactly one.</summary>
public sealed record SanMatch(SanProblem Problem, ChessMove Move, IReadOnlyList<ChessMove> Candidates)
{
    public bool Found => Problem == SanProblem.None;
}

public enum SanProblem
{
    None = 0,
    /// <summary>The text is no move at all.</summary>
    Unreadable,
    /// <summary>No piece of the side to move can make it.</summary>
    NoSuchMove,
    /// <summary>A piece could make it, but it would leave (or keep) its own king in check.</summary>
    LeavesKingInCheck,
    /// <summary>More than one piece could make it; the text does not say which.</summary>
    Ambiguous,
}

public enum GameOutcome
{
    Undecided = 0,
    WhiteWins,
    BlackWins,
    Draw,
}
