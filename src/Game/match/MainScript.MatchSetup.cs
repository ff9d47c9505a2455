namespace TarnuChess.Game;

// Setting a game up: a new or a continued game, whose turn it is, the opening announcement, and
// the board shown behind the menus.
public partial class MainScript
{
    /// <summary>Music plays a little quieter during a game than in the menus.</summary>
    private const float GANA_VOL_MUL_IG = 0.7f;
    private const float GANA_VOL_MUL_MENU = 1.0f;

    internal const string DO_TOSS_CALL = "DoToss";
    internal const string GAME_START_AFTER_TOSS_CALL = "GameStartAfterToss";

    /// <summary>After the in-game screen is up, the announcement waits this long; play starts this long after it.</summary>
    internal const float TOSS_DELAY = 1.5f;
    private const float TOSS_TO_PLAY_DELAY = 1f;
    private const float TOSS_NOTIF_TIME = 2.5f;

    private const string WILL_MOVE_FIRST = " will move first.";

    /// <summary>The lesson being played, by its index in the lesson tables.</summary>
    internal int curTutorialScreen { get; private set; }

    private readonly PlayerPanels playerPanels = new(igPlayerScaleSmall, igPlayerScaleBig);

    /// <summary>Chooses a classic game against <paramref name="type"/>, as the main menu's opponent buttons do.</summary>
    internal void ChooseClassicGame(MODE_TYPE type)
    {
        match.ChooseClassic(type);
        RefreshSetUpForModeType();
    }

    /// <summary>Chooses lesson <paramref name="v"/> as the game to start, as the lesson list does.</summary>
    internal void ChooseLesson(int v)
    {
        match.ChooseLesson();
        curTutorialScreen = v;
    }

    /// <summary>The players' names for the game about to start, as the profile has them.</summary>
    internal void TakePlayerNames() => match.TakeNames(saveData.pN[0], saveData.pN[1]);

    /// <summary>
    /// Test hook: the match's flow flags set straight, for a test whose point lies beside the play that
    /// leads to them (before the opening announcement, after the end, leaving a review).
    /// </summary>
    internal void SetFlowForTest(bool? tossDone = null, bool? gameComplete = null, bool? reviewBoard = null) =>
        match.SetFlowForTest(tossDone, gameComplete, reviewBoard);

    /// <summary>
    /// Starts a game: continues the game of slot <paramref name="v"/> when <paramref name="c"/>, otherwise a
    /// new one (a lesson in the lesson mode). <paramref name="r"/> turns the view to the player's side.
    /// </summary>
    internal void StartNewGame(int v, bool c, bool r)
    {
        // A restart leaves the game on the board.
        ArchiveLeftGame();
        CancelReviewAnalysis();
        services.Audio.Music.Volume = saveData.msV * GANA_VOL_MUL_IG;
        Clock.TimeScale = 1f;
        CancelInvoke();
        CancelComputerTurn();
        CancelTurnSwitchFade();

        bool continued = c && v >= 0 && v < saveData.slts.Count;
        match.Begin(continued ? saveData.slts[v] : null);
        animation.Stop();

        InGameDisplayForNewGame();

        DestroyAllIndicators();
        HideCheckIndicator();

        var rules = enSonchalok ??= new EnSonchalok(inChkKahaKahaSe);
        rules.chalatAahe = false;
        if (continued)
        {
            var slot = saveData.slts[v];
            saveData.dmD = slot.dmD;
            TakePlayerNames();

            rules.movesToDo = string.Empty;
            rules.suruPHAN = slot.FN;
            rules.SetStartPosition(slot.mvL);
            rules.curMovingSide = PALI.EK;
            match.SidesForClassicStart();

            UndoBtnIGState();
            ShowCheckIndicator();
        }
        else
        {
            rules.movesToDo = string.Empty;
            if (gameMode == GAME_MODE.TUTORIAL)
            {
                rules.suruPHAN = curTutorialScreen >= 0 && curTutorialScreen < tutFenArray.Length ? tutFenArray[curTutorialScreen] : string.Empty;
                rules.SetStartPosition(string.Empty);
                rules.curMovingSide = PALI.EK;
                match.SidesForLesson();
            }
            else
            {
                rules.suruPHAN = string.Empty;
                rules.SetStartPosition(string.Empty);
                rules.curMovingSide = PALI.EK;
                match.SidesForClassicStart();
            }
        }

        RecordGameStart(c ? RecordOfSlot(v) : null);

        // The panels take the names only now, after a continued game has read them from the profile.
        PlayerPanelsForNewGame();
        PositionToBoard(true);
        DetermineCurTurn();
        CameraForGameStart(r);
        Rotate2dPiecesForTurnSwitch(FlatPiecesYaw());

        if (gameMode == GAME_MODE.TUTORIAL)
        {
            if (curScreen != Parda.Tutorial) SwitchScreen(Parda.Tutorial);
        }
        else if (showHelpScreen)
        {
            SwitchScreen(Parda.Help);
        }
        else
        {
            SwitchScreen(Parda.InGame);
            match.Schedule(Scene.Loop.Scheduler, DO_TOSS_CALL, DoToss, TOSS_DELAY);
        }

        DhundlaKarDo(false);
    }

    private void PlayerPanelsForNewGame()
    {
        igPlayersParent?.SetActive(false);
        playerPanels.Shrink();
        for (int i = 0; i < 2; i++)
        {
            igPlayerScoreTexts[i]?.Owner.SetActive(false);
            if (igPlayerNameTexts[i] is { } name) name.Content = playerInGameNames[i];
            if (igPlayerAvatarImgs[i] is { } img) img.Texture = AvatarTexture(saveData.cAv[i]);
        }
    }

    /// <summary>Whose turn it is as a player index, from the side to move and who plays white.</summary>
    internal void DetermineCurTurn()
    {
        match.TurnFor(enSonchalok?.curMovingSide ?? PALI.EK);
    }

    internal static PALI Other(PALI p) => p == PALI.EK ? PALI.DO : PALI.EK;

    /// <summary>Moves the turn marker to the player to move and lets that player's panel grow.</summary>
    private void SwitchPlayerIGUI()
    {
        int t = (int)currentTurn;
        var avatar = igPlayerAvatarImgs[t]?.Owner;
        if (igPlayerTurnIndicator is not null && avatar is not null) igPlayerTurnIndicator.SetParent(avatar, false);
        playerPanels.Grow(t);
    }

    /// <summary>The opening announcement: who moves first. The player panels come up with it and then
    /// follow the turn, so both players always see whose move it is.</summary>
    private void DoToss()
    {
        NotificationShow(playerInGameNames[(int)currentTurn] + WILL_MOVE_FIRST, TOSS_NOTIF_TIME);
        igPlayersParent?.SetActive(true);
        SwitchPlayerIGUI();
        match.Schedule(Scene.Loop.Scheduler, GAME_START_AFTER_TOSS_CALL, GameStartAfterToss, TOSS_TO_PLAY_DELAY);
    }

    /// <summary>Play begins; the computer opens when it plays white.</summary>
    private void GameStartAfterToss()
    {
        match.PlayBegins();
        if (modeType == MODE_TYPE.VS_CPU && !waitingHumanForMove) DMGAnurodBhejo(false);
    }

    /// <summary>The opening announcement waits while help is read; leaving help starts it anew.</summary>
    private void TossAgainAfterHelp()
    {
        match.Schedule(Scene.Loop.Scheduler, DO_TOSS_CALL, DoToss, TOSS_AGAIN_DELAY);
    }

    /// <summary>Puts the current slot's game, or the standard start, on the board behind the menus.</summary>
    private void JustSetPrevBoard()
    {
        var rules = enSonchalok;
        if (rules is null) return;
        string moves = string.Empty;
        int c = saveData.cSlt;
        if (bSaveGameExists() && c >= 0 && c < saveData.slts.Count)
        {
            var slot = saveData.slts[c];
            captures.Restore(slot);
            rules.suruPHAN = slot.FN;
            moves = slot.mvL;
        }
        else
        {
            captures.Restore(null);
            rules.suruPHAN = string.Empty;
        }

        rules.movesToDo = string.Empty;
        rules.SetStartPosition(moves);
        PositionToBoard(true);
        ShowCheckIndicator();
    }
}
