using TarnuChess.Game.Content;

namespace TarnuChess.Game;

// What happens when a part of a move has landed: the next part, or the end of the move with its
// notices, check, mate, stalemate, repetition, statistics, the save and the turn switch.
public partial class MainScript
{
    private const string CASTLING_BY = "Castling by ";
    private const float CASTLING_MSG_TIME = 5f;
    private const string KINGSIDE_POSSIBLE = "Kingside Castling possible";
    private const string QUEENSIDE_POSSIBLE = "Queenside Castling possible";
    private const string CASTLING_HINT_TAIL =
        ". MOVE THE KING NEAR THE ROOK TO DO THE CASTLING MOVE. YOU CAN LEARN MORE ABOUT CASTLING BY GOING TO \"LEARN CHESS\" FROM MAIN MENU.";
    private const float CASTLING_HINT_TIME = 5f;

    /// <summary>Preference key: the long castling hint has been shown once on this machine.</summary>
    internal const string PREF_CASTLING_HINT_SHOWN = "cstPoMDd";

    internal const string CHECKMATE_TEXT = "CHECKMATE!";
    internal const string STALEMATE_TEXT = "STALEMATE, DRAW";
    private const string REPETITION_TEXT = "DRAW BY THREEFOLD REPETITION";

    /// <summary>The third time a placement occurs, the game is drawn.</summary>
    private const int REPETITION_DRAW_COUNT = 3;

    private const float CHECK_SOUND_VOL = 1f;

    /// <summary>Test hook: placements the game is to count as already seen, where no play can lead up to them.</summary>
    internal void SeenPlacementsForTest(params string[] placements)
    {
        foreach (var p in placements) repetition.Add(p);
    }

    /// <summary>A part of a move has landed.</summary>
    private void OnGutiChalnaKhatm()
    {
        var rules = enSonchalok;
        if (rules is null) return;

        bool lastPart = FinishMovePart(rules, true);
        match.PartLanded(rules.curMovingSide, lastPart);

        UndoBtnIGState();

        if (rules.movesToDo.Length > 0)
        {
            StartPieceMovement();
            return;
        }

        MoveLanded(rules);

        if (cpVal == MoveQueue.CASTLING) NotifBtmShow(true, CASTLING_BY + playerInGameNames[(int)currentTurn], CASTLING_MSG_TIME);
        CastPossiMsg();

        bool whiteInCheck = false, blackInCheck = false;
        ShowCheckIndicator(ref whiteInCheck, ref blackInCheck);
        if (whiteInCheck || blackInCheck)
        {
            PlaySoundFX(SoundKind.Check, CHECK_SOUND_VOL);
            // Player 1's own king in check counts against them; the other king's counts for them.
            bool player1King = whiteInCheck == player1isWhite;
            if (player1King) saveData.tCBO++;
            else saveData.tCTO++;

            if (rules.BKyaRajaKoCM("w"))
            {
                match.EndWithWinner(player1isWhite ? PALI.DO : PALI.EK, CHECKMATE_TEXT);
            }

            if (rules.BKyaRajaKoCM("b"))
            {
                match.EndWithWinner(player1isWhite ? PALI.EK : PALI.DO, CHECKMATE_TEXT);
            }
        }
        else
        {
            bool whiteToMove = rules.curMovingSide == PALI.EK;
            if ((whiteToMove && rules.BKyaRajaKoSM("w")) || (!whiteToMove && rules.BKyaRajaKoSM("b")))
            {
                match.EndInDraw(STALEMATE_TEXT);
                saveData.tDr++;
            }
        }

        string fen = rules.LeloPHAN();
        int space = fen.IndexOf(' ');
        string placement = space < 0 ? fen : fen.Substring(0, space);
        repetition.Add(placement);

        // A game already decided by mate or stalemate stays decided; only a live game is drawn here.
        if (tFldRepCountr == REPETITION_DRAW_COUNT && !bGameComplete)
        {
            match.EndInDraw(REPETITION_TEXT);
            saveData.tDr++;
        }

        if (!bGameComplete)
        {
            DetermineCurTurn();
            if (rules.curMovingSide == PALI.EK && gameMode == GAME_MODE.CLASSIC && modeType is MODE_TYPE.VS_CPU or MODE_TYPE.VS_HUMAN) SaveCurrentGame();
            SwitchPlayerIGUI();
            if (waitingHumanForMove)
            {
                computer.PersonToMoveAt(fen);
                HideBlinkingText();
                if (modeType == MODE_TYPE.VS_HUMAN) StartTurnSwitchFadeEffect();
            }
            else
            {
                DMGAnurodBhejo(false);
            }

            return;
        }

        GameEndSequence(match.EndText);
    }

    /// <summary>Tells the person about to move, once per game, that their king may castle.</summary>
    private void CastPossiMsg()
    {
        var rules = enSonchalok;
        if (bShnCPMITM || !waitingHumanForMove || rules is null) return;
        bool black = rules.curMovingSide == PALI.DO;
        string e = black ? "e8" : "e1", g = black ? "g8" : "g1", c = black ? "c8" : "c1";
        string at = rules.WhatAt(e);
        if (at.Length != 2 || at[1] != 'K') return;
        if (rules.PCanBeMoved(e, g)) CastShowPossiMsg(KINGSIDE_POSSIBLE);
        else if (rules.PCanBeMoved(e, c)) CastShowPossiMsg(QUEENSIDE_POSSIBLE);
    }

    /// <summary>The castling hint: a message box the first time on this machine, a banner after that.</summary>
    private void CastShowPossiMsg(string m)
    {
        var prefs = services.Prefs;
        if (prefs.HasKey(PREF_CASTLING_HINT_SHOWN))
        {
            NotifBtmShow(true, m, CASTLING_HINT_TIME);
        }
        else
        {
            MessageBoxShow(1, m.ToUpperInvariant() + CASTLING_HINT_TAIL);
            prefs.SetInt(PREF_CASTLING_HINT_SHOWN, 1);
        }

        match.CastlingHintGiven();
    }
}
