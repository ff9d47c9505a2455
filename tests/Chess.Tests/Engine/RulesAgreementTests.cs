using static TarnuChess.Chess.Tests.Rules.RulesFixture;

namespace TarnuChess.Chess.Tests.Engine;

/// <summary>
/// The rules object and the engine decide legality separately. Random games played through the
/// rules must give both the same legal moves on every position the engine reads back as FEN.
/// </summary>
public sealed class RulesAgreementTests
{
    private static readonly string[] PromotionPieces = ["Q", "R", "B", "N"];

    [Theory]
    [InlineData(1, 40)]
    [InlineData(2, 40)]
    [InlineData(3, 40)]
    public void RulesAndEngineListTheSameMovesThroughRandomGames(int seed, int games)
    {
        var rng = new Random(seed);
        var tools = new SechDMGTools();
        var positions = 0;
        for (var game = 0; game < games; game++)
        {
            var r = Start();
            for (var plies = 0; plies < 300; plies++)
            {
                var fen = r.LeloPHAN();
                Assert.True(tools.SetPosition(fen), fen);
                var rules = Moves(r.GAPMV()).Order().ToList();
                // The rules list a promotion once, as the pawn's step.
                var engine = tools.LegalMoves().Select(m => m[..4]).Distinct().Order().ToList();
                Assert.True(rules.SequenceEqual(engine),
                    $"{fen}: rules only {string.Join(' ', rules.Except(engine))}; engine only {string.Join(' ', engine.Except(rules))}");
                positions++;
                if (rules.Count == 0) break;

                // Prefer captures now and then so that games reach endings with promotions.
                var captures = rules.Where(m => !r.BKyaIdarKhaliAahe(m[2..])).ToList();
                var move = captures.Count > 0 && rng.Next(3) == 0 ? captures[rng.Next(captures.Count)] : rules[rng.Next(rules.Count)];
                Play(r, move[..2], move[2..], PromotionPieces[rng.Next(4)]);
            }
        }
        Assert.True(positions > games * 20);
    }
}
