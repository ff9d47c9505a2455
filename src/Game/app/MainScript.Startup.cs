using System.Collections;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Time;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

public partial class MainScript
{
    internal const string FIRST_LOADING_PATH = "FirstLoadingParent";
    public const string FIRST_LOADING_NAME_PATH = "FirstLoadingParent/CanvasFirstLoading/Name";
    internal const string FIRST_LOADING_HINT_PATH = "FirstLoadingParent/CanvasFirstLoading/" + Content.CanvasBuilder.SkipHintName;

    /// <summary>How long the overlay hides the scene while it settles, in game time.</summary>
    internal const float FIRST_LOADING_TIME = 4f;

    private const float NAME_FADE_TIME = 0.8f;
    private const float NAME_FADE_END = 1.0f;

    // Pauses after each start-up stage, in real time.
    private const float STAGE_SCREEN_WAIT = 0.2f;
    private const float STAGE_CONSENT_WAIT = 1.4f;
    private const float STAGE_INIT_WAIT = 0.6f;
    private const float STAGE_RULES_WAIT = 0.6f;

    /// <summary>Shared with the splash: once a key or click asked to skip, the stages run without their pauses
    /// and the overlay lifts as soon as the start-up is complete.</summary>
    private readonly IntroSkip introSkip;

    /// <summary>Reads the profile and brings older profiles and preferences up to date.</summary>
    private void LoadSavedData()
    {
        var prefs = services.Prefs;
        if (prefs.HasKey(PREF_OLD_STARTUP_COUNTER))
        {
            Run.CountStart(NextStart(prefs.GetInt(PREF_OLD_STARTUP_COUNTER, 0)));
            prefs.SetInt(PREF_STARTUP_COUNTER, strtGino);
            prefs.DeleteKey(PREF_OLD_STARTUP_COUNTER);
        }
        else
        {
            Run.CountStart(NextStart(prefs.GetInt(PREF_STARTUP_COUNTER, 0)));
            prefs.SetInt(PREF_STARTUP_COUNTER, strtGino);
        }

        saveSystem = new SaveSystem(services.Data, services.Random);
        saveData = saveSystem.Load();
        Run.UsePlayerId(saveData.eid);

        while (saveData.slts.Count < T_SV_SLTS) saveData.slts.Add(new MoneSlt());

        // The avatar list once began with another picture; indices written then point one too low.
        if (!prefs.HasKey(PREF_AVATAR_MIGRATED))
        {
            if (strtGino > 1)
            {
                for (int i = 0; i < 2; i++) saveData.cAv[i] = saveData.cAv[i] == 10 ? 0 : saveData.cAv[i] + 1;
            }

            prefs.SetInt(PREF_AVATAR_MIGRATED, 1);
        }

        // An easier strength was added at the bottom; older profiles keep the strength they played.
        if (!prefs.HasKey(PREF_DIFFICULTY_MIGRATED))
        {
            if (strtGino > 1 && saveData.dmD > DMG_MUSKL.EK) saveData.dmD--;
            prefs.SetInt(PREF_DIFFICULTY_MIGRATED, 1);
        }

        if (saveData.pN[1].Length == 0) saveData.pN[1] = avtrNames[AvatarIndex(saveData.cAv[1])];

        LoadLastSavedGame();
        SaveSlotsInit();
        SaveProfile();
        dynDmgKinnaHaarJit = prefs.GetInt(PREF_DYNAMIC_DIFFICULTY, dynDmgKinnaHaarJit);
    }

    // The count stops at its largest value rather than wrapping round to a negative (first-ever) start.
    private static int NextStart(int stored) => stored == int.MaxValue ? int.MaxValue : stored + 1;

    /// <summary>A stored avatar index that is out of range (a hand-edited file) shows the plain avatar.</summary>
    private static int AvatarIndex(int v) => v >= 0 && v < T_AVATARS ? v : 0;

    /// <summary>Shows the overlay over the settling scene: the name fades in, and the overlay lifts after a while.</summary>
    private void FirstLoadingInit()
    {
        firstLoadingParentObj = Scene.Find(FIRST_LOADING_PATH);
        firstLoadingParentObj?.SetActive(true);
        var nameGroup = Scene.Find(FIRST_LOADING_NAME_PATH)?.GetComponent<CanvasGroup>();
        if (nameGroup is not null) StartRoutine(FadeInName(nameGroup));
        StartRoutine(HideFirstLoadingAfter());
    }

    private IEnumerator FadeInName(CanvasGroup group)
    {
        float timer = 0f;
        while (true)
        {
            // Skipping shows the emblem whole at once: the splash's logo stays on screen until the menu comes.
            if (timer >= NAME_FADE_END || introSkip.Requested)
            {
                group.Alpha = 1f;
                yield break;
            }

            timer += Clock.DeltaTime;
            group.Alpha = MathUtil.Clamp01(timer / NAME_FADE_TIME);
            yield return null;
        }
    }

    private IEnumerator HideFirstLoadingAfter()
    {
        float end = Clock.Time + FIRST_LOADING_TIME;
        var hint = Scene.Find(FIRST_LOADING_HINT_PATH)?.GetComponent<CanvasGroup>();
        while (Clock.Time < end && !(introSkip.Requested && initComplete))
        {
            // The menu is ready behind the picture: a press would lift it, and the foot of the picture says so.
            if (hint is not null && initComplete) hint.Alpha = MathUtil.Clamp01(hint.Alpha + Clock.DeltaTime * Logo.SKIP_HINT_FADE_SPEED);
            yield return null;
        }
        HideFirstLoadingParent();
    }

    /// <summary>A stage's pause in real time, over at once for a player who asked to skip.</summary>
    private Wait StageWait(float seconds)
    {
        float end = Clock.RealTime + seconds;
        return Wait.Until(() => Clock.RealTime >= end || introSkip.Requested);
    }

    /// <summary>Lifts the overlay; from now on the per-frame loop runs.</summary>
    private void HideFirstLoadingParent()
    {
        firstLoadingParentObj?.SetActive(false);
        levelLoadingDone = true;
    }

    /// <summary>
    /// The start-up in stages, each followed by a real-time pause so the overlay stays smooth while
    /// the scene fills in behind it; skipping drops the pauses.
    /// </summary>
    private IEnumerator StartNextStep()
    {
        Clock.TimeScale = 1f;
        TakeScreenSize(Screen.Width, Screen.Height);
        canvasSize = ReadCanvasSize();
        yield return StageWait(STAGE_SCREEN_WAIT);

        consentService.StartFlow();
        yield return StageWait(STAGE_CONSENT_WAIT);

        // Every initialiser finds its objects before the screen machine hides the screens, which
        // must come last. The order, with those that exist: high scores, keyboard, input, board
        // lookups, camera, main menu and About, avatars, customisation, name entry, settings,
        // statistics, lessons, notifications, in-game display, game-over screen, message box,
        // rules screen, rating prompt, console, screen machine.
        HighScoresInit();
        MoreGamesInit();
        KeyboardInit();
        InputInit();
        BoardSceneInit();
        CameraInit();
        SetupUIFunctions();
        FindUIObjects();
        AvatarsInit();
        CustomizeInit();
        EnterNameInit();
        SettingsInit();
        StatsInit();
        TutorialInit();
        NotifInit();
        InGameUIInit();
        KeyboardPlayInit();
        CameraBtnsInit();
        TurnSwitchFadeInit();
        SceneAnimations.Place(Scene);
        GameOverInit();
        MsgBoxInit();
        RulesUIInit();
        RateGameInit();
        ConsoleInit();
        MenuSystemInit();
        yield return StageWait(STAGE_INIT_WAIT);

        enSonchalok = new EnSonchalok(inChkKahaKahaSe);
        JustSetPrevBoard();
        yield return StageWait(STAGE_RULES_WAIT);

        initComplete = true;
    }

    /// <summary>The window's size in pixels; drags are scaled by its width against the width they were tuned at.</summary>
    private void TakeScreenSize(float width, float height)
    {
        screenWidth = width;
        screenHeight = height;
        screenMul = width / SCREEN_REF_WIDTH;
    }

    private Rect ReadCanvasSize()
    {
        var canvas = Scene.Find(CANVAS_PATH);
        var rt = canvas?.GetComponent<RectTransform>();
        if (rt is not null) return rt.Rect;
        var c = canvas?.GetComponent<Canvas>();
        return c is null ? new Rect(0f, 0f, screenWidth, screenHeight) : new Rect(0f, 0f, c.Size.X, c.Size.Y);
    }
}
