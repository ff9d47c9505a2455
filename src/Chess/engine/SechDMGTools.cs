using System.Globalization;
using System.Text;

namespace TarnuChess.Chess;

/// <summary>
/// A workbench over one engine for the command-line tools and the tests: load a position,
/// count moves (perft), play moves given as text, write the position back as FEN, and read
/// what the last request did.
/// </summary>
public sealed class SechDMGTools
{
    public const string START_FEN = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";

    // Perft keeps one ply of the move list per level, and the frame holds MAX_PLY levels.
    public const int MAX_PERFT_DEPTH = SechDMG.MAX_PLY - 2;

    private readonly SechDMG engine;

    public SechDMGTools(SechDMG engine) => this.engine = engine;

    public SechDMGTools() : this(new SechDMG()) { }

    public SechDMG Engine => engine;

    public long LastNodes => engine.nodes;

    public int LastScore => engine.lastScore;

    public int LastDepth => engine.lastDepth;

    public bool LastFromBook => engine.lastFromBook;

    /// <summary>The line behind the last answer, its first move first; empty for a book move.</summary>
    public IReadOnlyList<string> LastLine
    {
        get
        {
            var line = new List<string>(engine.lastLineLength);
            for (var i = 0; i < engine.lastLineLength; i++) line.Add(engine.lastLine[i].ToString()!);
            return line;
        }
    }

    /// <summary>Loads a position; false when the FEN cannot be read.</summary>
    public bool SetPosition(string fen)
    {
        if (!engine.SamjoPHAN(fen)) return false;
        engine.ply = 0;
        engine.moveIndexList[0] = 0;
        return true;
    }

    /// <summary>Leaf count of the move tree below the loaded position.</summary>
    public long Perft(int depth)
    {
        if (depth is < 0 or > MAX_PERFT_DEPTH) throw new ArgumentOutOfRangeException(nameof(depth));
        return PerftFrom(depth);
    }

    private long PerftFrom(int depth)
    {
        if (depth == 0) return 1;
        var e = engine;
        e.GeneratePlyMoves();
        long count = 0;
        for (int i = e.moveIndexList[e.ply], end = e.moveIndexList[e.ply + 1]; i < end; i++)
        {
            if (!e.Make(e.moveList[i].move)) continue;
            count += depth == 1 ? 1 : PerftFrom(depth - 1);
            e.PichheLe();
        }
        return count;
    }

    /// <summary>Perft split by the legal first moves, in generation order.</summary>
    public IReadOnlyList<(string Move, long Nodes)> Divide(int depth)
    {
        if (depth is < 1 or > MAX_PERFT_DEPTH) throw new ArgumentOutOfRangeException(nameof(depth));
        var e = engine;
        var result = new List<(string, long)>();
        e.GeneratePlyMoves();
        for (int i = e.moveIndexList[0], end = e.moveIndexList[1]; i < end; i++)
        {
            var m = e.moveList[i].move;
            if (!e.Make(m)) continue;
            result.Add((m.ToString()!, PerftFrom(depth - 1)));
            e.PichheLe();
        }
        return result;
    }

    /// <summary>The legal moves of the loaded position as text, in generation order.</summary>
    public IReadOnlyList<string> LegalMoves()
    {
        var list = new List<string>();
        foreach (var m in Legal()) list.Add(m.ToString()!);
        return list;
    }

    internal List<SechChal> Legal()
    {
        var e = engine;
        var list = new List<SechChal>();
        e.GeneratePlyMoves();
        for (int i = e.moveIndexList[e.ply], end = e.moveIndexList[e.ply + 1]; i < end; i++)
        {
            var m = e.moveList[i].move;
            if (!e.Make(m)) continue;
            e.PichheLe();
            list.Add(m);
        }
        return list;
    }

    /// <summary>
    /// Plays a move given as 'e2e4' or 'e7e8q' (a promotion without a letter becomes a
    /// queen); false, with nothing changed, when it is not legal here.
    /// </summary>
    public bool Play(string text)
    {
        if (!TryFind(text, out var move)) return false;
        var e = engine;
        var blackMoved = e.cSide == SechDMG.KOLA;
        e.Make(move);
        // A played move is never taken back here: keep the ply at the root so that a long
        // game fits the history buffer.
        e.ply = 0;
        e.ForgetChecks();
        if (blackMoved) e.moves++;
        return true;
    }

    internal bool TryFind(string? text, out SechChal move)
    {
        move = default;
        if (text is null || text.Length is < 4 or > 5) return false;
        var from = SechChal.SquareOf(text[0], text[1]);
        var to = SechChal.SquareOf(text[2], text[3]);
        if (from < 0 || to < 0) return false;
        var promote = 0;
        if (text.Length == 5)
        {
            promote = "nbrq".IndexOf(char.ToLowerInvariant(text[4])) + 1;
            if (promote == 0) return false;
        }
        foreach (var m in Legal())
        {
            if (m.moveFrom != from || m.moveTo != to) continue;
            if (m.promote == promote || (promote == 0 && m.promote == SechDMG.CHAMYA))
            {
                move = m;
                return true;
            }
        }
        return false;
    }

    /// <summary>The loaded position as a six-field FEN.</summary>
    public string Fen()
    {
        var e = engine;
        var sb = new StringBuilder(90);
        for (var row = 0; row < 8; row++)
        {
            var empty = 0;
            for (var col = 0; col < 8; col++)
            {
                var s = row * 8 + col;
                if (e.piece[s] == SechDMG.SUNYA)
                {
                    empty++;
                    continue;
                }
                if (empty > 0) sb.Append((char)('0' + empty));
                empty = 0;
                var letter = "PNBRQK"[e.piece[s]];
                sb.Append(e.pColor[s] == SechDMG.DHOLA ? letter : char.ToLowerInvariant(letter));
            }
            if (empty > 0) sb.Append((char)('0' + empty));
            if (row < 7) sb.Append('/');
        }
        sb.Append(e.cSide == SechDMG.DHOLA ? " w " : " b ");
        if (e.castle == 0) sb.Append('-');
        if ((e.castle & 1) != 0) sb.Append('K');
        if ((e.castle & 2) != 0) sb.Append('Q');
        if ((e.castle & 4) != 0) sb.Append('k');
        if ((e.castle & 8) != 0) sb.Append('q');
        sb.Append(' ');
        if (e.yonP < 0) sb.Append('-');
        else sb.Append((char)('a' + e.yonP % 8)).Append((char)('8' - e.yonP / 8));
        sb.Append(' ').Append(e.fifty.ToString(CultureInfo.InvariantCulture));
        sb.Append(' ').Append(e.moves.ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    /// <summary>The letter of the piece on <paramref name="square"/> ('e2'), "PNBRQK" for either side, or a space.</summary>
    public char PieceAt(string square)
    {
        var s = square.Length == 2 ? SechChal.SquareOf(square[0], square[1]) : -1;
        return s < 0 || engine.piece[s] == SechDMG.SUNYA ? ' ' : "PNBRQK"[engine.piece[s]];
    }

    /// <summary>Whether the side to move is in check.</summary>
    public bool InCheck() => engine.InCheck(engine.cSide);

    /// <summary>The static score of the loaded position for the side to move.</summary>
    public int Evaluate() => engine.EvaluateBoard();

    /// <summary>The book key of the loaded position.</summary>
    public int Key() => engine.GetHashCode();
}
