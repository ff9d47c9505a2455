namespace TarnuChess.Chess.Tests.Engine;

/// <summary>The game's four strengths, from the table the computer turn reads.</summary>
public sealed class StrengthTests
{
    [Theory]
    [MemberData(nameof(KnownChoices.All), MemberType = typeof(KnownChoices))]
    public void EachStrengthKeepsItsKnownChoice(string fen, string easy, string normal, string medium, string hard)
    {
        var engine = new SechDMG();
        string[] expected = [easy, normal, medium, hard];
        for (var level = DMGMuskl.EASY; level <= DMGMuskl.HARD; level++) Assert.Equal(expected[level], AsTheGamePlays(engine, fen, level));
    }

    [Fact]
    public void AStoppedSearchLeavesTheEngineAsTheGameNeedsIt()
    {
        // A search cut short deep in its tree must leave the board and buffers ready for the next request.
        var (fen, _, _, _, hard) = KnownChoices.Rows[0];
        var tools = new SechDMGTools();
        var cut = tools.Engine.Dhoondo(fen, new SearchLimits { Depth = 10, Nodes = 20_000 });
        Assert.Contains(cut, tools.LegalMoves());
        Assert.Equal(fen, tools.Fen());
        Assert.Equal(hard, tools.Engine.EkChalBatao(fen, null, DMGMuskl.Depths[DMGMuskl.HARD], false));
    }

    // As the computer turn asks: the level's depth and flag, then for "Normal" maybe a second look.
    private static string? AsTheGamePlays(SechDMG engine, string fen, int level)
    {
        var depth = DMGMuskl.Depths[level];
        var first = engine.EkChalBatao(fen, null, depth, DMGMuskl.SkipsCaptureSearch(level, secondLook: false));
        if (first is null || !DMGMuskl.LooksAgain(level, PieceOn(fen, first), 0)) return first;
        return engine.EkChalBatao(fen, null, depth, DMGMuskl.SkipsCaptureSearch(level, secondLook: true));
    }

    private static char PieceOn(string fen, string move)
    {
        var rules = new EnSonchalok { suruPHAN = fen };
        rules.SetStartPosition("");
        return rules.WhatAt(move[..2])[1];
    }
}
