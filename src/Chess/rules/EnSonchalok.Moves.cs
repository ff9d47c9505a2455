namespace TarnuChess.Chess;

// Whether a piece may move, what a move does to the text, and taking a move back.
public sealed partial class EnSonchalok
{
    private const string CastlingMarker = "0";
    private const string DefaultPromotion = "Q";

    /// <summary>
    /// True if the piece on <paramref name="v1"/> may legally move to <paramref name="v2"/>. The
    /// caller only asks about the side to move. Refusals because of check are noted in
    /// <see cref="inChkKahaKahaSe"/>.
    /// </summary>
    public bool PCanBeMoved(string v1, string v2) => ECanBeMoved(ConvertH888(v1), ConvertH888(v2), false);

    /// <summary>
    /// Plays and records a move the caller has already found legal. Set <see cref="promoteToWhat"/>
    /// first; flip <see cref="curMovingSide"/> after.
    /// </summary>
    public void PMoveTo(string fromPosStr, string toPosStr) => EMoveTo(ConvertH888(fromPosStr), ConvertH888(toPosStr), true);

    /// <summary>The last move with its marker (4 or 7 characters), or empty.</summary>
    public string GetLastMove()
    {
        if (movesList.Length == 0) return "";
        return movesList.Last(movesList.LastChar == ']' ? 7 : 4);
    }

    /// <summary>Removes the last move by replaying the rest; the animation queue is left to the caller.</summary>
    public void TakeBack()
    {
        var m = movesList.Text;
        if (m.Length == 0)
        {
            SetStartPosition("");
            return;
        }
        var n = Math.Min(LastMoveLength(m), m.Length);
        SetStartPosition(m[..^n]);
    }

    private static int LastMoveLength(string m) => m[^1] == ']' ? 7 : 4;

    /// <summary>True if every square strictly between the two squares on their line is empty.</summary>
    public bool pIsEmptyLine(string str1, string str2)
    {
        var f = ConvertH888(str1);
        var t = ConvertH888(str2);
        if (f == NoSquare || t == NoSquare) return false;
        return eIsEmptyLine(f / 10, f % 10, t / 10, t % 10);
    }

    /// <summary>
    /// Walks from the from-square towards the to-square by the signs of the differences; true if
    /// the walk reaches the to-square over empty squares only (off the board counts as taken).
    /// </summary>
    private bool eIsEmptyLine(int fromVert, int fromHoriz, int toVert, int toHoriz)
    {
        var dv = Math.Sign(toVert - fromVert);
        var dh = Math.Sign(toHoriz - fromHoriz);
        var v = fromVert + dv;
        var h = fromHoriz + dh;
        while ((v != toVert || h != toHoriz) && AKyaIdarKhaliAahe(v, h))
        {
            v += dv;
            h += dh;
        }
        return v == toVert && h == toHoriz;
    }

    /// <summary>
    /// Legality of f to t. In attack mode (<paramref name="bTFKC"/>) only the piece's reach counts:
    /// whether it could take on t, pinned or not; otherwise the move must also not leave the
    /// mover's king attacked.
    /// </summary>
    private bool ECanBeMoved(int f, int t, bool bTFKC)
    {
        var fv = f / 10;
        var fh = f % 10;
        if (!OnBoard(fv, fh)) return false;
        var fe = EntryAt(fv, fh);
        return fe >= 0 && CanMoveFrom(fe, t / 10, t % 10, bTFKC);
    }

    /// <summary><see cref="ECanBeMoved"/> for a mover whose entry offset is already known.</summary>
    private bool CanMoveFrom(int fe, int tv, int th, bool bTFKC)
    {
        var rang = pos[fe];
        var kind = pos[fe + 1];
        var fh = pos[fe + 2] - 96;
        var fv = pos[fe + 3] - '0';

        if (!OnBoard(tv, th)) return false;
        var dr = Math.Abs(tv - fv);
        var df = Math.Abs(th - fh);
        var forward = rang == 'w' ? 1 : -1;

        // Most asked squares are out of the piece's reach; that costs nothing to see and asks no
        // trial, so it is settled before the list is searched for the target square.
        var inReach = kind switch
        {
            'p' => (tv - fv == forward && df <= 1) || (df == 0 && ((fv == 2 && tv == 4) || (fv == 7 && tv == 5))),
            'N' => dr + df == 3 && dr != 0 && df != 0,
            'B' => dr == df,
            'R' => dr == 0 || df == 0,
            'Q' => dr == 0 || df == 0 || dr == df,
            'K' => (dr <= 1 && df <= 1) || !bTFKC,
            _ => false,
        };
        if (!inReach) return false;

        var te = EntryAt(tv, th);
        if (te >= 0 && pos[te] == rang) return false;
        var targetEmpty = te < 0;
        var castlingTried = false;
        bool allowed;
        switch (kind)
        {
            case 'p':
                {
                    if (fh == th)
                    {
                        allowed = targetEmpty && (tv - fv == forward
                            || (rang == 'w' && fv == 2 && tv == 4 && AKyaIdarKhaliAahe(3, fh) && AKyaIdarKhaliAahe(4, fh))
                            || (rang == 'b' && fv == 7 && tv == 5 && AKyaIdarKhaliAahe(6, fh) && AKyaIdarKhaliAahe(5, fh)));
                    }
                    else
                    {
                        allowed = df == 1 && tv - fv == forward
                            && (!targetEmpty
                                || (th == ePLMvdPn && ((rang == 'w' && tv == 6) || (rang == 'b' && tv == 3))));
                    }
                    break;
                }
            case 'N':
                allowed = fh != th && fv != tv && dr + df == 3;
                break;
            case 'B':
                allowed = dr == df && dr > 0 && eIsEmptyLine(fv, fh, tv, th);
                break;
            case 'R':
                allowed = (fh == th || fv == tv) && dr != df && eIsEmptyLine(fv, fh, tv, th);
                break;
            case 'Q':
                allowed = (fh == th || fv == tv || dr == df) && eIsEmptyLine(fv, fh, tv, th);
                break;
            case 'K':
                if (dr <= 1 && df <= 1)
                {
                    allowed = true;
                }
                else if (bTFKC)
                {
                    allowed = false;
                }
                else
                {
                    allowed = CastlingAllowed(rang, fv, fh, tv, th);
                    castlingTried = true;
                }
                break;
            default:
                allowed = false;
                break;
        }

        if (!allowed) return false;
        if (bTFKC) return true;
        // The castling test has already tried the king's landing square, rook included.
        return castlingTried || !IKICAM(fv * 10 + fh, tv * 10 + th, rang);
    }

    /// <summary>
    /// Castling as part of the king's rule. The rook flags stand in for a look at the corner: a rook
    /// leaving its corner and any capture there set them.
    /// </summary>
    private bool CastlingAllowed(char rang, int fv, int fh, int tv, int th)
    {
        if (AKyaRajaChkMeiHai(rang, false)) return false;
        var home = rang == 'w' ? 1 : 8;
        var kingMoved = rang == 'w' ? solDt.bWKM : solDt.bBKM;
        if (fv != home || fh != 5 || tv != home || kingMoved) return false;
        var king = home * 10 + 5;
        if (th == 3)
        {
            var rookMoved = rang == 'w' ? solDt.bWLRM : solDt.bBLRM;
            return !rookMoved
                && AKyaIdarKhaliAahe(home, 2) && AKyaIdarKhaliAahe(home, 3) && AKyaIdarKhaliAahe(home, 4)
                && !IKICAM(king, home * 10 + 4, rang)
                && !IKICAM(king, home * 10 + 3, rang);
        }
        if (th == 7)
        {
            var rookMoved = rang == 'w' ? solDt.bWRRM : solDt.bBRRM;
            return !rookMoved
                && AKyaIdarKhaliAahe(home, 6) && AKyaIdarKhaliAahe(home, 7)
                && !IKICAM(king, home * 10 + 6, rang)
                && !IKICAM(king, home * 10 + 7, rang);
        }
        return false;
    }

    /// <summary>
    /// Whether f to t would leave side <paramref name="rang"/>'s king attacked, tried on a scratch
    /// copy. The first refusal per attacker is noted for the refusal hint.
    /// </summary>
    private bool IKICAM(int f, int t, char rang)
    {
        SaveScratch();
        EMoveTo(f, t, false);
        curMovingSide = curMovingSide == PALI.EK ? PALI.DO : PALI.EK;
        var attacked = AKyaRajaChkMeiHai(rang, false);
        if (attacked) inChkKahaKahaSe.TryAdd(possibleCheckFromPlace, Convert88h8S(f));
        RestoreScratch();
        return attacked;
    }

    /// <summary>
    /// Plays f to t on the position. Recorded (<paramref name="bmv"/>), it also queues the parts to
    /// animate and appends the move to the move list; unrecorded, it is a trial or a replay step.
    /// </summary>
    private void EMoveTo(int f, int t, bool bmv)
    {
        int fv = f / 10, fh = f % 10, tv = t / 10, th = t % 10;
        var fe = OnBoard(fv, fh) ? EntryAt(fv, fh) : -1;
        ePLMvdPn = 0;
        if (fe < 0 || !OnBoard(tv, th))
        {
            TGUtils.DebugLog("no move from " + Convert88h8S(f) + " to " + Convert88h8S(t), LogType.Error);
            return;
        }
        var s = pos[fe];
        var k = pos[fe + 1];
        var fromName = Convert88h8T(fv, fh);
        var toName = Convert88h8T(tv, th);

        if (bmv)
        {
            bcPmtCtl = "";
            EMovePieceVisual(fromName, toName);
        }

        var te = EntryAt(tv, th);
        var targetEmpty = te < 0;
        if (!targetEmpty)
        {
            CutEntry(te);
            switch (t)
            {
                case 11: solDt.bWLRM = true; break;
                case 18: solDt.bWRRM = true; break;
                case 81: solDt.bBLRM = true; break;
                case 88: solDt.bBRRM = true; break;
            }
        }

        if (k == 'K')
        {
            var kingMoved = s == 'w' ? solDt.bWKM : solDt.bBKM;
            if (targetEmpty && !kingMoved)
            {
                var (rookFrom, rookTo) = (f, t) switch
                {
                    (15, 17) => (18, 16),
                    (15, 13) => (11, 14),
                    (85, 87) => (88, 86),
                    (85, 83) => (81, 84),
                    _ => (NoSquare, NoSquare),
                };
                if (rookFrom != NoSquare)
                {
                    if (bmv) EMovePieceVisual(Convert88h8S(rookFrom), Convert88h8S(rookTo));
                    var re = EntryAt(rookFrom / 10, rookFrom % 10);
                    if (re >= 0) MoveEntry(re, rookTo / 10, rookTo % 10);
                    if (s == 'w') solDt.bWC = true;
                    else solDt.bBC = true;
                    bcPmtCtl = CastlingMarker;
                }
            }
            if (s == 'w') solDt.bWKM = true;
            else solDt.bBKM = true;
        }
        else if (k == 'R')
        {
            if (s == 'w' && f == 11) solDt.bWLRM = true;
            else if (s == 'w' && f == 18) solDt.bWRRM = true;
            else if (s == 'b' && f == 81) solDt.bBLRM = true;
            else if (s == 'b' && f == 88) solDt.bBRRM = true;
        }
        else if (k == 'p')
        {
            if (tv == 8 || tv == 1)
            {
                var x = string.IsNullOrEmpty(promoteToWhat) ? DefaultPromotion
                    : promoteToWhat.Length == 1 ? promoteToWhat : promoteToWhat[..1];
                if (bmv) bcPmtCtl = x;
                fe = EntryAt(fv, fh);
                pos[fe + 1] = x[0];
                posText = null;
            }
            if (fh != th && targetEmpty) CA(Convert88h8T(fv, th));
            if ((fv == 2 && tv == 4) || (fv == 7 && tv == 5)) ePLMvdPn = fh;
        }

        // Cut-outs above may have shifted the mover's entry.
        fe = EntryAt(fv, fh);
        MoveEntry(fe, tv, th);

        if (bmv)
        {
            if (bcPmtCtl.Length > 0)
            {
                var marker = "[" + bcPmtCtl + "]";
                movesList.Add(fromName, toName, marker);
                movesToDo += marker;
            }
            else
            {
                movesList.Add(fromName, toName);
            }
        }
    }

    /// <summary>
    /// Queues one animated part. The piece is not moved in the list: the move being recorded does
    /// that itself, so only the queue entry and the running flag are left behind.
    /// </summary>
    private void EMovePieceVisual(string f, string t)
    {
        if (f == t) return;
        var sq = ConvertH888(f);
        if (sq == NoSquare || EntryAt(sq / 10, sq % 10) < 0) return;
        movesToDo += f + t;
        chalatAahe = true;
    }
}
