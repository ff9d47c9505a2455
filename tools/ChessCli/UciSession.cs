using System.Globalization;
using TarnuChess.Chess;

namespace TarnuChess.ChessCli;

/// <summary>
/// The engine behind the UCI protocol, one command line at a time, so that other chess
/// programs can play it. Searches run to the end inside "go": "stop" has nothing to stop.
/// </summary>
public sealed class UciSession
{
    public const string ENGINE_NAME = "Veldra";
    public const string ENGINE_AUTHOR = "the Veldra developers";

    // A plain "go" plays at the strongest level the game offers.
    public const int DEFAULT_DEPTH = 4;

    private const int MATE_SCORE = 10000;
    private const int MATE_BOUND = 9000;

    private readonly TextWriter output;
    private readonly SechDMGTools tools;
    private string fen = SechDMGTools.START_FEN;

    public UciSession(TextWriter output, SechDMG? engine = null)
    {
        this.output = output;
        tools = new SechDMGTools(engine ?? new SechDMG());
    }

    /// <summary>The position the next "go" searches.</summary>
    public string Position => fen;

    /// <summary>Handles one command; false after "quit".</summary>
    public bool Handle(string line)
    {
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) return true;
        switch (words[0])
        {
            case "uci":
                output.WriteLine("id name " + ENGINE_NAME);
                output.WriteLine("id author " + ENGINE_AUTHOR);
                output.WriteLine("uciok");
                break;
            case "isready":
                output.WriteLine("readyok");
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
            case "quit":
                return false;
        }
        output.Flush();
        return true;
    }

    private void SetPosition(string[] words)
    {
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
            output.WriteLine("info string position needs startpos or fen");
            return;
        }

        if (!tools.SetPosition(start))
        {
            output.WriteLine("info string unreadable position");
            return;
        }
        if (i < words.Length && words[i] == "moves")
        {
            for (i++; i < words.Length; i++)
            {
                if (tools.Play(words[i])) continue;
                output.WriteLine("info string illegal move " + words[i]);
                break;
            }
        }
        fen = tools.Fen();
    }

    private void Go(string[] words)
    {
        var depth = DEFAULT_DEPTH;
        for (var i = 1; i + 1 < words.Length; i++)
        {
            if (words[i] == "depth" && int.TryParse(words[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var d))
            {
                depth = d;
            }
        }
        var move = tools.Engine.EkChalBatao(fen, null, depth, false);
        if (move is not null && !tools.LastFromBook)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"info depth {tools.LastDepth} score {Score(tools.LastScore)} nodes {tools.LastNodes}"));
        }
        output.WriteLine("bestmove " + (move ?? "0000"));
    }

    /// <summary>The search's score in UCI form: centipawns, or moves to mate.</summary>
    public static string Score(int v)
    {
        if (v > MATE_BOUND) return "mate " + ((MATE_SCORE - v + 1) / 2).ToString(CultureInfo.InvariantCulture);
        if (v < -MATE_BOUND) return "mate -" + ((MATE_SCORE + v) / 2).ToString(CultureInfo.InvariantCulture);
        return "cp " + v.ToString(CultureInfo.InvariantCulture);
    }
}
