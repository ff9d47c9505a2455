using System.Collections;
using TarnuChess.Platform;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Time;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

/// <summary>
/// The splash: the logo grows in over black, the main scene is built behind a progress bar, and
/// once the bar is full the logo fades and the main scene takes over. The build itself starts with the
/// first frame, so the bar usually has little left to show; a key or a click hands over as soon as the
/// main scene is built, as a line at the foot of the picture says once it is.
/// </summary>
public sealed class Logo : Behaviour
{
    private readonly IntroSkip skip;

    public Logo(IntroSkip? skip = null) => this.skip = skip ?? new IntroSkip();

    public const string MAIN_SCENE_NAME = "main";
    public const string PROGRESS_PATH = "Canvas/Parent/LoadingGroup/LoadingBack/LoadingProgress";
    public const string LOADING_GROUP_PATH = "Canvas/Parent/LoadingGroup";
    public const string LOGO_PATH = "Canvas/Parent/Logo";
    public const string BLACK_FADE_PATH = "Canvas/Parent/BlackFade";
    public const string SKIP_HINT_PATH = "Canvas/Parent/" + Content.CanvasBuilder.SkipHintName;

    /// <summary>Opacity per second with which the hint that a press goes on comes and goes.</summary>
    public const float SKIP_HINT_FADE_SPEED = 3f;

    public const int TARGET_FRAME_RATE = 60;

    /// <summary>The logo is shown alone this long (game time) before the bar follows the load.</summary>
    public const float LOAD_DELAY = 2.5f;

    /// <summary>Between the logo's fade-out starting and the main scene taking over.</summary>
    public const float ACTIVATE_DELAY = 0.7f;

    // The load holds at 0.9 until it may activate; this factor makes the bar full there.
    public const float PROGRESS_BAR_MUL = 1.11f;
    private const float PROGRESS_FULL = 0.998f;
    private const float PROGRESS_SMOOTH_TIME = 0.6f;

    private const float LOGO_MIN_SCALE = 0.75f;
    private const float LOGO_SCALE_RANGE = 0.25f;
    private const float LOGO_SHOWN = 0.97f;
    private const float LOGO_GROWTH_PER_SECOND = 0.02f;
    private const float LOGO_FADE_OUT_TIME = 0.2f;

    /// <summary>The background load runs and the progress bar follows it.</summary>
    public bool bLoading { get; private set; }

    public SceneLoadOperation? asyncLoading { get; private set; }

    /// <summary>The load's progress, smoothed; the bar shows it.</summary>
    public float loadingSmoothValue { get; private set; }

    /// <summary>How far the logo is shown, 0..1, and where that is heading.</summary>
    public float animValue { get; private set; }

    public float animTarget { get; private set; } = 1f;

    /// <summary>Extra scale that grows slowly once the logo is fully shown.</summary>
    public float logoScaleExtraVal { get; private set; }

    private Image? progressImgComp;
    private float loadingSmoothVel;
    private RectTransform? logoRectTrans;
    private CanvasGroup? logoCG;
    private CanvasGroup? blackFadeCG;
    private CanvasGroup? skipHintCG;
    private float skipHintValue;
    private float animVel;
    private float animTime = 0.6f;
    private bool bAnimScale = true;

    protected override void Start()
    {
        Clock.TimeScale = 1f;
        Clock.TargetFrameRate = TARGET_FRAME_RATE;
        progressImgComp = Scene.Find(PROGRESS_PATH)?.GetComponent<Image>();
        var logo = Scene.Find(LOGO_PATH);
        logoRectTrans = logo?.GetComponent<RectTransform>();
        logoCG = logo?.GetComponent<CanvasGroup>();
        blackFadeCG = Scene.Find(BLACK_FADE_PATH)?.GetComponent<CanvasGroup>();
        if (blackFadeCG is not null) blackFadeCG.Alpha = 1f;
        skipHintCG = Scene.Find(SKIP_HINT_PATH)?.GetComponent<CanvasGroup>();
        asyncLoading = Scene.Loop.LoadSceneAsync(MAIN_SCENE_NAME);
        asyncLoading.AllowActivation = false;
        StartRoutine(LoadAfterDelay());
    }

    private IEnumerator LoadAfterDelay()
    {
        yield return Wait.Seconds(LOAD_DELAY);
        bLoading = true;
        StartRoutine(WaitForLoad());
    }

    private IEnumerator WaitForLoad()
    {
        while (loadingSmoothValue * PROGRESS_BAR_MUL < PROGRESS_FULL) yield return null;
        bAnimScale = false;
        bLoading = false;
        animTarget = 0f;
        animTime = LOGO_FADE_OUT_TIME;
        Scene.Find(LOADING_GROUP_PATH)?.SetActive(false);
        StartRoutine(ActivateAfterDelay());
    }

    private IEnumerator ActivateAfterDelay()
    {
        yield return Wait.Seconds(ACTIVATE_DELAY);
        if (asyncLoading is not null) asyncLoading.AllowActivation = true;
    }

    protected override void Update()
    {
        // Skipping cuts what is left of the logo's time, never the build.
        if (skip.Watch(Input) && asyncLoading is { Progress: >= SceneLoadOperation.HeldProgress }) asyncLoading.AllowActivation = true;

        float dt = Clock.DeltaTime;
        if (bAnimScale)
        {
            SetLogoScale(LOGO_MIN_SCALE + LOGO_SCALE_RANGE * animValue);
            if (blackFadeCG is not null) blackFadeCG.Alpha = 1f - animValue;
        }

        if (animValue > LOGO_SHOWN)
        {
            logoScaleExtraVal += dt * LOGO_GROWTH_PER_SECOND;
            SetLogoScale(logoScaleExtraVal + LOGO_MIN_SCALE + LOGO_SCALE_RANGE * animValue);
        }

        if (logoCG is not null) logoCG.Alpha = animValue;
        // Once the main scene is built a press would go straight on: say so, until someone has pressed.
        bool offer = !skip.Requested && asyncLoading is { Progress: >= SceneLoadOperation.HeldProgress };
        skipHintValue = MathUtil.Clamp01(skipHintValue + (offer ? dt : -dt) * SKIP_HINT_FADE_SPEED);
        if (skipHintCG is not null) skipHintCG.Alpha = skipHintValue * animValue;
        animValue = Spring.Step(animValue, animTarget, ref animVel, animTime, dt);

        if (bLoading && asyncLoading is not null)
        {
            loadingSmoothValue = Spring.Step(loadingSmoothValue, asyncLoading.Progress, ref loadingSmoothVel, PROGRESS_SMOOTH_TIME, dt);
            if (progressImgComp is not null) progressImgComp.FillAmount = loadingSmoothValue * PROGRESS_BAR_MUL;
        }
    }

    private void SetLogoScale(float s)
    {
        if (logoRectTrans is null) return;
        var o = logoRectTrans.Owner;
        o.LocalScale = new System.Numerics.Vector3(s, s, o.LocalScale.Z);
    }
}
