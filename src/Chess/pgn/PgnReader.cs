using System.Text;

namespace TarnuChess.Chess;

/// <summary>
/// Reads PGN text back into games: tag pairs, then the moves in SAN (or the long forms people type),
/// each played on the position to prove it legal. Move numbers, comments ("{...}" and ";" to the
/// end of the line), variations in parentheses, numeric annotations ("$1"), escape lines ("%") and
/// the marks after a move are skipped. A game ends at its result; the last one may end at the end
/// of the text.
/// </summary>
public static class PgnReader
{
    /// <summary>Every game in <paramref name="text"/>; a move that is not legal throws <see cref="PgnException"/>.</summary>
    public static List<PgnGame> Read(string text)
    {
        var games = new List<PgnGame>();
        var lexer = new Lexer(text ?? "");
        while (lexer.SkipSpace())
        {
            var game = ReadGame(lexer, games.Count + 1);
            if (game is not null) games.Add(game);
        }
        return games;
    }

    private static PgnGame? ReadGame(Lexer lexer, int index)
    {
        var game = new PgnGame();
        var any = false;
        while (lexer.SkipSpace() && lexer.Peek == '[')
        {
            var (name, value) = lexer.TagPair(index);
            any = true;
            if (name == "FEN") game.StartFen = value;
            else if (name != "SetUp") game[name] = value;
        }

        var board = new SanBoard(game.StartFen);
        var (first, blackFirst) = PgnWriter.FirstMove(board, game.StartFen);
        string? result = null;
        while (lexer.SkipSpace() && lexer.Peek != '[')
        {
            var token = lexer.MoveToken(index);
            if (token.Length == 0) continue;
            any = true;
            if (PgnGame.IsResult(token))
            {
                result = token;
                break;
            }
            if (IsMoveNumber(token) || token.Equals("e.p.", StringComparison.OrdinalIgnoreCase)) continue;

            var ply = game.Moves.Count;
            var match = board.Resolve(token);
            if (!match.Found)
            {
                var why = match.Problem == SanProblem.Ambiguous ? "is ambiguous" : "is not a legal move";
                throw new PgnException(index, ply, $"game {index}, move {PgnGame.MoveLabel(ply, first, blackFirst)} {token} {why}");
            }
            board.Play(match.Move);
            game.Moves.Add(match.Move);
        }

        if (!any) return null;
        if (result is not null) game.Result = result;
        else game.Result = game["Result"] ?? PgnGame.Unfinished;
        return game;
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

    private sealed class Lexer(string text)
    {
        private int at;
        private bool lineStart = true;

        public char Peek => at < text.Length ? text[at] : '\0';

        /// <summary>Skips white space, comments and escape lines; false at the end of the text.</summary>
        public bool SkipSpace()
        {
            while (at < text.Length)
            {
                var c = text[at];
                if (c == '\n')
                {
                    lineStart = true;
                    at++;
                }
                else if (char.IsWhiteSpace(c) || c == '\uFEFF')
                {
                    at++;
                }
                else if ((c == '%' && lineStart) || c == ';')
                {
                    while (at < text.Length && text[at] != '\n') at++;
                }
                else if (c == '{')
                {
                    var end = text.IndexOf('}', at + 1);
                    at = end < 0 ? text.Length : end + 1;
                    lineStart = false;
                }
                else
                {
                    return true;
                }
            }
            return false;
        }

        public (string Name, string Value) TagPair(int game)
        {
            at++;
            SkipInline();
            var nameStart = at;
            while (at < text.Length && (char.IsLetterOrDigit(text[at]) || text[at] == '_')) at++;
            var name = text[nameStart..at];
            SkipInline();
            if (name.Length == 0 || Peek != '"') throw new PgnException(game, -1, $"game {game}: a tag is not written as [Name \"value\"]");
            at++;
            var value = new StringBuilder();
            while (at < text.Length && text[at] != '"')
            {
                if (text[at] == '\\' && at + 1 < text.Length) at++;
                if (text[at] == '\n') throw new PgnException(game, -1, $"game {game}: the tag {name} is not closed");
                value.Append(text[at++]);
            }
            if (at >= text.Length) throw new PgnException(game, -1, $"game {game}: the tag {name} is not closed");
            at++;
            SkipInline();
            if (Peek != ']') throw new PgnException(game, -1, $"game {game}: the tag {name} is not closed");
            at++;
            lineStart = false;
            return (name, value.ToString());
        }

        /// <summary>
        /// The next token of the moves, or empty for something skipped (a variation, an annotation).
        /// A move number is split from a move written against it ("1.e4").
        /// </summary>
        public string MoveToken(int game)
        {
            lineStart = false;
            var c = text[at];
            if (c == '(')
            {
                SkipVariation(game);
                return "";
            }
            if (c == ')') throw new PgnException(game, -1, $"game {game}: a variation closes that was never opened");
            if (c == '$')
            {
                at++;
                while (at < text.Length && char.IsAsciiDigit(text[at])) at++;
                return "";
            }

            var start = at;
            if (char.IsAsciiDigit(c))
            {
                while (at < text.Length && char.IsAsciiDigit(text[at])) at++;
                // A result starts with a digit too: "1-0", "0-1", "1/2-1/2".
                if (at < text.Length && text[at] is '-' or '/') return Word(start);
                while (at < text.Length && text[at] == '.') at++;
                return text[start..at];
            }
            if (c == '.')
            {
                while (at < text.Length && text[at] == '.') at++;
                return "";
            }
            return Word(start);
        }

        private string Word(int start)
        {
            while (at < text.Length && !char.IsWhiteSpace(text[at]) && text[at] is not ('{' or '(' or ')' or ';' or '[' or '$')) at++;
            return text[start..at];
        }

        private void SkipVariation(int game)
        {
            var depth = 0;
            while (at < text.Length)
            {
                var c = text[at];
                if (c == '{')
                {
                    var end = text.IndexOf('}', at + 1);
                    at = end < 0 ? text.Length : end + 1;
                    continue;
                }
                if (c == ';')
                {
                    while (at < text.Length && text[at] != '\n') at++;
                    continue;
                }
                at++;
                if (c == '(') depth++;
                else if (c == ')' && --depth == 0) return;
            }
            throw new PgnException(game, -1, $"game {game}: a variation is not closed");
        }

        private void SkipInline()
        {
            while (at < text.Length && text[at] is ' ' or '\t') at++;
        }
    }
}

/// <summary>PGN that cannot be read; the message names the game and, for a move, its number.</summary>
public sealed class PgnException(int game, int ply, string message) : FormatException(message)
{
    /// <summary>The game's place in the text, from 1.</summary>
    public int Game { get; } = game;

    /// <summary>The move's place in its game, from 0; -1 where the fault is not a move.</summary>
    public int Ply { get; } = ply;
}
