using System.Globalization;
using System.Text;

namespace TarnuChess.Chess;

/// <summary>
/// Reads PGN text back into games: tag pairs, then the moves in SAN (or the long forms people type),
/// each played on the position to prove it legal. Move numbers, comments ("{...}" and ";" to the
/// end of the line), variations in parentheses, escape lines ("%") and the marks after a move are
/// skipped, except for what a review leaves behind: an evaluation ("{[%eval 0.35]}"), a numeric
/// annotation ("$2", or a mark such as "?") and a variation's first move after a move, kept as the
/// move's <see cref="MoveNote"/>. A game ends at its result; the last one may end at the end of the text.
/// The text is read a line at a time, so a file of any size needs only the room of its longest game.
/// </summary>
public static class PgnReader
{
    /// <summary>Every game in <paramref name="text"/>; the first that cannot be read throws <see cref="PgnException"/>.</summary>
    public static List<PgnGame> Read(string text)
    {
        var games = new List<PgnGame>();
        foreach (var entry in ReadEach(new StringReader(text ?? "")))
        {
            if (entry.Error is not null) throw entry.Error;
            games.Add(entry.Game!);
        }
        return games;
    }

    /// <summary>
    /// Each game of <paramref name="input"/> in turn, as it is read. A game that cannot be read comes as its
    /// error, and reading goes on at the next game's tags.
    /// </summary>
    public static IEnumerable<PgnEntry> ReadEach(TextReader input)
    {
        var lexer = new Lexer(input);
        for (var number = 1; ; number++)
        {
            var reader = new GameReader(lexer, number);
            PgnEntry entry;
            try
            {
                var game = reader.Read();
                if (game is null) yield break;
                entry = new PgnEntry(number, game, null);
            }
            catch (PgnException e)
            {
                lexer.SkipToNextGame(reader.InTags);
                entry = new PgnEntry(number, null, e);
            }
            yield return entry;
        }
    }

    /// <summary>"12.", "12...", "12" (a number whose dots were read apart).</summary>
    private static bool IsMoveNumber(string token)
    {
        var i = 0;
        while (i < token.Length && char.IsAsciiDigit(token[i])) i++;
        if (i == 0) return token.Length > 0 && token.All(c => c == '.');
        while (i < token.Length && token[i] == '.') i++;
        return i == token.Length;
    }

    /// <summary>One game's tags and moves; the move just read is played only when the next one comes, so that a variation after it is read on the position before it.</summary>
    private sealed class GameReader(Lexer lexer, int number)
    {
        private readonly PgnGame game = new();
        private SanBoard board = null!;
        private SanMatch? pending;
        private int first;
        private bool blackFirst;

        public bool InTags { get; private set; } = true;

        /// <summary>The game, or null at the end of the text.</summary>
        public PgnGame? Read()
        {
            lexer.GameNumber = number;
            if (!lexer.SkipSpace(null)) return null;
            var any = false;
            // A comment between the tags and the first move speaks of the start; which side that is, the tags tell.
            string? startComment = null;
            while (lexer.SkipSpace(text => startComment = text) && lexer.Peek == '[')
            {
                var (name, value) = lexer.TagPair(number);
                any = true;
                if (name == "FEN") game.StartFen = value;
                else if (name != "SetUp") game[name] = value;
            }
            InTags = false;
            if (game.StartFen.Length > 0 && PositionSanity.Problem(game.StartFen) is { } problem)
                throw new PgnException(number, -1, $"game {number}: its FEN tag \"{game.StartFen}\" is no position a game can stand in ({problem})");

            board = new SanBoard(game.StartFen);
            (first, blackFirst) = PgnWriter.FirstMove(board, game.StartFen);
            if (startComment is not null) Comment(startComment);
            string? result = null;
            while (lexer.SkipSpace(Comment) && lexer.Peek != '[')
            {
                any = true;
                if (lexer.Peek == '(')
                {
                    var alternative = lexer.Variation(number);
                    if (pending is not null && alternative is not null) Alternative(alternative);
                    continue;
                }
                if (lexer.Peek == '$')
                {
                    Annotate(lexer.Nag());
                    continue;
                }
                var token = lexer.MoveToken(number);
                if (token.Length == 0) continue;
                if (PgnGame.IsResult(token))
                {
                    result = token;
                    break;
                }
                if (IsMoveNumber(token) || token.Equals("e.p.", StringComparison.OrdinalIgnoreCase)) continue;
                Move(token);
            }
            PlayPending();

            if (!any) return null;
            game.Result = result ?? game["Result"] ?? PgnGame.Unfinished;
            return game;
        }

        private void Move(string token)
        {
            PlayPending();
            var ply = game.Moves.Count;
            var match = board.Resolve(token);
            if (!match.Found)
            {
                var why = match.Problem == SanProblem.Ambiguous ? "is ambiguous" : "is not a legal move";
                throw new PgnException(number, ply, $"game {number}, move {PgnGame.MoveLabel(ply, first, blackFirst)} {token} {why}");
            }
            game.Moves.Add(match.Move);
            pending = match;
            if (MoveNote.NagOfMark(token) is var nag and > 0) Annotate(nag);
        }

        private void PlayPending()
        {
            if (pending is not { } m) return;
            board.Play(m);
            pending = null;
        }

        // A comment before the first move speaks of the start; after a move, of the position it made.
        private void Comment(string text)
        {
            var ply = game.Moves.Count - 1;
            var whiteToMove = ply < 0 ? !blackFirst : !PgnGame.Numbering(ply, first, blackFirst).White;
            if (MoveNote.ReadEval(text, whiteToMove) is not { } eval) return;
            if (ply < 0) game.StartEval = eval;
            else game.Note(ply, game.NoteAt(ply) with { Eval = eval });
        }

        private void Annotate(int nag)
        {
            var ply = game.Moves.Count - 1;
            // Only the first assessment of a move is kept ("$2 $18" says "?" and then more about the position).
            if (ply < 0 || nag is < 1 or > MoveNote.LAST_MOVE_NAG || game.NoteAt(ply).Nag != 0) return;
            game.Note(ply, game.NoteAt(ply) with { Nag = nag });
        }

        // The first move of a variation just after a move is what might have been played instead.
        private void Alternative(string text)
        {
            var ply = game.Moves.Count - 1;
            if (game.NoteAt(ply).Better is not null) return;
            var match = board.Resolve(text);
            if (match.Found && match.Move != game.Moves[ply]) game.Note(ply, game.NoteAt(ply) with { Better = match.Move });
        }
    }

    /// <summary>Characters of the text, a line at a time; a token never runs past the end of its line except a comment or a variation.</summary>
    private sealed class Lexer(TextReader input)
    {
        private string line = "";
        private int at;
        private int lineNumber;
        private bool ended;
        private bool started;

        /// <summary>The character at hand; '\n' at the end of a line, '\0' at the end of the text.</summary>
        public char Peek => at < line.Length ? line[at] : ended ? '\0' : '\n';

        private bool NextLine()
        {
            var next = input.ReadLine();
            at = 0;
            if (next is null)
            {
                ended = true;
                line = "";
                return false;
            }
            lineNumber++;
            line = next;
            return true;
        }

        /// <summary>Skips white space, comments (handed to <paramref name="comment"/>) and escape lines; false at the end of the text.</summary>
        public bool SkipSpace(Action<string>? comment)
        {
            if (!started)
            {
                started = true;
                if (!NextLine()) return false;
            }
            while (true)
            {
                if (at >= line.Length)
                {
                    if (!NextLine()) return false;
                    continue;
                }
                var c = line[at];
                if (char.IsWhiteSpace(c) || c == '\uFEFF')
                {
                    at++;
                }
                else if ((c == '%' && at == 0) || c == ';')
                {
                    at = line.Length;
                }
                else if (c == '{')
                {
                    var text = Comment();
                    comment?.Invoke(text);
                }
                else
                {
                    return true;
                }
            }
        }

        // A comment may run over lines; one that reaches the next game's tags, or the end, was never closed.
        private string Comment()
        {
            var opened = lineNumber;
            at++;
            var close = line.IndexOf('}', at);
            if (close >= 0)
            {
                var text = line[at..close];
                at = close + 1;
                return text;
            }
            var sb = new StringBuilder(line, at, line.Length - at, line.Length - at + 64);
            while (NextLine())
            {
                if (IsTagLine(line)) throw Unclosed(opened);
                close = line.IndexOf('}');
                sb.Append('\n');
                if (close >= 0)
                {
                    sb.Append(line, 0, close);
                    at = close + 1;
                    return sb.ToString();
                }
                sb.Append(line);
            }
            throw Unclosed(opened);
        }

        private PgnException Unclosed(int opened) =>
            new(GameNumber, -1, $"game {GameNumber}: a comment opened on line {opened} is not closed");

        /// <summary>Set by the reader for the messages the lexer makes itself.</summary>
        public int GameNumber { get; set; }

        /// <summary>A line holding a tag pair, '[Name "value"]'; an embedded command such as "[%eval 1.0]" is none.</summary>
        private static bool IsTagLine(string text)
        {
            var s = text.AsSpan().Trim();
            if (s.Length < 5 || s[0] != '[' || s[^1] != ']' || !char.IsAsciiLetter(s[1])) return false;
            var i = 1;
            while (i < s.Length && (char.IsAsciiLetterOrDigit(s[i]) || s[i] == '_')) i++;
            while (i < s.Length && s[i] is ' ' or '\t') i++;
            return i < s.Length && s[i] == '"';
        }

        /// <summary>After a game that could not be read: past the rest of its tags and its moves, to the next game's first tag.</summary>
        public void SkipToNextGame(bool inTags)
        {
            // The game's own fault may lie on a tag line (or a comment may have stopped at the next game's).
            if (!(at == 0 && IsTagLine(line) && !inTags)) NextLine();
            while (!ended)
            {
                if (IsTagLine(line))
                {
                    if (!inTags) return;
                }
                else if (line.Length == 0 || line[0] != '%')
                {
                    // Moves, or the blank line that ends the tags: the next tag line starts another game.
                    inTags = false;
                }
                NextLine();
            }
        }

        public (string Name, string Value) TagPair(int game)
        {
            GameNumber = game;
            at++;
            SkipInline();
            var nameStart = at;
            while (at < line.Length && (char.IsLetterOrDigit(line[at]) || line[at] == '_')) at++;
            var name = line[nameStart..at];
            SkipInline();
            if (name.Length == 0 || Peek != '"') throw new PgnException(game, -1, $"game {game}: a tag is not written as [Name \"value\"]");
            at++;
            var value = new StringBuilder();
            while (at < line.Length && line[at] != '"')
            {
                if (line[at] == '\\' && at + 1 < line.Length) at++;
                value.Append(line[at++]);
            }
            if (at >= line.Length) throw new PgnException(game, -1, $"game {game}: the tag {name} is not closed");
            at++;
            SkipInline();
            if (Peek != ']') throw new PgnException(game, -1, $"game {game}: the tag {name} is not closed");
            at++;
            return (name, value.ToString());
        }

        /// <summary>
        /// The next token of the moves, or empty for something skipped. A move number is split from a move
        /// written against it ("1.e4").
        /// </summary>
        public string MoveToken(int game)
        {
            GameNumber = game;
            var c = line[at];
            if (c == ')') throw new PgnException(game, -1, $"game {game}: a variation closes that was never opened");

            var start = at;
            if (char.IsAsciiDigit(c))
            {
                while (at < line.Length && char.IsAsciiDigit(line[at])) at++;
                // A result starts with a digit too: "1-0", "0-1", "1/2-1/2".
                if (at < line.Length && line[at] is '-' or '/') return Word(start);
                while (at < line.Length && line[at] == '.') at++;
                return line[start..at];
            }
            if (c == '.')
            {
                while (at < line.Length && line[at] == '.') at++;
                return "";
            }
            return Word(start);
        }

        /// <summary>A numeric annotation's number ("$2" gives 2; a bare "$" gives 0).</summary>
        public int Nag()
        {
            at++;
            var start = at;
            while (at < line.Length && char.IsAsciiDigit(line[at])) at++;
            return int.TryParse(line.AsSpan(start, at - start), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
        }

        private string Word(int start)
        {
            while (at < line.Length && !char.IsWhiteSpace(line[at]) && line[at] is not ('{' or '(' or ')' or ';' or '[' or '$')) at++;
            return line[start..at];
        }

        /// <summary>Skips a variation with those inside it; returns its first move as written, or null.</summary>
        public string? Variation(int game)
        {
            GameNumber = game;
            var depth = 0;
            string? firstMove = null;
            while (true)
            {
                if (at >= line.Length)
                {
                    if (!NextLine()) break;
                    continue;
                }
                var c = line[at];
                if ((c == '%' && at == 0) || c == ';')
                {
                    at = line.Length;
                    continue;
                }
                if (c == '{')
                {
                    Comment();
                    continue;
                }
                if (c == '(')
                {
                    depth++;
                    at++;
                    continue;
                }
                if (c == ')')
                {
                    at++;
                    if (--depth == 0) return firstMove;
                    continue;
                }
                if (char.IsWhiteSpace(c) || c == '$' || c == '.' || char.IsAsciiDigit(c) || depth > 1 || firstMove is not null)
                {
                    at++;
                    continue;
                }
                var start = at;
                firstMove = Word(start);
            }
            throw new PgnException(game, -1, $"game {game}: a variation is not closed");
        }

        private void SkipInline()
        {
            while (at < line.Length && line[at] is ' ' or '\t') at++;
        }
    }
}

/// <summary>One game of a PGN text read in turn: the game, or why it could not be read; <see cref="Number"/> counts from 1.</summary>
public sealed record PgnEntry(int Number, PgnGame? Game, PgnException? Error);

/// <summary>PGN that cannot be read; the message names the game and, for a move, its number.</summary>
public sealed class PgnException(int game, int ply, string message) : FormatException(message)
{
    /// <summary>The game's place in the text, from 1.</summary>
    public int Game { get; } = game;

    /// <summary>The move's place in its game, from 0; -1 where the fault is not a move.</summary>
    public int Ply { get; } = ply;
}
