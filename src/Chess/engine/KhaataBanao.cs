using System.Globalization;
using System.Text;

namespace TarnuChess.Chess;

/// <summary>
/// Builds the opening book from the repertoire text: one opening line per row, moves in the
/// engine's text form, '#' starting a comment. Every position a line passes through before
/// its last move becomes a book position; its moves keep the order in which the repertoire
/// first plays them. Keys come from the engine's own key table, so the book and the table
/// are always built together.
/// </summary>
public static class KhaataBanao
{
    /// <summary>Book moves run to this ply; a longer line is refused.</summary>
    public const int MAX_LINE_PLIES = 8;

    public const string TABLES_GENERATOR = "chesscli book build";

    private const int NUMBERS_PER_ROW = 12;

    public sealed record Entry(int Key, int Ply, string Fen, IReadOnlyList<short> Moves);

    public sealed class Khaata
    {
        internal Khaata(IReadOnlyList<Entry> entries) => Entries = entries;

        /// <summary>The book positions in ascending key order.</summary>
        public IReadOnlyList<Entry> Entries { get; }

        public int MoveCount => Entries.Sum(e => e.Moves.Count);

        /// <summary>Positions first reached at each ply, 0 (the start) to 7.</summary>
        public int[] PositionsPerPly()
        {
            var counts = new int[MAX_LINE_PLIES];
            foreach (var e in Entries) counts[e.Ply]++;
            return counts;
        }

        public Entry? Find(int key) => Entries.FirstOrDefault(e => e.Key == key);
    }

    private sealed class Node(int key, string fen)
    {
        public readonly int Key = key;
        public readonly string Fen = fen;
        public readonly List<short> Moves = [];
        public readonly List<int> Children = [];
    }

    public static Khaata Build(string repertoire)
    {
        var tools = new SechDMGTools();
        var nodes = new Dictionary<int, Node>();
        var lineNo = 0;
        foreach (var raw in repertoire.Split('\n'))
        {
            lineNo++;
            var hash = raw.IndexOf('#');
            var text = hash >= 0 ? raw[..hash] : raw;
            var words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            if (words.Length > MAX_LINE_PLIES)
            {
                throw new FormatException($"line {lineNo}: {words.Length} moves, at most {MAX_LINE_PLIES} go into the book");
            }

            tools.SetPosition(SechDMGTools.START_FEN);
            foreach (var word in words)
            {
                var node = NodeHere(tools, nodes, lineNo);
                if (!tools.TryFind(word, out var move) || move.promote != 0)
                {
                    throw new FormatException($"line {lineNo}: {word} is not a legal move in {tools.Fen()}");
                }
                var stored = (short)(move.moveFrom * 256 + move.moveTo);
                if (!node.Moves.Contains(stored)) node.Moves.Add(stored);
                tools.Play(word);
                var child = tools.Key();
                if (!node.Children.Contains(child)) node.Children.Add(child);
            }
        }

        var startKey = KeyOf(SechDMGTools.START_FEN);
        var ply = new Dictionary<int, int>();
        if (nodes.ContainsKey(startKey))
        {
            var queue = new Queue<int>();
            ply[startKey] = 0;
            queue.Enqueue(startKey);
            while (queue.Count > 0)
            {
                var key = queue.Dequeue();
                foreach (var child in nodes[key].Children)
                {
                    if (ply.ContainsKey(child) || !nodes.ContainsKey(child)) continue;
                    ply[child] = ply[key] + 1;
                    queue.Enqueue(child);
                }
            }
        }

        var entries = nodes.Values
            .OrderBy(n => n.Key)
            .Select(n => new Entry(n.Key, ply[n.Key], n.Fen, n.Moves.ToArray()))
            .ToList();
        return new Khaata(entries);
    }

    private static int KeyOf(string fen)
    {
        var tools = new SechDMGTools();
        tools.SetPosition(fen);
        return tools.Key();
    }

    private static Node NodeHere(SechDMGTools tools, Dictionary<int, Node> nodes, int lineNo)
    {
        var key = tools.Key();
        var fen = Placement(tools.Fen());
        if (key <= 0) throw new FormatException($"line {lineNo}: {fen} has key {key}, which the book cannot hold");
        if (nodes.TryGetValue(key, out var node))
        {
            if (node.Fen != fen) throw new FormatException($"line {lineNo}: {fen} and {node.Fen} share the key {key}");
            return node;
        }
        node = new Node(key, fen);
        nodes.Add(key, node);
        return node;
    }

    // The FEN without its two counters: what the key describes.
    private static string Placement(string fen)
    {
        var cut = fen.Length;
        for (var spaces = 0; spaces < 2; spaces++) cut = fen.LastIndexOf(' ', cut - 1);
        return fen[..cut];
    }

    /// <summary>The generated C# file that carries the book's two tables.</summary>
    public static string WriteTables(Khaata book, string repertoireName)
    {
        var sb = new StringBuilder();
        sb.Append("// <auto-generated>\n");
        sb.Append("// Generated by `").Append(TABLES_GENERATOR).Append("` from ").Append(repertoireName).Append(". Do not edit by hand:\n");
        sb.Append("// change the repertoire and build the book again.\n");
        sb.Append("// ").Append(book.Entries.Count.ToString(CultureInfo.InvariantCulture)).Append(" positions, ")
            .Append(book.MoveCount.ToString(CultureInfo.InvariantCulture)).Append(" moves.\n");
        sb.Append("// </auto-generated>\n\n");
        sb.Append("namespace TarnuChess.Chess;\n\n");
        sb.Append("public sealed partial class SechDMG\n{\n");

        var idx = new List<int>();
        var chals = new List<int>();
        var previous = 0;
        foreach (var e in book.Entries)
        {
            idx.Add(e.Key - previous);
            idx.Add(e.Moves.Count);
            previous = e.Key;
            foreach (var m in e.Moves) chals.Add(m);
        }
        Table(sb, "int", "kk_idx_data", idx);
        sb.Append('\n');
        Table(sb, "short", "kk_chals_data", chals);
        sb.Append("}\n");
        return sb.ToString();
    }

    private static void Table(StringBuilder sb, string type, string name, List<int> values)
    {
        sb.Append("    private static readonly ").Append(type).Append("[] ").Append(name).Append(" =\n    [\n");
        for (var i = 0; i < values.Count; i += NUMBERS_PER_ROW)
        {
            sb.Append("       ");
            for (var j = i; j < Math.Min(i + NUMBERS_PER_ROW, values.Count); j++)
            {
                sb.Append(' ').Append(values[j].ToString(CultureInfo.InvariantCulture)).Append(',');
            }
            sb.Append('\n');
        }
        sb.Append("    ];\n");
    }
}
