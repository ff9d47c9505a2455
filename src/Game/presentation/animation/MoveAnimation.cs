using System.Numerics;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game;

/// <summary>Where the move animation finds the piece models and the squares' points.</summary>
internal interface IBoardSquares
{
    /// <summary>The piece model standing on <paramref name="square"/>, if any.</summary>
    SceneObject? PieceObjAt(string square);

    /// <summary>The point of <paramref name="square"/> on the board's surface.</summary>
    Vector3 LeloGutiJaga(string square);
}

/// <summary>What a part left behind when it landed: its model, the square it now stands on, the move's marker and the mover's colour.</summary>
internal readonly record struct LandedPart(SceneObject? Model, string Square, string Marker, string Color);

/// <summary>
/// One part of a move, or of a move taken back, on its way across the board: the model gliding from one square to
/// another (a knight and a castling rook hop over the others), and a captured model flying off to its place beside
/// the board or home again. A move and an undo never animate at the same time, so they share one. A part is started
/// by <see cref="Start"/>, stepped each frame by <see cref="Step"/> and landed by <see cref="Land"/>; the undo's parts
/// still to run back are kept here too, since they are read from the move's text as the undo goes.
/// </summary>
internal sealed class MoveAnimation
{
    /// <summary>A move runs back this much faster than it was played.</summary>
    public const float UNDO_SPEED_FACTOR = 1.2f;

    /// <summary>A captured piece keeps its height for this much of its flight, then sinks to its place.</summary>
    public const float GO_OUT_SINK_FROM = 0.8f;

    /// <summary>How high a captured piece's model arcs on its flight.</summary>
    public const float GO_OUT_ARC = 3f;

    /// <summary>The rook's part that goes back first when castling is taken back, by the king's square.</summary>
    private static readonly (string King, string Rook)[] CastlingRookParts =
        [("g1", "h1f1"), ("c1", "a1d1"), ("g8", "h8f8"), ("c8", "a8d8")];

    private readonly IBoardSquares board;

    private string from = string.Empty;
    private string to = string.Empty;
    private string marker = MoveQueue.NO_MARKER;
    private string pieceType = string.Empty;
    private string pieceColor = string.Empty;
    private bool hops;
    private bool back;

    private SceneObject? mover;
    private SceneObject? moverModel;
    private Vector3 fromPos;
    private Vector3 toPos;

    private SceneObject? flier;
    private SceneObject? flierModel;
    private Vector3 flierFrom;
    private Vector3 flierTo;
    private bool flierKeepsHeight;
    private string flierLandsOn = string.Empty;

    private string takenColor = string.Empty;
    private string takenType = string.Empty;
    private string undoParts = string.Empty;
    private string undoMarker = MoveQueue.NO_MARKER;

    private MoveEasing easing;
    private bool running;

    public MoveAnimation(IBoardSquares board) => this.board = board;

    /// <summary>Origin and target squares of the part under way (or landed last).</summary>
    public string From => from;
    public string To => to;

    /// <summary>The part's marker: " " none, "Q", "R", "B" or "N" a promotion, "0" castling.</summary>
    public string Marker => marker;

    /// <summary>"pawn", "knight", … of the moving model; a promoting pawn is still a pawn.</summary>
    public string PieceType => pieceType;

    /// <summary>"w" or "b", the moving model's side.</summary>
    public string PieceColor => pieceColor;

    public SceneObject? Mover => mover;

    /// <summary>The captured model leaving the board, or coming back onto it.</summary>
    public SceneObject? Flier => flier;

    /// <summary>Colour letter and type letter of the piece the move takes, noted before the rules play it.</summary>
    public string TakenColor => takenColor;
    public string TakenType => takenType;

    /// <summary>The parts of the move being taken back still to run, in the move's own notation; empty when no undo runs.</summary>
    public string UndoParts => undoParts;

    /// <summary>A part is on its way, or a move or an undo is between two of its parts.</summary>
    public bool IsRunning => running;

    /// <summary>The eased progress of the part, 0 to 1.</summary>
    public float Progress => easing.Progress;

    /// <summary>Notes the piece on the target square (colour and type letter, "wN"), before the rules play the move.</summary>
    public void NoteTaken(string what)
    {
        if (what.Length != 2) return;
        takenColor = what.Substring(0, 1);
        takenType = what.Substring(1, 1);
    }

    /// <summary>A pawn taken in passing: it is the mover's opponent's, whatever stood on the target.</summary>
    public void NoteTakenInPassing() => takenColor = pieceColor == "w" ? "b" : "w";

    /// <summary>Starts taking back <paramref name="moveText"/>, the rules' text of the last move (with its marker).</summary>
    public void BeginUndo(string moveText)
    {
        undoParts = moveText;
        marker = undoMarker = MoveQueue.Marker(moveText);
    }

    /// <summary>
    /// The front part of the undo, the way it runs back: from where the piece stands to where it came from. Taking
    /// castling back, the rook goes home first, then the king. Every part carries the move's marker. False when
    /// nothing is left to run back.
    /// </summary>
    public bool NextUndoPart(out string origin, out string target, out string partMarker)
    {
        origin = target = string.Empty;
        partMarker = undoMarker;
        if (undoParts.Length < MoveQueue.PART_LENGTH) return false;

        if (MoveQueue.IsCastling(undoParts))
        {
            string king = undoParts.Substring(2, 2);
            foreach (var (kingSquare, rook) in CastlingRookParts)
            {
                if (kingSquare != king) continue;
                undoParts = rook + undoParts.Substring(0, MoveQueue.PART_LENGTH);
                break;
            }
        }

        origin = undoParts.Substring(2, 2);
        target = undoParts.Substring(0, 2);
        return true;
    }

    /// <summary>
    /// Starts a part: the model on <paramref name="origin"/> glides to <paramref name="target"/>. <paramref name="typeLetter"/>
    /// and <paramref name="color"/> name the moving piece ("N", "w"); <paramref name="takingBack"/> runs an undo's part, faster.
    /// </summary>
    public void Start(string origin, string target, string partMarker, string typeLetter, string color, bool takingBack)
    {
        from = origin;
        to = target;
        marker = partMarker;
        pieceType = MainScript.PieceLongType(typeLetter);
        pieceColor = color;
        // A knight's own move hops; a knight made by a promotion runs back flat, as the pawn came.
        hops = (pieceType == "knight" && marker == MoveQueue.NO_MARKER) || (marker == MoveQueue.CASTLING && pieceType == "rook");
        back = takingBack;

        mover = board.PieceObjAt(origin);
        moverModel = mover?.FindChild(MainScript.INNER_MESH_NAME);
        fromPos = board.LeloGutiJaga(origin);
        toPos = board.LeloGutiJaga(target);
        Fly(null, default, default, keepsHeight: false, landsOn: string.Empty);

        easing.Reset();
        running = true;
    }

    /// <summary>The captured <paramref name="piece"/> flies from <paramref name="start"/> to its <paramref name="place"/> beside the board.</summary>
    public void SendOut(SceneObject piece, Vector3 start, Vector3 place) => Fly(piece, start, place, keepsHeight: true, landsOn: string.Empty);

    /// <summary>A captured <paramref name="piece"/> flies from where it waits beside the board back onto <paramref name="square"/>.</summary>
    public void BringBack(SceneObject piece, string square) =>
        Fly(piece, piece.Position, board.LeloGutiJaga(square), keepsHeight: false, landsOn: square);

    /// <summary>One frame of a part that takes <paramref name="moveTime"/>; true once it has arrived.</summary>
    public bool Step(float deltaTime, float moveTime)
    {
        bool done = easing.Step(deltaTime, moveTime, back ? UNDO_SPEED_FACTOR : 1f);
        float v = easing.Progress;
        PlaceMover(v);
        PlaceFlier(v);
        return done;
    }

    /// <summary>
    /// The part has arrived: the moved model, and a model brought home, take their new squares' names, the part leaves
    /// the undo's queue (a promotion taken back is the whole move), and the models are let go. The animation still
    /// runs until <see cref="Stop"/>, so the move or the undo can go on with its next part.
    /// </summary>
    public LandedPart Land()
    {
        if (mover is { IsRemoved: false } moved) moved.Name = MainScript.PIECE_PREFIX + to;
        if (flier is not null && flierLandsOn.Length > 0) flier.Name = MainScript.PIECE_PREFIX + flierLandsOn;
        if (back) undoParts = MoveQueue.IsPromotion(marker) ? string.Empty : MoveQueue.DropPart(undoParts, MoveQueue.NO_MARKER);

        var landed = new LandedPart(mover, to, marker, pieceColor);
        mover = moverModel = null;
        Fly(null, default, default, keepsHeight: false, landsOn: string.Empty);
        return landed;
    }

    /// <summary>The move or the undo is over (or dropped, as a new game does).</summary>
    public void Stop() => running = false;

    private void Fly(SceneObject? piece, Vector3 start, Vector3 end, bool keepsHeight, string landsOn)
    {
        flier = piece;
        flierModel = piece?.FindChild(MainScript.INNER_MESH_NAME);
        flierFrom = start;
        flierTo = end;
        flierKeepsHeight = keepsHeight;
        flierLandsOn = landsOn;
    }

    private void PlaceMover(float v)
    {
        if (mover is not { IsRemoved: false } piece) return;
        piece.Position = fromPos + (toPos - fromPos) * MathUtil.Clamp01(v);
        if (hops && moverModel is not null) MainScript.SetLocalY(moverModel, MathF.Sin(v * MathF.PI));
    }

    // A piece leaving keeps its height until late in its flight, then sinks to its place; one coming home flies straight.
    private void PlaceFlier(float v)
    {
        if (flier is not { IsRemoved: false } piece) return;
        var target = flierTo;
        if (flierKeepsHeight && v < GO_OUT_SINK_FROM) target.Y = piece.Position.Y;
        piece.Position = flierFrom + (target - flierFrom) * MathUtil.Clamp01(v);
        if (flierModel is not null) MainScript.SetLocalY(flierModel, GO_OUT_ARC * MathF.Sin(v * MathF.PI));
    }
}
