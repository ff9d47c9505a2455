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

    /// <summary>A captured piece keeps its height for this much of its flight, then sinks to its place.</summary>
    private const float GO_OUT_SINK_FROM = 0.8f;

    /// <summary>How high a captured piece's model arcs on its way out.</summary>
    private const float GO_OUT_ARC = 3f;

    private readonly PieceGlide glide = new();
    private ParticleSystem? particlePromotion;

    // The part being animated, as the rest of the game reads it.
    internal string moveFromPlace => glide.moveFromPlace;
    internal string moveToPlace => glide.moveToPlace;
    internal string curMovingPieceType => glide.curMovingPieceType;
    internal string cpVal => glide.cpVal;
    internal SceneObject? pieceToGoOutObj => glide.pieceToGoOutObj;

    /// <summary>
    /// The part of a move, or of a move taken back, being animated: which models go where and how far
    /// along they are. A move and an undo never animate at the same time, so they share it.
    /// </summary>
    private sealed class PieceGlide
    {
        public string moveFromPlace = string.Empty;
        public string moveToPlace = string.Empty;
        public SceneObject? pieceToMoveObj;
        public SceneObject? pieceInnerMeshTrans;
        public string curMovingPieceColor = string.Empty;
        public string curMovingPieceType = string.Empty;
        public Vector3 moveFromPos;
        public Vector3 moveToPos;
        public SceneObject? pieceToGoOutObj;
        public SceneObject? pieceGoingOutInnerMeshTrans;
        public Vector3 goOutFromPos;

        /// <summary>Colour and type letter of the piece on the target square, read before the rules play the move.</summary>
        public string capturedPieceColor = string.Empty;
        public string capturedPieceType = string.Empty;

        /// <summary>The part's marker: " " none, "Q", "R", "B" or "N" a promotion, "0" castling.</summary>
        public string cpVal = MoveQueue.NO_MARKER;

        /// <summary>The animation's clock and eased progress (moveAnimTimer, moveAnimValue).</summary>
        private MoveEasing easing;

        /// <summary>bCurrentlyAnimMoving.</summary>
        public bool moving;

        public void Mover(SceneObject? piece)
        {
            pieceToMoveObj = piece;
            pieceInnerMeshTrans = piece?.FindChild(INNER_MESH_NAME);
        }

        public void GoingOut(SceneObject? piece)
        {
            pieceToGoOutObj = piece;
            pieceGoingOutInnerMeshTrans = piece?.FindChild(INNER_MESH_NAME);
        }

        public void ForgetModels()
        {
            Mover(null);
            GoingOut(null);
        }

        public void Begin()
        {
            easing.Reset();
            moving = true;
        }

        /// <summary>One frame of a part that takes <paramref name="moveTime"/>, run <paramref name="speedUp"/> times as fast; true once it has arrived.</summary>
        public bool Step(float deltaTime, float moveTime, float speedUp = 1f) => easing.Step(deltaTime, moveTime, speedUp);

        public float Progress => easing.Progress;

        /// <summary>The moving model <paramref name="v"/> of its way, hopping over the others where it <paramref name="hops"/>.</summary>
        public void PlaceMover(float v, bool hops)
        {
            if (pieceToMoveObj is not { IsRemoved: false } piece) return;
            piece.Position = moveFromPos + (moveToPos - moveFromPos) * MathUtil.Clamp01(v);
            if (hops && pieceInnerMeshTrans is not null) SetLocalY(pieceInnerMeshTrans, MathF.Sin(v * MathF.PI));
        }

        /// <summary>The captured model <paramref name="v"/> of its way to <paramref name="target"/>, in an arc.</summary>
        public void PlaceGoingOut(Vector3 target, float v)
        {
            if (pieceToGoOutObj is not { IsRemoved: false } piece) return;
            piece.Position = goOutFromPos + (target - goOutFromPos) * MathUtil.Clamp01(v);
            if (pieceGoingOutInnerMeshTrans is not null) SetLocalY(pieceGoingOutInnerMeshTrans, GO_OUT_ARC * MathF.Sin(v * MathF.PI));
        }
    }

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
        string target = rules.WhatAt(to);
        if (target.Length == 2)
        {
            glide.capturedPieceColor = target.Substring(0, 1);
            glide.capturedPieceType = target.Substring(1, 1);
        }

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

        var g = glide;
        g.moveFromPlace = q.Substring(0, 2);
        g.moveToPlace = q.Substring(2, 2);
        g.cpVal = MoveQueue.Marker(q);
        g.Mover(PieceObjAt(g.moveFromPlace));

        string landed = rules.WhatAt(g.moveToPlace);
        string type = IsPromotionMarker(g.cpVal) ? "p" : (landed.Length == 2 ? landed.Substring(1, 1) : string.Empty);
        g.curMovingPieceType = PieceLongType(type);
        g.curMovingPieceColor = landed.Length == 2 ? landed.Substring(0, 1) : string.Empty;

        g.moveFromPos = LeloGutiJaga(g.moveFromPlace);
        g.moveToPos = LeloGutiJaga(g.moveToPlace);

        DestroyAllIndicators();
        if (saveData.sLstM)
        {
            BanaoRotacindi(g.moveFromPlace, ROTACIDNI.LAL);
            BanaoRotacindi(g.moveToPlace, ROTACIDNI.LAL);
        }

        HideCheckIndicator();

        if (MoveQueue.IsLastPart(q))
        {
            match.MovePlayed();
        }

        g.GoingOut(null);
        var onTarget = PieceObjAt(g.moveToPlace);
        if (onTarget is null)
        {
            string passedSquare = g.moveToPlace.Substring(0, 1) + g.moveFromPlace.Substring(1, 1);
            var passed = g.curMovingPieceType == "pawn" && g.moveFromPlace[0] != g.moveToPlace[0] ? PieceObjAt(passedSquare) : null;
            if (passed is not null) TakeEnPassant(passed, passedSquare);
        }
        else
        {
            SendOut(onTarget, g.moveToPos, CaptureRecord.CAPTURE);
            if (g.capturedPieceColor is "w" or "b") onTarget.Name = captures.Take(g.capturedPieceColor, g.capturedPieceType);
        }

        g.Begin();
    }

    private void TakeEnPassant(SceneObject passed, string passedSquare)
    {
        NotifBtmShow(true, EN_PASSANT_MSG, EN_PASSANT_MSG_TIME);
        if (waitingHumanForMove && gameMode == GAME_MODE.CLASSIC) saveData.tEnP++;

        SendOut(passed, LeloGutiJaga(passedSquare), CaptureRecord.EN_PASSANT);
        glide.capturedPieceColor = glide.curMovingPieceColor == "w" ? "b" : "w";
        passed.Name = captures.Take(glide.capturedPieceColor, "p");
    }

    // The captured model leaves the board's parent at once, so the mover can take its square's name.
    private void SendOut(SceneObject piece, Vector3 from, char how)
    {
        glide.GoingOut(piece);
        if (piecesOutParentTrans is not null) piece.SetParent(piecesOutParentTrans);
        glide.goOutFromPos = from;
        captures.LastMoveTook(how);
    }

    private static bool IsPromotionMarker(string c) => c is "Q" or "R" or "B" or "N";

    /// <summary>One frame of the part being animated: the glide, the hop, and the captured piece's flight.</summary>
    private void GutiChalneKaEtadpu()
    {
        if (!glide.moving || enSonchalok is null || enSonchalok.movesToDo.Length == 0) return;

        bool done = glide.Step(Clock.DeltaTime, MoveTime());
        PlaceMovingPieces(glide.Progress);
        if (!done) return;

        if (gameMode == GAME_MODE.TUTORIAL) OnTutMoveComplete();
        else OnGutiChalnaKhatm();
    }

    /// <summary>Seconds a part of a move takes by the move-speed setting (kept in the slider's range when read).</summary>
    private float MoveTime() => saveData.pMvS;

    private void PlaceMovingPieces(float v)
    {
        var g = glide;
        g.PlaceMover(v, g.curMovingPieceType == "knight" || (g.cpVal == MoveQueue.CASTLING && g.curMovingPieceType == "rook"));

        var goOut = g.pieceToGoOutObj;
        if (goOut is null || goOut.IsRemoved) return;
        var counts = captures.capturedCountArray;
        Vector3 target;
        if (g.capturedPieceColor == "w") target = moveOutPlacesWArray[System.Math.Clamp(counts[0] - 1, 0, T_OUT_PLACES - 1)];
        else target = moveOutPlacesBArray[System.Math.Clamp(counts[1] - 1, 0, T_OUT_PLACES - 1)];
        if (v < GO_OUT_SINK_FROM) target.Y = goOut.Position.Y;
        g.PlaceGoingOut(target, v);
    }

    private static void SetLocalY(SceneObject o, float y)
    {
        var p = o.LocalPosition;
        o.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    /// <summary>
    /// The part just animated has landed: its model takes its new square's name, a promoted pawn is swapped
    /// (<paramref name="s"/> counts the promotion in the statistics), and the part leaves the rules' queue.
    /// Returns whether it was the move's last part.
    /// </summary>
    private bool FinishMovePart(EnSonchalok rules, bool s)
    {
        if (glide.pieceToMoveObj is { IsRemoved: false } moved) moved.Name = PIECE_PREFIX + glide.moveToPlace;
        PromotionEvent(s);
        bool last = MoveQueue.IsLastPart(rules.movesToDo);
        rules.movesToDo = MoveQueue.DropPart(rules.movesToDo, glide.cpVal);
        glide.ForgetModels();
        return last;
    }

    /// <summary>The move's last part has landed: the board takes taps again, with nothing selected.</summary>
    private void MoveLanded(EnSonchalok rules)
    {
        rules.chalatAahe = false;
        glide.moving = false;
        match.DropSelection();
    }

    /// <summary>Swaps a pawn that has just reached its last rank for the chosen piece.</summary>
    private void PromotionEvent(bool s)
    {
        var g = glide;
        if (!IsPromotionMarker(g.cpVal)) return;

        var pawn = g.pieceToMoveObj;
        if (pawn is not null)
        {
            pawn.Name = PIECE_OLD_NAME;
            pawn.FindChild(INNER_MESH_NAME)?.AddComponent(new PromoteAnimScale(true));
            if (cameraMode == CAM_MODE.TOP)
            {
                Scene.Remove(pawn);
            }
            else
            {
                Scene.Remove(pawn, PROMO_OLD_PAWN_LIFETIME);
                PlayPromotionParticles(g.moveToPlace);
            }
        }

        CreatePiece(PieceTypeForArray(g.cpVal, g.curMovingPieceColor), g.moveToPlace, true);
        HastenGhumado();
        CancelInvoke(PROMO_SOUND_CALL);
        Invoke(PROMO_SOUND_CALL, () => PlaySoundFX(SoundKind.Promotion, PROMO_SOUND_VOL), PROMO_SOUND_DELAY);
        if (s && waitingHumanForMove && gameMode == GAME_MODE.CLASSIC) saveData.tPr++;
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
