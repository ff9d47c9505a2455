using System.Diagnostics;
using System.Globalization;
using System.Text;
using TarnuChess.Chess;

namespace TarnuChess.ChessCli;

/// <summary>
/// The engine behind the UCI protocol, so that other chess programs can play it: "Master" (the
/// default) is <see cref="MasterEngine"/>, the other strengths are the game's own search and
/// play exactly as the game does (a clock or a node budget can only end them sooner). The
/// reader hands in one line at a time and is never held up by a search: each "go" is handed to
/// the session's search thread, started once with the session and waiting between searches (no
/// thread is made per move, on the clock), and the search ends by itself, on "stop" or on "quit",
/// so that "isready" is answered at once whatever the engine is doing.
/// </summary>
public sealed class UciSession
{
    public const string ENGINE_NAME = "Veldra";
    public const string ENGINE_AUTHOR = "the Veldra developers";

    public const string STRENGTH_OPTION = "Strength";
    public const string OWN_BOOK_OPTION = "OwnBook";
    public const string PONDER_OPTION = "Ponder";
    public const string HASH_OPTION = "Hash";
    public const string CLEAR_HASH_OPTION = "Clear Hash";
    public const string THREADS_OPTION = "Threads";
    public const string MULTI_PV_OPTION = "MultiPV";
    public const string MOVE_OVERHEAD_OPTION = "Move Overhead";
    public const string ANALYSE_MODE_OPTION = "UCI_AnalyseMode";

    private const int MAX_HASH_MB = 4096;
    private const int WARM_UP_DEPTH = 6;
    private const int MAX_MULTI_PV = 256;

    private const int MATE_SCORE = 10000;
    private const int MATE_BOUND = 9000;

    private static readonly string[] GoWords =
        ["searchmoves", "ponder", "wtime", "btime", "winc", "binc", "movestogo", "depth", "nodes", "mate", "movetime", "infinite"];

    private readonly TextWriter output;

    // Guards the output, the running search and the quit flag: a line is written whole, and
    // nothing at all once "quit" has been read.
    private readonly object gate = new();

    // The reader's board, for positions and moves; the searching engine is used by the search thread only.
    private readonly SechDMGTools board = new();
    private readonly SechDMGTools searcher;

    private readonly MasterEngine master = new();

    // The position the next "go" searches, as one FEN for the game's search and as the start and
    // the moves since (the history repetition is judged by) for the master engine; none after a
    // position that could not be set.
    private string? fen = SechDMGTools.START_FEN;
    private string startFen = SechDMGTools.START_FEN;
    private readonly List<string> history = [];
    private int level = DMGMuskl.MASTER;
    private bool ownBook = true;
    private bool analyseMode;
    private int multiPv = 1;
    private ThinkTime thinkTime = new();
    // The search handed over and not yet answered, and the one not yet picked up by the thread.
    private Search? running;
    private Search? queued;
    private bool quitting;

    public UciSession(TextWriter output)
    {
        this.output = output;
        searcher = new SechDMGTools();
        // Build the master engine's tables and compile its search now, so that the first move's
        // clock is not spent on them.
        master.Think(null, [], new SearchLimits { Depth = WARM_UP_DEPTH, UseBook = false });
        master.ClearHash();
        new Thread(Serve) { IsBackground = true, Name = "search" }.Start();
    }

    // The search thread: one search at a time, as "go" hands them over, until "quit".
    private void Serve()
    {
        while (true)
        {
            Search search;
            lock (gate)
            {
                while (queued is null && !quitting) Monitor.Wait(gate);
                if (quitting) return;
                search = queued!;
                queued = null;
            }
            Run(search);
        }
    }

    /// <summary>Handles one command; false after "quit".</summary>
    public bool Handle(string line)
    {
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) return true;
        switch (words[0])
        {
            case "uci":
                Write("id name " + ENGINE_NAME,
                    "id author " + ENGINE_AUTHOR,
                    $"option name {STRENGTH_OPTION} type combo default {DMGMuskl.Names[DMGMuskl.MASTER]} var {string.Join(" var ", DMGMuskl.Names)}",
                    $"option name {OWN_BOOK_OPTION} type check default true",
                    $"option name {PONDER_OPTION} type check default false",
                    $"option name {HASH_OPTION} type spin default {MasterEngine.DEFAULT_HASH_MB} min 1 max {MAX_HASH_MB}",
                    $"option name {CLEAR_HASH_OPTION} type button",
                    // The search runs on one thread; the option is there for GUIs that always send it.
                    $"option name {THREADS_OPTION} type spin default 1 min 1 max 1",
                    $"option name {MULTI_PV_OPTION} type spin default 1 min 1 max {MAX_MULTI_PV}",
                    $"option name {MOVE_OVERHEAD_OPTION} type spin default {ThinkTime.DEFAULT_MOVE_OVERHEAD_MS} min 0 max {ThinkTime.MAX_MOVE_OVERHEAD_MS}",
                    $"option name {ANALYSE_MODE_OPTION} type check default false",
                    "uciok");
                break;
            case "isready":
                Write("readyok");
                break;
            case "setoption":
                SetOption(words);
                break;
            case "ucinewgame":
                Finish();
                fen = SechDMGTools.START_FEN;
                startFen = SechDMGTools.START_FEN;
                history.Clear();
                master.ClearHash();
                break;
            case "position":
                SetPosition(words);
                break;
            case "go":
                Go(words);
                break;
            case "stop":
                Release(stop: true);
                break;
            case "ponderhit":
                PonderHit();
                break;
            case "quit":
                lock (gate) quitting = true;
                Release(stop: true);
                return false;
            case "debug":
            case "register":
                break;
            default:
                Write("info string unknown command " + words[0]);
                break;
        }
        return true;
    }

    /// <summary>Says that a line longer than the input keeps was dropped, without echoing it.</summary>
    public void RefuseOverlongLine() =>
        Write(string.Create(CultureInfo.InvariantCulture, $"info string a line longer than {UciInput.MAX_LINE} characters was ignored"));

    /// <summary>
    /// Lets a running search that ends by itself finish and print its move, and stops one that
    /// would wait for "stop": at the end of the input, and before a "go" sent during a search.
    /// </summary>
    public void Finish()
    {
        lock (gate)
        {
            if (running is not { } search) return;
            if (search.Infinite || search.Pondering) Release(stop: true);
            while (running == search) Monitor.Wait(gate);
        }
    }

    /// <summary>The search's score in UCI form: centipawns, or moves to mate.</summary>
    public static string Score(int v)
    {
        if (v > MATE_BOUND) return "mate " + ((MATE_SCORE - v + 1) / 2).ToString(CultureInfo.InvariantCulture);
        if (v < -MATE_BOUND) return "mate -" + ((MATE_SCORE + v) / 2).ToString(CultureInfo.InvariantCulture);
        return "cp " + v.ToString(CultureInfo.InvariantCulture);
    }

    private void Write(params string[] lines)
    {
        lock (gate)
        {
            if (quitting) return;
            foreach (var line in lines) output.WriteLine(line);
            output.Flush();
        }
    }

    private void SetOption(string[] words)
    {
        var nameAt = Array.IndexOf(words, "name");
        var valueAt = Array.IndexOf(words, "value");
        if (nameAt < 0)
        {
            Write("info string setoption needs a name");
            return;
        }
        var nameEnd = valueAt > nameAt ? valueAt : words.Length;
        var name = string.Join(' ', words[(nameAt + 1)..nameEnd]);
        var value = valueAt > nameAt ? string.Join(' ', words[(valueAt + 1)..]) : "";
        if (Is(name, STRENGTH_OPTION))
        {
            var found = -1;
            for (var i = 0; i < DMGMuskl.Names.Count; i++)
            {
                if (DMGMuskl.Names[i].Equals(value, StringComparison.OrdinalIgnoreCase)) found = i;
            }
            if (found < 0) Write($"info string {STRENGTH_OPTION} is one of {string.Join(", ", DMGMuskl.Names)}, not '{value}'");
            else level = found;
        }
        else if (Is(name, OWN_BOOK_OPTION) || Is(name, PONDER_OPTION) || Is(name, ANALYSE_MODE_OPTION))
        {
            if (!bool.TryParse(value, out var on)) Write($"info string {name} is true or false, not '{value}'");
            else if (Is(name, OWN_BOOK_OPTION)) ownBook = on;
            else if (Is(name, ANALYSE_MODE_OPTION)) analyseMode = on;
            // Pondering needs no setting: the GUI decides when to send "go ponder".
        }
        else if (Is(name, HASH_OPTION))
        {
            if (Spin(name, value, 1, MAX_HASH_MB) is not { } mb) return;
            // The table is the running search's: wait for it rather than pull it away.
            Finish();
            master.SetHashSize(mb);
        }
        else if (Is(name, CLEAR_HASH_OPTION))
        {
            Finish();
            master.ClearHash();
        }
        else if (Is(name, THREADS_OPTION))
        {
            if (Spin(name, value, 1, int.MaxValue) is > 1) Write($"info string {THREADS_OPTION}: this engine searches on one thread");
        }
        else if (Is(name, MULTI_PV_OPTION))
        {
            if (Spin(name, value, 1, MAX_MULTI_PV) is { } lines) multiPv = lines;
        }
        else if (Is(name, MOVE_OVERHEAD_OPTION))
        {
            if (Spin(name, value, 0, (int)ThinkTime.MAX_MOVE_OVERHEAD_MS) is { } ms) thinkTime = new ThinkTime(ms);
        }
        else
        {
            Write($"info string no option named '{name}'");
        }
    }

    private static bool Is(string name, string option) => name.Equals(option, StringComparison.OrdinalIgnoreCase);

    // A spin option's value, or none (after saying why) when it is not a whole number in range.
    private int? Spin(string name, string value, int min, int max)
    {
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max) return n;
        Write($"info string {name} is a whole number from {min} to {max}, not '{value}'");
        return null;
    }

    // A position that cannot be set leaves none: a "go" then answers 0000 rather than a move for
    // a position the GUI never sent.
    private void SetPosition(string[] words)
    {
        fen = null;
        var i = 1;
        string start;
        if (i < words.Length && words[i] == "startpos")
        {
            start = SechDMGTools.START_FEN;
            i++;
        }
        else if (i < words.Length && words[i] == "fen")
        {
            i++;
            var fields = new List<string>();
            while (i < words.Length && words[i] != "moves") fields.Add(words[i++]);
            // Some programs leave out the two counters.
            if (fields.Count == 4) fields.AddRange(["0", "1"]);
            start = string.Join(' ', fields);
        }
        else
        {
            Write("info string position needs startpos or fen; no position is set");
            return;
        }

        if (!board.SetPosition(start))
        {
            Write($"info string unreadable position '{start}'; no position is set");
            return;
        }
        if (PositionSanity.Problem(start) is { } problem)
        {
            Write($"info string impossible position: {problem}; no position is set");
            return;
        }
        if (i < words.Length && words[i] != "moves")
        {
            Write($"info string position: '{words[i]}' where 'moves' or the end was expected; no position is set");
            return;
        }
        var moves = new List<string>();
        for (i++; i < words.Length; i++)
        {
            if (board.Play(words[i]))
            {
                moves.Add(words[i]);
                continue;
            }
            Write($"info string illegal move {words[i]} in {board.Fen()}; no position is set");
            return;
        }
        fen = board.Fen();
        startFen = start;
        history.Clear();
        history.AddRange(moves);
    }

    private void Go(string[] words)
    {
        // The GUI's clock runs from the moment it sent the command.
        var readAt = Stopwatch.GetTimestamp();

        // Sent during a search (by a GUI or a script that did not wait for "bestmove"), a new
        // search follows the old one's answer.
        Finish();

        if (fen is null || !board.SetPosition(fen))
        {
            Write("bestmove 0000");
            return;
        }
        var legal = board.LegalMoves();
        if (legal.Count == 0)
        {
            Write("info depth 0 score " + (board.InCheck() ? "mate 0" : "cp 0"), "bestmove 0000");
            return;
        }

        var go = ReadGo(words, legal);
        var whiteToMove = fen.Split(' ')[1] == "w";
        var left = whiteToMove ? go.WTime : go.BTime;
        (long SoftMs, long HardMs)? clock = go.MoveTime > 0 ? thinkTime.ForMoveTime(go.MoveTime)
            : left is { } l ? thinkTime.ForClock(l, (whiteToMove ? go.WInc : go.BInc) ?? 0, go.MovesToGo)
            : null;
        var isMaster = DMGMuskl.IsMaster(level);
        var limits = new SearchLimits
        {
            SkipCaptureSearch = DMGMuskl.SkipsCaptureSearch(level, secondLook: false),
            // Analysis wants the search's view, not a book move.
            UseBook = ownBook && !analyseMode && !go.Infinite && go.Mate == 0,
            Nodes = Math.Max(0, go.Nodes),
            RootMoves = go.SearchMoves,
            MultiPv = multiPv,
            Depth = go.Depth > 0 ? Math.Min(go.Depth, MasterEngine.MAX_DEPTH)
                // A mate in n is seen once the mated side's last reply is searched: 2n plies.
                : go.Mate > 0 ? Math.Min(2 * go.Mate, MasterEngine.MAX_DEPTH)
                : go.Infinite && !isMaster ? SechDMG.MX_D
                // The game's strengths keep their own depth whatever the clock says; Master deepens
                // until the clock, the node budget or "stop" ends it.
                : DMGMuskl.Depths[level],
        };
        if (clock is { } c && !go.Ponder) limits.StartClockAt(readAt, c.SoftMs, c.HardMs);

        var search = new Search(fen, startFen, [.. history], level, limits, go.Infinite, go.Ponder, go.Ponder ? clock : null, readAt);
        lock (gate)
        {
            running = search;
            queued = search;
            Monitor.PulseAll(gate);
        }
    }

    private GoCommand ReadGo(string[] words, IReadOnlyList<string> legal)
    {
        var go = new GoCommand();
        for (var i = 1; i < words.Length; i++)
        {
            switch (words[i])
            {
                case "infinite":
                    go.Infinite = true;
                    break;
                case "ponder":
                    go.Ponder = true;
                    break;
                case "searchmoves":
                    for (; i + 1 < words.Length && Array.IndexOf(GoWords, words[i + 1]) < 0; i++)
                    {
                        var move = Canonical(words[i + 1], legal);
                        if (move is null) Write($"info string searchmoves: {words[i + 1]} is not a legal move here; left out");
                        else go.SearchMoves.Add(move);
                    }
                    break;
                default:
                    if (Array.IndexOf(GoWords, words[i]) < 0 || i + 1 >= words.Length)
                    {
                        Write($"info string go: '{words[i]}' not understood");
                        break;
                    }
                    if (!long.TryParse(words[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                    {
                        Write($"info string go: {words[i]} needs a number, not '{words[i + 1]}'");
                    }
                    else
                    {
                        go.Set(words[i], n);
                    }
                    i++;
                    break;
            }
        }
        return go;
    }

    // A legal move's text as the engine writes it ('e7e8' becomes 'e7e8q'), or none.
    private static string? Canonical(string text, IReadOnlyList<string> legal)
    {
        foreach (var m in legal)
        {
            if (m == text || (text.Length == 4 && m.Length == 5 && m[4] == 'q' && m.StartsWith(text, StringComparison.Ordinal))) return m;
        }
        return null;
    }

    private void Run(Search search)
    {
        var limits = search.Limits;
        var listener = new InfoWriter(this, search.StartedAt, multiPv > 1 && DMGMuskl.IsMaster(search.Level));
        string? move;
        IReadOnlyList<string> line;
        bool fromBook;
        int score;
        long nodes;
        if (DMGMuskl.IsMaster(search.Level))
        {
            var result = master.Think(search.StartFen, search.Moves, limits, listener);
            (move, line, fromBook, score, nodes) = (result.Move, result.Line, result.FromBook, result.Score, result.Nodes);
        }
        else
        {
            var engine = searcher.Engine;
            move = engine.Dhoondo(search.Fen, limits, listener);
            // "Normal" looks again, with the capture search, at a first answer that moves a long-range piece.
            if (move is not null && !limits.StopRequested && DMGMuskl.LooksAgain(search.Level, searcher.PieceAt(move[..2]), 0))
            {
                limits.SkipCaptureSearch = false;
                listener.ContinueNumbering();
                move = engine.Dhoondo(search.Fen, limits, listener) ?? move;
            }
            (line, fromBook, score, nodes) = (searcher.LastLine, searcher.LastFromBook, searcher.LastScore, searcher.LastNodes);
        }

        string? ponder = null;
        if (fromBook)
        {
            Write("info string book move " + move);
        }
        else if (move is not null && line.Count > 0 && line[0] == move)
        {
            if (line.Count >= 2) ponder = line[1];
            // An iteration cut off after its new best move was searched gives the answer: say so.
            if (listener.LastFirstMove != move) listener.WriteLine(listener.LastDepth, score, nodes, line);
        }

        lock (gate)
        {
            // The protocol holds the answer of an infinite or ponder search until "stop" or "ponderhit".
            while ((search.Infinite || search.Pondering) && !search.Released && !quitting) Monitor.Wait(gate);
            if (running == search) running = null;
            Write("bestmove " + (move ?? "0000") + (ponder is null ? "" : " ponder " + ponder));
            // Wakes a "go" or the end of the input waiting for this answer.
            Monitor.PulseAll(gate);
        }
    }

    private void Release(bool stop)
    {
        lock (gate)
        {
            if (running is not { } search) return;
            if (stop) search.Limits.Stop();
            search.Released = true;
            Monitor.PulseAll(gate);
        }
    }

    private void PonderHit()
    {
        lock (gate)
        {
            if (running is not { Pondering: true } search) return;
            search.Pondering = false;
            if (search.ClockAfterPonder is { } c) search.Limits.StartClock(c.SoftMs, c.HardMs);
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>One "go": what it searches and how it ends. The flags are read and written under the session's lock.</summary>
    private sealed class Search(string fen, string startFen, IReadOnlyList<string> moves, int level, SearchLimits limits,
        bool infinite, bool pondering, (long SoftMs, long HardMs)? clockAfterPonder, long startedAt)
    {
        public string Fen { get; } = fen;
        public string StartFen { get; } = startFen;
        public IReadOnlyList<string> Moves { get; } = moves;
        public long StartedAt { get; } = startedAt;
        public int Level { get; } = level;
        public SearchLimits Limits { get; } = limits;
        public bool Infinite { get; } = infinite;
        public (long SoftMs, long HardMs)? ClockAfterPonder { get; } = clockAfterPonder;
        public bool Pondering { get; set; } = pondering;
        public bool Released { get; set; }
    }

    private sealed class GoCommand
    {
        public bool Infinite;
        public bool Ponder;
        public readonly List<string> SearchMoves = [];
        public long? WTime, BTime, WInc, BInc;
        public int MovesToGo;
        public int Depth;
        public long Nodes;
        public int Mate;
        public long MoveTime;

        public void Set(string word, long n)
        {
            var small = (int)Math.Clamp(n, 0, int.MaxValue);
            switch (word)
            {
                case "wtime": WTime = n; break;
                case "btime": BTime = n; break;
                case "winc": WInc = n; break;
                case "binc": BInc = n; break;
                case "movestogo": MovesToGo = small; break;
                case "depth": Depth = small; break;
                case "nodes": Nodes = n; break;
                case "mate": Mate = small; break;
                case "movetime": MoveTime = n; break;
            }
        }
    }

    /// <summary>
    /// Writes an "info" line for each iteration the search finishes (one per line with MultiPV),
    /// numbering a second look's iterations on from the first's.
    /// </summary>
    private sealed class InfoWriter(UciSession session, long startedAt, bool numberLines) : ISearchListener
    {
        private int depthOffset;

        public int LastDepth { get; private set; }

        public string? LastFirstMove { get; private set; }

        public void ContinueNumbering() => depthOffset = LastDepth;

        public void IterationDone(int depth, int selDepth, int score, long nodes, ReadOnlySpan<SechChal> line) =>
            LineDone(1, depth, selDepth, score, nodes, line);

        public void LineDone(int rank, int depth, int selDepth, int score, long nodes, ReadOnlySpan<SechChal> line)
        {
            var text = Start(depth + depthOffset, selDepth + depthOffset, rank, score, nodes);
            if (line.Length > 0)
            {
                text.Append(" pv");
                foreach (var m in line) text.Append(' ').Append(m.ToString());
            }
            session.Write(text.ToString());
            if (rank != 1) return;
            LastDepth = depth + depthOffset;
            LastFirstMove = line.Length > 0 ? line[0].ToString() : null;
        }

        /// <summary>A last line for an answer that no finished iteration reported.</summary>
        public void WriteLine(int depth, int score, long nodes, IReadOnlyList<string> line)
        {
            var text = Start(Math.Max(1, depth), Math.Max(1, depth), 1, score, nodes).Append(" pv");
            foreach (var m in line) text.Append(' ').Append(m);
            session.Write(text.ToString());
        }

        private StringBuilder Start(int depth, int selDepth, int rank, int score, long nodes)
        {
            var ms = (long)Stopwatch.GetElapsedTime(startedAt).TotalMilliseconds;
            var text = new StringBuilder(128);
            text.Append(CultureInfo.InvariantCulture, $"info depth {depth} seldepth {selDepth}");
            if (numberLines) text.Append(CultureInfo.InvariantCulture, $" multipv {rank}");
            text.Append(CultureInfo.InvariantCulture,
                $" score {Score(score)} nodes {nodes} nps {nodes * 1000 / Math.Max(1, ms)} time {ms}");
            return text;
        }
    }
}
