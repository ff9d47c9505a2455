/*
 * Pins the move the engine picks for each known position at four strengths. One engine instance
 * serves all the searches of a case, and the first answer decides whether normal needs a search of
 * its own.
 */
namespace TarnuChess.Game.Tests.Engine;

/// <summary>The game's four strengths, as its computer turn asks the engine for them.</summary>
public sealed class StrengthTests
{
    [Theory]
    [MemberData(nameof(KnownChoices.All), MemberType = typeof(KnownChoices))]
    public void EachStrengthKeepsItsKnownChoice(string fen, string easy, string normal, string medium, string hard)
    {
        var engine = new SechDMG();
        var first = engine.EkChalBatao(fen, null, 1, true)!;
        // Normal searches again with the flag off only if the easy move lifts a queen, bishop or
        // rook.
        var lookAgain = "QBR".Contains(PieceOn(fen, first));
        Assert.Equal(easy, first);
        Assert.Equal(normal, lookAgain ? engine.EkChalBatao(fen, null, 1, false) : first);
        Assert.Equal(medium, engine.EkChalBatao(fen, null, 2, false));
        Assert.Equal(hard, engine.EkChalBatao(fen, null, 4, false));
    }

    private static char PieceOn(string fen, string move)
    {
        var rules = new EnSonchalok { suruPHAN = fen };
        rules.SetStartPosition("");
        return rules.WhatAt(move[..2])[1];
    }
}
