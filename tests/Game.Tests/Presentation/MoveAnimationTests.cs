/*
 * Runs MoveAnimation frame by frame over a small stub board and checks where the pieces, their
 * models and their names end up. A part goes through Start, then SendOut or BringBack if a
 * captured piece travels too, then Step until it returns true, then Land. An undo begins with
 * BeginUndo and draws its parts from NextUndoPart, sending them through the same cycle. The mover
 * is found by its square name on the stub, so a piece has to be put down or landed on a square
 * before a part can start there.
 */
using System.Numerics;
using TarnuChess.Platform;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game.Tests.Presentation;

public sealed class MoveAnimationTests
{
    private const float Frame = 1f / 60f;
    private const float MoveTime = 2f;

    /// <summary>A board of eight by eight points, a unit apart, with the pieces a test puts on it.</summary>
    private sealed class Board : IBoardSquares
    {
        private readonly SceneObject pieces;

        public Board()
        {
            Scene = new GameLoop().Scene;
            pieces = Scene.CreateObject("PiecesParent");
        }

        public Scene Scene { get; }

        /// <summary>
        /// Without a name the piece gets the prefix and its square, which is what PieceObjAt looks
        /// up. With one, such as "b0", it stands on the square but can't be found by it, as with a
        /// captured piece. The child added here is the model that Lift reads.
        /// </summary>
        public SceneObject Put(string square, string? name = null)
        {
            var piece = Scene.CreateObject(name ?? MainScript.PIECE_PREFIX + square, pieces);
            Scene.CreateObject(MainScript.INNER_MESH_NAME, piece);
            piece.Position = LeloGutiJaga(square);
            return piece;
        }

        public SceneObject? PieceObjAt(string square) => pieces.FindChild(MainScript.PIECE_PREFIX + square);

        /// <summary>
        /// Files a to h become x 0 to 7 and ranks 1 to 8 become z 0 to 7, so "e2" gives (4, 0.5,
        /// 1). The squares share the height 0.5, so a piece that is lower has sunk below the
        /// board's level.
        /// </summary>
        public Vector3 LeloGutiJaga(string square) => new(square[0] - 'a', 0.5f, square[1] - '1');
    }

    /// <summary>
    /// A hop moves the model inside the piece, so the piece's own position keeps to its glide and
    /// the two can be checked apart.
    /// </summary>
    private static float Lift(SceneObject piece) => piece.FindChild(MainScript.INNER_MESH_NAME)!.LocalPosition.Y;

    /// <summary>Steps until the part lands, checking each frame that the mover's model is lifted exactly by its hop, or not at all.</summary>
    private static int StepToLanding(MoveAnimation a, SceneObject mover, bool hops)
    {
        // 999 steps are over 16 seconds against a MoveTime of 2, so a part that never lands fails
        // the test and doesn't loop forever.
        for (int frames = 1; frames < 1000; frames++)
        {
            bool done = a.Step(Frame, MoveTime);
            // The sine is 0 at progress 0 and 1 and peaks at 1 halfway, so a hop leaves the board
            // and comes back to it within the part.
            float expected = hops ? MathF.Sin(a.Progress * MathF.PI) : 0f;
            Assert.Equal(expected, Lift(mover), 5);
            if (done) return frames;
        }

        throw new InvalidOperationException("the part never landed");
    }

    /// <summary>
    /// A hop is expected of a knight's move and of the rook under marker "0", in both directions;
    /// the king's part of a castling slides.
    /// </summary>
    [Theory]
    [InlineData("e2", "e4", " ", "p", false, false)]
    [InlineData("g1", "f3", " ", "N", false, true)]
    [InlineData("f3", "g1", " ", "N", true, true)]
    [InlineData("e1", "g1", " ", "K", false, false)]
    [InlineData("h1", "f1", "0", "R", false, true)]
    [InlineData("f1", "h1", "0", "R", true, true)]
    [InlineData("g1", "e1", "0", "K", true, false)]
    // A knight made by a promotion runs back as the pawn came, without a hop.
    [InlineData("e8", "e7", "N", "N", true, false)]
    [InlineData("b7", "a8", "Q", "p", false, false)]
    public void A_part_glides_its_model_to_the_target_square_and_names_it_there(string from, string to, string marker, string type,
        bool back, bool hops)
    {
        var board = new Board();
        var piece = board.Put(from);
        var a = new MoveAnimation(board);

        a.Start(from, to, marker, type, "w", back);
        Assert.True(a.IsRunning);
        Assert.Same(piece, a.Mover);
        Assert.Equal(MainScript.PieceLongType(type), a.PieceType);
        StepToLanding(a, piece, hops);
        // Compared exactly, so the last step has to stop at 1 and not run past it.
        Assert.Equal(1f, a.Progress);
        Assert.Equal(board.LeloGutiJaga(to), piece.Position);

        var landed = a.Land();
        Assert.Equal(new LandedPart(piece, to, marker, "w"), landed);
        Assert.Equal(MainScript.PIECE_PREFIX + to, piece.Name);
        Assert.Null(a.Mover);
        // The move goes on with its next part until it is stopped.
        Assert.True(a.IsRunning);
        a.Stop();
        Assert.False(a.IsRunning);
    }

    [Fact]
    public void A_part_taken_back_runs_faster_than_the_move()
    {
        var board = new Board();
        var piece = board.Put("e2");
        var a = new MoveAnimation(board);

        a.Start("e2", "e4", " ", "p", "w", takingBack: false);
        int forward = StepToLanding(a, piece, hops: false);
        // Landing renames the pawn to its new square e4, which is where the undo's Start looks for
        // it.
        a.Land();
        a.BeginUndo("e2e4");
        Assert.True(a.NextUndoPart(out string from, out string to, out _));
        a.Start(from, to, " ", "p", "w", takingBack: true);
        int back = StepToLanding(a, piece, hops: false);

        // Both runs cover the same distance with the same frame length and MoveTime, so fewer
        // frames mean a faster run.
        Assert.True(back < forward, $"the undo took {back} frames, the move {forward}");
        Assert.Equal(board.LeloGutiJaga("e2"), piece.Position);
    }

    [Fact]
    public void A_captured_piece_keeps_its_height_then_sinks_to_its_place_beside_the_board_and_keeps_its_capture_name()
    {
        var board = new Board();
        var rook = board.Put("d1");
        var taken = board.Put("d8", "b0");
        var place = new Vector3(12f, 0.1f, 3f);
        var a = new MoveAnimation(board);

        a.Start("d1", "d8", " ", "R", "w", takingBack: false);
        a.SendOut(taken, board.LeloGutiJaga("d8"), place);
        Assert.Same(taken, a.Flier);
        // Just after the sinking begins the height may still be close to 0.5, so the loop only
        // records that it was lower at some frame and the check waits until the end.
        bool sank = false;
        while (!a.Step(Frame, MoveTime))
        {
            if (a.Progress < MoveAnimation.GO_OUT_SINK_FROM) Assert.Equal(0.5f, taken.Position.Y, 5);
            else sank |= taken.Position.Y < 0.5f;
            Assert.Equal(MoveAnimation.GO_OUT_ARC * MathF.Sin(a.Progress * MathF.PI), Lift(taken), 5);
        }

        Assert.True(sank, "the captured piece never sank before it landed");
        Assert.InRange(Vector3.Distance(place, taken.Position), 0f, 1e-5f);
        a.Land();
        Assert.Equal("b0", taken.Name);
        Assert.Equal("Piece_d8", rook.Name);
        Assert.Null(a.Flier);
    }

    [Fact]
    public void A_captured_piece_brought_back_flies_straight_home_and_takes_its_square_name()
    {
        var board = new Board();
        // This is the capturing piece, on d8 after its move. The taken one stands there too but is
        // named "b0", so a start from d8 picks the capturer.
        board.Put("d8");
        var taken = board.Put("d8", "b0");
        var waiting = new Vector3(12f, 0.1f, 3f);
        taken.Position = waiting;
        var a = new MoveAnimation(board);

        a.BeginUndo("d1d8");
        Assert.True(a.NextUndoPart(out string from, out string to, out string marker));
        Assert.Equal(("d8", "d1", " "), (from, to, marker));
        a.Start(from, to, marker, "R", "w", takingBack: true);
        a.BringBack(taken, "d8");
        var home = board.LeloGutiJaga("d8");
        while (!a.Step(Frame, MoveTime))
        {
            // The height follows progress evenly from 0.1 up to 0.5, so halfway it is 0.3; the
            // flight out holds its height first.
            var straight = waiting + (home - waiting) * a.Progress;
            Assert.Equal(straight.Y, taken.Position.Y, 5);
        }

        Assert.InRange(Vector3.Distance(home, taken.Position), 0f, 1e-5f);
        a.Land();
        Assert.Equal("Piece_d8", taken.Name);
        Assert.Equal(string.Empty, a.UndoParts);
    }

    // The rules' text of a castling move is the king's part and the marker.
    [Theory]
    [InlineData("e1g1[0]", "0", "f1 h1,g1 e1")]
    [InlineData("e1c1[0]", "0", "d1 a1,c1 e1")]
    [InlineData("e8g8[0]", "0", "f8 h8,g8 e8")]
    [InlineData("e8c8[0]", "0", "d8 a8,c8 e8")]
    [InlineData("e7e8[Q]", "Q", "e8 e7")]
    [InlineData("b2a1[N]", "N", "a1 b2")]
    [InlineData("g1f3", " ", "f3 g1")]
    public void An_undo_runs_its_parts_back_rook_before_king_and_a_promotion_in_one(string moveText, string marker, string parts)
    {
        var board = new Board();
        var a = new MoveAnimation(board);
        var seen = new List<string>();

        // The character in brackets becomes the marker, or a space when there are no brackets.
        a.BeginUndo(moveText);
        Assert.Equal(marker, a.Marker);
        while (a.NextUndoPart(out string from, out string to, out string partMarker))
        {
            Assert.Equal(marker, partMarker);
            // The board begins empty, so a piece is put where the part starts. Its type is "R"
            // even for a king's or a pawn's part, as only the squares and the marker are compared.
            board.Put(from);
            a.Start(from, to, partMarker, "R", "w", takingBack: true);
            while (!a.Step(Frame, MoveTime))
            {
            }

            a.Land();
            seen.Add(from + " " + to);
        }

        Assert.Equal(parts, string.Join(",", seen));
        Assert.Equal(string.Empty, a.UndoParts);
    }

    [Fact]
    public void The_taken_piece_is_the_one_noted_before_the_move_or_the_movers_opponents_pawn_in_passing()
    {
        var board = new Board();
        board.Put("e5");
        var a = new MoveAnimation(board);

        a.NoteTaken("bN");
        Assert.Equal(("b", "N"), (a.TakenColor, a.TakenType));
        // An empty target leaves what was noted last.
        a.NoteTaken(string.Empty);
        Assert.Equal(("b", "N"), (a.TakenColor, a.TakenType));

        a.Start("e5", "d6", " ", "p", "w", takingBack: false);
        // With a white piece noted first, the "b" below can't be left over from "bN": it has to
        // come from NoteTakenInPassing, as the opposite of the "w" given to Start.
        a.NoteTaken("wQ");
        a.NoteTakenInPassing();
        Assert.Equal("b", a.TakenColor);
    }
}
