using System.Diagnostics;
using TarnuChess.ChessCli;

namespace TarnuChess.Chess.Tests.Engine;

/// <summary>
/// The UCI door, through the real process as a chess program drives it: the handshake, the
/// game's strengths, searches that other commands end, limits, and positions it cannot set.
/// </summary>
public sealed class UciTests
{
    // White to move in a closed middlegame: nothing ends the search by itself before depth 10.
    private const string Middlegame = "r1bq1rk1/pp1n1ppp/2pbpn2/3p4/2PP4/2N1PN2/PP2BPPP/R1BQ1RK1 w - - 0 8";

    private static IReadOnlyList<string> LegalIn(string fen)
    {
        var tools = new SechDMGTools();
        Assert.True(tools.SetPosition(fen));
        return tools.LegalMoves();
    }

    [Fact]
    public void TheHandshakeOffersTheGamesStrengthsAndTheBook()
    {
        using var uci = new UciProcess();
        uci.Send("uci");
        var lines = uci.ReadUntil(l => l == "uciok");
        Assert.Equal("id name Veldra", lines[0]);
        Assert.Contains("option name Strength type combo default Hard var Easy var Normal var Medium var Hard var Master", lines);
        Assert.Contains("option name OwnBook type check default true", lines);
        uci.Send("isready");
        Assert.Equal(["readyok"], uci.ReadUntil(l => l == "readyok"));
    }

    [Fact]
    public void EachStrengthChoosesWhatTheGameChooses()
    {
        using var uci = new UciProcess();
        string[] levels = ["Easy", "Normal", "Medium", "Hard"];
        for (var level = 0; level < levels.Length; level++)
        {
            uci.Send("setoption name Strength value " + levels[level]);
            foreach (var row in KnownChoices.Rows)
            {
                string[] expected = [row.Easy, row.Normal, row.Medium, row.Hard];
                uci.Send("position fen " + row.Fen);
                Assert.Equal(expected[level], uci.Go().Move);
                // A clock that never binds leaves a weaker strength's choice alone; Hard uses the time to look deeper.
                if (level != DMGMuskl.HARD) Assert.Equal(expected[level], uci.Go("go wtime 600000 btime 600000 winc 1000 binc 1000").Move);
            }
        }
    }

    [Fact]
    public void HardDeepensForAsLongAsTheClockAllows()
    {
        using var uci = new UciProcess();
        uci.Send("position fen " + Middlegame, "isready");
        uci.ReadUntil(l => l == "readyok");
        var watch = Stopwatch.StartNew();
        var (move, lines) = uci.Go("go movetime 1500");
        Assert.Contains(move, LegalIn(Middlegame));
        Assert.True(watch.Elapsed.TotalSeconds >= 0.75, "answered before the clock asked it to");
        Assert.Contains(lines, l => l.StartsWith("info depth 5 ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("go infinite", "stop")]
    [InlineData("go ponder wtime 60000 btime 60000", "stop")]
    [InlineData("go ponder wtime 60000 btime 60000", "ponderhit")]
    [InlineData("go ponder depth 2", "ponderhit")] // done long before the opponent moves: the answer waits
    public void ASearchAnswersIsreadyAtOnceAndItsMoveWaitsForTheProtocolsSignal(string go, string release)
    {
        using var uci = new UciProcess();
        uci.Send("position fen " + Middlegame, go);
        var first = uci.ReadUntilStartsWith("info depth 2 ");
        uci.Send("isready");
        var meanwhile = uci.ReadUntil(l => l == "readyok");
        Assert.DoesNotContain(first.Concat(meanwhile), l => l.StartsWith("bestmove", StringComparison.Ordinal));

        uci.Send(release);
        var answer = uci.ReadUntilStartsWith("bestmove ")[^1].Split(' ');
        Assert.Contains(answer[1], LegalIn(Middlegame));
        if (answer.Length > 2) Assert.Equal("ponder", answer[2]);
        uci.Send("isready");
        Assert.Equal(["readyok"], uci.ReadUntil(l => l == "readyok"));
    }

    [Fact]
    public void QuitEndsADeepSearchAndNothingFollowsIt()
    {
        using var uci = new UciProcess();
        uci.Send("position fen " + Middlegame, "go depth 10");
        uci.ReadUntilStartsWith("info depth 3 ");
        uci.Send("quit");
        var (exited, unread) = uci.WaitForExit();
        Assert.True(exited);
        Assert.DoesNotContain(unread, l => l.StartsWith("bestmove", StringComparison.Ordinal));
    }

    [Theory]
    // The answer comes when the limit says, not when depth 10 would be done (minutes away).
    [InlineData("go depth 10 movetime 600", 0.3)]
    [InlineData("go depth 10 wtime 6000 btime 1000 winc 0 binc 0", 0.0)]
    [InlineData("go depth 10 movestogo 1 wtime 1500 btime 1000", 0.3)]
    public void TheClockEndsTheSearch(string go, double atLeastSeconds)
    {
        using var uci = new UciProcess();
        uci.Send("position fen " + Middlegame, "isready");
        uci.ReadUntil(l => l == "readyok");
        var watch = Stopwatch.StartNew();
        var (move, lines) = uci.Go(go);
        var seconds = watch.Elapsed.TotalSeconds;
        Assert.Contains(move, LegalIn(Middlegame));
        Assert.InRange(seconds, atLeastSeconds, 10);
        Assert.Contains(lines, l => l.StartsWith("info depth ", StringComparison.Ordinal));
    }

    [Fact]
    public void ANodeBudgetIsKept()
    {
        using var uci = new UciProcess();
        uci.Send("position fen " + Middlegame);
        var (move, lines) = uci.Go("go depth 10 nodes 30000");
        Assert.Contains(move, LegalIn(Middlegame));
        var last = lines.Last(l => l.StartsWith("info depth", StringComparison.Ordinal)).Split(' ');
        Assert.InRange(long.Parse(last[Array.IndexOf(last, "nodes") + 1]), 1, 30000);
    }

    [Theory]
    [InlineData("position fen " + Middlegame, "go depth 3 searchmoves a2a3 h2h3", "a2a3 h2h3", "info depth 3 ")]
    [InlineData("position fen 6k1/5ppp/8/8/8/8/8/K2R4 w - - 0 30", "go mate 1", "d1d8", " score mate 1 ")]
    [InlineData("position startpos", "go", "g2g3 c2c4 d2d3 d2d4 e2e4 f2f4 g1f3", "info string book move ")]
    [InlineData("setoption name OwnBook value false\nposition startpos", "go depth 2", "", "info depth 2 ")]
    [InlineData("position fen 7k/6Q1/6K1/8/8/8/8/8 b - - 0 40", "go", "0000", "info depth 0 score mate 0")]
    [InlineData("position fen 7k/5Q2/6K1/8/8/8/8/8 b - - 0 40", "go", "0000", "info depth 0 score cp 0")]
    public void GoOptionsShapeTheAnswer(string setUp, string go, string allowed, string infoSays)
    {
        using var uci = new UciProcess();
        uci.Send(setUp.Split('\n'));
        var (move, lines) = uci.Go(go);
        if (allowed.Length > 0) Assert.Contains(move, allowed.Split(' '));
        else Assert.Contains(move, LegalIn(SechDMGTools.START_FEN));
        Assert.Contains(lines, l => l.Contains(infoSays, StringComparison.Ordinal));
        if (!infoSays.StartsWith("info string book", StringComparison.Ordinal))
        {
            Assert.DoesNotContain(lines, l => l.StartsWith("info string book", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("position fen hello", "unreadable position")]
    [InlineData("position fen rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0", "unreadable position")]
    [InlineData("position startpos moves e2e4 e7e5 e1e3", "illegal move e1e3")]
    [InlineData("position startpos e2e4", "'e2e4' where 'moves'")]
    [InlineData("position", "position needs startpos or fen")]
    public void APositionThatCannotBeSetLeavesNoneToSearch(string position, string reason)
    {
        using var uci = new UciProcess();
        // A good position first: the bad one must not leave it, or a prefix of itself, behind.
        uci.Send("position startpos moves e2e4", position);
        var (move, lines) = uci.Go("go depth 2");
        Assert.Equal("0000", move);
        Assert.Contains(lines, l => l.StartsWith("info string ", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));

        uci.Send("position startpos moves e2e4");
        Assert.Contains(uci.Go("go depth 2").Move, new[] { "d7d5", "g7g6", "e7e5", "g8f6", "c7c5", "e7e6", "d7d6", "c7c6" });
    }

    [Theory]
    [InlineData(9999, "mate 1")]
    [InlineData(9995, "mate 3")]
    [InlineData(-9994, "mate -3")]
    [InlineData(35, "cp 35")]
    public void ScoresAreCentipawnsOrMovesToMate(int score, string text) => Assert.Equal(text, UciSession.Score(score));

    [Theory]
    // move time, or time left, increment, moves to go → soft and hard limits in ms
    [InlineData(1000, 0, 0, 0, 970, 970)]
    [InlineData(10, 0, 0, 0, 1, 1)]
    [InlineData(0, 60_030, 0, 0, 1000, 4000)]
    [InlineData(0, 60_030, 1000, 0, 1500, 6000)]
    [InlineData(0, 10_030, 0, 1, 5000, 10_000)]
    [InlineData(0, 20, 0, 0, 1, 1)] // flagging already: answer at once
    public void TheClockIsSharedOutEvenly(long moveTime, long left, long increment, int movesToGo, long soft, long hard)
    {
        var limits = moveTime > 0 ? ThinkTime.ForMoveTime(moveTime) : ThinkTime.ForClock(left, increment, movesToGo);
        Assert.Equal((soft, hard), limits);
    }
}
