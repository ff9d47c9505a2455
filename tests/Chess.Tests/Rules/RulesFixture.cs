namespace TarnuChess.Chess.Tests.Rules;

/// <summary>Small helpers for setting up and playing positions the way the match does.</summary>
internal static class RulesFixture
{
    public static readonly string[] Squares = BuildSquares();

    private static string[] BuildSquares()
    {
        var s = new string[64];
        for (var v = 1; v <= 8; v++)
            for (var h = 1; h <= 8; h++)
                s[(v - 1) * 8 + h - 1] = (char)('a' + h - 1) + v.ToString();
        return s;
    }

    /// <summary>A game from <paramref name="fen"/> (empty for the standard start) with <paramref name="moves"/> replayed.</summary>
    public static EnSonchalok Start(string fen = "", string moves = "")
    {
        var r = new EnSonchalok { suruPHAN = fen };
        r.SetStartPosition(moves);
        return r;
    }

    /// <summary>Plays one recorded move as the match does: promotion piece first, side flipped after.</summary>
    public static void Play(EnSonchalok r, string from, string to, string promote = "Q")
    {
        r.promoteToWhat = promote;
        r.PMoveTo(from, to);
        r.curMovingSide = Other(r.curMovingSide);
    }

    /// <summary>Plays a run of 4-character moves with <see cref="Play"/>.</summary>
    public static void PlayAll(EnSonchalok r, string moves)
    {
        for (var i = 0; i < moves.Length; i += 4) Play(r, moves.Substring(i, 2), moves.Substring(i + 2, 2));
    }

    public static PALI Other(PALI side) => side == PALI.EK ? PALI.DO : PALI.EK;

    public static string Letter(PALI side) => side == PALI.EK ? "w" : "b";

    /// <summary>The listing split into its moves.</summary>
    public static List<string> Moves(string listing)
    {
        var moves = new List<string>(listing.Length / 5);
        for (var i = 0; i + 5 <= listing.Length; i += 5) moves.Add(listing.Substring(i, 4));
        return moves;
    }

    public static bool IsPromotion(EnSonchalok r, string move) =>
        r.WhatAt(move[..2]) is ['w' or 'b', 'p'] && move[3] is '1' or '8';
}
