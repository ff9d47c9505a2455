namespace TarnuChess.Chess;

/// <summary>
/// Whether a position written as FEN is one that a game of chess can stand in. The rules and the
/// engine assume one king a side and a side not to move that is not in check; handed anything else
/// they answer nonsense (a king taken, "checkmate" on an empty board), so every door that takes a
/// position from outside asks here first.
/// </summary>
public static class PositionSanity
{
    private const int MAX_PIECES_A_SIDE = 16;
    private const int MAX_PAWNS_A_SIDE = 8;

    /// <summary>Null when a game can reach the position; else why not, in a few words ("white has no king").</summary>
    public static string? Problem(string? fen)
    {
        if (string.IsNullOrWhiteSpace(fen)) return "there is no position";
        var fields = fen.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var board = new char[64];
        if (!ReadPlacement(fields[0], board)) return "its piece placement cannot be read";
        if (fields.Length > 1 && fields[1] is not ("w" or "b")) return "its side to move is neither w nor b";
        bool whiteToMove = fields.Length < 2 || fields[1] == "w";

        foreach (var (side, name) in new[] { (true, "white"), (false, "black") })
        {
            int kings = 0, pawns = 0, pieces = 0;
            foreach (var c in board)
            {
                if (c == '\0' || char.IsUpper(c) != side) continue;
                pieces++;
                if (char.ToUpperInvariant(c) == 'K') kings++;
                if (char.ToUpperInvariant(c) == 'P') pawns++;
            }
            if (kings == 0) return name + " has no king";
            if (kings > 1) return name + " has " + kings + " kings";
            if (pawns > MAX_PAWNS_A_SIDE) return name + " has " + pawns + " pawns";
            if (pieces > MAX_PIECES_A_SIDE) return name + " has " + pieces + " pieces";
        }

        for (var file = 0; file < 8; file++)
        {
            if (char.ToUpperInvariant(board[file]) == 'P' || char.ToUpperInvariant(board[56 + file]) == 'P')
                return "a pawn stands on the first or last rank";
        }

        if (fields.Length > 2 && CastlingProblem(fields[2], board) is { } castling) return castling;
        if (fields.Length > 3 && EnPassantProblem(fields[3], board, whiteToMove) is { } enPassant) return enPassant;
        if (fields.Length > 6) return "it has more than six fields";
        if (fields.Length > 4 && !IsCount(fields[4])) return "its half-move clock cannot be read";
        if (fields.Length > 5 && !IsCount(fields[5])) return "its move number cannot be read";

        // The side that has just moved cannot have left its own king attacked.
        var idle = whiteToMove ? 'k' : 'K';
        if (Attacked(board, Array.IndexOf(board, idle), byWhite: whiteToMove))
            return whiteToMove ? "black is in check with white to move" : "white is in check with black to move";
        return null;
    }

    /// <summary>
    /// Whether no sequence of legal moves can mate in <paramref name="fen"/> (its placement is enough): bare
    /// kings, a king and one minor piece against a bare king, or kings and bishops only, all on squares of one colour.
    /// </summary>
    public static bool NeitherSideCanMate(string fen)
    {
        int minors = 0, knights = 0, bishopColours = 0, square = 0;
        foreach (var c in fen)
        {
            if (c == ' ') break;
            if (c == '/') continue;
            if (char.IsAsciiDigit(c))
            {
                square += c - '0';
                continue;
            }
            switch (char.ToUpperInvariant(c))
            {
                case 'P' or 'R' or 'Q':
                    return false;
                case 'N':
                    minors++;
                    knights++;
                    break;
                case 'B':
                    minors++;
                    // Rows and files both counted from a8: squares of one colour have sums of one parity.
                    bishopColours |= 1 << ((square / 8 + square % 8) & 1);
                    break;
            }
            square++;
        }
        return minors <= 1 || (knights == 0 && bishopColours != 3);
    }

    /// <summary>Whether <paramref name="fen"/> is a position a game can stand in.</summary>
    public static bool IsReachable(string? fen) => Problem(fen) is null;

    // Squares run a8 = 0 .. h8 = 7 on the top row down to a1 = 56 .. h1 = 63, as FEN lists them.
    private static bool ReadPlacement(string placement, char[] board)
    {
        int at = 0, rank = 0;
        foreach (var c in placement)
        {
            if (c == '/')
            {
                if (at != (rank + 1) * 8) return false;
                rank++;
                continue;
            }
            if (c is >= '1' and <= '8')
            {
                at += c - '0';
                if (at > (rank + 1) * 8) return false;
                continue;
            }
            if ("KQRBNPkqrbnp".IndexOf(c) < 0 || at >= (rank + 1) * 8 || at >= 64) return false;
            board[at++] = c;
        }
        return rank == 7 && at == 64;
    }

    private static string? CastlingProblem(string rights, char[] board)
    {
        if (rights == "-") return null;
        foreach (var right in rights)
        {
            var (king, kingAt, rook, rookAt) = right switch
            {
                'K' => ('K', 60, 'R', 63),
                'Q' => ('K', 60, 'R', 56),
                'k' => ('k', 4, 'r', 7),
                'q' => ('k', 4, 'r', 0),
                _ => ('\0', -1, '\0', -1),
            };
            if (kingAt < 0) return "its castling rights cannot be read";
            if (board[kingAt] != king) return "it keeps a right to castle (" + right + ") whose king has left its square";
            if (board[rookAt] != rook) return "it keeps a right to castle (" + right + ") with no rook in the corner";
        }
        return null;
    }

    // The square a pawn of the side that just moved passed over: empty, with the pawn beyond it and its
    // starting square empty.
    private static string? EnPassantProblem(string square, char[] board, bool whiteToMove)
    {
        if (square == "-") return null;
        if (square.Length != 2 || square[0] is < 'a' or > 'h' || square[1] != (whiteToMove ? '6' : '3'))
            return "its en passant square cannot be read";
        var file = square[0] - 'a';
        // Rows run from the eighth rank (0) down to the first (7).
        int passed = whiteToMove ? 2 : 5, landed = whiteToMove ? 3 : 4, started = whiteToMove ? 1 : 6;
        var pawn = whiteToMove ? 'p' : 'P';
        if (board[landed * 8 + file] != pawn || board[passed * 8 + file] != '\0' || board[started * 8 + file] != '\0')
            return "its en passant square " + square + " has no pawn that has just stepped over it";
        return null;
    }

    // A count as FEN writes it; 0 is let pass as a move number too, as some programs write it.
    private static bool IsCount(string text) => text.Length is > 0 and <= 6 && text.All(char.IsAsciiDigit);

    private static readonly (int File, int Rank)[] KnightSteps = [(1, 2), (2, 1), (2, -1), (1, -2), (-1, -2), (-2, -1), (-2, 1), (-1, 2)];
    private static readonly (int File, int Rank)[] KingSteps = [(1, 0), (1, 1), (0, 1), (-1, 1), (-1, 0), (-1, -1), (0, -1), (1, -1)];
    private static readonly (int File, int Rank)[] StraightLines = [(1, 0), (0, 1), (-1, 0), (0, -1)];
    private static readonly (int File, int Rank)[] DiagonalLines = [(1, 1), (-1, 1), (-1, -1), (1, -1)];

    /// <summary>Whether a piece of the given side attacks <paramref name="square"/>.</summary>
    private static bool Attacked(char[] board, int square, bool byWhite)
    {
        int file = square % 8, rank = 7 - square / 8;
        char Own(char white) => byWhite ? white : char.ToLowerInvariant(white);
        char At(int f, int r) => f is >= 0 and < 8 && r is >= 0 and < 8 ? board[(7 - r) * 8 + f] : '\0';

        // A white pawn attacks upwards, so it stands one rank below the square it attacks.
        int pawnRank = byWhite ? rank - 1 : rank + 1;
        if (At(file - 1, pawnRank) == Own('P') || At(file + 1, pawnRank) == Own('P')) return true;
        foreach (var (df, dr) in KnightSteps)
            if (At(file + df, rank + dr) == Own('N')) return true;
        foreach (var (df, dr) in KingSteps)
            if (At(file + df, rank + dr) == Own('K')) return true;
        return Slides(StraightLines, Own('R')) || Slides(DiagonalLines, Own('B'));

        bool Slides((int File, int Rank)[] lines, char slider)
        {
            foreach (var (df, dr) in lines)
            {
                for (int f = file + df, r = rank + dr; f is >= 0 and < 8 && r is >= 0 and < 8; f += df, r += dr)
                {
                    var c = At(f, r);
                    if (c == '\0') continue;
                    if (c == slider || c == Own('Q')) return true;
                    break;
                }
            }
            return false;
        }
    }
}
