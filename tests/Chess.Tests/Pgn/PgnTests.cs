/*
 * Builds games with SanBoard, writes them with PgnWriter, reads them back with PgnReader and
 * compares moves, results, notes or exact text. Game turns a list of moves into a PgnGame, while
 * RandomGame supplies longer ones from a seeded generator. Reading is tested in two forms: Read
 * gives all games or throws at the first bad one, and ReadEach yields a numbered entry per game
 * with either the game or its error. PgnCommand is called in-process with string writers in place
 * of the console. In games and in its output, moves are kept as from and to squares.
 */
using TarnuChess.ChessCli;
using Xunit.Abstractions;

namespace TarnuChess.Chess.Tests.Pgn;

/// <summary>Games written as PGN and read back, and the command line's door to both.</summary>
public sealed class PgnTests(ITestOutputHelper output)
{
    /// <summary>
    /// An empty startFen means the usual starting position. Each move is resolved against the board
    /// as it stands, so it must be played before the next is looked up. Result stays at its
    /// default, which is written as "*".
    /// </summary>
    private static PgnGame Game(string startFen, string moves, params (string Name, string Value)[] tags)
    {
        var g = new PgnGame { StartFen = startFen };
        foreach (var (name, value) in tags) g[name] = value;
        var board = new SanBoard(startFen);
        foreach (var text in moves.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var m = board.Resolve(text).Move;
            board.Play(m);
            g.Moves.Add(m);
        }
        return g;
    }

    [Fact]
    public void A_game_is_written_with_the_roster_first_and_its_result_after_the_last_move()
    {
        // The tags are given out of order and without a Site on purpose. The writer has to sort
        // the roster, fill in "?", escape the quotes and put Annotator after the roster. It also
        // adds the mate sign that "Qxf7" lacks here.
        var g = Game("", "e4 e5 Qh5 Nc6 Bc4 Nf6 Qxf7",
            ("Black", "Ann \"the Rook\""), ("Event", "Veldra"), ("White", "Veldra (Hard)"), ("Date", "2024.03.05"), ("Round", "-"), ("Annotator", "x"));
        g.Result = PgnGame.WhiteWins;
        Assert.Equal(
            """
            [Event "Veldra"]
            [Site "?"]
            [Date "2024.03.05"]
            [Round "-"]
            [White "Veldra (Hard)"]
            [Black "Ann \"the Rook\""]
            [Result "1-0"]
            [Annotator "x"]

            1. e4 e5 2. Qh5 Nc6 3. Bc4 Nf6 4. Qxf7# 1-0

            """, PgnWriter.Write(g));
    }

    [Fact]
    public void A_game_from_a_set_position_carries_its_fen_and_numbers_moves_from_it()
    {
        var g = Game("4k3/P7/8/8/8/8/8/4K3 b - - 3 40", "Kd7 a8=N Ke6");
        var text = PgnWriter.Write(g);
        Assert.Contains("[SetUp \"1\"]\n[FEN \"4k3/P7/8/8/8/8/8/4K3 b - - 3 40\"]\n", text);
        // Black moves first at move 40, so the text opens with "40..." and white's reply becomes
        // 41.
        Assert.EndsWith("\n\n40... Kd7 41. a8=N Ke6 *\n", text);
        Assert.True(text.IndexOf("[Result", StringComparison.Ordinal) < text.IndexOf("[SetUp", StringComparison.Ordinal));
    }

    [Fact]
    public void Long_games_wrap_within_eighty_columns_without_parting_a_number_from_its_move()
    {
        var rng = new Random(7);
        var g = RandomGame(rng, "", 160);
        var text = PgnWriter.Write(g);
        // The move text starts after the first blank line; the line feeds at its end are trimmed
        // so that they do not count as an empty last line.
        var movetext = text[(text.IndexOf("\n\n", StringComparison.Ordinal) + 2)..].TrimEnd('\n').Split('\n');
        // Without enough lines the checks below would pass without any wrapping having taken
        // place.
        Assert.True(movetext.Length > 5);
        Assert.All(movetext, line => Assert.InRange(line.Length, 1, PgnWriter.LineLength));
        // A line ending in a full stop would be a move number cut off from its move.
        Assert.All(movetext, line => Assert.False(line.EndsWith('.'), line));
        Assert.Equal(g.Moves, PgnReader.Read(text).Single().Moves);
    }

    [Fact]
    public void Comments_variations_annotations_and_escape_lines_are_skipped()
    {
        const string text = """
            % exported by hand
            [Event "Club"]
            [White "A"]
            [Black "B"]
            [Result "1/2-1/2"]

            1.e4 {the king's pawn} e5 (1... c5 2. Nf3 (2. c3 {Alapin}) d6) 2. Nf3!? $1
            Nc6 ; the knight
            3. Bb5 a6 4.Ba4 Nf6 5. O-O 1/2-1/2

            [Event "Second"]
            1. d4 d5 2. c4 dxc4 *
            """;
        var games = PgnReader.Read(text);
        Assert.Equal(2, games.Count);
        // Castling comes back as the king's step of two, e1g1. The side lines, one nested in
        // another, add nothing to the moves.
        Assert.Equal("e2e4 e7e5 g1f3 b8c6 f1b5 a7a6 b5a4 g8f6 e1g1", string.Join(' ', games[0].Moves));
        Assert.Equal(PgnGame.Drawn, games[0].Result);
        Assert.Equal("Club", games[0]["Event"]);
        Assert.Equal("d2d4 d7d5 c2c4 d5c4", string.Join(' ', games[1].Moves));
        // The second game has no Result tag, so its result comes from the "*" that ends it.
        Assert.Equal(PgnGame.Unfinished, games[1].Result);
    }

    [Theory]
    [InlineData("1. e4 e5 2. Nf3 Nf6 3. Ke3 *", "game 1, move 3. Ke3 is not a legal move")]
    [InlineData("1. e4 Nf3 *", "game 1, move 1... Nf3 is not a legal move")]
    [InlineData("[FEN \"4k3/8/8/8/8/8/8/1N2KN2 w - - 0 12\"]\n12. Nd2 *", "game 1, move 12. Nd2 is ambiguous")]
    [InlineData("1. e4 *\n\n1. d4 d5 2. dxc5 *", "game 2, move 2. dxc5 is not a legal move")]
    [InlineData("1. e4 (1. d4 *", "game 1: a variation is not closed")]
    [InlineData("[White \"A]\n1. e4 *", "game 1: the tag White is not closed")]
    [InlineData("1. e4 {a note\n that runs on e5 2. Nf3 *", "game 1: a comment opened on line 1 is not closed")]
    [InlineData("[FEN \"hello\"]\n1. e4 *", "game 1: its FEN tag \"hello\" is no position a game can stand in (its piece placement cannot be read)")]
    [InlineData("[FEN \"8/8/8/8/8/8/8/8 w - - 0 1\"]\n*", "game 1: its FEN tag \"8/8/8/8/8/8/8/8 w - - 0 1\" is no position a game can stand in (white has no king)")]
    public void Unreadable_games_say_where(string text, string message)
    {
        var e = Assert.Throws<PgnException>(() => PgnReader.Read(text));
        // The whole message is compared, since it is what tells a user where to look: the game's
        // number, then the move with "..." for black, or the tag or line at fault.
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_bad_game_is_reported_with_its_number_and_the_games_after_it_are_still_read()
    {
        const string text = """
            [Event "One"]

            1. e4 e5 *

            [Event "Two"]

            1. e4 e4 2. d4 *

            [Event "Three"]
            [White "Left a comment open"]

            1. d4 { a note that is never closed
            d5 *

            [Event "Four"]
            [White "B"]

            1. c4 (1. d4 d5
            % an escape line in a variation: ) e5 Nf3
            2. c4) e5 *

            [Event "Five" oops]
            1. h4 *
            [Event "Six"]
            1. a4 *

            [Event "Seven" oops]

            [Event "Eight"]

            1. b4 *
            """;
        // The bad games break in different ways: an illegal move, a comment left open, and tags
        // left open with and without moves after them. Game 4 is good: the bracket in its escape
        // line must not close the variation. Game 6 follows game 5 without a blank line and must
        // still be found.
        var entries = PgnReader.ReadEach(new StringReader(text)).ToList();

        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], entries.Select(e => e.Number));
        Assert.Equal(["e2e4 e7e5", null, null, "c2c4 e7e5", null, "a2a4", null, "b2b4"], entries.Select(e => e.Game is null ? null : string.Join(' ', e.Game.Moves)));
        Assert.Equal(["One", "Four", "Six", "Eight"], entries.Where(e => e.Game is not null).Select(e => e.Game!["Event"]));
        Assert.Equal("game 2, move 1... e4 is not a legal move", entries[1].Error!.Message);
        Assert.Equal("game 3: a comment opened on line 12 is not closed", entries[2].Error!.Message);
        Assert.Equal("game 5: the tag Event is not closed", entries[4].Error!.Message);
        // Read whole, the first bad game stops the reading as before.
        Assert.Equal(2, Assert.Throws<PgnException>(() => PgnReader.Read(text)).Game);
    }

    [Fact]
    public void Games_are_read_as_they_come_without_waiting_for_the_end_of_the_text()
    {
        using var endless = new EndlessGames();
        // Take stops after three entries, so this ends only if ReadEach yields each game as soon
        // as it is complete.
        var first = PgnReader.ReadEach(endless).Take(3).Select(e => e.Game!["Round"]).ToList();
        Assert.Equal(["1", "2", "3"], first);
        // Served counts games handed out, so the range lets the reader run at most two games
        // ahead.
        Assert.InRange(endless.Served, 3, 5);
    }

    /// <summary>Game after game, never ending: a reader that waited for the end would never give one back.</summary>
    private sealed class EndlessGames : TextReader
    {
        public int Served { get; private set; }

        private readonly Queue<string> lines = new();

        /// <summary>
        /// Lines are refilled one game at a time and null is never returned, so the text has no
        /// end. Only ReadLine is overridden: the base class's Read returns -1, and a reader that
        /// used it would see no games.
        /// </summary>
        public override string? ReadLine()
        {
            if (lines.Count == 0)
            {
                Served++;
                foreach (var l in new[] { $"[Round \"{Served}\"]", "", "1. e4 e5 2. Nf3 Nc6 *", "" }) lines.Enqueue(l);
            }
            return lines.Dequeue();
        }
    }

    [Theory]
    // centipawns from white's view, whether white is to move in the position evaluated, and the comment's text
    [InlineData(35, true, "0.35")]
    [InlineData(-120, false, "-1.20")]
    [InlineData(0, true, "0.00")]
    [InlineData(9999, true, "#1")]      // white to move mates at once
    [InlineData(9998, false, "#1")]     // black moves, then white mates
    [InlineData(-9994, true, "#-3")]    // white moves, black mates on its third move
    [InlineData(10000, false, "#0")]    // black is mated
    [InlineData(-10000, true, "#-0")]   // white is mated
    public void Evaluations_are_written_in_pawns_or_moves_to_mate_and_read_back_exactly(int eval, bool whiteToMove, string text)
    {
        Assert.Equal(text, MoveNote.EvalText(eval));
        // The text "#1" fits two scores, and the side to move decides: with white to move it is
        // one ply and 9999, with black to move two plies and 9998. The blanks and words around the
        // command must not disturb the reading.
        Assert.Equal(eval, MoveNote.ReadEval(" " + MoveNote.EvalCommandText(eval) + " a word ", whiteToMove));
    }

    [Fact]
    public void A_reviewed_game_keeps_its_evaluations_marks_and_better_moves_and_they_come_back()
    {
        var g = Game("", "e4 e5 Qh5 g6 Nc3 gxh5", ("Event", "Review"));
        g.StartEval = 20;
        // Notes are indexed by ply from 0, so 2 is Qh5 and 3 is g6. Ply 1 gets none, and e5 is
        // written without a comment.
        g.Note(0, new MoveNote(30));
        g.Note(2, new MoveNote(-39, MoveNote.INACCURACY, new ChessMove("g1", "f3")));
        g.Note(3, new MoveNote(555, MoveNote.BLUNDER, new ChessMove("b8", "c6")));
        g.Note(4, new MoveNote(-872, MoveNote.BLUNDER, new ChessMove("h5", "e5")));
        g.Note(5, new MoveNote(-9998));
        var text = PgnWriter.Write(g);
        // Line feeds become blanks, so the comparison does not depend on where the writer wrapped
        // the text.
        var movetext = text[(text.IndexOf("\n\n", StringComparison.Ordinal) + 2)..].TrimEnd('\n').Replace('\n', ' ');
        Assert.Equal(
            "{[%eval 0.20]} 1. e4 {[%eval 0.30]} 1... e5 2. Qh5 $6 {[%eval -0.39]} (2. Nf3) 2... g6 $4 {[%eval 5.55]} (2... Nc6) 3. Nc3 $4 {[%eval -8.72]} (3. Qxe5+) 3... gxh5 {[%eval #-1]} *",
            movetext);

        var back = PgnReader.Read(text).Single();
        Assert.Equal(g.Moves, back.Moves);
        Assert.Equal(20, back.StartEval);
        // Plies without a note are compared as well, so a note that strays to a neighbouring move
        // fails.
        Assert.All(Enumerable.Range(0, g.Moves.Count), ply => Assert.Equal(g.NoteAt(ply), back.NoteAt(ply)));

        // Marks written against the moves, as people annotate, count as the NAGs; a variation on no move is no note.
        var typed = PgnReader.Read("(1. d4) 1. e4?! e5 2. Nf3?? $4 Nc6! *").Single();
        // The move e5 carries no mark and gives 0. Nf3 has both "??" and $4, which must count as
        // one blunder.
        Assert.Equal([MoveNote.INACCURACY, 0, MoveNote.BLUNDER, MoveNote.GOOD_MOVE], Enumerable.Range(0, 4).Select(p => typed.NoteAt(p).Nag));
        Assert.False(typed.HasNotes && typed.NoteAt(0).Better is not null);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void Random_games_come_back_from_pgn_with_the_same_moves_and_position()
    {
        const int games = 200;
        // A fixed seed keeps the sample the same from run to run, so a failing game can be played
        // again.
        var rng = new Random(20251226);
        int plies = 0, promotions = 0, castlings = 0, fromFen = 0;
        for (var i = 0; i < games; i++)
        {
            // Every tenth game starts from a position of a game played so far, black to move now and then.
            var start = "";
            if (i % 10 == 9)
            {
                var lead = new SanBoard();
                for (var p = 0; p < 12 + i % 2; p++) lead.Play(Pick(rng, lead.LegalMoves()));
                start = lead.Fen;
                fromFen++;
            }
            var g = RandomGame(rng, start, 200);
            g["White"] = "W" + i;
            var back = PgnReader.Read(PgnWriter.Write(g)).Single();

            Assert.Equal(g.Moves, back.Moves);
            Assert.Equal(g.Result, back.Result);
            // Equal move lists are not enough: both games are replayed from their own StartFen, so
            // a start position lost on the way would show.
            Assert.Equal(Replay(g).Fen, Replay(back).Fen);
            plies += g.Moves.Count;
            promotions += g.Moves.Count(m => m.IsPromotion);
            castlings += g.Moves.Count(m => m.From[0] == 'e' && Math.Abs(m.To[0] - m.From[0]) == 2 && m.From[1] is '1' or '8');
        }
        output.WriteLine($"{games} games ({fromFen} from a FEN), {plies} plies, {promotions} promotions, {castlings} king steps of two");
        // A change of seed or length could leave these moves out of the sample without anyone
        // noticing; this makes it fail instead.
        Assert.True(promotions > 0 && castlings > 0);
    }

    private static SanBoard Replay(PgnGame g)
    {
        // Starts from the game's own position, as its moves need not be legal from the usual one.
        var board = new SanBoard(g.StartFen);
        foreach (var m in g.Moves) board.Play(m);
        return board;
    }

    /// <summary>Random legal moves until the game is decided or <paramref name="maxPlies"/> are played.</summary>
    private static PgnGame RandomGame(Random rng, string start, int maxPlies)
    {
        var g = new PgnGame { StartFen = start };
        var board = new SanBoard(start);
        for (var p = 0; p < maxPlies; p++)
        {
            var moves = board.LegalMoves();
            // Pick cannot choose from an empty list, so mate and stalemate have to end the loop
            // here.
            if (moves.Count == 0) break;
            var m = Pick(rng, moves);
            board.Play(m);
            g.Moves.Add(m);
        }
        // The result is worked out from the final board, so it also holds for a game cut off at
        // maxPlies.
        g.Result = PgnGame.ResultOf(board.Outcome());
        return g;
    }

    private static ChessMove Pick(Random rng, List<ChessMove> moves) => moves[rng.Next(moves.Count)];

    [Fact]
    public void The_command_line_writes_a_game_from_engine_moves_and_reads_files_back_to_them()
    {
        var outText = new StringWriter();
        var err = new StringWriter();
        // No result is passed in: the 0-1 checked below is worked out from the mate on the board.
        Assert.Equal(0, PgnCommand.Run(["pgn", "--moves", "f2f3 e7e5 g2g4 d8h4"], outText, err));
        var pgn = outText.ToString();
        Assert.Contains("[Result \"0-1\"]", pgn);
        Assert.EndsWith("\n1. f3 e5 2. g4 Qh4# 0-1\n", pgn);

        using var folder = new TempFolder();
        var file = folder.File("games.pgn");
        File.WriteAllText(file, pgn + "\n" + PgnWriter.Write(Game("4k3/P7/8/8/8/8/8/4K3 b - - 0 40", "Kd7 a8=Q")));
        // A new writer keeps the earlier output out of the comparison. Err is shared by the calls,
        // so the checks on it look only for a part of its text.
        outText = new StringWriter();
        Assert.Equal(0, PgnCommand.Run(["pgn", "--read", file], outText, err));
        // Each game gives one line of moves, with a "fen" line before it when it starts from a set
        // position. Line endings are made alike because they differ between platforms.
        Assert.Equal("f2f3 e7e5 g2g4 d8h4\nfen 4k3/P7/8/8/8/8/8/4K3 b - - 0 40\ne8d7 a7a8q\n", outText.ToString().ReplaceLineEndings("\n"));

        // After the first e2e4 it is black's turn and e2 is empty, so the second cannot be played
        // and the exit code is 1.
        Assert.Equal(1, PgnCommand.Run(["pgn", "--moves", "e2e4 e2e4"], outText, err));
        Assert.Contains("e2e4 is not a legal move", err.ToString());
        File.WriteAllText(file, "1. e4 e4 *");
        Assert.Equal(1, PgnCommand.Run(["pgn", "--read", file], outText, err));
        Assert.Contains("move 1... e4 is not a legal move", err.ToString());
    }

    [Fact]
    public void The_command_line_names_each_bad_game_reads_the_rest_and_calls_a_dead_position_a_draw()
    {
        var outText = new StringWriter();
        var err = new StringWriter();
        // The king takes the last rook: a king and a bishop cannot mate a bare king.
        Assert.Equal(0, PgnCommand.Run(["pgn", "--moves", "Kxe2", "--fen", "4k3/8/8/8/8/8/4r3/4KB2 w - - 4 40"], outText, err));
        Assert.EndsWith("\n40. Kxe2 1/2-1/2\n", outText.ToString());

        using var folder = new TempFolder();
        var file = folder.File("games.pgn");
        File.WriteAllText(file, "1. e4 *\n\n[Event \"x\"]\n[FEN \"8/8/8/8/8/8/8/8 w - - 0 1\"]\n\n*\n\n[Event \"y\"]\n\n1. d4 { open\n\n[Event \"z\"]\n\n1. c4 *\n");
        outText = new StringWriter();
        err = new StringWriter();
        // One bad game is enough for exit code 1, yet the good games are still printed. Moves go
        // to the output and complaints to the error stream, so a script can use the first without
        // filtering.
        Assert.Equal(1, PgnCommand.Run(["pgn", "--read", file], outText, err));
        Assert.Equal("e2e4\nc2c4\n", outText.ToString().ReplaceLineEndings("\n"));
        var complaints = err.ToString().ReplaceLineEndings("\n").TrimEnd().Split('\n');
        // Exactly one complaint per bad game: the comment left open in game 3 must not swallow
        // game 4 or cause a further error.
        Assert.Equal(2, complaints.Length);
        Assert.Contains("game 2: its FEN tag", complaints[0]);
        Assert.Contains("game 3: a comment opened on line 10 is not closed", complaints[1]);
    }
}
