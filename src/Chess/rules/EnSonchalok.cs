namespace TarnuChess.Chess;

/// <summary>
/// The authoritative game: the position and the moves played, held as text that the match, the
/// board scene, the lessons and the save slots all read.
///
/// The position list is a run of 5-character entries, side letter, piece letter, square, ";"
/// ("wpe2;"), in a meaningful order: pieces are scanned in that order for checks and listings,
/// a moving piece keeps its place and a captured one is cut out. It lives in a mutable character
/// buffer so that trying a move on a scratch copy is a copy of a few hundred characters rather
/// than a string built per trial; <see cref="curPositionList"/> hands out the same text.
///
/// Squares are algebraic ("e2") in the public operations. The private ones use the numeric form,
/// rank then file, kept as the number it reads as (e2 is 25); 0 stands for "no square".
/// </summary>
public sealed partial class EnSonchalok
{
    /// <summary>Side to move. Set by set-up and replay; after <see cref="PMoveTo"/> the caller flips it.</summary>
    public PALI curMovingSide;

    /// <summary>File (1..8) of the pawn that made a two-square step on the last move, else 0.</summary>
    public int ePLMvdPn;

    /// <summary>FEN of the game's starting position; empty for the standard start.</summary>
    public string suruPHAN;

    /// <summary>Piece letter a pawn becomes if the next move promotes; empty means a queen.</summary>
    public string promoteToWhat;

    /// <summary>Marker of the move just recorded: empty, "0" for castling, or the promotion letter.</summary>
    public string bcPmtCtl;

    /// <summary>Parts of recorded moves the board has not yet animated.</summary>
    public string movesToDo;

    /// <summary>A recorded move is waiting for (or in) its animation.</summary>
    public bool chalatAahe;

    /// <summary>Square of the checking piece found by the last reporting check test.</summary>
    public string inCheckFromPlace;

    /// <summary>Square of the attacker found by the last check test of any kind.</summary>
    public string possibleCheckFromPlace;

    /// <summary>Castling state.</summary>
    public SolDt solDt;

    /// <summary>
    /// Refused moves by attacker, filled while moves are tested. The match controller passes its
    /// own map to the constructor so both sides see the same object.
    /// </summary>
    public IllegalMoveMap inChkKahaKahaSe { get; }

    private readonly MoveListText movesList = new();

    public EnSonchalok(IllegalMoveMap? illegalMoveMap = null)
    {
        inChkKahaKahaSe = illegalMoveMap ?? new IllegalMoveMap();
        suruPHAN = "";
        promoteToWhat = "";
        bcPmtCtl = "";
        movesToDo = "";
        inCheckFromPlace = "";
        possibleCheckFromPlace = "";
        solDt = default;
        ePLMvdPn = 0;
        curMovingSide = PALI.EK;
        chalatAahe = false;
        for (var i = 0; i < scratch.Length; i++) scratch[i] = new ScratchState();
    }

    /// <summary>The position as text, one "wpe2;" entry per piece.</summary>
    public string curPositionList => posText ??= new string(pos, 0, posLen);

    /// <summary>Moves since the start position, 4 characters each plus "[x]" for promotions and castling.</summary>
    public string curMovesList => movesList.Text;

    /// <summary>Side letter and piece letter on <paramref name="v"/> ("wp", "bK"), or empty.</summary>
    public string WhatAt(string v)
    {
        var sq = ConvertH888(v);
        if (sq == NoSquare) return "";
        var e = EntryAt(sq / 10, sq % 10);
        return e < 0 ? "" : PieceCode(pos[e], pos[e + 1]);
    }

    /// <summary>True when <paramref name="v"/> is a board square with nothing on it.</summary>
    public bool BKyaIdarKhaliAahe(string v)
    {
        var sq = ConvertH888(v);
        return sq != NoSquare && AKyaIdarKhaliAahe(sq / 10, sq % 10);
    }

    /// <summary>True when a piece of a side other than <paramref name="myColor"/> stands on <paramref name="strPos"/>.</summary>
    public bool pIsEnemy(string strPos, string myColor)
    {
        var sq = ConvertH888(strPos);
        return sq != NoSquare && eIsEnemy(sq / 10, sq % 10, SideLetter(myColor));
    }

    /// <summary>
    /// Square of the king of side <paramref name="rang"/>. A side without a king gets a text that
    /// names no square (taken from the first entry, as a failed search for the king leaves it),
    /// so every check test then finds that side not in check.
    /// </summary>
    public string RajaKidharHai(string rang)
    {
        var k = KingEntry(SideLetter(rang));
        if (k >= 0) return SquareName(pos[k + 2], pos[k + 3]);
        return posLen >= 3 ? new string(pos, 1, 2) : "";
    }

    private static char SideLetter(string? rang) => string.IsNullOrEmpty(rang) || rang.Length != 1 ? '\0' : rang[0];

    private int KingEntry(char rang)
    {
        for (var i = 0; i < posLen; i += EntryLength)
            if (pos[i] == rang && pos[i + 1] == 'K') return i;
        return -1;
    }

    private static readonly string[] PieceCodes = BuildPieceCodes();

    private const string PieceLetters = "pRNBQK";

    private static string[] BuildPieceCodes()
    {
        var codes = new string[2 * PieceLetters.Length];
        for (var i = 0; i < PieceLetters.Length; i++)
        {
            codes[i] = "w" + PieceLetters[i];
            codes[PieceLetters.Length + i] = "b" + PieceLetters[i];
        }
        return codes;
    }

    // WhatAt is asked for every square when the board is built; the twelve real pieces share strings.
    private static string PieceCode(char side, char kind)
    {
        var k = PieceLetters.IndexOf(kind);
        if (k >= 0 && side == 'w') return PieceCodes[k];
        if (k >= 0 && side == 'b') return PieceCodes[PieceLetters.Length + k];
        return new string([side, kind]);
    }
}
