using Xunit.Abstractions;
using static TarnuChess.Chess.Tests.Rules.RulesFixture;

namespace TarnuChess.Chess.Tests.Rules;

/// <summary>
/// Random games played to their end the way the match plays them. On every position the answers
/// must agree with one another: the listing with a square-by-square selection, the listing with
/// check, mate and stalemate, a take-back with the position before, and the written FEN with the
/// game it describes.
/// </summary>
public sealed class RandomGameTests(ITestOutputHelper output)
{
    private const int Games = 16;
    private const int MaxPlies = 250;
    private static readonly string[] PromotionPieces = ["Q", "R", "B", "N"];

    [Fact]
    [Trait("Category", "Slow")]
    public void RandomGamesStayConsistentToTheirEnd()
    {
        var rng = new Random(20240611);
        int mates = 0, stalemates = 0, unfinished = 0, plies = 0;
        for (var game = 0; game < Games; game++)
        {
            var r = Start();
            while (true)
            {
                var side = Letter(r.curMovingSide);
                var moves = Moves(r.GAPMV());
                Assert.Equal(moves.Count, moves.Distinct().Count());
                CheckSelectionAgrees(r, side, moves);
                CheckFenDescribesTheGame(r, moves);

                var inCheck = r.BKyaRajaChkMeiHai(side, true);
                var mate = r.BKyaRajaKoCM(side);
                var stalemate = r.BKyaRajaKoSM(side);
                Assert.Equal(moves.Count == 0 && inCheck, mate);
                Assert.Equal(moves.Count == 0 && !inCheck, stalemate);
                Assert.False(r.BKyaRajaChkMeiHai(side == "w" ? "b" : "w", false), "the side that just moved is in check");

                if (mate) mates++;
                if (stalemate) stalemates++;
                if (moves.Count == 0) break;
                if (r.curMovesList.Length > MaxPlies * 4)
                {
                    unfinished++;
                    break;
                }

                var move = MatingMove(r, moves) ?? moves[rng.Next(moves.Count)];
                var promote = IsPromotion(r, move) ? PromotionPieces[rng.Next(4)] : "";
                PlayAndTakeBackOnce(r, move, promote);
                plies++;
            }
        }
        output.WriteLine($"{Games} games, {plies} plies: {mates} mates, {stalemates} stalemates, {unfinished} stopped at {MaxPlies} plies");
        Assert.True(mates > 0);
    }

    private static void CheckSelectionAgrees(EnSonchalok r, string side, List<string> moves)
    {
        foreach (var from in Squares)
        {
            if (!r.WhatAt(from).StartsWith(side, StringComparison.Ordinal)) continue;
            foreach (var to in Squares)
                if (r.PCanBeMoved(from, to) != moves.Contains(from + to))
                    Assert.Fail($"selection and listing disagree on {from}{to} in {r.LeloPHAN()}");
        }
    }

    /// <summary>A move that mates at once, if there is one, so that games end in mate more often than by the ply limit.</summary>
    private static string? MatingMove(EnSonchalok r, List<string> moves)
    {
        var copy = Start(r.LeloPHAN());
        var opponent = Letter(Other(copy.curMovingSide));
        foreach (var move in moves)
        {
            Play(copy, move[..2], move[2..]);
            var mates = copy.BKyaRajaKoCM(opponent);
            copy.TakeBack();
            if (mates) return move;
        }
        return null;
    }

    private static void CheckFenDescribesTheGame(EnSonchalok r, List<string> moves)
    {
        var fen = r.LeloPHAN();
        var copy = Start(fen);
        // The move number is not read back: a game set up from a FEN counts its moves from 1.
        Assert.Equal(fen[..fen.LastIndexOf(' ')], copy.LeloPHAN()[..^2]);
        Assert.Equal(moves.Order(), Moves(copy.GAPMV()).Order());
    }

    private static void PlayAndTakeBackOnce(EnSonchalok r, string move, string promote)
    {
        var before = (r.curPositionList, r.solDt, r.ePLMvdPn, r.curMovingSide, r.curMovesList);
        var last = r.movesToDo.Length;
        Play(r, move[..2], move[2..], promote);
        Assert.StartsWith(move, r.GetLastMove());
        Assert.StartsWith(move, r.movesToDo[last..]);
        var after = (r.curPositionList, r.solDt, r.ePLMvdPn, r.curMovingSide, r.curMovesList);

        r.TakeBack();
        Assert.Equal(before, (r.curPositionList, r.solDt, r.ePLMvdPn, r.curMovingSide, r.curMovesList));

        // Replaying the list lands on the position the move itself produced.
        r.SetStartPosition(after.curMovesList);
        Assert.Equal(after, (r.curPositionList, r.solDt, r.ePLMvdPn, r.curMovingSide, r.curMovesList));
        r.movesToDo = "";
    }
}
