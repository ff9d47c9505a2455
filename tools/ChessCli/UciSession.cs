using System.Diagnostics;
using System.Globalization;
using System.Text;
using TarnuChess.Chess;

namespace TarnuChess.ChessCli;

/// <summary>
/// The engine behind the UCI protocol, so that other chess programs can play it at the game's
/// strengths. The reader hands in one line at a time and is never held up by a search: each
/// "go" runs on a thread of its own, which ends by itself, on "stop" or on "quit", so that
/// "isready" is answered at once whatever the engine is doing.
/// </summary>
public sealed class UciSession
{
    public const string ENGINE_NAME = "Veldra";
    public const string ENGINE_AUTHOR = "the Veldra developers";

    public const string STRENGTH_OPTION = "Strength";
    public const string OWN_BOOK_OPTION = "OwnBook";
    public const string PONDER_OPTION = "Ponder";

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

    // The position the next "go" searches; none after a position that could not be set.
    private string? fen = SechDMGTools.START_FEN;
    private int level = DMGMuskl.HARD;
    private bool ownBook = true;
    private Search? running;
    private bool quitting;

    public UciSession(TextWriter output)
    {
        this.output = output;
        searcher = new SechDMGTools();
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
                    $"option name {STRENGTH_OPTION} type combo default {DMGMuskl.Names[DMGMuskl.HARD]} var {string.Join(" var ", DMGMuskl.Names)}",
                    $"option name {OWN_BOOK_OPTION} type check default true",
                    $"option name {PONDER_OPTION} type check default false",
                    "uciok");
                break;
            case "isready":
                Write("readyok");
                break;
            case "setoption":
                SetOption(words);
                break;
            case "ucinewgame":
                fen = SechDMGTools.START_FEN;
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

    /// <summary>
    /// Lets a running search that ends by itself finish and print its move, and stops one that
    /// would wait for "stop": at the end of the input, and before a "go" sent during a search.
    /// </summary>
    public void Finish()
    {
        Search? search;
        lock (gate)
        {
            search = running;
            if (search is not null && (search.Infinite || search.Pondering)) Release(stop: true);
        }
        search?.Thread.Join();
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
        if (name.Equals(STRENGTH_OPTION, StringComparison.OrdinalIgnoreCase))
        {
            var found = -1;
            for (var i = 0; i < DMGMuskl.Names.Count; i++)
            {
                if (DMGMuskl.Names[i].Equals(value, StringComparison.OrdinalIgnoreCase)) found = i;
            }
            if (found < 0) Write($"info string {STRENGTH_OPTION} is one of {string.Join(", ", DMGMuskl.Names)}, not '{value}'");
            else level = found;
        }
        else if (name.Equals(OWN_BOOK_OPTION, StringComparison.OrdinalIgnoreCase) || name.Equals(PONDER_OPTION, StringComparison.OrdinalIgnoreCase))
        {
            if (!bool.TryParse(value, out var on)) Write($"info string {name} is true or false, not '{value}'");
            else if (name.Equals(OWN_BOOK_OPTION, StringComparison.OrdinalIgnoreCase)) ownBook = on;
            // Pondering needs no setting: the GUI decides when to send "go ponder".
        }
        else
        {
            Write($"info string no option named '{name}'");
        }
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
        if (i < words.Length && words[i] != "moves")
        {
            Write($"info string position: '{words[i]}' where 'moves' or the end was expected; no position is set");
            return;
        }
        for (i++; i < words.Length; i++)
        {
            if (board.Play(words[i])) continue;
            Write($"info string illegal move {words[i]} in {board.Fen()}; no position is set");
            return;
        }
        fen = board.Fen();
    }

    private void Go(string[] words)
    {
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
        (long SoftMs, long HardMs)? clock = go.MoveTime > 0 ? ThinkTime.ForMoveTime(go.MoveTime)
            : left is { } l ? ThinkTime.ForClock(l, (whiteToMove ? go.WInc : go.BInc) ?? 0, go.MovesToGo)
            : null;
        var limits = new SearchLimits
        {
            SkipCaptureSearch = DMGMuskl.SkipsCaptureSearch(level, secondLook: false),
            // Analysis wants the search's view, not a book move.
            UseBook = ownBook && !go.Infinite && go.Mate == 0,
            Nodes = Math.Max(0, go.Nodes),
            RootMoves = go.SearchMoves,
            Depth = go.Depth > 0 ? go.Depth
                : go.Infinite ? SechDMG.MX_D
                // A mate in n is seen once the mated side's last reply is searched: 2n plies.
                : go.Mate > 0 ? 2 * go.Mate
                : DepthOnAClock(level, clock is not null),
        };
        if (clock is { } c && !go.Ponder) limits.StartClock(c.SoftMs, c.HardMs);

        var search = new Search(fen, level, limits, go.Infinite, go.Ponder, go.Ponder ? clock : null);
        search.Thread = new Thread(() => Run(search)) { IsBackground = true, Name = "search" };
        lock (gate) running = search;
        search.Thread.Start();
    }

    /// <summary>
    /// How deep a search may go. The weaker strengths keep their own depth whatever the clock says,
    /// so that they play as the game's; Hard is the whole engine, and on a clock it deepens for as
    /// long as the clock allows.
    /// </summary>
    internal static int DepthOnAClock(int level, bool onAClock) =>
        onAClock && level == DMGMuskl.HARD ? SechDMG.MX_D : DMGMuskl.Depths[level];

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
        var listener = new InfoWriter(this, Stopwatch.GetTimestamp());
        var engine = searcher.Engine;
        var move = engine.Dhoondo(search.Fen, limits, listener);
        // "Normal" looks again, with the capture search, at a first answer that moves a long-range piece.
        if (move is not null && !limits.StopRequested && DMGMuskl.LooksAgain(search.Level, searcher.PieceAt(move[..2]), 0))
        {
            limits.SkipCaptureSearch = false;
            move = engine.Dhoondo(search.Fen, limits, listener) ?? move;
        }

        string? ponder = null;
        if (searcher.LastFromBook)
        {
            Write("info string book move " + move);
        }
        else
        {
            var line = searcher.LastLine;
            if (line.Count >= 2 && line[0] == move) ponder = line[1];
        }

        lock (gate)
        {
            // The protocol holds the answer of an infinite or ponder search until "stop" or "ponderhit".
            while ((search.Infinite || search.Pondering) && !search.Released && !quitting) Monitor.Wait(gate);
            if (running == search) running = null;
            Write("bestmove " + (move ?? "0000") + (ponder is null ? "" : " ponder " + ponder));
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
    private sealed class Search(string fen, int level, SearchLimits limits, bool infinite, bool pondering, (long SoftMs, long HardMs)? clockAfterPonder)
    {
        public string Fen { get; } = fen;
        public int Level { get; } = level;
        public SearchLimits Limits { get; } = limits;
        public bool Infinite { get; } = infinite;
        public (long SoftMs, long HardMs)? ClockAfterPonder { get; } = clockAfterPonder;
        public bool Pondering { get; set; } = pondering;
        public bool Released { get; set; }
        public Thread Thread { get; set; } = null!;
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

    /// <summary>Writes an "info" line for each iteration the search finishes.</summary>
    private sealed class InfoWriter(UciSession session, long startedAt) : ISearchListener
    {
        public void IterationDone(int depth, int selDepth, int score, long nodes, ReadOnlySpan<SechChal> line)
        {
            var ms = (long)Stopwatch.GetElapsedTime(startedAt).TotalMilliseconds;
            var text = new StringBuilder(128);
            text.Append(CultureInfo.InvariantCulture,
                $"info depth {depth} seldepth {selDepth} score {Score(score)} nodes {nodes} nps {nodes * 1000 / Math.Max(1, ms)} time {ms}");
            if (line.Length > 0)
            {
                text.Append(" pv");
                foreach (var m in line) text.Append(' ').Append(m.ToString());
            }
            session.Write(text.ToString());
        }
    }
}
