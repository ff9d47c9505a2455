namespace TarnuChess.Game;

/// <summary>
/// Whether a saved game can be continued. Continuing replays the stored moves without testing them, so a slot
/// is looked at once when the profile is read: its start position must read as a position a game can stand in, each stored move
/// must be legal where it is played, and the game must stand with white to move, as every saved game does.
/// </summary>
public static class SlotGame
{
    private const int MOVE_LENGTH = 4;
    private const int MARKER_LENGTH = 3;
    private const string MARKERS = "QRBN0";

    /// <summary>Why the game in <paramref name="slot"/> cannot be continued; null when it can, or when the slot is empty.</summary>
    public static string? Problem(MoneSlt slot)
    {
        if (!slot.e) return null;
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

            rules.promoteToWhat = marker == "0" ? string.Empty : marker;
            rules.PMoveTo(from, to);
            rules.curMovingSide = rules.curMovingSide == PALI.EK ? PALI.DO : PALI.EK;
        }

        return rules.curMovingSide == PALI.EK ? null : "it stands with black to move";
    }

    private static bool IsSquare(string s) => s.Length == 2 && s[0] is >= 'a' and <= 'h' && s[1] is >= '1' and <= '8';
}
