namespace TarnuChess.Chess;

/// <summary>
/// One engine move in four bytes. Squares count from a8 = 0 to h1 = 63; <see cref="promote"/>
/// is the piece code of a promotion (1 knight .. 4 queen) or 0. Equality ignores
/// <see cref="bits"/> so that a move read from text matches the generated one.
/// </summary>
public readonly struct SechChal : IEquatable<SechChal>
{
    public const byte CAPTURE = 1;
    public const byte CASTLE = 2;
    public const byte EN_PASSANT = 4;
    public const byte PAWN_DOUBLE = 8;
    public const byte PAWN_MOVE = 16;
    public const byte PROMOTION = 32;

    public readonly byte moveFrom;
    public readonly byte moveTo;
    public readonly byte promote;
    public readonly byte bits;

    public SechChal(int moveFrom, int moveTo, int promote, int bits)
    {
        this.moveFrom = (byte)moveFrom;
        this.moveTo = (byte)moveTo;
        this.promote = (byte)promote;
        this.bits = (byte)bits;
    }

    public bool IsEmpty => moveFrom == 0 && moveTo == 0 && promote == 0;

    // Every text the engine can hand back is built once, so that answering a request
    // costs no allocation. Index: (from * 64 + to) * 5 + promote.
    private static readonly string?[] Texts = BuildTexts();

    private static string?[] BuildTexts()
    {
        var texts = new string?[64 * 64 * 5];
        for (var from = 0; from < 64; from++)
        {
            for (var to = 0; to < 64; to++)
            {
                texts[(from * 64 + to) * 5] = MakeText(from, to, 0);
                var fromRow = from / 8;
                var toRow = to / 8;
                var fileStep = Math.Abs(from % 8 - to % 8);
                var promotes = fileStep <= 1 && ((fromRow == 1 && toRow == 0) || (fromRow == 6 && toRow == 7));
                if (!promotes) continue;
                for (var p = 1; p <= 4; p++) texts[(from * 64 + to) * 5 + p] = MakeText(from, to, p);
            }
        }
        return texts;
    }

    private static string MakeText(int from, int to, int promote)
    {
        Span<char> buf = stackalloc char[5];
        buf[0] = (char)('a' + from % 8);
        buf[1] = (char)('8' - from / 8);
        buf[2] = (char)('a' + to % 8);
        buf[3] = (char)('8' - to / 8);
        if (promote is < 1 or > 4) return new string(buf[..4]);
        buf[4] = "nbrq"[promote - 1];
        return new string(buf);
    }

    /// <summary>The move as 'e2e4' or 'e7e8q'; none for the empty move.</summary>
    public override string? ToString()
    {
        if (IsEmpty) return null;
        if (moveFrom > 63 || moveTo > 63 || promote > 4) return MakeText(moveFrom, moveTo, promote);
        return Texts[(moveFrom * 64 + moveTo) * 5 + promote] ?? MakeText(moveFrom, moveTo, promote);
    }

    /// <summary>
    /// Reads the squares of a move text such as 'e2e4'. The promotion letter is not read;
    /// a text that is absent, too short or does not name two squares gives the empty move.
    /// </summary>
    public static SechChal ParseRegularCAN(string? can)
    {
        if (can is null || can.Length <= 3) return default;
        var from = SquareOf(can[0], can[1]);
        var to = SquareOf(can[2], can[3]);
        if (from < 0 || to < 0) return default;
        return new SechChal(from, to, 0, 0);
    }

    /// <summary>Square number of a file letter and rank digit, or -1.</summary>
    internal static int SquareOf(char file, char rank)
    {
        if (file is < 'a' or > 'h' || rank is < '1' or > '8') return -1;
        return (file - 'a') + 8 * ('8' - rank);
    }

    public bool Equals(SechChal other) =>
        moveFrom == other.moveFrom && moveTo == other.moveTo && promote == other.promote;

    public override bool Equals(object? obj) => obj is SechChal other && Equals(other);

    public override int GetHashCode() => (moveFrom << 16) | (moveTo << 8) | promote;

    public static bool operator ==(SechChal a, SechChal b) => a.Equals(b);

    public static bool operator !=(SechChal a, SechChal b) => !a.Equals(b);
}

/// <summary>A generated move and its ordering score.</summary>
internal struct KeemtiChal
{
    public SechChal move;
    public int s;
}

/// <summary>What unmaking the move played at one ply needs back.</summary>
internal struct HistoryMove
{
    public SechChal move;
    public int capture;
    public int castle;
    public int ep;
    public int fifty;
}
