using TarnuChess.Game.Content;

namespace TarnuChess.Game;

// Closing a game: the end notice, the result's statistics and the dynamic difficulty, the score
// submission, the way to the game-over screen, and leaving a game for the main menu.
public partial class MainScript
{
    internal const string GAME_WIN_SOUND_CALL = "GameWinSound";
    internal const string GOVER_WITH_LOADING_CALL = "GOverWithLoading";
    private const float GAME_WIN_SOUND_DELAY = 0.2f;
    internal const float GOVER_DELAY = 3.5f;
    private const float GAME_END_NOTIF_TIME = 3f;

    /// <summary>Whole seconds of run time already added to the play-time statistic.</summary>
    private int timeAlreadySaved;

    /// <summary>The deciding move has landed: announce the end and book the result.</summary>
    private void GameEndSequence(string t)
    {
        KhelKhatamKaroNotifKeBaad(t);
        KeepGameInArchive();
        DeleteLastSavedGame(saveData.cSlt, false);
        HideBlinkingText();
        // The deciding move landed with the button up; a finished game takes nothing back.
        UndoBtnHide();

        bool player1Won = !bGameWasDraw && gameWinner == PALI.EK;
        bool computerWon = !bGameWasDraw && gameWinner == PALI.DO;
        if (modeType == MODE_TYPE.VS_CPU)
        {
            saveData.gPVC++;
            // A draw moves the run of wins or losses neither way.
            if (computerWon)
            {
                if (dynDmgKinnaHaarJit > 0) dynDmgKinnaHaarJit = 0;
                dynDmgKinnaHaarJit--;
            }
            else if (player1Won)
            {
                saveData.gWVC++;
                if (dynDmgKinnaHaarJit < 0) dynDmgKinnaHaarJit = 0;
                dynDmgKinnaHaarJit++;
            }

            services.Prefs.SetInt(PREF_DYNAMIC_DIFFICULTY, dynDmgKinnaHaarJit);
            if (saveData.dmD == DMG_MUSKL.PAANCH) CountMasterGame(player1Won);
        }
        else if (modeType == MODE_TYPE.VS_HUMAN)
        {
            saveData.gPVH++;
            if (player1Won) saveData.gWVH++;
        }

        SubmitScore(saveData.gWVC, saveData.pN[0]);
    }

    /// <summary>The end notice, the win sound where someone at the device won, and the game-over screen later.</summary>
    private void KhelKhatamKaroNotifKeBaad(string t)
    {
        bool winSound = modeType == MODE_TYPE.VS_HUMAN || (modeType == MODE_TYPE.VS_CPU && !bGameWasDraw && gameWinner == PALI.EK);
        // Both calls belong to the game that ended: leaving it, or starting another, drops them.
        if (winSound) match.Schedule(Scene.Loop.Scheduler, GAME_WIN_SOUND_CALL, () => PlaySoundFX(SoundKind.GameWon, 1f), GAME_WIN_SOUND_DELAY);
        match.Schedule(Scene.Loop.Scheduler, GOVER_WITH_LOADING_CALL, GOverWithLoading, GOVER_DELAY);
        NotificationShow(t, GAME_END_NOTIF_TIME);
    }

    private void GOverWithLoading() => DoLoadingThen(GameCompleteEvent);

    /// <summary>Adds the run time since the last count to the play-time statistic.</summary>
    private void CalculateCommonStats()
    {
        int now = (int)MathF.Floor(Clock.Time);
        saveData.ttP += System.Math.Max(now - timeAlreadySaved, 0);
        timeAlreadySaved = now;
    }

    /// <summary>Resets the match and returns to the main menu (which may then offer the rating prompt);
    /// <paramref name="fromTut"/> when a lesson is left.</summary>
    private void QuitToMainMenu(bool fromTut)
    {
        ArchiveLeftGame();
        CancelReviewAnalysis();
        if (!bGameComplete)
        {
            CalculateCommonStats();
            SaveProfile();
        }

        match.Leave();
        Clock.TimeScale = 1f;

        CameraSwitchMode(CAM_MODE.MAIN_MENU);
        Activate2d3d(pTp.D3);
        HideBlinkingText();

        // The announcement and the way to the game-over screen went with the match left above.
        CancelTurnSwitchFade();
        CancelComputerTurn();

        services.Audio.Music.Volume = saveData.msV * GANA_VOL_MUL_MENU;
        DhundlaKarDo(false);
        // The board stays on the table behind the menu: nothing drawn on it for the game left stays with it.
        DestroyAllIndicators();
        HideCheckIndicator();
        BackToMainMenu();

        ContinueGameBtnState();
        AskToRate();
    }
}
