/*
 * Takes the first argument as a command and runs it, either here or in another class, and returns
 * the handler's number as the process exit code. Handlers pick their options out of the same
 * argument array through Option, Flag and Depth, and report bad arguments by throwing
 * ArgumentException, which Main turns into a message and code 2. Commands here that are given a
 * FEN pass it through Refused before setting up a board or searching. Results go to standard
 * output and complaints to standard error.
 */
using System.Globalization;
using TarnuChess.Chess;

namespace TarnuChess.ChessCli;

/// <summary>The engine from a terminal: argument parsing and printing, nothing of the engine itself.</summary>
public static class Program
{
    private const string USAGE = """
        usage: chesscli perft --fen F --depth N [--divide]
               chesscli legal [--fen F] [--moves "e2e4 e7e5 ..."]
               chesscli bestmove --fen F --depth D [--eM]
               chesscli bench
               chesscli uci
               chesscli ladder [--stockfish PATH] [--games N] [--jobs J] [--skills 0,3,6] [--levels Easy,Hard]
                               [--stockfish-go "go movetime 100"] [--max-plies N] [--log FILE]
               chesscli match [--stockfish PATH] [--elo 2300] [--tc 10+0.1] [--movestogo N] [--games 64] [--jobs 6]
                              [--strength Master] [--their-go "go movetime 100"] [--max-plies N] [--log FILE]
               chesscli tune [--games 2000] [--nodes 3000] [--seconds 300] [--jobs J] [--out FILE]
               chesscli book build [--repertoire FILE] [--out FILE]
               chesscli pgn --moves "e2e4 e7e5 ..." [--fen F]
               chesscli pgn --read FILE
               chesscli analyse FILE.pgn [--game N] [--ms 300] [--write OUT.pgn] [--fresh]
        """;

    public static int Main(string[] args)
    {
        if (args.Length == 0) return Usage();
        // Set before any command runs, so that routed log lines go to standard error and do not
        // mix with results or with the UCI replies on standard output.
        TGUtils.Route = static (_, line) => Console.Error.WriteLine(line);
        try
        {
            // "book" matches only when "build" follows it; "book" alone falls through to the usage
            // text and code 2.
            return args[0] switch
            {
                "perft" => Perft(args),
                "legal" => Legal(args),
                "bestmove" => BestMove(args),
                "bench" => Bench.Run(Console.Out),
                "uci" => Uci(),
                "ladder" => Ladder.Run(args),
                "match" => Match.Run(args),
                "tune" => Tune.Run(args),
                "book" when args.Length > 1 && args[1] == "build" => BookBuild(args),
                "pgn" => PgnCommand.Run(args, Console.Out, Console.Error),
                "analyse" => AnalyseCommand.Run(args, Console.Out, Console.Error),
                _ => Usage(),
            };
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }
    }

    private static int Unreadable(string fen)
    {
        Console.Error.WriteLine("unreadable FEN: " + fen);
        return 1;
    }

    private static int Usage()
    {
        Console.Error.WriteLine(USAGE);
        return 2;
    }

    /// <summary>
    /// Returns the argument after the first occurrence of the name, or null when the name is absent
    /// or stands last with nothing after it. The search starts at 1 to pass over the command. The
    /// value is taken as it stands, even if it looks like an option: in "pgn --moves --fen F" the
    /// value of --moves is "--fen".
    /// </summary>
    internal static string? Option(string[] args, string name)
    {
        for (var i = 1; i + 1 < args.Length; i++)
        {
            if (args[i] == name) return args[i + 1];
        }
        return null;
    }

    /// <summary>
    /// Main has ruled out an empty array, so the start index of 1 is within what IndexOf accepts
    /// even when the command stands alone.
    /// </summary>
    private static bool Flag(string[] args, string name) => Array.IndexOf(args, name, 1) >= 0;

    /// <summary>
    /// Both bounds are inclusive, so 0 is a valid depth. A missing, malformed or out-of-range value
    /// throws, which ends the command with code 2 before any search.
    /// </summary>
    private static int Depth(string[] args, int max)
    {
        var text = Option(args, "--depth") ?? throw new ArgumentException("--depth is required");
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var depth) || depth < 0 || depth > max)
        {
            throw new ArgumentException($"--depth must be a number from 0 to {max}");
        }
        return depth;
    }

    private static int Perft(string[] args)
    {
        var fen = Option(args, "--fen") ?? SechDMGTools.START_FEN;
        var depth = Depth(args, SechDMGTools.MAX_PERFT_DEPTH);
        if (Refused(fen) is { } refused) return refused;
        var tools = new SechDMGTools();
        tools.SetPosition(fen);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        long total;
        // The division lists each root move with its own count, and their sum is the total. Depth
        // 0 has no root move to divide by, so it takes the plain count even with --divide.
        if (Flag(args, "--divide") && depth > 0)
        {
            total = 0;
            foreach (var (move, nodes) in tools.Divide(depth))
            {
                Console.WriteLine($"{move}: {nodes}");
                total += nodes;
            }
            Console.WriteLine();
        }
        else
        {
            total = tools.Perft(depth);
        }
        watch.Stop();
        // The floor keeps the rate's division from meeting zero when the run is too short to
        // measure. For example, 5,000,000 nodes in 0.5 s print as 10.0 Mnodes/s.
        var seconds = Math.Max(watch.Elapsed.TotalSeconds, 1e-9);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"nodes {total}  time {watch.Elapsed.TotalMilliseconds:F0} ms  {total / seconds / 1e6:F1} Mnodes/s"));
        return 0;
    }

    // The rules' view: the FEN with its true clocks, the side to move's legal moves, and check, mate, stalemate
    // or a draw for want of material.
    private static int Legal(string[] args)
    {
        var fen = Option(args, "--fen");
        // Only a FEN that was given is checked; without one the board is built from an empty
        // string.
        if (fen is not null && Refused(fen) is { } refused) return refused;
        var board = new SanBoard(fen ?? "");
        var list = Option(args, "--moves") ?? "";
        foreach (var text in list.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries))
        {
            // Each move is judged in the position left by those before it, so the FEN in the
            // message is the one just before the offending move.
            if (!ChessMove.TryParse(text, out var move) || !board.IsLegal(move))
            {
                Console.Error.WriteLine($"{text} is not legal in {board.Fen}");
                return 1;
            }
            board.Play(move);
        }
        var moves = board.LegalMoves();
        Console.WriteLine("fen " + board.Fen);
        Console.WriteLine($"{moves.Count} legal: {string.Join(' ', moves)}");
        if (moves.Count == 0) Console.WriteLine(board.InCheck ? "checkmate" : "stalemate");
        else if (board.InCheck) Console.WriteLine("check");
        // The count test keeps this line from following "checkmate" or "stalemate"; it can still
        // follow "check".
        if (moves.Count > 0 && board.IsDeadDrawn) Console.WriteLine("draw: neither side can mate");
        return 0;
    }

    // The engine's strict reader turns away what it cannot read (the rules object reads anything), and a
    // position no game can reach (no king, two kings, the side not to move in check) is refused before the
    // rules or the engine answer nonsense about it.
    private static int? Refused(string fen)
    {
        if (!new SechDMGTools().SetPosition(fen)) return Unreadable(fen);
        if (PositionSanity.Problem(fen) is not { } problem) return null;
        Console.Error.WriteLine($"impossible position ({problem}): {fen}");
        return 1;
    }

    private static int BestMove(string[] args)
    {
        var fen = Option(args, "--fen") ?? SechDMGTools.START_FEN;
        var depth = Depth(args, 100);
        if (Refused(fen) is { } refused) return refused;
        var tools = new SechDMGTools();
        tools.SetPosition(fen);
        // Holds only whether the side to move is in check, read before the search. It tells mate
        // from stalemate once the engine returns no move.
        var mated = tools.InCheck();
        var move = tools.Engine.EkChalBatao(fen, null, depth, Flag(args, "--eM"));
        if (move is null)
        {
            Console.WriteLine(mated ? "no move: checkmate" : "no move: stalemate");
            return 1;
        }
        Console.WriteLine(tools.LastFromBook
            ? $"{move}  (book)"
            : $"{move}  score {tools.LastScore}  nodes {tools.LastNodes}  depth {tools.LastDepth}");
        return 0;
    }

    private static int Uci()
    {
        // This thread owns standard input; every search runs on the session's search thread.
        var session = new UciSession(Console.Out);
        var input = new UciInput(new StreamReader(Console.OpenStandardInput(), new System.Text.UTF8Encoding(false)));
        string? line;
        while ((line = input.ReadLine(out var overlong)) is not null)
        {
            // A command cut short could mean something else: it is dropped whole.
            if (overlong) session.RefuseOverlongLine();
            else if (!session.Handle(line)) return 0;
        }
        // Reached only when input ends; a command for which Handle returns false leaves the loop
        // without this call.
        session.Finish();
        return 0;
    }

    private const string REPERTOIRE = "src/Chess/engine/openings.txt";
    private const string TABLES = "src/Chess/engine/SechDMG.BookTables.g.cs";

    private static int BookBuild(string[] args)
    {
        var root = RepoRoot();
        var input = Option(args, "--repertoire");
        var output = Option(args, "--out");
        // Past this test a null input or output implies a root was found, which is what the
        // null-forgiving operators below rely on.
        if (root is null && (input is null || output is null))
        {
            Console.Error.WriteLine("book build: not inside the Veldra repository; run it there, or give both --repertoire and --out");
            return 2;
        }
        input ??= Path.Combine(root!, REPERTOIRE);
        output ??= Path.Combine(root!, TABLES);
        KhaataBanao.Khaata book;
        // The book is built in full before the output is touched, so an unreadable or malformed
        // repertoire leaves the existing tables as they were.
        try
        {
            book = KhaataBanao.Build(File.ReadAllText(input));
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{input}: {ex.Message}");
            return 1;
        }
        try
        {
            File.WriteAllText(output, KhaataBanao.WriteTables(book, Path.GetFileName(input)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{output}: {ex.Message}");
            return 1;
        }
        Console.WriteLine($"{book.Entries.Count} positions, {book.MoveCount} moves -> {output}");
        Console.WriteLine("positions per ply: " + string.Join(", ", book.PositionsPerPly()));
        // Counts positions by how many moves they hold, fewest first: "12x1, 3x2" means twelve
        // positions with one move and three with two.
        var perCount = book.Entries.GroupBy(e => e.Moves.Count).OrderBy(g => g.Key).Select(g => $"{g.Count()}x{g.Key}");
        Console.WriteLine("moves per position: " + string.Join(", ", perCount));
        return 0;
    }

    /// <summary>
    /// Climbs from the current directory towards the file system's root and returns the nearest
    /// directory holding the solution file, or null if none does.
    /// </summary>
    private static string? RepoRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Veldra.sln"))) return dir.FullName;
        }
        return null;
    }
}
