using System.Collections;
using System.Numerics;
using TarnuChess.Game.Content;
using TarnuChess.Game.Content.Ui;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Time;
using TarnuChess.Platform.Ui;
using UiCanvas = TarnuChess.Platform.Ui.Canvas;

namespace TarnuChess.Game;

/// <summary>
/// The one camera and its five rigs. The camera always hangs under the rig of the view being shown and
/// is drawn into that rig's pose by springs, so a change of view is a glide, never a cut; the projection
/// blends between perspective and the top view's orthographic box at the same time.
/// </summary>
public partial class MainScript
{
    internal const float CAM_Y_DEFAULT = 40.0f;
    internal const float CAM_DIST_MIN = 15.0f;
    internal const float CAM_DIST_MAX = 45.0f;

    internal const string CAMERA_PATH = "Camera";

    /// <summary>Rig objects by <see cref="CAM_MODE"/>.</summary>
    internal static readonly string[] CamRigNames =
    [
        "CamParentMainMenu", "CamParentInGame", "CamParentTop", "CamParentCustomizeMain", "CamParentCustomizeBoard",
    ];

    /// <summary>Seconds the projection takes to blend into each mode's, by <see cref="CAM_MODE"/>.</summary>
    internal static readonly float[] CamBlendTimes = [5f, 5f, 0.5f, 5f, 5f];

    /// <summary>The shape the rigs are framed for; a narrower window keeps this much of the view across.</summary>
    internal const float FRAMED_ASPECT = 16f / 9f;

    /// <summary>Half the shorter side of the top view's box when nothing stands over the board.</summary>
    internal const float TOP_VIEW_HALF_HEIGHT = 5f;
    // How far the board with its widest border reaches from its middle, and the room kept between it and the display.
    internal const float TOP_VIEW_BOARD_REACH = 4.9f;
    private const float TOP_VIEW_PANEL_GAP = 6f;
    private const float TOP_VIEW_NEAR = 5f;
    private const float TOP_VIEW_FAR = 1000f;

    private const float TOP_ROT_SMOOTH = 0.2f;
    private const float TOP_TURN_SMOOTH = 0.25f;

    private readonly CameraRig cam = new();
    private readonly ProjectionBlend blend = new();
    private readonly CameraView view = new();

    /// <summary>The in-game view the player chose: <see cref="CAM_MODE.NORMAL"/> or <see cref="CAM_MODE.TOP"/>.</summary>
    private CAM_MODE cameraMode => view.Mode;

    /// <summary>The player has locked the camera: no orbit, no pinch, no turning to the side to move.</summary>
    private bool bCamLocked => view.Locked;

    internal CAM_MODE CameraMode => view.Mode;

    /// <summary>The in-game view a reset returns to.</summary>
    internal CAM_MODE CameraPrevMode => view.Previous;

    internal bool CamLocked => view.Locked;

    /// <summary>The rig the camera hangs under, or was last sent to.</summary>
    internal CAM_MODE CameraRigMode => cam.Mode;

    /// <summary>Where the main-menu rig stood at start-up, the middle of its drift.</summary>
    internal Vector3 MainMenuDriftCentre => cam.DriftCentre;

    /// <summary>The projection a view is drawn with: the top view's box, else the perspective.</summary>
    internal Matrix4x4 ProjectionFor(CAM_MODE v) => blend.For(v);

    /// <summary>Whether the projection is still blending into the view's own.</summary>
    internal bool IsBlendingProjection => Scene.Loop.Routines.IsRunning(blend.Running);

    private void CameraInit()
    {
        var camObj = FindUI(CAMERA_PATH);
        camBlurComp = camObj?.GetComponent<BlurSettings>();
        cam.Attach(camObj, FindUI);
        CameraMatrixInit();
        CameraSwitchMode(CAM_MODE.MAIN_MENU);
    }

    /// <summary>Takes the perspective from the camera's lens and builds the top view's box for the window's shape.</summary>
    private void CameraMatrixInit()
    {
        var lens = blend.HasPerspective ? null : cam.Lens;
        blend.MakeFor(Screen.Width, Screen.Height, lens is null ? null : PerspectiveFor(lens, Screen.Width, Screen.Height), TopViewProjectionFor(Screen.Width, Screen.Height));
    }

    /// <summary>
    /// The camera's lens for a window of this size. Down to the framed shape the field of view is the lens's own;
    /// a narrower window widens it just enough to keep the same view across, so the board is never cut at the sides.
    /// </summary>
    private static Matrix4x4 PerspectiveFor(Camera cam, int width, int height)
    {
        float aspect = height > 0 ? width / (float)height : FRAMED_ASPECT;
        float fov = cam.FieldOfView;
        if (aspect < FRAMED_ASPECT)
        {
            float halfAcross = MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad) * FRAMED_ASPECT;
            fov = 2f * MathF.Atan(halfAcross / aspect) * MathUtil.Rad2Deg;
        }

        return Projection.Perspective(fov, aspect, cam.NearClip, cam.FarClip);
    }

    /// <summary>
    /// The top view's box for this window: the board as large as ±5 units of the shorter side allow, clear of the
    /// banners, buttons, player panels and notices as the in-game screen lays them out for this window's size.
    /// </summary>
    private static Matrix4x4 TopViewProjectionFor(int width, int height)
    {
        if (width <= 0 || height <= 0) return Projection.Orthographic(-TOP_VIEW_HALF_HEIGHT, TOP_VIEW_HALF_HEIGHT, -TOP_VIEW_HALF_HEIGHT, TOP_VIEW_HALF_HEIGHT, TOP_VIEW_NEAR, TOP_VIEW_FAR);
        var window = new Vector2(width, height);
        var reference = UiCanvas.DefaultReferenceResolution;
        float scale = UiCanvas.ComputeScale(window, reference, CanvasFit.MatchFor(width, height, reference.X / reference.Y));
        var over = CanvasBuilder.OverTheBoard;
        Span<Rect> inWindow = stackalloc Rect[over.Count];
        for (int i = 0; i < over.Count; i++) inWindow[i] = over[i].InWindow(window, scale);

        float largest = MathF.Min(width, height) * TOP_VIEW_BOARD_REACH / TOP_VIEW_HALF_HEIGHT;
        var (side, middle) = TopViewFrame.Place(width, height, largest, inWindow, TOP_VIEW_PANEL_GAP * scale);
        return TopViewFrame.Box(width, height, side, middle, TOP_VIEW_BOARD_REACH, TOP_VIEW_NEAR, TOP_VIEW_FAR);
    }

    /// <summary>Hangs the camera under the rig of <paramref name="mode"/> where it stands and blends to that view's projection.</summary>
    private void CameraSwitchMode(CAM_MODE mode)
    {
        cam.HangUnder(mode);
        BlendToMatrix(ProjectionFor(mode), CamBlendTimes[(int)mode]);
        if (mode == CAM_MODE.NORMAL) SetCam2D3DLabel("3D");
        else if (mode == CAM_MODE.TOP) SetCam2D3DLabel("2D");
    }

    /// <summary>Starts a blend from what is on screen now to <paramref name="t"/> over <paramref name="d"/> seconds,
    /// stopping a blend that is still running.</summary>
    private RoutineHandle BlendToMatrix(Matrix4x4 t, float d)
    {
        if (IsBlendingProjection) StopRoutine(blend.Running);
        if (cam.Lens is not { } lens) return default;
        blend.Track(StartRoutine(LerpMatrixFromTo(lens.ProjectionMatrix, t, d)));
        return blend.Running;
    }

    /// <summary>The blend itself: real time, but held while the game is paused.</summary>
    private IEnumerator LerpMatrixFromTo(Matrix4x4 a, Matrix4x4 d, float u)
    {
        blend.Begin(u);
        while (!blend.Done)
        {
            while (Clock.TimeScale == 0f) yield return null;
            blend.Advance(Clock.RealDeltaTime);
            if (cam.Lens is { } lens) lens.ProjectionMatrix = MatrixLerp(a, d, blend.Fraction);
            yield return null;
        }

        if (cam.Lens is { } end) end.ProjectionMatrix = d;
    }

    internal static Matrix4x4 MatrixLerp(Matrix4x4 f, Matrix4x4 t, float tv) => Projection.Lerp(f, t, tv);

    /// <summary>A new window shape gives both projections a new aspect, also over a pause; a blend under way carries on
    /// towards the new one.</summary>
    private void CameraFollowWindow()
    {
        var lens = cam.Lens;
        int w = Screen.Width, h = Screen.Height;
        if (lens is null || blend.MadeFor(w, h)) return;
        if (w <= 0 || h <= 0) return;
        TakeScreenSize(w, h);
        blend.MakeFor(w, h, PerspectiveFor(lens, w, h), TopViewProjectionFor(w, h));
        var target = ProjectionFor(cam.Mode);
        if (IsBlendingProjection)
        {
            BlendToMatrix(target, blend.Remaining);
        }
        else
        {
            lens.ProjectionMatrix = target;
        }
    }

    /// <summary>Moves the camera rigs and blends the projection.</summary>
    private void CameraUpdate()
    {
        var under = cam.Update(Clock.DeltaTime, Clock.TimeSinceSceneLoad, orbit.Distance, orbit.Pitch, Owner.Position);
        if (under == CAM_MODE.TOP) TopViewRollUpdate();
    }

    /// <summary>Which side the top view shows at the bottom: the person's colour against the computer, the side to
    /// move between two players who do not turn the screen itself, and white otherwise; between two players the
    /// view turns only once a move has landed.</summary>
    private void TopViewRollUpdate()
    {
        bool turnsForTheMover = modeType == MODE_TYPE.VS_HUMAN && cameraMode == CAM_MODE.TOP && !saveData.tnOr;
        if (turnsForTheMover && bCurrentlyAnimMoving) return;
        float smooth = turnsForTheMover && (humanPlayerSide == PALI.EK || !bCamLocked) ? TOP_TURN_SMOOTH : TOP_ROT_SMOOTH;
        if (TopViewShowsBlackBelow()) SetCamLocalRotTopSmooth180(smooth);
        else SetCamLocalRotSmooth(smooth);
    }

    /// <summary>Whether the top view rolls black's side to the bottom of the picture.</summary>
    private bool TopViewShowsBlackBelow()
    {
        if (humanPlayerSide != PALI.DO || bCamLocked) return false;
        return modeType == MODE_TYPE.VS_CPU || (modeType == MODE_TYPE.VS_HUMAN && cameraMode == CAM_MODE.TOP && !saveData.tnOr);
    }

    /// <summary>Draws each of the camera's local angles to zero the shorter way; a settled angle is left alone.</summary>
    private void SetCamLocalRotSmooth(float timeVal) => cam.TurnToRig(timeVal, Clock.DeltaTime, roll180: false);

    /// <summary>As <see cref="SetCamLocalRotSmooth"/> for pitch and yaw, while the roll turns to 180 (black at the bottom).</summary>
    private void SetCamLocalRotTopSmooth180(float timeVal) => cam.TurnToRig(timeVal, Clock.DeltaTime, roll180: true);

    /// <summary>
    /// Turns the view to the side at the bottom: <paramref name="w"/> lets the camera glide there from where it
    /// stands instead of turning with its rig, <paramref name="r"/> restores the distance, <paramref name="y"/> the tilt.
    /// </summary>
    private void ResetCueAndCamDirection(bool w, bool r, bool y)
    {
        if (w) cam.Detach();
        float yaw = BottomSideYaw();
        orbit.FaceSide(yaw, r, y);
        SetInGameRigRotation(orbit.Pitch, yaw);
        CameraSwitchMode(view.Restore());
    }

    /// <summary>A game starts in the view the player last chose: locked, exactly as left; otherwise turned to their side when asked.</summary>
    private void CameraForGameStart(bool r)
    {
        if (bCamLocked)
        {
            CameraSwitchMode(view.Restore());
        }
        else if (r)
        {
            ResetCueAndCamDirection(true, false, false);
        }
    }

    /// <summary>The yaw that puts the side at the bottom nearest the camera: 180 looks from white's side.</summary>
    private float BottomSideYaw() => modeType switch
    {
        MODE_TYPE.VS_CPU or MODE_TYPE.ONLINE => player1isWhite ? 180f : 0f,
        MODE_TYPE.VS_HUMAN => humanPlayerSide == PALI.DO ? 0f : 180f,
        _ => 180f,
    };

    private void SetInGameRigRotation(float pitch, float yaw) => cam.TurnInGameRig(pitch, yaw);
}
