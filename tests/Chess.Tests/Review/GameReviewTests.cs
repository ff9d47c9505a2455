using System.Globalization;
using TarnuChess.Chess.Tests.Engine;

namespace TarnuChess.Chess.Tests.Review;

/// <summary>The engine's review of a game: each move's class, the better move where one lost, and each player's summary.</summary>
public sealed class GameReviewTests
{
    // Kept short so that a review of a few moves stays quick; the engine reaches enough depth for a hanging queen.
    private const int MS_PER_POSITION = 60;
    private const long QUIET_GAME_NODES = 100_000;

    // 1. e4 e5 2. Qh5 g6 3. Nc3?? leaves the queen to the g-pawn, where 3. Qxe5+ wins the rook on h8.
    internal static readonly string[] HangingQueen = ["e2e4", "e7e5", "d1h5", "g7g6", "b1c3", "g6h5"];
    internal const int HANGING_QUEEN_PLY = 4;

    private static GameReview NewReview() => new(new MasterEngine());

    [Fact]
    public void AQueenLeftEnPriseIsABlunderAndTheBetterMoveIsNamed()
    {
        var heard = new List<MoveVerdict>();
        var verdicts = NewReview().Analyse(null, HangingQueen, MS_PER_POSITION, heard.Add, CancellationToken.None);

        Assert.Equal(verdicts, heard);
        Assert.Equal(Enumerable.Range(0, HangingQueen.Length), verdicts.Select(v => v.Ply));
        var blunder = verdicts[HANGING_QUEEN_PLY];
        Assert.Equal(("Nc3", MoveClass.Blunder, "h5e5", "Qxe5+"), (blunder.San, blunder.Class, blunder.BetterMove, blunder.BetterSan));
        Assert.True(blunder.EvalBefore > 300 && blunder.EvalAfter < -300, $"{blunder.EvalBefore} then {blunder.EvalAfter}");
        // Black's 2...g6 gave the rook away and black's taking of the queen is the engine's own move.
        Assert.Equal(MoveClass.Blunder, verdicts[3].Class);
        Assert.Equal((MoveClass.Best, null), (verdicts[5].Class, verdicts[5].BetterSan));
        // Each position's eval is handed on: after one move is before the next.
        for (var i = 1; i < verdicts.Count; i++) Assert.Equal(verdicts[i - 1].EvalAfter, verdicts[i].EvalBefore);

        var white = GameReview.Summarise(verdicts, white: true);
        Assert.Equal((1, 3), (white.Blunders, white.Moves));
        Assert.InRange(white.Accuracy, 0, 80);
    }

    [Fact]
    public void AQuietWellPlayedGameHasNoMistakes()
    {
        // The Italian game's quiet main line, each side developing and castling.
        string[] moves = ["e2e4", "e7e5", "g1f3", "b8c6", "f1c4", "f8c5", "c2c3", "g8f6", "d2d3", "d7d6", "e1g1", "e8g8"];
        // A node budget rather than a time: how deep a timed search gets depends on the machine's load.
        var verdicts = new GameReview(new MasterEngine(), QUIET_GAME_NODES).Analyse(null, moves, MS_PER_POSITION, null, CancellationToken.None);

        Assert.Equal(moves.Length, verdicts.Count);
        Assert.All(verdicts, v => Assert.True(v.Class <= MoveClass.Inaccuracy, $"{v.San}: {v.Class}, {v.EvalBefore} then {v.EvalAfter}"));
        foreach (var white in new[] { true, false })
        {
            var summary = GameReview.Summarise(verdicts, white);
            Assert.Equal((0, 0, moves.Length / 2), (summary.Mistakes, summary.Blunders, summary.Moves));
            Assert.InRange(summary.Accuracy, 70, 100);
        }
    }

    [Fact]
    public void AGameFromASetPositionWithBlackToMoveAndAMateAtTheEnd()
    {
        // Black to move must mind the back rank, and does not; white mates at once.
        const string Fen = "6k1/5ppp/8/8/8/8/r4PPP/3R2K1 b - - 0 30";
        var verdicts = NewReview().Analyse(Fen, ["a2b2", "d1d8"], MS_PER_POSITION, null, CancellationToken.None);

        Assert.Equal([false, true], verdicts.Select(v => v.White));
        Assert.Equal(MoveClass.Blunder, verdicts[0].Class);
        Assert.NotNull(verdicts[0].BetterSan);
        Assert.Equal(("Rd8#", MoveClass.Best, GameReview.MATE_SCORE), (verdicts[1].San, verdicts[1].Class, verdicts[1].EvalAfter));
        Assert.Equal(new PlayerSummary(1, 0, 0, 0, 0, 100), GameReview.Summarise(verdicts, white: true));
        Assert.Equal(1, GameReview.Summarise(verdicts, white: false).Blunders);
    }

    [Fact]
    public void ACancelledReviewStopsWithTheVerdictsItHas()
    {
        using var cancel = new CancellationTokenSource();
        var verdicts = NewReview().Analyse(null, HangingQueen, MS_PER_POSITION, v => { if (v.Ply == 1) cancel.Cancel(); }, cancel.Token);
        Assert.Equal([0, 1], verdicts.Select(v => v.Ply));

        Assert.Empty(NewReview().Analyse(null, HangingQueen, MS_PER_POSITION, null, cancel.Token));
    }

    [Fact]
    public async Task AnEngineBusyForSomeoneElseIsAFaultNotAReview()
    {
        var engine = new MasterEngine();
        var other = new SearchLimits { Depth = MasterEngine.MAX_DEPTH, UseBook = false };
        using var searching = new ManualResetEventSlim();
        var thinking = Task.Run(() => engine.Think(null, [], other, new Signal(searching)));
        try
        {
            Assert.True(searching.Wait(TimeSpan.FromSeconds(30)));
            Assert.Throws<InvalidOperationException>(() => new GameReview(engine).Analyse(null, HangingQueen, MS_PER_POSITION, null, CancellationToken.None));
        }
        finally
        {
            other.Stop();
            await thinking;
        }
    }

    private sealed class Signal(ManualResetEventSlim searching) : ISearchListener
    {
        public void IterationDone(int depth, int selDepth, int score, long nodes, ReadOnlySpan<SechChal> line) => searching.Set();
    }

    [Fact]
    public void AnIllegalMoveOrAnImpossibleStartIsRefusedBeforeAnySearch()
    {
        var e = Assert.Throws<ArgumentException>(() => NewReview().Analyse(null, ["e2e4", "e2e4"], MS_PER_POSITION, null, CancellationToken.None));
        Assert.Contains("move 2 (e2e4)", e.Message, StringComparison.Ordinal);
        e = Assert.Throws<ArgumentException>(() => NewReview().Analyse("8/8/8/8/8/8/8/8 w - - 0 1", ["e2e4"], MS_PER_POSITION, null, CancellationToken.None));
        Assert.Contains("white has no king", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    // best and played scores from the mover's side, the loss, and its class
    [InlineData(35, 20, 15, MoveClass.Good)]
    [InlineData(35, -25, 60, MoveClass.Inaccuracy)]
    [InlineData(35, -80, 115, MoveClass.Mistake)]
    [InlineData(35, -900, 935, MoveClass.Blunder)]
    [InlineData(20, 60, 0, MoveClass.Good)]               // the engine saw less before the move than after it
    [InlineData(1500, 1100, 0, MoveClass.Good)]           // a won game stays won
    [InlineData(9995, 9987, 0, MoveClass.Good)]           // a slower mate is still a mate
    [InlineData(9995, 1200, 100, MoveClass.Mistake)]      // a mate missed with an easy win left
    [InlineData(9995, 300, 800, MoveClass.Blunder)]       // a mate missed for a small edge
    [InlineData(0, -9996, 1100, MoveClass.Blunder)]       // walking into a mate
    [InlineData(-9990, -9994, 0, MoveClass.Good)]         // mated either way
    public void LossesAreClassedOnOneScaleWithMatesHandled(int best, int played, int loss, MoveClass moveClass)
    {
        Assert.Equal(loss, GameReview.Loss(best, played));
        Assert.Equal(moveClass, GameReview.Classify(loss));
        Assert.Equal(MoveClass.Best, GameReview.Classify(loss, engineChoice: true));
    }

    [Fact]
    public void AccuracyFallsWithTheLossesAndCountsOnlyTheOnePlayer()
    {
        static MoveVerdict V(int ply, int before, int after, MoveClass c) => new(ply, "a2a3", "a3", before, after, c, null, null);
        // White: a best move, then a move from +0.30 to -0.70 (a loss of 100); black's moves lose nothing.
        MoveVerdict[] verdicts = [V(0, 30, 30, MoveClass.Best), V(1, 30, 30, MoveClass.Good), V(2, 30, -70, MoveClass.Mistake), V(3, -70, -70, MoveClass.Best)];
        var white = GameReview.Summarise(verdicts, white: true);
        var expected = (int)Math.Round((100 + 100 * Math.Exp(-100 / GameReview.ACCURACY_SCALE_CP)) / 2);
        Assert.Equal(new PlayerSummary(1, 0, 0, 1, 0, expected), white);
        Assert.Equal(new PlayerSummary(1, 1, 0, 0, 0, 100), GameReview.Summarise(verdicts, white: false));
        Assert.Equal(100, GameReview.Summarise([], white: true).Accuracy);
    }

    [Fact]
    public void AReviewKeptInTheRecordComesBackAsItWas()
    {
        // 1. e4 e5 2. Qh5 g6 3. Nc3 gxh5 as a review might have judged it, good, inaccurate and blundering moves among them.
        MoveVerdict[] verdicts =
        [
            new(0, "e2e4", "e4", 20, 30, MoveClass.Best, null, null),
            new(1, "e7e5", "e5", 30, 45, MoveClass.Good, "c7c5", "c5"),
            new(2, "d1h5", "Qh5", 45, -10, MoveClass.Inaccuracy, "g1f3", "Nf3"),
            new(3, "g7g6", "g6", -10, 560, MoveClass.Blunder, "b8c6", "Nc6"),
            new(4, "b1c3", "Nc3", 560, -870, MoveClass.Blunder, "h5e5", "Qxe5+"),
            new(5, "g6h5", "gxh5", -870, -880, MoveClass.Best, null, null),
        ];
        var game = new PgnGame();
        game.Moves.AddRange(HangingQueen.Select(m => ChessMove.TryParse(m, out var c) ? c : default));
        Assert.Null(GameReview.FromRecord(game));

        GameReview.Keep(game, verdicts);
        var read = PgnReader.Read(PgnWriter.Write(game)).Single();
        Assert.Equal(verdicts, GameReview.FromRecord(read));

        // A program that drops the comment before the first move loses only the start's evaluation.
        read.StartEval = null;
        Assert.Equal(verdicts.Skip(1), GameReview.FromRecord(read)!.Skip(1));
        Assert.Equal(verdicts[0] with { EvalBefore = 0 }, GameReview.FromRecord(read)![0]);
    }

    [Fact]
    public void TheCommandLinePrintsTheReviewAndKeepsIt()
    {
        using var folder = new TempFolder();
        var game = new PgnGame();
        game.Moves.AddRange(HangingQueen.Select(m => ChessMove.TryParse(m, out var c) ? c : default));
        game["White"] = "Ann";
        var file = folder.File("game.pgn");
        var reviewed = folder.File("reviewed.pgn");
        // A bad game first: the one asked for is still found.
        File.WriteAllText(file, "[Event \"bad\"]\n\n1. e4 e4 *\n\n" + PgnWriter.Write(game));

        var (code, output, error) = UciProcess.Run(null, "analyse", file, "--game", "2", "--ms", MS_PER_POSITION.ToString(CultureInfo.InvariantCulture), "--write", reviewed);
        Assert.Equal((0, ""), (code, error));
        var lines = output.ReplaceLineEndings("\n").Split('\n');
        Assert.Contains(lines, l => l.TrimStart().StartsWith("3. Nc3", StringComparison.Ordinal) && l.Contains("blunder    ??  better Qxe5+", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("White (Ann): accuracy ", StringComparison.Ordinal) && l.EndsWith(", 1 blunders", StringComparison.Ordinal));

        (code, output, _) = UciProcess.Run(null, "analyse", reviewed);
        Assert.Equal(0, code);
        Assert.Contains("(the review kept in the file)", output, StringComparison.Ordinal);
        Assert.Contains(output.ReplaceLineEndings("\n").Split('\n'), l => l.Contains("Nc3", StringComparison.Ordinal) && l.EndsWith("better Qxe5+", StringComparison.Ordinal));

        (code, output, _) = UciProcess.Run(null, "analyse", reviewed, "--fresh", "--ms", MS_PER_POSITION.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(0, code);
        Assert.Contains($"({MS_PER_POSITION} ms a position)", output, StringComparison.Ordinal);

        (code, _, error) = UciProcess.Run(null, "analyse", file);
        Assert.Equal(1, code);
        Assert.Contains("game 1, move 1... e4 is not a legal move", error, StringComparison.Ordinal);
    }
}
