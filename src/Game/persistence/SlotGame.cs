using System.Text;

namespace TarnuChess.Game;

/// <summary>
/// Whether a saved game can be continued, and what it has taken. Continuing replays the stored moves without testing
/// them, so a slot is looked at once when the profile is read: its start position must read as a position a game can
/// stand in, each stored move must be legal where it is played, and the game must stand with white to move, as every
/// saved game does. The pieces beside the board and the record of what each move took follow from the moves; undo
/// hands those pieces back onto the board, so a slot whose lists say otherwise is brought into line with its moves.
/// </summary>
public static class SlotGame
{
    private const int MOVE_LENGTH = 4;
    private const int MARKER_LENGTH = 3;
    private const string MARKERS = "QRBN0";

    // What may stand beside the board before the first stored move: any piece but a king, no more than a side lacks.
    private const string TAKEABLE = "pRNBQ";
    private const int PIECES_A_SIDE = 16;

    /// <summary>Why the game in <paramref name="slot"/> cannot be continued; null when it can, or when the slot is empty.</summary>
    public static string? Problem(MoneSlt slot) => slot.e ? Replay(slot, null) : null;

    /// <summary>
    /// Makes the captured pieces, their counts and the record of what each move took agree with the moves of a game
    /// that replays: a piece its moves took is listed in the order taken, nothing they did not take comes back on an
    /// undo. From a start position of its own a game may have had pieces beside the board before its first move;
    /// those stay. Says what was changed, or null when the slot already agreed (or holds no game that replays).
    /// </summary>
    public static string? MendCaptures(MoneSlt slot)
    {
        if (!slot.e) return null;
        var taken = new Takes();
        if (Replay(slot, taken) is not null) return null;

        var mended = new List<string>();
        // The record may be shorter than the moves (undo then stops where it ends), never longer; its last character is the last move's.
        int kept = Math.Min(slot.pMC.Length, taken.Kinds.Length);
        string record = taken.Kinds.ToString(taken.Kinds.Length - kept, kept);
        if (record != slot.pMC)
        {
            mended.Add("what each move took (\"" + slot.pMC + "\" is \"" + record + "\")");
            slot.pMC = record;
        }

        var white = Listed(slot.cPW, taken.White, MissingAtStart(slot.FN, 'w'));
        var black = Listed(slot.cPB, taken.Black, MissingAtStart(slot.FN, 'b'));
        if (!white.SequenceEqual(slot.cPW) || !black.SequenceEqual(slot.cPB))
        {
            mended.Add("the pieces taken (" + Taken(slot.cPW, slot.cPB) + " are " + Taken(white, black) + ")");
            slot.cPW = white;
            slot.cPB = black;
        }

        if (slot.cC.Length != 2 || slot.cC[0] != white.Count || slot.cC[1] != black.Count)
        {
            mended.Add("the counts of pieces taken ([" + string.Join(",", slot.cC) + "] are [" + white.Count + "," + black.Count + "])");
            slot.cC = [white.Count, black.Count];
        }

        return mended.Count == 0 ? null : "rebuilt from its moves: " + string.Join(", ", mended);
    }

    private static string Taken(List<string> white, List<string> black) =>
        "white [" + string.Join(",", white) + "], black [" + string.Join(",", black) + "]";

    /// <summary>One colour's pieces beside the board: those there before the first move, as many as its start
    /// position lacks at most, then those its moves took.</summary>
    private static List<string> Listed(List<string> stored, List<string> byMoves, int missingAtStart)
    {
        int before = Math.Max(0, stored.Count - byMoves.Count);
        var list = stored.Take(before).Where(p => p.Length == 1 && TAKEABLE.Contains(p[0])).Take(missingAtStart).ToList();
        list.AddRange(byMoves);
        int over = list.Count - MainScript.T_OUT_PLACES;
        if (over > 0) list.RemoveRange(0, over);
        return list;
    }

    /// <summary>How many of a colour's sixteen pieces a start position lacks: none for the standard start.</summary>
    private static int MissingAtStart(string fen, char colour)
    {
        if (fen.Length == 0) return 0;
        int placementEnd = fen.IndexOf(' ');
        int onBoard = 0;
        foreach (char c in placementEnd < 0 ? fen : fen[..placementEnd])
        {
            if (char.IsLetter(c) && char.IsUpper(c) == (colour == 'w')) onBoard++;
        }

        return Math.Max(0, PIECES_A_SIDE - onBoard);
    }

    /// <summary>Plays the slot's moves from its start; null when every one is legal and white is to move at the end.
    /// With <paramref name="taken"/> it also notes what each move took.</summary>
    private static string? Replay(MoneSlt slot, Takes? taken)
    {
        if (slot.FN.Length > 0)
        {
            if (!new SechDMGTools().SetPosition(slot.FN)) return "its start position cannot be read";
            // Played on, a board without a king or with the side not to move in check lets a king be taken.
            if (PositionSanity.Problem(slot.FN) is { } impossible) return "its start position is one no game reaches: " + impossible;
        }

        var rules = new EnSonchalok { suruPHAN = slot.FN };
        rules.SetStartPosition(string.Empty);
        string moves = slot.mvL;
        int at = 0;
        for (int n = 1; at < moves.Length; n++)
        {
            if (at + MOVE_LENGTH > moves.Length) return "its move list ends part-way through move " + n;
            string from = moves.Substring(at, 2), to = moves.Substring(at + 2, 2);
            at += MOVE_LENGTH;
            string marker = string.Empty;
            if (at < moves.Length && moves[at] == '[')
            {
                if (at + MARKER_LENGTH > moves.Length || moves[at + 2] != ']' || !MARKERS.Contains(moves[at + 1])) return "move " + n + " has a marker that is none";
                marker = moves[at + 1].ToString();
                at += MARKER_LENGTH;
            }

            // The rules answer only for the side to move, and only for squares on the board.
            string piece = IsSquare(from) && IsSquare(to) ? rules.WhatAt(from) : string.Empty;
            char side = rules.curMovingSide == PALI.EK ? 'w' : 'b';
            if (piece.Length != 2 || piece[0] != side || !rules.PCanBeMoved(from, to)) return "move " + n + " (" + from + to + ") is not legal";

            taken?.Note(piece, from, to, rules.WhatAt(to));
            rules.promoteToWhat = marker == "0" ? string.Empty : marker;
            rules.PMoveTo(from, to);
            rules.curMovingSide = rules.curMovingSide == PALI.EK ? PALI.DO : PALI.EK;
        }

        return rules.curMovingSide == PALI.EK ? null : "it stands with black to move";
    }

    private static bool IsSquare(string s) => s.Length == 2 && s[0] is >= 'a' and <= 'h' && s[1] is >= '1' and <= '8';

    /// <summary>What a game's moves took: one character per move, as the match records it, and each colour's pieces in
    /// the order taken.</summary>
    private sealed class Takes
    {
        private const char NO_CAPTURE = '0', CAPTURE = '1', EN_PASSANT = '2';

        public readonly StringBuilder Kinds = new();
        public readonly List<string> White = [];
        public readonly List<string> Black = [];

        /// <summary>A legal move of <paramref name="piece"/> onto a square holding <paramref name="target"/> (empty when none).</summary>
        public void Note(string piece, string from, string to, string target)
        {
            if (target.Length == 2)
            {
                Kinds.Append(CAPTURE);
                (target[0] == 'w' ? White : Black).Add(target[1].ToString());
            }
            else if (piece[1] == 'p' && from[0] != to[0])
            {
                // A pawn that steps aside onto an empty square takes the pawn that has just passed it.
                Kinds.Append(EN_PASSANT);
                (piece[0] == 'w' ? Black : White).Add("p");
            }
            else
            {
                Kinds.Append(NO_CAPTURE);
            }
        }
    }
}
