using System.Numerics;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game;

// Taking moves back: the pieces slide back like a move played backwards, captured pieces fly home
// from beside the board, a promoted piece turns back into its pawn, and the rules forget the move.
// Against the computer one undo takes back its answer and the person's move before it.
public partial class MainScript
{
    /// <summary>A move runs back this much faster than it was played.</summary>
    private const float UNDO_SPEED_FACTOR = 1.2f;

    /// <summary>The rook's part that goes back first when castling is taken back, by the king's square.</summary>
    private static readonly (string King, string Rook)[] CastlingRookParts =
        [("g1", "h1f1"), ("c1", "a1d1"), ("g8", "h8f8"), ("c8", "a8d8")];

    private readonly UndoRun undoRun = new();

    /// <summary>The parts of the move being taken back; empty when no undo runs.</summary>
    internal string movesUndoToDo => undoRun.movesUndoToDo;

    /// <summary>The move being taken back: its parts still to run back, and where a captured piece returns to.</summary>
    private sealed class UndoRun
    {
        /// <summary>Origin and target of each part (4 characters), the move's marker after its last.</summary>
        public string movesUndoToDo = string.Empty;

        /// <summary>The square, and its position, a captured piece comes back to.</summary>
        public string undoComeInToPlace = string.Empty;
        public Vector3 undoComeInToPos;
    }

    /// <summary>The undo button: takes back the last move, or the last two against the computer.</summary>
    private void UndoMoveFunc()
    {
        var rules = enSonchalok;
        if (rules is null || bGameComplete || rules.chalatAahe || rules.movesToDo.Length > 0) return;
        if (rules.curMovingSide != humanPlayerSide || bCurrentlyAnimMoving) return;

        DestroyAllIndicators();
        UndoBtnHide();
        DoTheUndo();
    }

    /// <summary>Starts taking back the last move played.</summary>
    private void DoTheUndo()
    {
        var rules = enSonchalok;
        if (rules is null) return;
        if (prevMoveCaptureOrNot.Length > 0)
        {
            undoRun.movesUndoToDo = rules.GetLastMove();
            glide.cpVal = MoveQueue.Marker(undoRun.movesUndoToDo);
            StartUndoMovement();
            captures.ForgetLastMove();
        }

        HideCheckIndicator();
        repetition.ForgetLast();
    }

    /// <summary>Starts animating the front part of <see cref="movesUndoToDo"/> back to where it came from.</summary>
    private void StartUndoMovement()
    {
        var rules = enSonchalok;
        var run = undoRun;
        if (rules is null || run.movesUndoToDo.Length < MoveQueue.PART_LENGTH) return;

        var g = glide;
        g.moveFromPlace = run.movesUndoToDo.Substring(2, 2);
        g.moveToPlace = run.movesUndoToDo.Substring(0, 2);

        // The rook goes home first, then the king.
        if (MoveQueue.IsCastling(run.movesUndoToDo))
        {
            foreach (var (king, rook) in CastlingRookParts)
            {
                if (king != g.moveFromPlace) continue;
                run.movesUndoToDo = rook + run.movesUndoToDo.Substring(0, MoveQueue.PART_LENGTH);
                g.moveFromPlace = run.movesUndoToDo.Substring(2, 2);
                g.moveToPlace = run.movesUndoToDo.Substring(0, 2);
                break;
            }
        }

        g.Mover(PieceObjAt(g.moveFromPlace));
        g.moveFromPos = LeloGutiJaga(g.moveFromPlace);
        g.moveToPos = LeloGutiJaga(g.moveToPlace);

        run.undoComeInToPlace = g.moveFromPlace;
        run.undoComeInToPos = g.moveFromPos;

        string what = rules.WhatAt(g.moveFromPlace);
        g.curMovingPieceColor = what.Length == 2 ? what.Substring(0, 1) : string.Empty;
        g.curMovingPieceType = PieceLongType(what.Length == 2 ? what.Substring(1, 1) : string.Empty);

        g.GoingOut(null);
        char took = captures.LastMove;
        if (g.cpVal != MoveQueue.CASTLING && took != CaptureRecord.NO_CAPTURE) BringCapturedBack(rules.curMovingSide, took == CaptureRecord.EN_PASSANT);

        g.Begin();
    }

    // The captured piece is the side to move's: the move being taken back is still in the rules.
    private void BringCapturedBack(PALI side, bool enPassant)
    {
        string name = captures.GiveBack(side);
        var captured = piecesOutParentTrans?.FindChild(name);
        if (captured is not null)
        {
            if (piecesParentTrans is not null) captured.SetParent(piecesParentTrans);
            glide.GoingOut(captured);
            glide.goOutFromPos = captured.Position;
        }

        if (enPassant)
        {
            undoRun.undoComeInToPlace = glide.moveFromPlace.Substring(0, 1) + glide.moveToPlace.Substring(1, 1);
            undoRun.undoComeInToPos = LeloGutiJaga(undoRun.undoComeInToPlace);
        }
    }

    /// <summary>One frame of a move running back.</summary>
    private void PieceUndoMovementUpdate()
    {
        if (undoRun.movesUndoToDo.Length == 0 || !glide.moving) return;

        var g = glide;
        bool done = g.Step(Clock.DeltaTime, MoveTime(), UNDO_SPEED_FACTOR);
        float v = g.Progress;
        bool hops = (g.curMovingPieceType == "knight" && g.cpVal == MoveQueue.NO_MARKER) || (g.cpVal == MoveQueue.CASTLING && g.curMovingPieceType == "rook");
        g.PlaceMover(v, hops);
        g.PlaceGoingOut(undoRun.undoComeInToPos, v);

        if (done) OnUndoMoveComplete();
    }

    /// <summary>A part has run back: the next part, the other move against the computer, or the turn handed back.</summary>
    private void OnUndoMoveComplete()
    {
        var rules = enSonchalok;
        if (rules is null) return;

        var g = glide;
        var run = undoRun;
        if (g.pieceToMoveObj is not null) g.pieceToMoveObj.Name = PIECE_PREFIX + g.moveToPlace;
        if (g.pieceToGoOutObj is not null) g.pieceToGoOutObj.Name = PIECE_PREFIX + run.undoComeInToPlace;
        run.movesUndoToDo = MoveQueue.DropPart(run.movesUndoToDo, MoveQueue.NO_MARKER);

        if (IsPromotionMarker(g.cpVal))
        {
            CreatePiece(PieceTypeForArray("p", g.curMovingPieceColor), g.moveToPlace, true);
            HastenGhumado();
            if (g.pieceToMoveObj is { } promoted)
            {
                promoted.Name = PIECE_OLD_NAME;
                promoted.FindChild(INNER_MESH_NAME)?.AddComponent(new PromoteAnimScale(true));
                Scene.Remove(promoted, cameraMode == CAM_MODE.TOP ? 0f : PROMO_OLD_PAWN_LIFETIME);
            }

            run.movesUndoToDo = string.Empty;
        }

        g.ForgetModels();

        if (run.movesUndoToDo.Length > 0)
        {
            StartUndoMovement();
            return;
        }

        rules.TakeBack();
        match.MoveTakenBack();

        if (modeType == MODE_TYPE.VS_HUMAN)
        {
            g.moving = false;
            match.PassTo(rules.curMovingSide);
        }
        else
        {
            // The computer's answer is gone; the person's move before it goes too.
            if (rules.curMovingSide != humanPlayerSide && prevMoveCaptureOrNot.Length > 0)
            {
                DoTheUndo();
                return;
            }

            g.moving = false;
        }

        DetermineCurTurn();
        SwitchPlayerIGUI();
        match.TurnHandedBack(rules.curMovingSide);
        if (modeType == MODE_TYPE.VS_HUMAN) StartTurnSwitchFadeEffect();

        UndoBtnIGState();
        ShowCheckIndicator();
        SaveGameAfterUndo();
        if (modeType == MODE_TYPE.VS_CPU && rules.curMovingSide != humanPlayerSide) DMGAnurodBhejo(false);
        Rotate2dPiecesForTurnSwitch(FlatPiecesYaw());
    }
}
