using System.Numerics;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game;

// Taking moves back: the pieces slide back like a move played backwards, captured pieces fly home
// from beside the board, a promoted piece turns back into its pawn, and the rules forget the move.
// Against the computer one undo takes back its answer and the person's move before it.
public partial class MainScript
{
    /// <summary>A move runs back this much faster than it was played.</summary>
    public const float UNDO_SPEED_FACTOR = 1.2f;

    /// <summary>The rook's part that goes back first when castling is taken back, by the king's square.</summary>
    private static readonly (string King, string Rook)[] CastlingRookParts =
        [("g1", "h1f1"), ("c1", "a1d1"), ("g8", "h8f8"), ("c8", "a8d8")];

    /// <summary>The parts of the move being taken back: origin and target (4 characters) and an optional marker.</summary>
    public string movesUndoToDo = string.Empty;

    /// <summary>The square, and its position, a captured piece comes back to.</summary>
    public string undoComeInToPlace = string.Empty;
    public Vector3 undoComeInToPos;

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
    public void DoTheUndo()
    {
        var rules = enSonchalok;
        if (rules is null) return;
        if (prevMoveCaptureOrNot.Length > 0)
        {
            movesUndoToDo = rules.GetLastMove();
            cpVal = movesUndoToDo.Length > 4 && movesUndoToDo[4] == '[' ? movesUndoToDo.Substring(5, 1) : " ";
            StartUndoMovement();
            prevMoveCaptureOrNot = prevMoveCaptureOrNot[..^1];
        }

        HideCheckIndicator();
        if (tFldRepLst.Count > 0) tFldRepLst.RemoveAt(tFldRepLst.Count - 1);
    }

    /// <summary>Starts animating the front part of <see cref="movesUndoToDo"/> back to where it came from.</summary>
    public void StartUndoMovement()
    {
        var rules = enSonchalok;
        if (rules is null || movesUndoToDo.Length < 4) return;

        moveFromPlace = movesUndoToDo.Substring(2, 2);
        moveToPlace = movesUndoToDo.Substring(0, 2);

        // The rook goes home first, then the king.
        if (movesUndoToDo.Length >= 7 && movesUndoToDo.Substring(4, 3) == "[0]")
        {
            foreach (var (king, rook) in CastlingRookParts)
            {
                if (king != moveFromPlace) continue;
                movesUndoToDo = rook + movesUndoToDo.Substring(0, 4);
                moveFromPlace = movesUndoToDo.Substring(2, 2);
                moveToPlace = movesUndoToDo.Substring(0, 2);
                break;
            }
        }

        pieceToMoveObj = PieceObjAt(moveFromPlace);
        pieceInnerMeshTrans = pieceToMoveObj?.FindChild(INNER_MESH_NAME);
        moveFromPos = LeloGutiJaga(moveFromPlace);
        moveToPos = LeloGutiJaga(moveToPlace);

        undoComeInToPlace = moveFromPlace;
        undoComeInToPos = moveFromPos;

        string what = rules.WhatAt(moveFromPlace);
        curMovingPieceColor = what.Length == 2 ? what.Substring(0, 1) : string.Empty;
        curMovingPieceType = PieceLongType(what.Length == 2 ? what.Substring(1, 1) : string.Empty);

        pieceToGoOutObj = null;
        pieceGoingOutInnerMeshTrans = null;
        char record = prevMoveCaptureOrNot.Length > 0 ? prevMoveCaptureOrNot[^1] : '0';
        if (cpVal != "0" && record != '0') BringCapturedBack(rules.curMovingSide, record == '2');

        moveAnimTimer = 0f;
        moveAnimValue = 0f;
        bCurrentlyAnimMoving = true;
    }

    // The captured piece is the side to move's: the move being taken back is still in the rules.
    private void BringCapturedBack(PALI side, bool enPassant)
    {
        int s = (int)side;
        if (capturedCountArray[s] > 0) capturedCountArray[s]--;
        var list = side == PALI.DO ? capturedPiecesBlackArray : capturedPiecesWhiteArray;
        if (list.Count > 0) list.RemoveAt(list.Count - 1);

        string name = (side == PALI.DO ? "b" : "w") + capturedCountArray[s];
        var captured = piecesOutParentTrans?.FindChild(name);
        if (captured is not null)
        {
            if (piecesParentTrans is not null) captured.SetParent(piecesParentTrans);
            pieceToGoOutObj = captured;
            pieceGoingOutInnerMeshTrans = captured.FindChild(INNER_MESH_NAME);
            goOutFromPos = captured.Position;
        }

        if (enPassant)
        {
            undoComeInToPlace = moveFromPlace.Substring(0, 1) + moveToPlace.Substring(1, 1);
            undoComeInToPos = LeloGutiJaga(undoComeInToPlace);
        }
    }

    /// <summary>One frame of a move running back.</summary>
    private void PieceUndoMovementUpdate()
    {
        if (movesUndoToDo.Length == 0 || !bCurrentlyAnimMoving) return;

        float speed = saveData.pMvS > 0f ? saveData.pMvS : 1f;
        moveAnimTimer += Clock.DeltaTime / speed * UNDO_SPEED_FACTOR;
        float t = MathUtil.Clamp01(moveAnimTimer);
        float s = 3f * t * t - 2f * t * t * t;
        moveAnimValue += (1f - moveAnimValue) * s;
        bool done = moveAnimValue >= MOVE_DONE_AT;
        if (done) moveAnimValue = 1f;

        float v = moveAnimValue;
        float k = MathUtil.Clamp01(v);
        if (pieceToMoveObj is { IsRemoved: false } moving)
        {
            moving.Position = moveFromPos + (moveToPos - moveFromPos) * k;
            bool hops = (curMovingPieceType == "knight" && cpVal == " ") || (cpVal == "0" && curMovingPieceType == "rook");
            if (hops && pieceInnerMeshTrans is not null) SetLocalY(pieceInnerMeshTrans, MathF.Sin(v * MathF.PI));
        }

        if (pieceToGoOutObj is { IsRemoved: false } returning)
        {
            returning.Position = goOutFromPos + (undoComeInToPos - goOutFromPos) * k;
            if (pieceGoingOutInnerMeshTrans is not null) SetLocalY(pieceGoingOutInnerMeshTrans, GO_OUT_ARC * MathF.Sin(v * MathF.PI));
        }

        if (done) OnUndoMoveComplete();
    }

    /// <summary>A part has run back: the next part, the other move against the computer, or the turn handed back.</summary>
    public void OnUndoMoveComplete()
    {
        var rules = enSonchalok;
        if (rules is null) return;

        if (pieceToMoveObj is not null) pieceToMoveObj.Name = PIECE_PREFIX + moveToPlace;
        if (pieceToGoOutObj is not null) pieceToGoOutObj.Name = PIECE_PREFIX + undoComeInToPlace;
        movesUndoToDo = movesUndoToDo.Length > 4 ? movesUndoToDo[4..] : string.Empty;

        if (IsPromotionMarker(cpVal))
        {
            CreatePiece(PieceTypeForArray("p", curMovingPieceColor), moveToPlace, true);
            HastenGhumado();
            if (pieceToMoveObj is { } promoted)
            {
                promoted.Name = PIECE_OLD_NAME;
                promoted.FindChild(INNER_MESH_NAME)?.AddComponent(new PromoteAnimScale(true));
                Scene.Remove(promoted, cameraMode == CAM_MODE.TOP ? 0f : PROMO_OLD_PAWN_LIFETIME);
            }

            movesUndoToDo = string.Empty;
        }

        pieceToMoveObj = null;
        pieceInnerMeshTrans = null;
        pieceToGoOutObj = null;
        pieceGoingOutInnerMeshTrans = null;

        if (movesUndoToDo.Length > 0)
        {
            StartUndoMovement();
            return;
        }

        rules.TakeBack();
        undoDoneCounter++;

        if (modeType == MODE_TYPE.VS_HUMAN)
        {
            bCurrentlyAnimMoving = false;
            humanPlayerSide = rules.curMovingSide;
        }
        else
        {
            // The computer's answer is gone; the person's move before it goes too.
            if (rules.curMovingSide != humanPlayerSide && prevMoveCaptureOrNot.Length > 0)
            {
                DoTheUndo();
                return;
            }

            bCurrentlyAnimMoving = false;
        }

        DetermineCurTurn();
        SwitchPlayerIGUI();
        if (modeType == MODE_TYPE.VS_HUMAN)
        {
            waitingHumanForMove = true;
            StartTurnSwitchFadeEffect();
        }
        else
        {
            waitingHumanForMove = rules.curMovingSide == humanPlayerSide;
        }

        UndoBtnIGState();
        ShowCheckIndicator();
        SaveGameAfterUndo();
        if (modeType == MODE_TYPE.VS_CPU && rules.curMovingSide != humanPlayerSide) DMGAnurodBhejo(false);
        Rotate2dPiecesForTurnSwitch(FlatPiecesYaw());
    }
}
