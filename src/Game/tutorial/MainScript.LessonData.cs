/*
 * Supplies the fixed content of the lessons: a start position in FEN, the squares to tap and the
 * texts to read. LessonTables writes each lesson as one row, then splits the rows into three
 * parallel arrays, the shape of the three readonly fields. A lesson's number is its row index, and
 * it must mean the same lesson in all three. TutStart uses curTutorialScreen as that number and
 * hands the script and texts to LessonRun, which steps through them.
 */
namespace TarnuChess.Game;

public partial class MainScript
{
    /// <summary>
    /// Besides sizing the tables, this count pads the saved completion list and tells
    /// CompleteTutorial and the Next button which lesson is last (number 15), so it has to change
    /// together with the rows.
    /// </summary>
    internal const int T_TUTORIALS = 16;

    /// <summary>The lesson that starts with the check marker already drawn.</summary>
    internal const int GOOC_IDX = 9;

    /// <summary>The en passant lesson, whose script opens with the opponent's pawn step.</summary>
    internal const int EN_P_IDX = 15;

    /// <summary>
    /// Opens two tags that LESSON_TITLE_CLOSE ends in reverse order, size before color. Both stay
    /// const because the constant TUT_DONE_TEXT is built from them too.
    /// </summary>
    private const string LESSON_TITLE_OPEN = "<color=orange><size=35>";
    private const string LESSON_TITLE_CLOSE = "</size></color>";

    private readonly string[] tutFenArray;
    /// <summary>
    /// TakeTap compares a tapped square with these entries as exact strings, so they are lower case
    /// like "d2". With ["d2", ""], tapping d2 moves the script to 1; any target the rules allow
    /// from d2 is then accepted, and it counts only when the move lands, bringing the script to 2
    /// and ending the lesson.
    /// </summary>
    private readonly string[][] tutMovesArr;
    /// <summary>
    /// The last text of a lesson is its instruction, and the board opens only when NextText reaches
    /// it. A lesson therefore needs at least two texts: with one, the instruction would already be
    /// showing, the Next step would return early and the board would stay shut.
    /// </summary>
    private readonly string[][] tutTexts;

    /// <summary>Each text carries its lesson's title line, so the text box needs nothing else.</summary>
    private static string LessonText(string title, string body) => LESSON_TITLE_OPEN + title + LESSON_TITLE_CLOSE + "\n" + body;

    /// <summary>
    /// Row order matters beyond this method: completion marks are saved by row index, and GOOC_IDX
    /// and EN_P_IDX name rows 9 and 15. Moving a row would shift the marks and those special cases.
    /// Row 9 must also keep the black queen on h4 and the white king on h1, since TutStart draws
    /// the check marker for exactly those squares. In row 15 the first two squares are played by
    /// PlayTutReply, not tapped, though its FEN gives white the move.
    /// </summary>
    internal static (string[] Fens, string[][] Moves, string[][] Texts) LessonTables()
    {
        // (title, start position, squares to tap ("" = any legal target), texts)
        (string Title, string Fen, string[] Moves, string[] Bodies)[] lessons =
        [
            ("THE PAWN", "8/8/8/8/8/8/3P4/8 w - - 0 1", ["d2", ""],
            [
                "A Pawn can only move forward one square, if that square is empty. If it has not yet moved, a Pawn also has the option of moving two squares forward, if both squares are empty.",
                "Tap on the Pawn's square, then tap on any of the indicated green squares to move, legal moves are indicated with a green square.",
            ]),
            ("THE ROOK", "8/8/8/8/3R4/8/8/8 w - - 0 1", ["d4", ""],
            [
                "The Rook moves any number of empty squares horizontally or vertically. It can not jump over other pieces.",
                "Tap on the Rook's square and try moving to any of the legal squares.",
            ]),
            ("THE KNIGHT", "8/8/8/8/2pNP3/8/8/8 w - - 0 1", ["d4", ""],
            [
                "The Knight moves in an L-shape in any direction, first moving two squares in one direction and then one square sideways. It can jump over other pieces.",
                "Try moving the Knight to any of the legal squares.",
            ]),
            ("THE BISHOP", "8/8/8/8/3B4/8/8/8 w - - 0 1", ["d4", ""],
            [
                "The Bishop moves any number of empty squares diagonally. It can not jump over other pieces.",
                "Try moving the Bishop to any of the legal squares.",
            ]),
            ("THE QUEEN", "8/8/8/8/3Q4/8/8/8 w - - 0 1", ["d4", ""],
            [
                "The Queen is the most powerful piece, it moves any number of empty squares horizontally, vertically, or diagonally. Combining the moves of Rook and Bishop. It can not jump over other pieces.",
                "Try moving the Queen to any of the legal squares.",
            ]),
            ("THE KING", "8/8/8/8/3K4/8/8/8 w - - 0 1", ["d4", ""],
            [
                "The King moves one empty square in any direction, unless the move would place the King in check. It can not jump over other pieces.",
                "Also a point to remember, the player cannot make any move involving any other piece that places their own King in check.",
                "Try moving the King to any of the legal squares.",
            ]),
            ("NOTATION", "8/8/8/8/8/4Q3/8/8 w - - 0 1", ["e3", "c5"],
            [
                "Each square in chess is uniquely identified by a set of coordinates, a–h for the files (horizontal) followed by 1–8 for the ranks (vertical).",
                "Your Queen is currently on e3, let's move it to c5. Try to find c5 using the letters on the border.",
            ]),
            ("CAPTURING", "8/8/8/8/3nq3/3P4/8/8 w - - 0 1", ["d3", "e4"],
            [
                "Capturing opponent's pieces is the main goal in chess. When a move you make lands on a square where the opponent's piece is standing, that piece is captured by you.",
                "A pawn can only capture the opponent's piece on either of the two squares diagonally in the front, but cannot move to those squares if they are empty.",
                "Now let's capture the opponent's Queen using your Pawn.",
            ]),
            ("CHECK", "8/8/8/5k2/8/8/3R4/2K5 w - - 0 1", ["d2", "f2"],
            [
                "A King is in Check when it is under attack by an enemy piece.",
                "Now let's check the opponent's King by moving your Rook from d2 to f2.",
            ]),
            ("GETTING OUT OF CHECK", "2k5/8/8/2P5/7q/8/4N1P1/5Q1K w - - 0 1", ["h1", "g1"],
            [
                "The King is never captured in chess, so If you are in check, you must get out of check by using any of the following methods...",
                "Move the King out of check, capture the checking piece, or block the check using another piece, unless that piece is blocking another check.",
                "Black's Queen has your King in check, can you find the move to get out of check and go to a safe place?",
            ]),
            ("CHECKMATE", "5n1k/6pp/3Q4/8/8/8/5P2/3R1K2 w - - 0 1", ["d6", "f8"],
            [
                "You win the game when your opponent is in check and cannot escape. It is called Checkmate!",
                "Black's King is hiding safely behind the pawns. Let's checkmate while also capturing the opponent's Knight by moving your Queen from d6 to f8.",
            ]),
            ("STALEMATE", "7k/8/5K2/8/7p/6RP/8/8 w - - 0 1", ["g3", "g7"],
            [
                "If the current player is not in check but has no legal move, it results in a Stalemate.",
                "The game ends as a draw and no one wins, even if the other player has many more pieces left.",
                "In the current situation, moving the Rook from g3 to g7 will result in a Stalemate.",
            ]),
            ("CASTLING", "8/8/8/8/8/8/8/4K2R w K - 0 1", ["e1", "g1"],
            [
                "Once in every game, you can make a special move involving the King and one of the Rooks. It is called Castling. It is the only time in chess you can move two pieces in one move.",
                "The King moves two squares towards any of the Rooks, and that Rook moves directly to the other side of the King. But there are certain conditions, continue to learn more.",
                "The King and Rook involved in castling must not have previously moved and there are no pieces in the way.",
                "Also you can not castle if the King is in check, moves into check or goes through a square that will put the King in check.",
                "Castling on the right side is called Kingside Castling. Let's move the King near the Rook to perform Castling.",
            ]),
            ("CASTLING", "8/8/8/8/8/8/8/R3K3 w Q - 0 1", ["e1", "c1"],
            [
                "Similarly, Castling on the left side is called Queenside Castling.",
                "Now let's move the King two squares towards the left Rook to perform Queenside Castling.",
            ]),
            ("PAWN PROMOTION", "8/2P5/8/8/8/8/8/8 w - - 0 1", ["c7", "c8"],
            [
                "When a Pawn reaches the end of the board, it can be replaced with any piece, except a King. This is called Pawn Promotion.",
                "Let's move the Pawn to the end, then you can choose any piece you like to replace the Pawn with.",
            ]),
            ("En PASSANT", "8/3p4/8/2P5/4Q3/8/8/8 w - - 0 1", ["d7", "d5", "c5", "d6"],
            [
                "It is a special Pawn capture move. If your opponent moves a Pawn two squares from its starting position, you can capture it with one of your Pawn as if it had moved just one square.",
                "This move is possible on the very next move. Continue to see the opponent move its Pawn from d7 to d5.",
                "Opponent's Pawn is threatening your Queen on e4, let's make the En passant move by moving your Pawn diagonally from c5 to d6.",
            ]),
        ];

        var fens = new string[T_TUTORIALS];
        var moves = new string[T_TUTORIALS][];
        var texts = new string[T_TUTORIALS][];
        // The bound is the constant, not the number of rows: a missing row throws an index error
        // here, while a row beyond the count is silently left out.
        for (int i = 0; i < T_TUTORIALS; i++)
        {
            var l = lessons[i];
            fens[i] = l.Fen;
            // Passes the row's own array on without copying; LessonRun keeps that reference as
            // well, so its entries must not be changed during play.
            moves[i] = l.Moves;
            // ConvertAll keeps count and order, so the last body stays the instruction. THE KING
            // has three bodies, giving texts 0 to 2, each under the same title line, and its board
            // opens after two Next steps.
            texts[i] = Array.ConvertAll(l.Bodies, b => LessonText(l.Title, b));
        }

        return (fens, moves, texts);
    }
}
