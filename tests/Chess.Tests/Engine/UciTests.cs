/*
 * Sends command lines to a fresh chesscli process in each protocol test and reads its output up to
 * a line that marks the end, such as readyok or bestmove. Reading consumes the lines, so a test
 * that must prove something was not said checks all it has read since the command. The pair
 * isready and readyok serves as a barrier: once it is back, the commands before it have been taken
 * in. LegalIn works out the legal moves inside the test process, apart from the engine under test.
 * Score, ThinkTime and UciInput are called directly, without a process.
 */
using System.Diagnostics;
using System.IO.Pipes;
using System.Text;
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

    /// <summary>
    /// Asserts that the position loads before listing its moves, so a mistyped FEN fails here and
    /// not as a puzzling mismatch in the caller.
    /// </summary>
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
        // ReadUntil keeps everything up to uciok, so lines[0] is the very first line the process
        // wrote.
        var lines = uci.ReadUntil(l => l == "uciok");
        Assert.Equal("id name Veldra", lines[0]);
        Assert.Contains("option name Strength type combo default Master var Easy var Normal var Medium var Hard var Master", lines);
        Assert.Contains("option name OwnBook type check default true", lines);
        uci.Send("isready");
        // Comparing the whole list, not just its last line, shows that nothing else was written
        // between uciok and readyok.
        Assert.Equal(["readyok"], uci.ReadUntil(l => l == "readyok"));
    }

    [Fact]
    public void EachStrengthChoosesWhatTheGameChooses()
    {
        using var uci = new UciProcess();
        // Master is left out because KnownChoices has no column for it; the order here must match
        // the order of the expected array below.
        string[] levels = ["Easy", "Normal", "Medium", "Hard"];
        for (var level = 0; level < levels.Length; level++)
        {
            uci.Send("setoption name Strength value " + levels[level]);
            // A position no game reaches is refused (the game's own search is asked about those directly).
            foreach (var row in KnownChoices.Rows.Where(r => PositionSanity.IsReachable(r.Fen)))
            {
                string[] expected = [row.Easy, row.Normal, row.Medium, row.Hard];
                // The position is sent once and searched twice, so this also relies on a search
                // leaving the set position in place.
                uci.Send("position fen " + row.Fen);
                Assert.Equal(expected[level], uci.Go().Move);
                // A clock that never binds leaves the game's strengths' choices alone: only Master deepens.
                Assert.Equal(expected[level], uci.Go("go wtime 600000 btime 600000 winc 1000 binc 1000").Move);
            }
        }
    }

    [Fact]
    public void MasterDeepensForAsLongAsTheClockAllows()
    {
        using var uci = new UciProcess();
        uci.Send("position fen " + Middlegame, "isready");
        uci.ReadUntil(l => l == "readyok");
        // The watch starts only after readyok. Counting the start of the process would lengthen
        // the measured time and could let a search that stopped too early pass the lower bound.
        var watch = Stopwatch.StartNew();
        var (move, lines) = uci.Go("go movetime 1500");
        Assert.Contains(move, LegalIn(Middlegame));
        // Half of the 1500 ms asked for is the bar, which leaves room for the move overhead and
        // for a search that stops short of starting another depth.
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
        // A depth 2 line proves the search is under way before isready is sent, so the reply
        // really comes during it or, for "go ponder depth 2", after it has finished but before its
        // move may be given.
        var first = uci.ReadUntilStartsWith("info depth 2 ");
        uci.Send("isready");
        var meanwhile = uci.ReadUntil(l => l == "readyok");
        // The two lists together hold all the output since the start, so a bestmove sent too early
        // cannot slip between them.
        Assert.DoesNotContain(first.Concat(meanwhile), l => l.StartsWith("bestmove", StringComparison.Ordinal));

        uci.Send(release);
        var answer = uci.ReadUntilStartsWith("bestmove ")[^1].Split(' ');
        Assert.Contains(answer[1], LegalIn(Middlegame));
        // The answer is either "bestmove X" or "bestmove X ponder Y"; any third word other than
        // "ponder" is a broken line.
        if (answer.Length > 2) Assert.Equal("ponder", answer[2]);
        // A second bestmove for the same search would arrive ahead of readyok and break the exact
        // comparison below.
        uci.Send("isready");
        Assert.Equal(["readyok"], uci.ReadUntil(l => l == "readyok"));
    }

    [Fact]
    public void QuitEndsADeepSearchAndNothingFollowsIt()
    {
        using var uci = new UciProcess();
        uci.Send("setoption name Strength value Hard", "position fen " + Middlegame, "go depth 10");
        // Waiting for depth 3 puts the quit in the middle of a search that has far to go, not
        // before its start.
        uci.ReadUntilStartsWith("info depth 3 ");
        uci.Send("quit");
        var (exited, unread) = uci.WaitForExit();
        Assert.True(exited);
        // Unread holds what was written after the depth 3 line, including anything sent between
        // quit and the end of the process.
        Assert.DoesNotContain(unread, l => l.StartsWith("bestmove", StringComparison.Ordinal));
    }

    [Theory]
    // The answer comes when the limit says, not when depth 10 would be done (minutes away).
    [InlineData("go depth 10 movetime 600", 0.3)]
    [InlineData("go depth 10 wtime 6000 btime 1000 winc 0 binc 0", 0.0)]
    [InlineData("go depth 10 movestogo 1 wtime 1500 btime 1000", 0.3)]
    public void TheClockEndsTheSearch(string go, double atLeastSeconds)
    {
        // White is to move in Middlegame, so wtime is the clock that counts and btime belongs to
        // the opponent. The middle row has a lower bound of 0.0 because a small share of 6000 ms
        // may be spent very quickly; it tests only that the search ends.
        using var uci = new UciProcess();
        uci.Send("setoption name Strength value Hard", "position fen " + Middlegame, "isready");
        uci.ReadUntil(l => l == "readyok");
        var watch = Stopwatch.StartNew();
        var (move, lines) = uci.Go(go);
        var seconds = watch.Elapsed.TotalSeconds;
        Assert.Contains(move, LegalIn(Middlegame));
        // The upper bound of 10 seconds is generous for a slow machine, yet far below the time
        // depth 10 would take.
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
        // The count is taken from the last report, the word after "nodes", since the words before
        // it vary. It must be at least 1, so a search that did nothing fails too.
        var last = lines.Last(l => l.StartsWith("info depth", StringComparison.Ordinal)).Split(' ');
        Assert.InRange(long.Parse(last[Array.IndexOf(last, "nodes") + 1]), 1, 30000);
    }

    /// <summary>
    /// An empty "allowed" means any legal move of the starting position will do. The last two rows
    /// have no legal move, so the answer is 0000 and the info line tells them apart: "mate 0" when
    /// in check, "cp 0" when stalemated.
    /// </summary>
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
        // A row may hold several commands joined by a line feed; each is sent as a line of its
        // own.
        uci.Send(setUp.Split('\n'));
        var (move, lines) = uci.Go(go);
        if (allowed.Length > 0) Assert.Contains(move, allowed.Split(' '));
        else Assert.Contains(move, LegalIn(SechDMGTools.START_FEN));
        Assert.Contains(lines, l => l.Contains(infoSays, StringComparison.Ordinal));
        // A book line is allowed only in the row that expects one. In the others it would mean
        // that the move was not searched for.
        if (!infoSays.StartsWith("info string book", StringComparison.Ordinal))
        {
            Assert.DoesNotContain(lines, l => l.StartsWith("info string book", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The rows fail at different stages: text that is no FEN or lacks the move number, a move that
    /// is not legal, a missing keyword, and boards that can be read but break a rule about kings or
    /// check.
    /// </summary>
    [Theory]
    [InlineData("position fen hello", "unreadable position")]
    [InlineData("position fen rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0", "unreadable position")]
    [InlineData("position startpos moves e2e4 e7e5 e1e3", "illegal move e1e3")]
    [InlineData("position startpos e2e4", "'e2e4' where 'moves'")]
    [InlineData("position", "position needs startpos or fen")]
    [InlineData("position fen 8/8/8/8/8/8/8/8 w - - 0 1", "impossible position: white has no king")]
    [InlineData("position fen 4k3/8/8/8/8/8/8/K3K3 w - - 0 1", "impossible position: white has 2 kings")]
    [InlineData("position fen 4k3/8/8/8/8/8/8/4R1K1 w - - 0 1", "impossible position: black is in check with white to move")]
    public void APositionThatCannotBeSetLeavesNoneToSearch(string position, string reason)
    {
        using var uci = new UciProcess();
        // A good position first: the bad one must not leave it, or a prefix of itself, behind.
        uci.Send("position startpos moves e2e4", position);
        // Nothing is read between the position command and this go, so the lines include the
        // refusal whichever of the two commands wrote it. Had the first position survived, the
        // answer would be a move for black and not 0000.
        var (move, lines) = uci.Go("go depth 2");
        Assert.Equal("0000", move);
        Assert.Contains(lines, l => l.StartsWith("info string ", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));

        // The refusal must not be lasting: the next good position is searched as usual, and the
        // answer has to be one of these black replies.
        uci.Send("position startpos moves e2e4");
        Assert.Contains(uci.Go("go depth 2").Move, new[] { "d7d5", "g7g6", "e7e5", "g8f6", "c7c5", "e7e6", "d7d6", "c7c6" });
    }

    /// <summary>
    /// A mate is scored as 10000 less the plies to it, and UCI counts moves. So 9999 is one ply and
    /// mate 1; 9995 is five plies, of which the winner plays three; -9994 is six plies, of which
    /// the opponent plays three.
    /// </summary>
    [Theory]
    [InlineData(9999, "mate 1")]
    [InlineData(9995, "mate 3")]
    [InlineData(-9994, "mate -3")]
    [InlineData(35, "cp 35")]
    public void ScoresAreCentipawnsOrMovesToMate(int score, string text) => Assert.Equal(text, UciSession.Score(score));

    /// <summary>
    /// The figures can be checked by hand. With 60,050 ms left and 50 of overhead, 60,000 are
    /// usable; a thirtieth is 2000, and 0.7 and 2.5 times that give 1400 and 5000. With one move to
    /// go the shares are capped at 0.3 and 0.6 of the usable time, so 10,000 gives 3000 and 6000.
    /// No limit falls below 1 ms.
    /// </summary>
    [Theory]
    // overhead, move time, or time left, increment, moves to go → soft and hard limits in ms
    [InlineData(50, 1000, 0, 0, 0, 950, 950)]
    [InlineData(0, 1000, 0, 0, 0, 1000, 1000)]
    [InlineData(50, 10, 0, 0, 0, 1, 1)]
    [InlineData(50, 0, 60_050, 0, 0, 1400, 5000)]
    [InlineData(50, 0, 60_050, 1000, 0, 1924, 6875)]
    [InlineData(50, 0, 10_050, 0, 1, 3000, 6000)] // the last move before the control: still never all of it
    [InlineData(50, 0, 60_050, 0, 1, 18_000, 36_000)]
    [InlineData(50, 0, 1050, 1000, 0, 300, 600)] // an increment as large as the time left
    [InlineData(50, 0, 1050, 5000, 0, 300, 600)] // or larger
    [InlineData(50, 0, 50_050, 0, 100, 700, 2500)] // a far control counts as 50 moves
    [InlineData(200, 0, 1000, 0, 0, 18, 66)]
    [InlineData(50, 0, 20, 0, 0, 1, 1)] // flagging already: answer at once
    public void TheClockIsSharedOutSafely(long overhead, long moveTime, long left, long increment, int movesToGo, long soft, long hard)
    {
        var time = new ThinkTime(overhead);
        // A move time above zero picks the fixed form, where both limits are equal; the rows with
        // zero there go through the clock form.
        var limits = moveTime > 0 ? time.ForMoveTime(moveTime) : time.ForClock(left, increment, movesToGo);
        Assert.Equal((soft, hard), limits);
    }

    [Fact]
    public void NoClockIsEverPlannedPastASafeShareOfTheTimeLeft()
    {
        var time = new ThinkTime();
        foreach (var left in new long[] { 1, 40, 100, 1000, 10_000, 600_000 })
        {
            foreach (var increment in new long[] { 0, 10, 1000, 100_000 })
            {
                foreach (var movesToGo in new[] { 0, 1, 2, 40 })
                {
                    var (soft, hard) = time.ForClock(left, increment, movesToGo);
                    // When the overhead is as large as the time left, usable is zero or negative.
                    // Math.Max then still allows a hard limit of 1 ms, because the engine has to
                    // answer even when its time is as good as gone.
                    var usable = left - ThinkTime.DEFAULT_MOVE_OVERHEAD_MS;
                    // The message spells out the combination, as the loops give no other hint of
                    // which one failed.
                    Assert.True(soft <= hard, $"{left}+{increment}/{movesToGo}");
                    Assert.True(hard <= Math.Max(1, usable * 0.6), $"{left}+{increment}/{movesToGo}: {hard} ms");
                }
            }
        }
    }

    [Fact]
    public void AGoSentDuringASearchWaitsForThatSearchsAnswer()
    {
        using var uci = new UciProcess();
        uci.Send("position fen " + Middlegame, "go infinite");
        uci.ReadUntilStartsWith("info depth 2 ");
        // No "stop": the new "go" ends the running search, whose answer comes first.
        uci.Send("position startpos moves e2e4", "go depth 3");
        // The first position has white to move and the second black, and no move is legal in both,
        // so answers given in the wrong order would fail the checks below.
        var first = uci.ReadUntilStartsWith("bestmove ")[^1].Split(' ')[1];
        var second = uci.ReadUntilStartsWith("bestmove ")[^1].Split(' ')[1];
        Assert.Contains(first, LegalIn(Middlegame));
        Assert.Contains(second, LegalIn("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1"));
    }

    [Theory]
    [InlineData("Master")]
    [InlineData("Hard")]
    public void SearchesSentBackToBackAreEachAnsweredOnceInTurn(string strength)
    {
        // Every search is handed to the same waiting thread: none may be lost, run twice or overtaken.
        const int searches = 40;
        using var uci = new UciProcess();
        // The book is switched off so that the starting position is really searched; a book move
        // would bypass the work being tested.
        uci.Send($"setoption name Strength value {strength}", "setoption name OwnBook value false");
        var fens = new List<string>();
        for (var i = 0; i < searches; i++)
        {
            // Positions alternate in twos and limits in threes, so both positions meet both kinds
            // of go. An answer that belongs to a neighbouring search can then show up as illegal.
            var fen = i % 2 == 0 ? SechDMGTools.START_FEN : Middlegame;
            fens.Add(fen);
            uci.Send("position fen " + fen, i % 3 == 0 ? "go nodes 200" : "go depth 1");
        }
        uci.Send("isready");
        var answers = new List<string>();
        var sawReady = false;
        // The readyok may arrive at any point among the answers, since isready is served while
        // searches run. The loop therefore ends only when it has seen all 40 moves and the
        // readyok.
        while (answers.Count < searches || !sawReady)
        {
            var line = uci.ReadUntil(l => l.StartsWith("bestmove ", StringComparison.Ordinal) || l == "readyok")[^1];
            if (line == "readyok") sawReady = true;
            else answers.Add(line.Split(' ')[1]);
        }
        // All 40 answers are in, so the next line of either kind must be readyok. A search that
        // ran twice would put another bestmove before it.
        uci.Send("isready");
        Assert.Equal("readyok", uci.ReadUntil(l => l.StartsWith("bestmove ", StringComparison.Ordinal) || l == "readyok")[^1]);
        for (var i = 0; i < searches; i++) Assert.Contains(answers[i], LegalIn(fens[i]));
    }

    [Fact]
    public void AnOverlongLineIsDroppedWithoutBeingEchoed()
    {
        using var uci = new UciProcess();
        // Each repetition is 20 characters, so the moves alone take 400,000, well past the limit.
        // The knights go out and back legally, which leaves length as the only ground for refusal.
        var huge = "position startpos moves " + string.Concat(Enumerable.Repeat("g1f3 g8f6 f3g1 f6g8 ", 20_000));
        uci.Send(huge, "isready");
        var lines = uci.ReadUntil(l => l == "readyok");
        Assert.Contains(lines, l => l.StartsWith("info string a line longer than 65536 characters", StringComparison.Ordinal));
        // A cap of 200 characters on each reply catches an error message that quotes the command.
        Assert.All(lines, l => Assert.True(l.Length < 200));
        // The dropped line set nothing; the session goes on.
        uci.Send("position startpos moves e2e4");
        Assert.Contains(uci.Go("go depth 3").Move, LegalIn("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1"));
    }

    [Fact]
    public void LinesAreReadWholeUpToTheLimitAndCutBeyondIt()
    {
        var exact = new string('a', UciInput.MAX_LINE);
        // The first line has exactly MAX_LINE characters and the carriage return does not count,
        // so it is whole. The second has one more: it comes back cut to the limit, and its "b"
        // must not appear as the start of the next line. The final "quit" has no line end but is
        // still returned before the null.
        var input = new UciInput(new StringReader(exact + "\r\n" + exact + "b\nisready\nquit"));
        Assert.Equal(exact, input.ReadLine(out var overlong));
        Assert.False(overlong);
        Assert.Equal(exact, input.ReadLine(out overlong));
        Assert.True(overlong);
        Assert.Equal("isready", input.ReadLine(out overlong));
        Assert.Equal("quit", input.ReadLine(out overlong));
        Assert.Null(input.ReadLine(out _));
    }

    [Theory]
    [InlineData(1024)]
    [InlineData(4096)]
    public async Task ALineIsHandedOnAsSoonAsItArrives(int bytes)
    {
        using var server = new AnonymousPipeServerStream(PipeDirection.Out);
        using var client = new AnonymousPipeClientStream(PipeDirection.In, server.ClientSafePipeHandle);
        var input = new UciInput(new StreamReader(client, new UTF8Encoding(false)));
        // A whole number of the reader's buffers, and then the pipe left open and quiet, as a GUI
        // leaves it while it waits for the answer.
        var text = new string('x', bytes - "isready\n".Length - 1) + "\nisready\n";
        // The text fills the stated size exactly: for 1024 bytes it is 1015 x characters, a line
        // feed and the 8 bytes of "isready" with its own.
        server.Write(Encoding.UTF8.GetBytes(text));
        server.Flush();
        // Reading blocks until data comes, so it runs on another thread. A reader that asked for
        // more input before handing on the second line would wait for as long as the pipe stays
        // open.
        var read = Task.Run(() => (input.ReadLine(out _), input.ReadLine(out _)));
        // The delay turns such a wait into a failed assertion instead of a test run that hangs.
        var first = await Task.WhenAny(read, Task.Delay(UciProcess.Patience));
        Assert.True(first == read, "a line that had arrived was held back");
        Assert.Equal("isready", (await read).Item2);
    }

    [Fact]
    public void TheGamesHistoryReachesTheSearch()
    {
        using var uci = new UciProcess();
        // Lost on the board, but the knight's move out repeats a position of the game.
        uci.Send("position fen rnbqkbnr/pppppppp/8/8/8/8/8/4K1N1 w kq - 0 1 moves g1f3 g8f6 f3g1 f6g8");
        // The four moves lead back to the starting board, and g1f3 then gives the position after
        // the first ply a second time. That earlier occurrence is known only from the move list,
        // not from the board.
        var (move, lines) = uci.Go("go depth 5");
        Assert.Equal("g1f3", move);
        Assert.Contains(" score cp 0 ", lines.Last(l => l.StartsWith("info depth", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("setoption name Hash value 0", "Hash is a whole number from 1 to 4096")]
    [InlineData("setoption name MultiPV value many", "MultiPV is a whole number from 1 to 256")]
    [InlineData("setoption name Move Overhead value -5", "Move Overhead is a whole number from 0 to 5000")]
    [InlineData("setoption name Threads value 4", "this engine searches on one thread")]
    [InlineData("setoption name UCI_AnalyseMode value perhaps", "UCI_AnalyseMode is true or false")]
    public void OptionsOutOfRangeAreRefusedWithAReason(string set, string reason)
    {
        using var uci = new UciProcess();
        uci.Send(set, "isready");
        // The refusal must come before readyok, as a single info line that carries the allowed
        // range or the reason.
        Assert.Contains(uci.ReadUntil(l => l == "readyok"), l => l.StartsWith("info string ", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void TheHandshakeOffersWhatGuisSet()
    {
        using var uci = new UciProcess();
        uci.Send("uci");
        var lines = uci.ReadUntil(l => l == "uciok");
        // Contains on a list compares whole lines, so defaults and ranges must match to the
        // letter.
        Assert.Contains("option name Hash type spin default 16 min 1 max 4096", lines);
        Assert.Contains("option name Clear Hash type button", lines);
        Assert.Contains("option name Threads type spin default 1 min 1 max 1", lines);
        Assert.Contains("option name MultiPV type spin default 1 min 1 max 256", lines);
        Assert.Contains("option name Move Overhead type spin default 50 min 0 max 5000", lines);
        Assert.Contains("option name UCI_AnalyseMode type check default false", lines);
    }

    [Fact]
    public void MultiPvReportsEachLineAndAnalysisLeavesTheBookAlone()
    {
        using var uci = new UciProcess();
        // Analysis mode is what keeps the book out here: OwnBook is left at its default of true
        // and the starting position is in the book.
        uci.Send("setoption name MultiPV value 3", "setoption name UCI_AnalyseMode value true", "setoption name Hash value 32", "setoption name Clear Hash", "position startpos");
        var (move, lines) = uci.Go("go depth 4");
        Assert.DoesNotContain(lines, l => l.StartsWith("info string book", StringComparison.Ordinal));
        // Three ranks at depth 4 must give exactly three lines, in order of rank and each with a
        // different first move. The best move sent must be the one that leads rank 1.
        var deepest = lines.Where(l => l.StartsWith("info depth 4 ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, deepest.Count);
        for (var rank = 1; rank <= 3; rank++) Assert.Contains($" multipv {rank} ", deepest[rank - 1]);
        Assert.Equal(3, deepest.Select(l => l.Split(" pv ")[1].Split(' ')[0]).Distinct().Count());
        Assert.Equal(move, deepest[0].Split(" pv ")[1].Split(' ')[0]);
    }

    [Theory]
    [InlineData("go nodes 5000")]
    [InlineData("go nodes 60000")]
    [InlineData("go depth 30 nodes 250000")]
    public void TheLastLineReportedLeadsWithTheAnswer(string go)
    {
        using var uci = new UciProcess();
        uci.Send("setoption name OwnBook value false", "position fen " + Middlegame);
        // A node budget can run out in the middle of a depth, when the best move may have changed
        // since the last report. The final line must agree with the move actually given.
        var (move, lines) = uci.Go(go);
        var last = lines.Last(l => l.StartsWith("info depth", StringComparison.Ordinal));
        Assert.Equal(move, last.Split(" pv ")[1].Split(' ')[0]);
        var nodes = long.Parse(last.Split(' ')[Array.IndexOf(last.Split(' '), "nodes") + 1]);
        // The budget is read from the last word of the command, so a new row must keep the node
        // count at the end.
        Assert.True(nodes <= long.Parse(go.Split(' ')[^1]));
    }
}
