namespace TarnuChess.Chess;

// Check, checkmate, stalemate and the list of legal moves.
public sealed partial class EnSonchalok
{
    private const int SlideCount = 8;

    private char[] listing = new char[1024];
    private int listingLen;

    /// <summary>
    /// True if side <paramref name="rang"/>'s king is attacked. Reporting (<paramref name="fic"/>)
    /// also names the attacker in <see cref="inCheckFromPlace"/>; finding no check leaves it alone.
    /// </summary>
    public bool BKyaRajaChkMeiHai(string rang, bool fic) => AKyaRajaChkMeiHai(SideLetter(rang), fic);

    /// <summary>True if side <paramref name="kColor"/> is in check and has no legal move.</summary>
    public bool BKyaRajaKoCM(string kColor) => AKyaRajaKoCM(SideLetter(kColor), false);

    /// <summary>True if side <paramref name="kColor"/> has no legal move and is not in check.</summary>
    public bool BKyaRajaKoSM(string kColor)
    {
        var side = SideLetter(kColor);
        return AKyaRajaKoSM(side) && !AKyaRajaKoCM(side, false);
    }

    /// <summary>
    /// The side to move's legal moves, "e2e4," each, pieces in position-list order. A promotion is
    /// listed once as the pawn's step, a castling as the king's two-square step.
    /// </summary>
    public string GAPMV()
    {
        var rang = curMovingSide == PALI.EK ? 'w' : 'b';
        var d = rang == 'w' ? 1 : -1;
        listingLen = 0;
        for (var i = 0; i < posLen; i += EntryLength)
        {
            if (pos[i] != rang) continue;
            var f = (pos[i + 3] - '0') * 10 + pos[i + 2] - 96;
            switch (pos[i + 1])
            {
                case 'p':
                    GEPM(f, d, 0, 1);
                    GEPM(f, 2 * d, 0, 1);
                    GEPM(f, d, 1, 1);
                    GEPM(f, d, -1, 1);
                    break;
                case 'N':
                    GEPM(f, 2, 1, 1);
                    GEPM(f, 2, -1, 1);
                    GEPM(f, 1, 2, 1);
                    GEPM(f, 1, -2, 1);
                    GEPM(f, -1, 2, 1);
                    GEPM(f, -1, -2, 1);
                    GEPM(f, -2, 1, 1);
                    GEPM(f, -2, -1, 1);
                    break;
                case 'B':
                    DiagonalCalls(f);
                    break;
                case 'R':
                    StraightCalls(f);
                    break;
                case 'Q':
                    DiagonalCalls(f);
                    StraightCalls(f);
                    break;
                case 'K':
                    GEPM(f, 1, 1, 1);
                    GEPM(f, 1, 0, 1);
                    GEPM(f, 1, -1, 1);
                    GEPM(f, 0, 1, 1);
                    GEPM(f, 0, -1, 1);
                    GEPM(f, -1, 1, 1);
                    GEPM(f, -1, 0, 1);
                    GEPM(f, -1, -1, 1);
                    if ((rang == 'w' && f == 15) || (rang == 'b' && f == 85))
                    {
                        GEPM(f, 0, -2, 1);
                        GEPM(f, 0, 2, 1);
                    }
                    break;
            }
        }
        return new string(listing, 0, listingLen);
    }

    private void DiagonalCalls(int f)
    {
        GEPM(f, 1, 1, SlideCount);
        GEPM(f, 1, -1, SlideCount);
        GEPM(f, -1, 1, SlideCount);
        GEPM(f, -1, -1, SlideCount);
    }

    private void StraightCalls(int f)
    {
        GEPM(f, 1, 0, SlideCount);
        GEPM(f, -1, 0, SlideCount);
        GEPM(f, 0, 1, SlideCount);
        GEPM(f, 0, -1, SlideCount);
    }

    /// <summary>
    /// Lists the legal moves from <paramref name="f"/> along one direction, up to <paramref name="c"/>
    /// steps. Past the first occupied square every target is refused by the line test before any
    /// trial, so the walk ends there. Each test puts the scratch state back itself.
    /// </summary>
    private void GEPM(int f, int da, int db, int c)
    {
        var fe = EntryAt(f / 10, f % 10);
        if (fe < 0) return;
        var v = f / 10;
        var h = f % 10;
        for (var step = 0; step < c; step++)
        {
            v += da;
            h += db;
            if (!OnBoard(v, h)) return;
            if (CanMoveFrom(fe, v, h, false)) AppendListed(fe, v, h);
            if (EntryAt(v, h) >= 0) return;
        }
    }

    private void AppendListed(int fe, int v, int h)
    {
        if (listingLen + EntryLength > listing.Length) Array.Resize(ref listing, listing.Length * 2);
        listing[listingLen] = pos[fe + 2];
        listing[listingLen + 1] = pos[fe + 3];
        listing[listingLen + 2] = FileLetter(h);
        listing[listingLen + 3] = RankDigit(v);
        listing[listingLen + 4] = ',';
        listingLen += EntryLength;
    }

    /// <summary>
    /// Is side <paramref name="rang"/>'s king attacked: the first opposing entry in list order that
    /// reaches the king's square is the attacker. A side without a king is never in check.
    /// </summary>
    private bool AKyaRajaChkMeiHai(char rang, bool fic)
    {
        var ke = KingEntry(rang);
        if (ke < 0) return false;
        var kh = pos[ke + 2] - 96;
        var kv = pos[ke + 3] - '0';
        for (var i = 0; i < posLen; i += EntryLength)
        {
            if (pos[i] == rang || !CanMoveFrom(i, kv, kh, true)) continue;
            possibleCheckFromPlace = SquareName(pos[i + 2], pos[i + 3]);
            if (fic) inCheckFromPlace = possibleCheckFromPlace;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Checkmate: in check and no legal move. With <paramref name="justMateNotCheck"/> the check
    /// test is skipped and only the lack of a legal move is asked.
    /// </summary>
    private bool AKyaRajaKoCM(char kColor, bool justMateNotCheck)
    {
        if (!justMateNotCheck && !AKyaRajaChkMeiHai(kColor, false)) return false;
        return AKyaRajaKoSM(kColor);
    }

    /// <summary>
    /// True when side <paramref name="kColor"/> has no legal move: every piece, in list order, is
    /// tried on every square, rank by rank, and the first allowed move ends the scan.
    /// </summary>
    private bool AKyaRajaKoSM(char kColor)
    {
        for (var i = 0; i < posLen; i += EntryLength)
        {
            if (pos[i] != kColor) continue;
            for (var v = 1; v <= 8; v++)
                for (var h = 1; h <= 8; h++)
                    if (CanMoveFrom(i, v, h, false)) return false;
        }
        return true;
    }
}
