namespace TarnuChess.Chess;

// The position list's buffer, the scratch copies that trial moves work on, and the square notations.
public sealed partial class EnSonchalok
{
    private const int EntryLength = 5;
    private const int MaxEntries = 64;
    private const int NoSquare = 0;

    // Trials do not nest today (a castling test tries its squares one after the other); the spare
    // frames keep a future nested trial from overwriting the outer one's copy.
    private const int ScratchDepth = 4;

    private readonly char[] pos = new char[EntryLength * MaxEntries];
    private int posLen;
    private string? posText;

    private sealed class ScratchState
    {
        public readonly char[] pos = new char[EntryLength * MaxEntries];
        public int posLen;
        public string? posText;
        public SolDt solDt;
        public PALI curMovingSide;
        public string bcPmtCtl = "";
        public int ePLMvdPn;
    }

    private readonly ScratchState[] scratch = new ScratchState[ScratchDepth];
    private int scratchUsed;

    /// <summary>Keeps what a trial move may change: flags, position, side to move, marker, en passant file.</summary>
    private void SaveScratch()
    {
        if (scratchUsed == ScratchDepth) throw new InvalidOperationException("trial moves nested too deeply");
        var s = scratch[scratchUsed++];
        Array.Copy(pos, s.pos, posLen);
        s.posLen = posLen;
        s.posText = posText;
        s.solDt = solDt;
        s.curMovingSide = curMovingSide;
        s.bcPmtCtl = bcPmtCtl;
        s.ePLMvdPn = ePLMvdPn;
    }

    private void RestoreScratch()
    {
        var s = scratch[--scratchUsed];
        Array.Copy(s.pos, pos, s.posLen);
        posLen = s.posLen;
        posText = s.posText;
        solDt = s.solDt;
        curMovingSide = s.curMovingSide;
        bcPmtCtl = s.bcPmtCtl;
        ePLMvdPn = s.ePLMvdPn;
    }

    private static bool OnBoard(int vert, int horiz) => (uint)(vert - 1) < 8 && (uint)(horiz - 1) < 8;

    private static char FileLetter(int horiz) => (char)(horiz + 96);

    private static char RankDigit(int vert) => (char)('0' + vert);

    /// <summary>
    /// Offset of the entry on a board square, or -1. Within the list a file letter followed by a
    /// rank digit occurs only at offset 2 of an entry, so looking there alone finds what a search
    /// for the two characters would.
    /// </summary>
    private int EntryAt(int vert, int horiz)
    {
        var file = FileLetter(horiz);
        var rank = RankDigit(vert);
        for (var i = 2; i < posLen; i += EntryLength)
            if (pos[i] == file && pos[i + 1] == rank) return i - 2;
        return -1;
    }

    private int EntryAt(char file, char rank)
    {
        for (var i = 2; i < posLen; i += EntryLength)
            if (pos[i] == file && pos[i + 1] == rank) return i - 2;
        return -1;
    }

    private void ClearPosition()
    {
        posLen = 0;
        posText = null;
    }

    private void CutEntry(int at)
    {
        Array.Copy(pos, at + EntryLength, pos, at, posLen - at - EntryLength);
        posLen -= EntryLength;
        posText = null;
    }

    private void MoveEntry(int at, int vert, int horiz)
    {
        pos[at + 2] = FileLetter(horiz);
        pos[at + 3] = RankDigit(vert);
        posText = null;
    }

    /// <summary>Appends the 4-character entry <paramref name="v"/> unless its square is taken: the first entry per square wins.</summary>
    private void AP(string v) => AP(v.AsSpan(0, 4));

    private void AP(ReadOnlySpan<char> v)
    {
        if (EntryAt(v[2], v[3]) >= 0) return;
        if (posLen == pos.Length)
        {
            TGUtils.DebugLog("position list is full, dropped " + v.ToString(), LogType.Error);
            return;
        }
        v.CopyTo(pos.AsSpan(posLen));
        pos[posLen + 4] = ';';
        posLen += EntryLength;
        posText = null;
    }

    /// <summary>Removes the entry on algebraic square <paramref name="v"/>, if any.</summary>
    private void CA(string v)
    {
        var sq = ConvertH888(v);
        if (sq == NoSquare) return;
        var e = EntryAt(sq / 10, sq % 10);
        if (e >= 0) CutEntry(e);
    }

    /// <summary>False off the board, else whether the square (rank a, file b) has no entry.</summary>
    private bool AKyaIdarKhaliAahe(int a, int b) => OnBoard(a, b) && EntryAt(a, b) < 0;

    /// <summary>Whether a piece of a side other than <paramref name="rang"/> stands on the square; false off the board or when empty.</summary>
    private bool eIsEnemy(int v, int h, char rang)
    {
        if (!OnBoard(v, h)) return false;
        var e = EntryAt(v, h);
        return e >= 0 && pos[e] != rang;
    }

    private static int CharCodeAt(string str, int at) => str[at];

    private static string FromCharCode(int cd) => ((char)cd).ToString();

    /// <summary>0 unless the text starts with a digit; otherwise its leading decimal number.</summary>
    private static int ParseInt(string str)
    {
        if (string.IsNullOrEmpty(str) || !char.IsAsciiDigit(str[0])) return 0;
        var n = 0;
        for (var i = 0; i < str.Length && char.IsAsciiDigit(str[i]) && n < int.MaxValue / 10 - 9; i++)
            n = n * 10 + (str[i] - '0');
        return n;
    }

    private static int ParseInt(char c) => char.IsAsciiDigit(c) ? c - '0' : 0;

    private static readonly string[] SquareNames = BuildSquareNames();

    private static string[] BuildSquareNames()
    {
        var names = new string[64];
        for (var v = 1; v <= 8; v++)
            for (var h = 1; h <= 8; h++)
                names[(v - 1) * 8 + h - 1] = FromCharCode(h + 96) + v;
        return names;
    }

    /// <summary>Algebraic text of rank <paramref name="vert"/>, file <paramref name="horiz"/>: (2, 5) is "e2".</summary>
    private static string Convert88h8T(int vert, int horiz) =>
        OnBoard(vert, horiz) ? SquareNames[(vert - 1) * 8 + horiz - 1] : FromCharCode(horiz + 96) + vert;

    /// <summary>Numeric to algebraic: 25 is "e2".</summary>
    private static string Convert88h8S(int posi) => Convert88h8T(posi / 10, posi % 10);

    /// <summary>Algebraic to numeric: "e2" is 25; text that names no board square gives 0.</summary>
    private static int ConvertH888(string? val)
    {
        if (val is null || val.Length < 2) return NoSquare;
        var vert = ParseInt(val[1]);
        var horiz = CharCodeAt(val, 0) - 96;
        return OnBoard(vert, horiz) ? vert * 10 + horiz : NoSquare;
    }

    private static string SquareName(char file, char rank) => Convert88h8T(rank - '0', file - 96);
}
