using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

// The settings screen: three groups of controls shown one at a time. Every control writes its profile
// field at once; the profile reaches the file when the screen is left.
public partial class MainScript
{
    internal const int T_SETT_GRPS = 3;

    internal const string SETTINGS_PATH = "Canvas/A/Settings/";
    internal const string SETT_PARENT_PATH = "Canvas/A/Settings/Box/Parent/";
    internal const string SETT_GROUP_PATH = SETT_PARENT_PATH + "Group";
    internal const string SETT_TAB_BTN_PATH = SETT_PARENT_PATH + "TabGroup/TabBtn";
    private const string SETT_SEL_TAB_ARROW_PATH = SETT_PARENT_PATH + "TabGroup/TabBtn0/SelectedArrow";
    private const string SETT_PREV_GROUP_PATH = SETTINGS_PATH + "Box/PrevGroup";
    private const string SETT_NEXT_GROUP_PATH = SETTINGS_PATH + "Box/NextGroup";
    internal const string SETT_BACK_BTN_PATH = SETTINGS_PATH + "BackBtn";

    internal const string SETT_LEGAL_MOVES_PATH = SETT_PARENT_PATH + "Group0/ShowLegalMovesT";
    internal const string SETT_LAST_MOVE_PATH = SETT_PARENT_PATH + "Group0/ShowLastMoveT";
    internal const string SETT_MOVE_SPEED_PATH = SETT_PARENT_PATH + "Group0/MoveSpeedSlider";
    internal const string SETT_TURN_ORIENTATION_PATH = SETT_PARENT_PATH + "Group0/TurnOrientationT";
    internal const string SETT_FULLSCREEN_PATH = SETT_PARENT_PATH + "Group0/FullscreenT";
    internal const string SETT_SOUND_PATH = SETT_PARENT_PATH + "Group1/SoundEnabled";
    internal const string SETT_MUSIC_PATH = SETT_PARENT_PATH + "Group1/MusicSlider";
    internal const string SETT_PROMOTE_PATH = SETT_PARENT_PATH + "Group2/ToPromoteSlider";
    internal const string SETT_KNIGHTS_PATH = SETT_PARENT_PATH + "Group2/KR";

    // The speed slider reads the other way round from the stored duration: slider = 6 − pMvS.
    private const float MOVE_SPEED_MIRROR = 6f;
    public const float MOVE_SPEED_SLIDER_MIN = 1f;
    public const float MOVE_SPEED_SLIDER_MAX = 4f;

    /// <summary>The move durations the speed slider can give, fastest and slowest.</summary>
    public const float MOVE_TIME_SHORTEST = MOVE_SPEED_MIRROR - MOVE_SPEED_SLIDER_MAX;
    public const float MOVE_TIME_LONGEST = MOVE_SPEED_MIRROR - MOVE_SPEED_SLIDER_MIN;

    public const float MUSIC_VOLUME_MAX = 1f;

    // Close to the default duration the slider settles on it, so the default can be found again.
    private const float MOVE_SPEED_DEFAULT = 4f;
    private const float MOVE_SPEED_SNAP_LOW = 3.92f;
    private const float MOVE_SPEED_SNAP_HIGH = 4.08f;

    private const float SOUND_ON_VALUE = 1f;
    private const float SOUND_OFF_VALUE = 0f;

    /// <summary>The group shown; kept for the run.</summary>
    private int curSettGrp;

    private readonly SceneObject?[] settGrpsArray = new SceneObject?[T_SETT_GRPS];
    private readonly SceneObject?[] settTabBtns = new SceneObject?[T_SETT_GRPS];
    private SceneObject? settSelTabArowTrans;

    private Toggle? settLegalMovesToggle;
    private Toggle? settLastMoveToggle;
    private Slider? settMoveSpeedSlider;
    private Toggle? settTurnOrientationToggle;
    private Toggle? settFullscreenToggle;
    private Toggle? settSoundToggle;
    private Slider? settMusicSlider;
    private Slider? settPromoteSlider;
    private Toggle? settKnightsToggle;

    /// <summary>The settings group shown.</summary>
    internal int SettingsGroup => curSettGrp;

    private void SettingsInit()
    {
        settLegalMovesToggle = OnToggle(SETT_LEGAL_MOVES_PATH, OnShowLegalMovesToggle);
        settLastMoveToggle = OnToggle(SETT_LAST_MOVE_PATH, OnShowLastMoveToggle);
        settMoveSpeedSlider = OnSlider(SETT_MOVE_SPEED_PATH, OnMoveSpeedSliderValueChange);
        settTurnOrientationToggle = OnToggle(SETT_TURN_ORIENTATION_PATH, OnTurnOrientationToggle);
        settFullscreenToggle = OnToggle(SETT_FULLSCREEN_PATH, OnFullscreenToggle);
        settSoundToggle = OnToggle(SETT_SOUND_PATH, OnSoundEnabledToggle);
        settMusicSlider = OnSlider(SETT_MUSIC_PATH, OnMusicSliderValueChange);
        settPromoteSlider = OnSlider(SETT_PROMOTE_PATH, OnToPromoteSliderValueChange);
        settKnightsToggle = OnToggle(SETT_KNIGHTS_PATH, OnKRToggle);
        // The value is stored first; the click that follows turns the knights already standing.
        settKnightsToggle?.Click.AddListener(HastenGhumado);

        for (int i = 0; i < T_SETT_GRPS; i++)
        {
            int g = i;
            OnClick(SETT_TAB_BTN_PATH + i, () =>
            {
                PlayButtonClickSound();
                SwitchSettingsGroup(g);
            });
        }

        OnClick(SETT_PREV_GROUP_PATH, () => StepSettingsGroup(-1));
        OnClick(SETT_NEXT_GROUP_PATH, () => StepSettingsGroup(1));
        OnClick(SETT_BACK_BTN_PATH, BackButtonFunctions);

        for (int i = 0; i < T_SETT_GRPS; i++)
        {
            settGrpsArray[i] = FindUI(SETT_GROUP_PATH + i);
            settTabBtns[i] = FindUI(SETT_TAB_BTN_PATH + i);
        }

        settSelTabArowTrans = FindUI(SETT_SEL_TAB_ARROW_PATH);

        settLegalMovesToggle?.SetIsOnWithoutNotify(saveData.sLegM);
        settLastMoveToggle?.SetIsOnWithoutNotify(saveData.sLstM);
        settMoveSpeedSlider?.SetValueWithoutNotify(MOVE_SPEED_MIRROR - saveData.pMvS);
        settTurnOrientationToggle?.SetIsOnWithoutNotify(saveData.tnOr);
        // The window is sized by the desktop itself; the stored flag stays as it is.
        settFullscreenToggle?.Owner.SetActive(false);
        settSoundToggle?.SetIsOnWithoutNotify(saveData.snV > SOUND_ON_ABOVE);
        settMusicSlider?.SetValueWithoutNotify(saveData.msV);
        settPromoteSlider?.SetValueWithoutNotify(saveData.tPVl);
        settKnightsToggle?.SetIsOnWithoutNotify(saveData.kR);

        SwitchSettingsGroup(curSettGrp);
        SetGanaVol(GANA_VOL_MUL_MENU);
    }

    /// <summary>Shows group <paramref name="val"/> alone and moves the tab marker under its tab.</summary>
    internal void SwitchSettingsGroup(int val)
    {
        if (val < 0 || val >= T_SETT_GRPS) return;
        curSettGrp = val;
        for (int i = 0; i < T_SETT_GRPS; i++) settGrpsArray[i]?.SetActive(i == val);
        MoveTabMarker(settSelTabArowTrans, settTabBtns[val]);
    }

    private void StepSettingsGroup(int by)
    {
        PlayButtonClickSound();
        int g = curSettGrp + by;
        if (g > T_SETT_GRPS - 1) g = 0;
        if (g < 0) g = T_SETT_GRPS - 1;
        SwitchSettingsGroup(g);
    }

    /// <summary>Puts a tab row's marker first under <paramref name="tab"/> and lets it unfold again.</summary>
    private static void MoveTabMarker(SceneObject? marker, SceneObject? tab)
    {
        if (marker is null || tab is null) return;
        marker.SetParent(tab, keepWorldPose: false);
        marker.SetAsFirstSibling();
        marker.SetActive(false);
        marker.SetActive(true);
    }

    private void OnShowLegalMovesToggle(bool v)
    {
        saveData.sLegM = v;
        // A selection made before the change loses its targets now, not at the next tap.
        if (!v) HideIndicators(ROTACIDNI.HARA);
    }

    private void OnShowLastMoveToggle(bool v)
    {
        saveData.sLstM = v;
        if (!v) HideIndicators(ROTACIDNI.LAL);
    }

    private void OnMoveSpeedSliderValueChange(float v)
    {
        float speed = MOVE_SPEED_MIRROR - v;
        if (speed > MOVE_SPEED_SNAP_LOW && speed < MOVE_SPEED_SNAP_HIGH)
        {
            speed = MOVE_SPEED_DEFAULT;
            settMoveSpeedSlider?.SetValueWithoutNotify(MOVE_SPEED_MIRROR - MOVE_SPEED_DEFAULT);
        }

        saveData.pMvS = speed;
    }

    private void OnTurnOrientationToggle(bool v) => saveData.tnOr = v;

    private void OnFullscreenToggle(bool val) => saveData.fsOn = val;

    private void OnSoundEnabledToggle(bool val) => saveData.snV = val ? SOUND_ON_VALUE : SOUND_OFF_VALUE;

    private void OnMusicSliderValueChange(float val)
    {
        saveData.msV = val;
        SetGanaVol(bGamePaused ? GANA_VOL_MUL_IG : GANA_VOL_MUL_MENU);
    }

    private void OnToPromoteSliderValueChange(float val) =>
        saveData.tPVl = System.Math.Clamp((int)MathF.Round(val), 0, PROMOTE_ASK);

    private void OnKRToggle(bool val) => saveData.kR = val;

    /// <summary>The music player's volume: the music setting times <paramref name="val"/>.</summary>
    private void SetGanaVol(float val) => services.Audio.Music.Volume = saveData.msV * val;

    private Toggle? OnToggle(string path, Action<bool> a)
    {
        var t = FindUI<Toggle>(path);
        if (t is null) return null;
        t.ValueChanged.AddListener(a);
        // The click follows the new value, so switching sound on is answered by a click and off by none.
        t.Click.AddListener(PlayButtonClickSound);
        return t;
    }

    private Slider? OnSlider(string path, Action<float> a)
    {
        var s = FindUI<Slider>(path);
        s?.ValueChanged.AddListener(a);
        return s;
    }
}
