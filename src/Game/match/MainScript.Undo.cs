namespace TarnuChess.Game;

// Taking moves back: the pieces slide back like a move played backwards, captured pieces fly home
// from beside the board, a promoted piece turns back into its pawn, and the rules forget the move.
// Against the computer one undo takes back its answer and the person's move before it.
public partial class MainScript
{
    /// <summary>A move runs back this much faster than it was played.</summary>
    public const float UNDO_SPEED_FACTOR = MoveAnimation.UNDO_SPEED_FACTOR;

    /// <summary>The parts of the move being taken back; empty when no undo runs.</summary>
    internal string movesUndoToDo => animation.UndoParts;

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
            animation.BeginUndo(rules.GetLastMove());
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
        if (rules is null || !animation.NextUndoPart(out string from, out string to, out string marker)) return;

        // The move is still in the rules, so the piece is read where it stands now.
        string what = rules.WhatAt(from);
        animation.Start(from, to, marker, what.Length == 2 ? what.Substring(1, 1) : string.Empty,
            what.Length == 2 ? what.Substring(0, 1) : string.Empty, takingBack: true);

        char took = captures.LastMove;
        if (marker != MoveQueue.CASTLING && took != CaptureRecord.NO_CAPTURE) BringCapturedBack(rules.curMovingSide, took == CaptureRecord.EN_PASSANT);
    }

    // The captured piece is the side to move's: the move being taken back is still in the rules. A pawn taken in
    // passing goes back beside the target, on the mover's rank.
    private void BringCapturedBack(PALI side, bool enPassant)
    {
        string name = captures.GiveBack(side);
        var captured = piecesOutParentTrans?.FindChild(name);
        if (captured is null) return;
        if (piecesParentTrans is not null) captured.SetParent(piecesParentTrans);
        string from = animation.From;
        animation.BringBack(captured, enPassant ? from.Substring(0, 1) + animation.To.Substring(1, 1) : from);
    }

    /// <summary>One frame of a move running back.</summary>
    private void PieceUndoMovementUpdate()
    {
        if (animation.UndoParts.Length == 0 || !animation.IsRunning) return;
        if (animation.Step(Clock.DeltaTime, MoveTime())) OnUndoMoveComplete();
    }

    /// <summary>A part has run back: the next part, the other move against the computer, or the turn handed back.</summary>
    private void OnUndoMoveComplete()
    {
        var rules = enSonchalok;
        if (rules is null) return;

        var landed = animation.Land();
        if (MoveQueue.IsPromotion(landed.Marker))
        {
            CreatePiece(PieceTypeForArray("p", landed.Color), landed.Square, true);
            HastenGhumado();
            if (landed.Model is { } promoted) RetireSwappedModel(promoted);
        }

        if (animation.UndoParts.Length > 0)
        {
            StartUndoMovement();
            return;
        }

        rules.TakeBack();
        match.MoveTakenBack();

        if (modeType == MODE_TYPE.VS_HUMAN)
        {
            animation.Stop();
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

            animation.Stop();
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
