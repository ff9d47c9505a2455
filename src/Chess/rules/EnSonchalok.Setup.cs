using System.Text;

namespace TarnuChess.Chess;

// Setting a position up (standard start, FEN, replay of a move list) and writing it as FEN.
public sealed partial class EnSonchalok
{
    private const string StartPosition =
        "wpa2;wpb2;wpc2;wpd2;wpe2;wpf2;wpg2;wph2;wRa1;wNb1;wBc1;wQd1;wKe1;wBf1;wNg1;wRh1;" +
        "bpa7;bpb7;bpc7;bpd7;bpe7;bpf7;bpg7;bph7;bRa8;bNb8;bBc8;bQd8;bKe8;bBf8;bNg8;bRh8;";

    /// <summary>
    /// Puts the game's start on the board (the standard start, or <see cref="suruPHAN"/>) and
    /// replays <paramref name="mL"/> on it. The stored list is trusted: nothing is tested.
    /// </summary>
    public void SetStartPosition(string mL)
    {
        mL ??= "";
        if (string.IsNullOrEmpty(suruPHAN))
        {
            ClearPosition();
            AppendEntries(StartPosition);
            solDt = default;
            ePLMvdPn = 0;
            curMovingSide = PALI.EK;
        }
        else
        {
            SetBoardFromFEN(suruPHAN);
        }

        chalatAahe = false;
        promoteToWhat = "";
        bcPmtCtl = "";
        movesList.Set("");

        if (mL.Length > 0)
        {
            var i = 0;
            while (i + 4 <= mL.Length)
            {
                var from = mL.Substring(i, 2);
                var to = mL.Substring(i + 2, 2);
                i += 4;
                if (i < mL.Length && mL[i] == '[')
                {
                    promoteToWhat = i + 1 < mL.Length ? FromCharCode(mL[i + 1]) : "";
                    i += 3;
                }
                else
                {
                    promoteToWhat = "";
                }
                EMoveTo(ConvertH888(from), ConvertH888(to), false);
                curMovingSide = curMovingSide == PALI.EK ? PALI.DO : PALI.EK;
            }
            if (i < mL.Length) TGUtils.DebugLog("move list has a stray tail: " + mL[i..], LogType.Error);

            var list = curPositionList;
            if (string.IsNullOrEmpty(suruPHAN))
            {
                ClearPosition();
                AppendEntries(list);
            }
            else
            {
                SetBoardSituation(list, solDt, ePLMvdPn, "", curMovingSide);
            }
        }

        movesList.Set(mL);
    }

    /// <summary>Rebuilds the position from a list of 4-character entries, with or without the ";" separators.</summary>
    private void SetBoardSituation(string p, SolDt s, int e, string m, PALI c)
    {
        chalatAahe = false;
        ClearPosition();
        AppendEntries(p);
        solDt = s;
        ePLMvdPn = e;
        movesList.Set(m);
        curMovingSide = c;
        promoteToWhat = "";
        bcPmtCtl = "";
    }

    private void AppendEntries(string p)
    {
        var i = 0;
        while (i + 4 <= p.Length)
        {
            AP(p.AsSpan(i, 4));
            i += 4;
            if (i < p.Length && p[i] == ';') i++;
        }
    }

    /// <summary>
    /// Reads the first four fields of a FEN, leniently: characters that are no piece letters take
    /// a square without a piece, and missing fields read as white to move, "-" and "-".
    /// </summary>
    private void SetBoardFromFEN(string v)
    {
        v ??= "";
        var space = v.IndexOf(' ');
        var boardEnd = space < 0 ? v.Length : space;
        var x = new StringBuilder(v.Length + 64);
        for (var i = 0; i < boardEnd; i++)
        {
            var ch = v[i];
            if (ch >= '1' && ch <= '8') x.Append('.', ParseInt(FromCharCode(ch)));
            else x.Append(ch);
        }
        x.Append(v, boardEnd, v.Length - boardEnd);
        var fen = x.ToString();

        var list = new StringBuilder(MaxEntries * EntryLength);
        int a = 1, r = 8;
        var last = -1;
        for (var i = 0; i < fen.Length; i++)
        {
            var t = fen[i];
            if (t == ' ') break;
            last = i;
            if (t == '/')
            {
                // Only a partly filled rank is closed by "/"; after a full rank it is redundant.
                if (a >= 2)
                {
                    r--;
                    a = 1;
                }
            }
            else
            {
                var white = "PNBRQK".Contains(t);
                if (white || "pnbrqk".Contains(t))
                {
                    list.Append(white ? 'w' : 'b')
                        .Append(t is 'P' or 'p' ? 'p' : char.ToUpperInvariant(t))
                        .Append(FileLetter(a)).Append(RankDigit(r)).Append(';');
                }
                if (a == 8)
                {
                    r--;
                    a = 1;
                }
                else
                {
                    a++;
                }
            }
            if (r == 0) break;
        }

        var side = last + 2 < fen.Length && fen[last + 2] == 'b' ? PALI.DO : PALI.EK;

        var castleStart = last + 4;
        var castling = "-";
        var castleLength = 0;
        if (castleStart < fen.Length)
        {
            var end = fen.IndexOf(' ', castleStart);
            if (end < 0) end = fen.Length;
            castleLength = end - castleStart;
            if (castleLength > 0) castling = fen.Substring(castleStart, castleLength);
        }

        var flags = new SolDt
        {
            bWKM = castling.Contains('-'),
            bBKM = castling.Contains('-'),
            bWRRM = !castling.Contains('K'),
            bWLRM = !castling.Contains('Q'),
            bBRRM = !castling.Contains('k'),
            bBLRM = !castling.Contains('q'),
            bWC = false,
            bBC = false,
        };

        var epAt = castleStart + castleLength + 1;
        var ep = castleStart < fen.Length && epAt < fen.Length && fen[epAt] != '-' ? fen[epAt] - 96 : 0;

        SetBoardSituation(list.ToString(), flags, ep, movesList.Text, side);
    }

    /// <summary>The current position as FEN; the half-move clock is always 0.</summary>
    public string LeloPHAN()
    {
        Span<char> board = stackalloc char[64];
        board.Clear();
        for (var i = 0; i < posLen; i += EntryLength)
        {
            var vert = pos[i + 3] - '0';
            var horiz = pos[i + 2] - 96;
            if (!OnBoard(vert, horiz)) continue;
            ref var cell = ref board[(vert - 1) * 8 + horiz - 1];
            if (cell != '\0') continue;
            cell = pos[i] == 'w' ? char.ToUpperInvariant(pos[i + 1]) : char.ToLowerInvariant(pos[i + 1]);
        }

        var sb = new StringBuilder(96);
        for (var vert = 8; vert >= 1; vert--)
        {
            var empty = 0;
            for (var horiz = 1; horiz <= 8; horiz++)
            {
                var c = board[(vert - 1) * 8 + horiz - 1];
                if (c == '\0')
                {
                    empty++;
                    continue;
                }
                if (empty > 0) sb.Append(empty);
                empty = 0;
                sb.Append(c);
            }
            if (empty > 0) sb.Append(empty);
            if (vert > 1) sb.Append('/');
        }

        sb.Append(curMovingSide == PALI.DO ? " b " : " w ");

        var s = solDt;
        var whiteNone = s.bWC || s.bWKM || (s.bWLRM && s.bWRRM);
        var blackNone = s.bBC || s.bBKM || (s.bBLRM && s.bBRRM);
        if (whiteNone && blackNone)
        {
            sb.Append("- ");
        }
        else
        {
            if (!(s.bWC || s.bWKM || s.bWRRM)) sb.Append('K');
            if (!(s.bWC || s.bWKM || s.bWLRM)) sb.Append('Q');
            if (!(s.bBC || s.bBKM || s.bBRRM)) sb.Append('k');
            if (!(s.bBC || s.bBKM || s.bBLRM)) sb.Append('q');
            sb.Append(' ');
        }

        sb.Append(EnPassantField()).Append(' ');
        sb.Append("0 ");
        sb.Append(1 + movesList.Count / 2);
        return sb.ToString();
    }

    private string EnPassantField()
    {
        if (ePLMvdPn <= 0) return "-";
        var file = (char)(ePLMvdPn + 96);
        if (movesList.Length >= 4)
        {
            var l = movesList.Last(4).AsSpan();
            if (l[0] == file && l[2] == file && WhatAt(l[2..].ToString()) is ['w' or 'b', 'p'])
            {
                if (l[1] == '7' && l[3] == '5') return file + "6";
                if (l[1] == '2' && l[3] == '4') return file + "3";
            }
            return "-";
        }

        // A game set up from a FEN that names an en passant square has no last move to show the
        // step; the pawn that made it, standing beside the target on the opponent's side of the
        // board, stands in for it so that the square survives a read and write.
        if (movesList.Length == 0)
        {
            if (curMovingSide == PALI.DO && WhatAt(file + "4") == "wp") return file + "3";
            if (curMovingSide == PALI.EK && WhatAt(file + "5") == "bp") return file + "6";
        }
        return "-";
    }
}
