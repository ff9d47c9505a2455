namespace TarnuChess.Chess;

/// <summary>
/// What a written move says about itself, before it is matched against a position: the kind of
/// piece, as much of its square as was given, the target and the promotion piece, or a castling.
/// <para>
/// Reading is generous, because people type moves as well as programs writing them: SAN ('Nf3',
/// 'exd5', 'e8=Q+', 'O-O'), long forms ('e2e4', 'e2-e4', 'Ng1f3', 'e7e8q'), castling with zeros
/// or without hyphens, lower-case piece letters ('nf3'), and the usual marks after a move ('!?',
/// '+', '#', 'e.p.'). A lower-case 'b' before a square is a bishop or the b-pawn; both readings are
/// offered, the likelier first.
/// </para>
/// </summary>
public readonly record struct SanPattern(char Piece, int FromFile, int FromRank, string To, char Promotion, SanCastle Castle)
{
    /// <summary>A piece letter of the rules ('p', 'N', 'B', 'R', 'Q', 'K'), or this for "whichever piece stands there".</summary>
    public const char AnyPiece = '\0';

    private const string PieceLetters = "NBRQK";

    /// <summary>The readings of <paramref name="text"/>, likelier first; empty when it is no move at all.</summary>
    public static IReadOnlyList<SanPattern> Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return [];
        var s = text.Trim();
        if (s.EndsWith("e.p.", StringComparison.OrdinalIgnoreCase)) s = s[..^4];
        else if (s.EndsWith(" ep", StringComparison.OrdinalIgnoreCase)) s = s[..^3];
        s = s.TrimEnd('+', '#', '!', '?', ' ');

        var castle = CastleOf(s);
        if (castle != SanCastle.None) return [new SanPattern('K', 0, 0, "", ChessMove.NoPromotion, castle)];

        var hadCapture = s.Contains('x') || s.Contains('X') || s.Contains(':');
        Span<char> c = stackalloc char[s.Length];
        var n = 0;
        foreach (var ch in s)
        {
            if (ch is 'x' or 'X' or ':' or '-' or '=' or ' ') continue;
            c[n++] = ch;
        }
        var compact = c[..n];

        var promotion = ChessMove.NoPromotion;
        if (compact.Length >= 3 && "QRBNqrbn".Contains(compact[^1]) && compact[^2] is >= '1' and <= '8')
        {
            promotion = char.ToUpperInvariant(compact[^1]);
            compact = compact[..^1];
        }
        if (compact.Length < 2) return [];
        var to = SquareOf(compact[^2], compact[^1]);
        if (to is null) return [];
        var prefix = compact[..^2];

        var readings = new List<SanPattern>(2);
        if (prefix.Length > 0 && prefix[0] == 'b' && promotion == ChessMove.NoPromotion)
        {
            // 'bc4' is most likely a bishop typed in lower case, 'bxc4' the b-pawn's capture and 'b2b4'
            // the piece on b2.
            var asBishop = PieceMove('B', prefix[1..], to);
            var asFile = NoPieceMove(prefix, to, promotion);
            var fileFirst = hadCapture || (prefix.Length == 2 && prefix[1] is >= '1' and <= '8');
            if (!fileFirst) AddIf(readings, asBishop);
            AddIf(readings, asFile);
            if (fileFirst) AddIf(readings, asBishop);
            return readings;
        }

        var piece = prefix.Length > 0 ? PieceLetter(prefix[0]) : AnyPiece;
        if (piece != AnyPiece)
        {
            if (promotion != ChessMove.NoPromotion) return [];
            AddIf(readings, PieceMove(piece, prefix[1..], to));
        }
        else
        {
            AddIf(readings, NoPieceMove(prefix, to, promotion));
        }
        return readings;
    }

    private static void AddIf(List<SanPattern> list, SanPattern? p)
    {
        if (p is { } v) list.Add(v);
    }

    /// <summary>A piece letter, then optionally its file and rank: 'N', 'Nb', 'N1', 'Nb1'.</summary>
    private static SanPattern? PieceMove(char piece, ReadOnlySpan<char> from, string to)
    {
        if (!TryFromSquare(from, out var file, out var rank)) return null;
        return new SanPattern(piece, file, rank, to, ChessMove.NoPromotion, SanCastle.None);
    }

    /// <summary>
    /// No piece letter: a pawn's push ('e4') or capture ('ed5'), or a whole from-square ('g1f3'), which
    /// names whichever piece stands there.
    /// </summary>
    private static SanPattern? NoPieceMove(ReadOnlySpan<char> from, string to, char promotion)
    {
        if (!TryFromSquare(from, out var file, out var rank)) return null;
        if (rank != 0 && file == 0) return null;
        var piece = rank != 0 ? AnyPiece : 'p';
        return new SanPattern(piece, file, rank, to, promotion, SanCastle.None);
    }

    private static bool TryFromSquare(ReadOnlySpan<char> from, out int file, out int rank)
    {
        file = 0;
        rank = 0;
        var i = 0;
        if (i < from.Length && FileOf(from[i]) is var f and > 0)
        {
            file = f;
            i++;
        }
        if (i < from.Length && from[i] is >= '1' and <= '8')
        {
            rank = from[i] - '0';
            i++;
        }
        return i == from.Length;
    }

    private static char PieceLetter(char c)
    {
        var upper = char.ToUpperInvariant(c);
        // Lower-case 'b' is a file; the other lower-case piece letters are no file, so they can only be pieces.
        if (c == 'b') return AnyPiece;
        return PieceLetters.Contains(upper) && (c == upper || c is 'n' or 'r' or 'q' or 'k') ? upper : AnyPiece;
    }

    /// <summary>A file letter, in either case except 'B', which is the bishop.</summary>
    private static int FileOf(char c) => c is >= 'a' and <= 'h' ? c - 'a' + 1 : c is 'A' or >= 'C' and <= 'H' ? c - 'A' + 1 : 0;

    private static string? SquareOf(char file, char rank)
    {
        var f = FileOf(file);
        return f > 0 && rank is >= '1' and <= '8' ? new string([(char)('a' + f - 1), rank]) : null;
    }

    private static SanCastle CastleOf(string s)
    {
        Span<char> c = stackalloc char[s.Length];
        var n = 0;
        foreach (var ch in s)
        {
            if (ch is '-' or ' ') continue;
            if (ch is not ('O' or 'o' or '0')) return SanCastle.None;
            c[n++] = 'O';
        }
        return n switch
        {
            2 => SanCastle.KingSide,
            3 => SanCastle.QueenSide,
            _ => SanCastle.None,
        };
    }
}

public enum SanCastle
{
    None = 0,
    KingSide = 1,
    QueenSide = 2,
}
