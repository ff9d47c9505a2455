using System.Globalization;

namespace TarnuChess.Chess;

/// <summary>
/// One game as PGN keeps it: its tags, the position it started from and its moves in engine
/// notation. The Seven Tag Roster (Event, Site, Date, Round, White, Black, Result) always leads
/// when it is written; FEN and SetUp follow from <see cref="StartFen"/> and are not kept as tags.
/// </summary>
public sealed class PgnGame
{
    public const string WhiteWins = "1-0";
    public const string BlackWins = "0-1";
    public const string Drawn = "1/2-1/2";
    public const string Unfinished = "*";

    public static readonly string[] SevenTagRoster = ["Event", "Site", "Date", "Round", "White", "Black", "Result"];

    private readonly List<KeyValuePair<string, string>> tags = [];
    private readonly Dictionary<int, MoveNote> notes = [];

    /// <summary>The FEN the game started from; empty for the standard start.</summary>
    public string StartFen { get; set; } = "";

    public List<ChessMove> Moves { get; } = [];

    /// <summary>The evaluation of the start position (white's view, centipawns), where a review left one.</summary>
    public int? StartEval { get; set; }

    /// <summary>What the record says about the move at <paramref name="ply"/> (from 0) besides the move; empty when nothing.</summary>
    public MoveNote NoteAt(int ply) => notes.TryGetValue(ply, out var note) ? note : default;

    /// <summary>Sets (or, with an empty note, clears) what the record says about the move at <paramref name="ply"/>.</summary>
    public void Note(int ply, MoveNote note)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(ply);
        if (note.IsEmpty) notes.Remove(ply);
        else notes[ply] = note;
    }

    /// <summary>Whether any move carries a note.</summary>
    public bool HasNotes => notes.Count > 0;

    /// <summary>Tags in the order they were set, the roster's among them.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Tags => tags;

    /// <summary>"1-0", "0-1", "1/2-1/2" or "*".</summary>
    public string Result
    {
        get => this["Result"] ?? Unfinished;
        set => this["Result"] = value;
    }

    /// <summary>A tag's value, or null when it is not set; setting replaces it in its place.</summary>
    public string? this[string name]
    {
        get
        {
            foreach (var t in tags)
                if (t.Key == name) return t.Value;
            return null;
        }
        set
        {
            var i = tags.FindIndex(t => t.Key == name);
            if (value is null)
            {
                if (i >= 0) tags.RemoveAt(i);
            }
            else if (i >= 0)
            {
                tags[i] = new(name, value);
            }
            else
            {
                tags.Add(new(name, value));
            }
        }
    }

    /// <summary>PGN's date form, "2024.03.05".</summary>
    public static string DateTag(DateTime date) => date.ToString("yyyy.MM.dd", CultureInfo.InvariantCulture);

    public static string ResultOf(GameOutcome outcome) => outcome switch
    {
        GameOutcome.WhiteWins => WhiteWins,
        GameOutcome.BlackWins => BlackWins,
        GameOutcome.Draw => Drawn,
        _ => Unfinished,
    };

    /// <summary>
    /// The number of the move made at <paramref name="ply"/> (0 for the first) and whether white makes it, for a
    /// game whose first move is number <paramref name="first"/>, made by black when <paramref name="blackFirst"/>.
    /// </summary>
    public static (int Number, bool White) Numbering(int ply, int first, bool blackFirst) =>
        blackFirst ? (first + (ply + 1) / 2, ply % 2 == 1) : (first + ply / 2, ply % 2 == 0);

    /// <summary>"12." before white's move, "12..." before black's.</summary>
    public static string MoveLabel(int ply, int first, bool blackFirst)
    {
        var (n, white) = Numbering(ply, first, blackFirst);
        return n.ToString(CultureInfo.InvariantCulture) + (white ? "." : "...");
    }

    public static bool IsResult(string token) => token is WhiteWins or BlackWins or Drawn or Unfinished;
}
