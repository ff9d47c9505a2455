using System.Numerics;
using TarnuChess.Game.Content;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game;

// From a tap to a piece standing on its new square: selection, legal targets and why a piece may not
// move, the promotion choice, playing the move in the rules, and animating each part of it.
public partial class MainScript
{
    private const float TAP_RAY_LENGTH = 1000f;

    private const string PINNED_MSG = "This piece can not be moved because it will put your King in check by opponent's ";
    private const string KING_NO_SAFE_MSG = "Your King has no safe place to move, use another piece to save the King";
    private const string IN_CHECK_MSG = "Your King is in check, this piece has no move that will save the King, so find a way to save the King";
    private const float PINNED_MSG_TIME = 5f;
    private const float IN_CHECK_MSG_TIME = 4f;

    private const string EN_PASSANT_MSG = "EN PASSANT";
    private const float EN_PASSANT_MSG_TIME = 3f;

    /// <summary>tPVl of this value asks for the promotion piece; 0..3 picks Q, R, B or N without asking.</summary>
    public const int PROMOTE_ASK = 4;

    private const string PARTICLE_PROMOTION_PATH = "ParticlePromotion";
    private const string PROMO_PARTICLE_STOP_CALL = "PromoParticleStop";
    private const string PROMO_SOUND_CALL = "PromoSound";
    private const float PROMO_OLD_PAWN_LIFETIME = 2f;
    private const float PROMO_PARTICLE_TIME = 3f;
    private const float PROMO_SOUND_DELAY = 0.3f;
    private const float PROMO_SOUND_VOL = 0.8f;

    private readonly MoveAnimation animation;
    private ParticleSystem? particlePromotion;

    // The part being animated, as the rest of the game reads it.
    internal string moveFromPlace => animation.From;
    internal string moveToPlace => animation.To;
    internal string curMovingPieceType => animation.PieceType;
    internal string cpVal => animation.Marker;
    internal SceneObject? pieceToGoOutObj => animation.Flier;

    /// <summary>What a tap on a square came to.</summary>
    public enum TapResult
    {
        /// <summary>Taps are not taken now: a move is running, it is not a person's turn, or a lesson is not open yet.</summary>
        Ignored,
        /// <summary>The lesson expects another square.</summary>
        Refused,
        Selected,
        Moved,
        /// <summary>The move waits on the promotion chooser.</summary>
        AskedPromotion,
        /// <summary>The square is no target of the selected piece, or nothing is selected.</summary>
        NoMove,
    }

    /// <summary>A press on the board: select one of the mover's pieces, or move the selected one.</summary>
    private void OnMuchhanKlic()
    {
        inChkKahaKahaSe.Clear();
        if (bCurrentlyAnimMoving) return;

        // A press that landed on a button belongs to the canvas, not to the board behind it.
        if (Input.PointerDownConsumed) return;

        var cam = Scene.MainCamera;
        if (enSonchalok is null || cam is null) return;
        if (!Scene.Raycast(cam.ScreenPointToRay(Input.PointerPosition), TAP_RAY_LENGTH, placesLayerMask, out var hit)) return;
        string name = hit.Object.Name;
        if (name.Length < PLACE_PREFIX.Length + 2) return;
        TapSquare(name.Substring(PLACE_PREFIX.Length, 2));
    }

    /// <summary>
    /// A tap on <paramref name="square"/>, from the pointer or the keyboard: it selects one of the mover's
    /// pieces, or moves the selected one there. <paramref name="promotion"/> names the piece a promoting
    /// pawn becomes where the player has already said so (a typed move), ahead of the promotion setting.
    /// </summary>
    private TapResult TapSquare(string square, string? promotion = null)
    {
        inChkKahaKahaSe.Clear();
        var rules = enSonchalok;
        if (bCurrentlyAnimMoving || rules is null) return TapResult.Ignored;
        if (rules.chalatAahe || !waitingHumanForMove) return TapResult.Ignored;
        if (gameMode == GAME_MODE.TUTORIAL && !tutCanClick) return TapResult.Ignored;

        match.Tapped(square);
        string what = rules.WhatAt(currentClickedAt);

        if (gameMode == GAME_MODE.TUTORIAL && !TutTapAccepted()) return TapResult.Refused;

        string mine = humanPlayerSide == PALI.EK ? "w" : "b";
        if (what.Length == 2 && what[0] == mine[0])
        {
            SelectPiece(rules, what);
            return TapResult.Selected;
        }

        if (promotion is not null)
        {
            rules.promoteToWhat = promotion;
            return PlayedOrNot();
        }

        if (saveData.tPVl >= 0 && saveData.tPVl < PROMOTE_ASK)
        {
            rules.promoteToWhat = toPromoteArray[saveData.tPVl];
            return PlayedOrNot();
        }

        if (selectedPieceAt.Length == 0) return TapResult.NoMove;
        string sel = rules.WhatAt(selectedPieceAt);
        if (sel.Length == 0) return TapResult.NoMove;
        if (sel[1] != 'p')
        {
            rules.promoteToWhat = "Q";
            return PlayedOrNot();
        }

        if (!rules.PCanBeMoved(selectedPieceAt, currentClickedAt)) return TapResult.NoMove;
        if (currentClickedAt[1] == '8' || currentClickedAt[1] == '1')
        {
            SwitchScreen(Parda.PromoteAsk);
            return TapResult.AskedPromotion;
        }

        rules.promoteToWhat = "Q";
        return PlayedOrNot();
    }

    private TapResult PlayedOrNot()
    {
        MoveNextStep();
        return bCurrentlyAnimMoving ? TapResult.Moved : TapResult.NoMove;
    }

    private void SelectPiece(EnSonchalok rules, string what)
    {
        match.SelectTapped();
        DestroyAllIndicators();
        BanaoRotacindi(selectedPieceAt, ROTACIDNI.NILA);
        if (!saveData.sLegM) return;

        bool any = false;
        foreach (var sq in allMovesPlacesIDs)
        {
            if (!rules.PCanBeMoved(selectedPieceAt, sq)) continue;
            BanaoRotacindi(sq, ROTACIDNI.HARA);
            any = true;
        }

        if (any || rules.curMovingSide != humanPlayerSide || inChkKahaKahaSe.Count == 0) return;
        ExplainRefusal(rules, what);
    }

    // Says why the selected piece has nowhere to go: a pin, or a check it cannot answer.
    private void ExplainRefusal(EnSonchalok rules, string what)
    {
        string checker = rules.inCheckFromPlace;
        foreach (var entry in inChkKahaKahaSe)
        {
            if (entry.Key != checker)
            {
                string title = PieceLongTitleType(LetterAt(rules, entry.Key));
                NotificationShow(PINNED_MSG + title + " on " + entry.Key, PINNED_MSG_TIME);
                return;
            }

            if (inChkKahaKahaSe.Count == 1)
            {
                NotificationShow(what[1] == 'K' ? KING_NO_SAFE_MSG : IN_CHECK_MSG, IN_CHECK_MSG_TIME);
                return;
            }
        }
    }

    private static string LetterAt(EnSonchalok rules, string square)
    {
        string w = rules.WhatAt(square);
        return w.Length == 2 ? w.Substring(1, 1) : string.Empty;
    }

    /// <summary>Plays the selected piece's move to the tapped square and starts showing it.</summary>
    private void MoveNextStep()
    {
        var rules = enSonchalok;
        if (rules is null || selectedPieceAt.Length == 0 || !rules.PCanBeMoved(selectedPieceAt, currentClickedAt)) return;

        PlayInRules(rules, selectedPieceAt, currentClickedAt);
        match.PassTo(rules.curMovingSide);
        StartPieceMovement();
        IGCamBtnsShowHide(false);
    }

    // The rules play the move and queue its parts; what stood on the target is noted first for the capture.
    private void PlayInRules(EnSonchalok rules, string from, string to)
    {
        animation.NoteTaken(rules.WhatAt(to));
        rules.PMoveTo(from, to);
        rules.curMovingSide = Other(rules.curMovingSide);
    }

    /// <summary>The promotion chooser's four buttons: 0 queen, 1 rook, 2 bishop, 3 knight.</summary>
    private void OnPromoteAskChoosen(int val)
    {
        if (enSonchalok is null || val < 0 || val >= toPromoteArray.Length) return;
        enSonchalok.promoteToWhat = toPromoteArray[val];
        MoveNextStep();
        SwitchScreen(gameMode == GAME_MODE.TUTORIAL ? Parda.Tutorial : Parda.InGame);
    }

    /// <summary>Starts animating the first part still queued in the rules' animation queue.</summary>
    private void StartPieceMovement()
    {
        var rules = enSonchalok;
        if (rules is null) return;
        string q = rules.movesToDo;
        if (q.Length < MoveQueue.PART_LENGTH) return;

        string from = q.Substring(0, 2), to = q.Substring(2, 2), marker = MoveQueue.Marker(q);
        // A promoting pawn's model still moves as a pawn.
        string landed = rules.WhatAt(to);
        string type = MoveQueue.IsPromotion(marker) ? "p" : (landed.Length == 2 ? landed.Substring(1, 1) : string.Empty);
        animation.Start(from, to, marker, type, landed.Length == 2 ? landed.Substring(0, 1) : string.Empty, takingBack: false);

        DestroyAllIndicators();
        if (saveData.sLstM)
        {
            BanaoRotacindi(from, ROTACIDNI.LAL);
            BanaoRotacindi(to, ROTACIDNI.LAL);
        }

        HideCheckIndicator();

        if (MoveQueue.IsLastPart(q)) match.MovePlayed();

        var onTarget = PieceObjAt(to);
        if (onTarget is null)
        {
            string passedSquare = to.Substring(0, 1) + from.Substring(1, 1);
            var passed = animation.PieceType == "pawn" && from[0] != to[0] ? PieceObjAt(passedSquare) : null;
            if (passed is not null) TakeEnPassant(passed, passedSquare);
        }
        else
        {
            SendOut(onTarget, LeloGutiJaga(to), CaptureRecord.CAPTURE);
        }
    }

    private void TakeEnPassant(SceneObject passed, string passedSquare)
    {
        NotifBtmShow(true, EN_PASSANT_MSG, EN_PASSANT_MSG_TIME);
        if (waitingHumanForMove && gameMode == GAME_MODE.CLASSIC) saveData.tEnP++;

        animation.NoteTakenInPassing();
        SendOut(passed, LeloGutiJaga(passedSquare), CaptureRecord.EN_PASSANT, "p");
    }

    // The captured model leaves the board's parent at once, so the mover can take its square's name; it takes its
    // place in the capture order and flies there. A pawn taken in passing is named a pawn whatever the target held.
    private void SendOut(SceneObject piece, Vector3 from, char how, string? type = null)
    {
        if (piecesOutParentTrans is not null) piece.SetParent(piecesOutParentTrans);
        captures.LastMoveTook(how);
        string color = animation.TakenColor;
        if (color is "w" or "b") piece.Name = captures.Take(color, type ?? animation.TakenType);
        animation.SendOut(piece, from, OutPlace(color));
    }

    /// <summary>The place beside the board of the last piece of <paramref name="color"/> taken.</summary>
    private Vector3 OutPlace(string color)
    {
        var counts = captures.capturedCountArray;
        return color == "w"
            ? moveOutPlacesWArray[System.Math.Clamp(counts[0] - 1, 0, T_OUT_PLACES - 1)]
            : moveOutPlacesBArray[System.Math.Clamp(counts[1] - 1, 0, T_OUT_PLACES - 1)];
    }

    /// <summary>One frame of the part being animated: the glide, the hop, and the captured piece's flight.</summary>
    private void GutiChalneKaEtadpu()
    {
        if (!animation.IsRunning || enSonchalok is null || enSonchalok.movesToDo.Length == 0) return;
        if (!animation.Step(Clock.DeltaTime, MoveTime())) return;

        if (gameMode == GAME_MODE.TUTORIAL) OnTutMoveComplete();
        else OnGutiChalnaKhatm();
    }

    /// <summary>Seconds a part of a move takes by the move-speed setting (kept in the slider's range when read).</summary>
    private float MoveTime() => saveData.pMvS;

    /// <summary>
    /// The part just animated has landed: its model takes its new square's name, a promoted pawn is swapped
    /// (<paramref name="s"/> counts the promotion in the statistics), and the part leaves the rules' queue.
    /// Returns whether it was the move's last part.
    /// </summary>
    private bool FinishMovePart(EnSonchalok rules, bool s)
    {
        var landed = animation.Land();
        PromotionEvent(landed, s);
        bool last = MoveQueue.IsLastPart(rules.movesToDo);
        rules.movesToDo = MoveQueue.DropPart(rules.movesToDo, landed.Marker);
        return last;
    }

    /// <summary>The move's last part has landed: the board takes taps again, with nothing selected.</summary>
    private void MoveLanded(EnSonchalok rules)
    {
        rules.chalatAahe = false;
        animation.Stop();
        match.DropSelection();
    }

    /// <summary>Swaps a pawn that has just reached its last rank for the chosen piece.</summary>
    private void PromotionEvent(LandedPart part, bool s)
    {
        if (!MoveQueue.IsPromotion(part.Marker)) return;

        if (part.Model is { } pawn)
        {
            RetireSwappedModel(pawn);
            if (cameraMode != CAM_MODE.TOP) PlayPromotionParticles(part.Square);
        }

        CreatePiece(PieceTypeForArray(part.Marker, part.Color), part.Square, true);
        HastenGhumado();
        CancelInvoke(PROMO_SOUND_CALL);
        Invoke(PROMO_SOUND_CALL, () => PlaySoundFX(SoundKind.Promotion, PROMO_SOUND_VOL), PROMO_SOUND_DELAY);
        if (s && waitingHumanForMove && gameMode == GAME_MODE.CLASSIC) saveData.tPr++;
    }

    /// <summary>
    /// The model a promotion replaces, or that a promotion taken back replaces, shrinks away under its own name; in
    /// the top view, where no shrinking is seen, it goes at once.
    /// </summary>
    private void RetireSwappedModel(SceneObject model)
    {
        model.Name = PIECE_OLD_NAME;
        model.FindChild(INNER_MESH_NAME)?.AddComponent(new PromoteAnimScale(true));
        Scene.Remove(model, cameraMode == CAM_MODE.TOP ? 0f : PROMO_OLD_PAWN_LIFETIME);
    }

    private void PlayPromotionParticles(string square)
    {
        particlePromotion ??= Scene.Find(PARTICLE_PROMOTION_PATH)?.GetComponent<ParticleSystem>();
        var ps = particlePromotion;
        if (ps is null) return;
        ps.Owner.Position = LeloGutiJaga(square);
        ps.Owner.SetActive(true);
        ps.Clear();
        ps.Play();
        CancelInvoke(PROMO_PARTICLE_STOP_CALL);
        Invoke(PROMO_PARTICLE_STOP_CALL, () =>
        {
            ps.Stop();
            ps.Owner.SetActive(false);
        }, PROMO_PARTICLE_TIME);
    }
}
