namespace TarnuChess.Game;

/// <summary>
/// A finished game laid out ply by ply for looking back through it: for every ply the position the board
/// shows (in the rules' position-list form), the pieces taken by then, and the move that led to it with the
/// squares its models move between. It has a rules object of its own, so the game's record is never touched.
/// </summary>
public sealed class GameReplay
{
    /// <summary>The rook's way when the king castles, by the king's target square.</summary>
    private static readonly (string King, string RookFrom, string RookTo)[] CastlingRooks =
        [("g1", "h1", "f1"), ("c1", "a1", "d1"), ("g8", "h8", "f8"), ("c8", "a8", "d8")];

    private readonly List<ChessMove> moves;
    private readonly List<ReplayPly> plies = [];
    private readonly List<string> sans = [];
    private readonly string rulesMoves;
    private readonly List<int> moveEnds = [0];
    private readonly int firstNumber;
    private readonly bool blackFirst;

    /// <summary>One ply of the game: the board after it, the pieces taken so far, and the move that led to it.</summary>
    /// <param name="Position">the rules' position list ("wKe1bKe8…")</param>
    /// <param name="TakenWhite">letters of the white pieces taken, in the order they fell</param>
    /// <param name="TakenBlack">letters of the black pieces taken</param>
    /// <param name="Parts">the squares the move's models go between: the piece, and the rook of a castling</param>
    public sealed record ReplayPly(string Position, IReadOnlyList<string> TakenWhite, IReadOnlyList<string> TakenBlack,
        IReadOnlyList<(string From, string To)> Parts);

    public GameReplay(string startFen, string rulesMoves)
    {
        StartFen = startFen;
        this.rulesMoves = rulesMoves;
        moves = ChessMove.FromRulesList(rulesMoves);
        var rules = new EnSonchalok(new IllegalMoveMap()) { suruPHAN = startFen };
        var takenWhite = new List<string>();
        var takenBlack = new List<string>();
        int at = 0;
        rules.SetStartPosition("");
        plies.Add(new ReplayPly(rules.curPositionList, [], [], []));
        var writer = new SanBoard(startFen);
        (firstNumber, blackFirst) = PgnWriter.FirstMove(writer, startFen);
        foreach (var m in moves)
        {
            sans.Add(SanOf(writer, m));
            string mover = rules.WhatAt(m.From);
            string target = rules.WhatAt(m.To);
            bool pawn = mover.Length == 2 && mover[1] == 'p';
            if (target.Length == 2) (target[0] == 'w' ? takenWhite : takenBlack).Add(target.Substring(1, 1));
            else if (pawn && m.From[0] != m.To[0]) (mover[0] == 'w' ? takenBlack : takenWhite).Add("p");

            var parts = new List<(string, string)> { (m.From, m.To) };
            if (mover.Length == 2 && mover[1] == 'K' && Math.Abs(m.From[0] - m.To[0]) == 2)
            {
                foreach (var (king, rookFrom, rookTo) in CastlingRooks)
                {
                    if (king == m.To) parts.Add((rookFrom, rookTo));
                }
            }

            at = NextMoveEnd(rulesMoves, at);
            moveEnds.Add(at);
            // One move on from the last ply, as the game's own list replays it: trusted, not tested again.
            rules.promoteToWhat = m.IsPromotion ? m.Promotion.ToString() : "";
            rules.PMoveTo(m.From, m.To);
            rules.curMovingSide = rules.curMovingSide == PALI.EK ? PALI.DO : PALI.EK;
            rules.movesToDo = "";
            plies.Add(new ReplayPly(rules.curPositionList, [.. takenWhite], [.. takenBlack], parts));
        }
    }

    public string StartFen { get; }

    /// <summary>Moves in the game; the plies run from 0 (the start) to this.</summary>
    public int PlyCount => moves.Count;

    public IReadOnlyList<ChessMove> Moves => moves;

    /// <summary>The first <paramref name="ply"/> moves in the rules' own list form.</summary>
    public string RulesMovesTo(int ply) => rulesMoves[..moveEnds[Math.Clamp(ply, 0, moveEnds.Count - 1)]];

    /// <summary>The moves in standard notation, in the order played.</summary>
    public IReadOnlyList<string> Sans => sans;

    /// <summary>The move that leads to <paramref name="ply"/> as a reader names it ("12... Qxe5"); empty for the start.</summary>
    public string MoveName(int ply) =>
        ply <= 0 || ply > sans.Count ? "" : PgnGame.MoveLabel(ply - 1, firstNumber, blackFirst) + " " + sans[ply - 1];

    /// <summary>Whether the move that leads to <paramref name="ply"/> is white's.</summary>
    public bool IsWhiteMove(int ply) => PgnGame.Numbering(ply - 1, firstNumber, blackFirst).White;

    /// <summary>The board after <paramref name="ply"/> moves.</summary>
    public ReplayPly At(int ply) => plies[Math.Clamp(ply, 0, plies.Count - 1)];

    // A saved list the rules replay without asking may hold a move they would refuse: it is named by its squares.
    private static string SanOf(SanBoard writer, ChessMove m)
    {
        try
        {
            return writer.Play(m);
        }
        catch (ArgumentException)
        {
            writer.SetUp(writer.StartFen, writer.RulesMoves + m.From + m.To);
            return m.ToString();
        }
    }

    // A move in the rules' list is four characters, and three more where it carries a marker ("[Q]", "[0]").
    private static int NextMoveEnd(string list, int at)
    {
        int end = at + 4;
        if (end + 3 <= list.Length && list[end] == '[') end += 3;
        return Math.Min(end, list.Length);
    }
}
