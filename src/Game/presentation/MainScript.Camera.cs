using System.Collections;
using System.Numerics;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Time;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

/// <summary>
/// The one camera and its five rigs. The camera always hangs under the rig of the view being shown and
/// is drawn into that rig's pose by springs, so a change of view is a glide, never a cut; the projection
/// blends between perspective and the top view's orthographic box at the same time.
/// </summary>
public partial class MainScript
{
    public const float CAM_Y_DEFAULT = 40.0f;
    public const float CAM_DIST_MIN = 15.0f;
    public const float CAM_DIST_MAX = 45.0f;

    public const string CAMERA_PATH = "Camera";

    /// <summary>Rig objects by <see cref="CAM_MODE"/>.</summary>
    public static readonly string[] CamRigNames =
    [
        "CamParentMainMenu", "CamParentInGame", "CamParentTop", "CamParentCustomizeMain", "CamParentCustomizeBoard",
    ];

    /// <summary>Seconds the projection takes to blend into each mode's, by <see cref="CAM_MODE"/>.</summary>
    public static readonly float[] CamBlendTimes = [5f, 5f, 0.5f, 5f, 5f];

    /// <summary>Where the camera waits before its first glide into the main-menu rig.</summary>
    private static readonly Vector3 CamStartPosition = new(1.6f, 7.1f, -7.5f);
    private static readonly Vector3 CamStartEuler = new(0f, 180f, 0f);

    /// <summary>The shape the rigs are framed for; a narrower window keeps this much of the view across.</summary>
    public const float FRAMED_ASPECT = 16f / 9f;

    /// <summary>Half the height of the top view's box; its width follows the window.</summary>
    public const float TOP_VIEW_HALF_HEIGHT = 5f;
    // How far the board with its widest border reaches from its middle, and the room kept above the player panels.
    public const float TOP_VIEW_BOARD_REACH = 4.9f;
    private const float TOP_VIEW_PANEL_GAP = 6f;
    private const string PLAYER_PANEL_PATH = "Canvas/A/InGame/PlayersParent/P1";
    private const float TOP_VIEW_NEAR = 5f;
    private const float TOP_VIEW_FAR = 1000f;

    // The in-game camera sits a little below the pivot's axis, so the board's centre lies a touch above mid-screen.
    private const float CAM_IN_GAME_DROP = 0.11f;

    private const float MM_LOCAL_POS_SMOOTH = 0.8f;
    private const float MM_LOCAL_ROT_SMOOTH = 0.4f;
    private const float MM_DRIFT_DELAY = 1.5f;
    private const float MM_DRIFT_AMPLITUDE = 1.3f;
    private const float MM_DRIFT_DEPTH = 1.8f;
    private const float MM_DRIFT_SPEED = 0.18f;
    private const float CUSTOMIZE_SMOOTH = 0.3f;
    private const float IN_GAME_SMOOTH = 0.3f;
    private const float TOP_POS_SMOOTH = 0.2f;
    private const float TOP_ROT_SMOOTH = 0.2f;
    private const float TOP_TURN_SMOOTH = 0.25f;

    // A local angle at or below this counts as settled; springs aim just above zero so they settle on it.
    private const float LOCAL_ANGLE_SETTLED = 0.0001f;
    private const float LOCAL_ANGLE_AIM = 0.00001f;

    private readonly CameraRig cam = new();
    private readonly ProjectionBlend blend = new();

    /// <summary>The player has locked the camera: no orbit, no pinch, no turning to the side to move.</summary>
    private bool bCamLocked;

    /// <summary>The camera, its five rigs and the springs that draw it into the pose of the rig it hangs under.</summary>
    private sealed class CameraRig
    {
        public SceneObject? camObj;
        public Camera? mainCam;
        public readonly SceneObject?[] camRigs = new SceneObject?[CamRigNames.Length];

        /// <summary>The rig the camera was last sent to; a resized window re-aims the projection at its matrix.</summary>
        public CAM_MODE camRigMode = CAM_MODE.MAIN_MENU;

        public Vector3 camLocalPosVel;
        public Vector3 camLocalRotVel;
        public Vector3 camParentPosVel;

        // The main menu's drift: its phase, and the rig's start pose it wanders around.
        public float camBobAnimVal;
        public Vector3 camParentMMStartPos;
        public Vector3 camParentMMStartRot;

        public SceneObject? Rig(CAM_MODE mode) => camRigs[(int)mode];

        /// <summary>Hangs the camera under the rig of <paramref name="mode"/>, keeping its place in the world.</summary>
        public void HangUnder(CAM_MODE mode)
        {
            camRigMode = mode;
            var rig = Rig(mode);
            if (camObj is not null && rig is not null) camObj.SetParent(rig);
        }

        /// <summary>Draws the camera's local position towards <paramref name="target"/>.</summary>
        public void GlideTo(Vector3 target, float smooth, float dt)
        {
            if (camObj is not null) camObj.LocalPosition = Spring.Step(camObj.LocalPosition, target, ref camLocalPosVel, smooth, dt);
        }

        /// <summary>Draws each local angle to zero the shorter way, a settled one left alone; with
        /// <paramref name="roll180"/> the roll turns to 180 instead (black at the bottom).</summary>
        public void TurnToRig(float timeVal, float dt, bool roll180)
        {
            if (camObj is null) return;
            var e = camObj.LocalEulerAngles;
            float x = SmoothLocalAngleToZero(e.X, ref camLocalRotVel.X, timeVal, dt);
            float y = SmoothLocalAngleToZero(e.Y, ref camLocalRotVel.Y, timeVal, dt);
            float z = roll180
                ? Spring.StepAngle(e.Z, 180f, ref camLocalRotVel.Z, timeVal, dt)
                : SmoothLocalAngleToZero(e.Z, ref camLocalRotVel.Z, timeVal, dt);
            camObj.LocalEulerAngles = new Vector3(x, y, z);
        }

        /// <summary>The main-menu rig wanders slowly around where it started.</summary>
        public void Drift(SceneObject rig, float dt)
        {
            float s = MM_DRIFT_AMPLITUDE * MathF.Sin(camBobAnimVal);
            float c = MM_DRIFT_AMPLITUDE * MathF.Cos(camBobAnimVal);
            rig.SetPose(
                camParentMMStartPos + new Vector3(s, 0f, MM_DRIFT_DEPTH * s * c),
                MathUtil.FromEuler(camParentMMStartRot + new Vector3(s, s * c, s * c)));
            camBobAnimVal += MM_DRIFT_SPEED * dt;
        }
    }

    /// <summary>The two projections the views blend between, the window they were made for, and the blend under way.</summary>
    private sealed class ProjectionBlend
    {
        /// <summary>The perspective, from the camera's lens.</summary>
        public Matrix4x4 mtrP;

        /// <summary>The top view's orthographic box.</summary>
        public Matrix4x4 mtrO;

        /// <summary>The running blend, if any.</summary>
        public RoutineHandle mtrC;

        public int windowWidth, windowHeight;
        public float elapsed, duration;

        public Matrix4x4 For(CAM_MODE v) => v == CAM_MODE.TOP ? mtrO : mtrP;

        public bool MadeFor(int width, int height) => width == windowWidth && height == windowHeight;

        public float Remaining => MathF.Max(0f, duration - elapsed);
    }

    /// <summary>The in-game view the player chose: <see cref="CAM_MODE.NORMAL"/> or <see cref="CAM_MODE.TOP"/>.</summary>
    public CAM_MODE CameraMode => cameraMode;

    /// <summary>The in-game view a reset returns to.</summary>
    public CAM_MODE CameraPrevMode => cameraPrevMode;

    /// <summary>The rig the camera hangs under, or was last sent to.</summary>
    public CAM_MODE CameraRigMode => cam.camRigMode;

    public bool CamLocked => bCamLocked;

    /// <summary>Where the main-menu rig stood at start-up, the middle of its drift.</summary>
    public Vector3 MainMenuDriftCentre => cam.camParentMMStartPos;

    /// <summary>The projection a view is drawn with: the top view's box, else the perspective.</summary>
    public Matrix4x4 ProjectionFor(CAM_MODE v) => blend.For(v);

    /// <summary>Whether the projection is still blending into the view's own.</summary>
    public bool IsBlendingProjection => Scene.Loop.Routines.IsRunning(blend.mtrC);

    public void CameraInit()
    {
        var camObj = cam.camObj = FindUI(CAMERA_PATH);
        cam.mainCam = camObj?.GetComponent<Camera>();
        camBlurComp = camObj?.GetComponent<BlurSettings>();
        for (int i = 0; i < CamRigNames.Length; i++) cam.camRigs[i] = FindUI(CamRigNames[i]);

        var mm = cam.Rig(CAM_MODE.MAIN_MENU);
        if (mm is not null)
        {
            cam.camParentMMStartPos = mm.Position;
            cam.camParentMMStartRot = mm.EulerAngles;
        }

        if (camObj is not null)
        {
            camObj.SetParent(null);
            camObj.SetPose(CamStartPosition, MathUtil.FromEuler(CamStartEuler));
        }

        CameraMatrixInit();
        CameraSwitchMode(CAM_MODE.MAIN_MENU);
    }

    /// <summary>Takes the perspective from the camera's lens and builds the top view's box for the window's shape.</summary>
    public void CameraMatrixInit()
    {
        if (blend.mtrP == default && cam.mainCam is not null) blend.mtrP = PerspectiveFor(cam.mainCam, Screen.Width, Screen.Height);
        blend.windowWidth = Screen.Width;
        blend.windowHeight = Screen.Height;
        blend.mtrO = TopViewProjectionFor(Screen.Width, Screen.Height);
    }

    /// <summary>
    /// The camera's lens for a window of this size. Down to the framed shape the field of view is the lens's own;
    /// a narrower window widens it just enough to keep the same view across, so the board is never cut at the sides.
    /// </summary>
    public static Matrix4x4 PerspectiveFor(Camera cam, int width, int height)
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
    /// The top view's box: ±5 units high and as wide as the window's shape asks. A window taller than it
    /// is wide keeps ±5 across and grows in height instead, so the board is never cut at the sides.
    /// On a window wider than tall the board fills the height, and the grown player panel in a bottom corner
    /// (reaching <paramref name="panelUp"/> pixels up and <paramref name="panelIn"/> in from the side) would
    /// cover its corner squares; the box then reaches further down, just far enough for the board to clear them.
    /// </summary>
    public static Matrix4x4 TopViewProjection(int width, int height, float panelUp = 0f, float panelIn = 0f)
    {
        float k = height > 0 ? width / (float)height : 1f;
        float halfW = TOP_VIEW_HALF_HEIGHT * k, halfH = TOP_VIEW_HALF_HEIGHT;
        if (k < 1f)
        {
            halfW = TOP_VIEW_HALF_HEIGHT;
            halfH = TOP_VIEW_HALF_HEIGHT / k;
            return Projection.Orthographic(-halfW, halfW, -halfH, halfH, TOP_VIEW_NEAR, TOP_VIEW_FAR);
        }

        float bottom = -halfH;
        float boardLeft = width / 2f - TOP_VIEW_BOARD_REACH / (2f * halfH) * height;
        float share = height > 0 ? panelUp / height : 0f;
        if (panelIn > boardLeft && share > 0f && share < 0.5f)
        {
            // With the box reaching e further down, the panels take share * (2 halfH + e) of its height from the bottom.
            float e = (2f * halfH * share - halfH + TOP_VIEW_BOARD_REACH) / (1f - share);
            if (e > 0f)
            {
                bottom -= e;
                halfW = (halfH - bottom) / 2f * k;
            }
        }

        return Projection.Orthographic(-halfW, halfW, bottom, halfH, TOP_VIEW_NEAR, TOP_VIEW_FAR);
    }

    /// <summary>The top view's box for this window, clear of the player panels as the in-game screen lays them out.</summary>
    private Matrix4x4 TopViewProjectionFor(int width, int height)
    {
        var panel = Scene.Find(PLAYER_PANEL_PATH)?.GetComponent<RectTransform>();
        var canvas = Scene.Find(CANVAS_PATH)?.GetComponent<Canvas>();
        if (panel is null || canvas is null || width <= 0 || height <= 0) return TopViewProjection(width, height);
        float scale = Canvas.ComputeScale(new Vector2(width, height), canvas.ReferenceResolution, canvas.MatchWidthOrHeight);
        float up = (panel.AnchoredPosition.Y + panel.SizeDelta.Y * igPlayerScaleBig.Y + TOP_VIEW_PANEL_GAP) * scale;
        float inward = (panel.AnchoredPosition.X + panel.SizeDelta.X * igPlayerScaleBig.X) * scale;
        return TopViewProjection(width, height, up, inward);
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
    public RoutineHandle BlendToMatrix(Matrix4x4 t, float d)
    {
        if (IsBlendingProjection) StopRoutine(blend.mtrC);
        if (cam.mainCam is null) return default;
        blend.mtrC = StartRoutine(LerpMatrixFromTo(cam.mainCam.ProjectionMatrix, t, d));
        return blend.mtrC;
    }

    /// <summary>The blend itself: real time, but held while the game is paused.</summary>
    public IEnumerator LerpMatrixFromTo(Matrix4x4 a, Matrix4x4 d, float u)
    {
        blend.elapsed = 0f;
        blend.duration = u;
        while (blend.elapsed < u)
        {
            while (Clock.TimeScale == 0f) yield return null;
            blend.elapsed += Clock.RealDeltaTime;
            if (cam.mainCam is not null) cam.mainCam.ProjectionMatrix = MatrixLerp(a, d, blend.elapsed / u);
            yield return null;
        }

        if (cam.mainCam is not null) cam.mainCam.ProjectionMatrix = d;
    }

    public static Matrix4x4 MatrixLerp(Matrix4x4 f, Matrix4x4 t, float tv) => Projection.Lerp(f, t, tv);

    /// <summary>A new window shape gives both projections a new aspect, also over a pause; a blend under way carries on
    /// towards the new one.</summary>
    private void CameraFollowWindow()
    {
        var lens = cam.mainCam;
        if (lens is null || blend.MadeFor(Screen.Width, Screen.Height)) return;
        if (Screen.Width <= 0 || Screen.Height <= 0) return;
        blend.windowWidth = Screen.Width;
        blend.windowHeight = Screen.Height;
        TakeScreenSize(blend.windowWidth, blend.windowHeight);
        blend.mtrP = PerspectiveFor(lens, blend.windowWidth, blend.windowHeight);
        blend.mtrO = TopViewProjectionFor(blend.windowWidth, blend.windowHeight);
        var target = ProjectionFor(cam.camRigMode);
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
        var camObj = cam.camObj;
        if (camObj is null) return;
        float dt = Clock.DeltaTime;
        var rig = camObj.Parent;
        if (rig is null) return;

        if (rig == cam.Rig(CAM_MODE.MAIN_MENU))
        {
            cam.GlideTo(Vector3.Zero, MM_LOCAL_POS_SMOOTH, dt);
            SetCamLocalRotSmooth(MM_LOCAL_ROT_SMOOTH);
            if (Clock.TimeSinceSceneLoad > MM_DRIFT_DELAY) cam.Drift(rig, dt);
        }
        else if (rig == cam.Rig(CAM_MODE.CUSTOMIZE_A) || rig == cam.Rig(CAM_MODE.CUSTOMIZE_B))
        {
            cam.GlideTo(Vector3.Zero, CUSTOMIZE_SMOOTH, dt);
            SetCamLocalRotSmooth(CUSTOMIZE_SMOOTH);
        }
        else if (rig == cam.Rig(CAM_MODE.NORMAL))
        {
            if (!float.IsNaN(orbit.camDistance) && !float.IsNaN(orbit.camParentRotValueY))
            {
                cam.GlideTo(new Vector3(0f, -CAM_IN_GAME_DROP, -orbit.camDistance), IN_GAME_SMOOTH, dt);
            }

            SetCamLocalRotSmooth(IN_GAME_SMOOTH);
            rig.Position = Spring.Step(rig.Position, Owner.Position, ref cam.camParentPosVel, IN_GAME_SMOOTH, dt);
        }
        else if (rig == cam.Rig(CAM_MODE.TOP))
        {
            cam.GlideTo(Vector3.Zero, TOP_POS_SMOOTH, dt);
            TopViewRollUpdate();
        }
    }

    /// <summary>Which side the top view shows at the bottom: the person's colour against the computer, the side to
    /// move between two players who do not turn the screen itself, and white otherwise.</summary>
    private void TopViewRollUpdate()
    {
        if (modeType == MODE_TYPE.VS_CPU)
        {
            if (humanPlayerSide == PALI.DO && !bCamLocked) SetCamLocalRotTopSmooth180(TOP_ROT_SMOOTH);
            else SetCamLocalRotSmooth(TOP_ROT_SMOOTH);
        }
        else if (modeType == MODE_TYPE.VS_HUMAN && cameraMode == CAM_MODE.TOP && !saveData.tnOr)
        {
            if (bCurrentlyAnimMoving) return;
            if (humanPlayerSide == PALI.EK) SetCamLocalRotSmooth(TOP_TURN_SMOOTH);
            else if (!bCamLocked) SetCamLocalRotTopSmooth180(TOP_TURN_SMOOTH);
            else SetCamLocalRotSmooth(TOP_ROT_SMOOTH);
        }
        else
        {
            SetCamLocalRotSmooth(TOP_ROT_SMOOTH);
        }
    }

    /// <summary>Draws each of the camera's local angles to zero the shorter way; a settled angle is left alone.</summary>
    public void SetCamLocalRotSmooth(float timeVal) => cam.TurnToRig(timeVal, Clock.DeltaTime, roll180: false);

    /// <summary>As <see cref="SetCamLocalRotSmooth"/> for pitch and yaw, while the roll turns to 180 (black at the bottom).</summary>
    public void SetCamLocalRotTopSmooth180(float timeVal) => cam.TurnToRig(timeVal, Clock.DeltaTime, roll180: true);

    private static float SmoothLocalAngleToZero(float a, ref float velocity, float timeVal, float dt)
    {
        if (a <= LOCAL_ANGLE_SETTLED) return a;
        float d = MathUtil.DeltaAngle(a, LOCAL_ANGLE_AIM);
        return Spring.Step(a, a + d, ref velocity, timeVal, dt);
    }

    /// <summary>
    /// Turns the view to the side at the bottom: <paramref name="w"/> lets the camera glide there from where it
    /// stands instead of turning with its rig, <paramref name="r"/> restores the distance, <paramref name="y"/> the tilt.
    /// </summary>
    private void ResetCueAndCamDirection(bool w, bool r, bool y)
    {
        if (w) cam.camObj?.SetParent(null);
        float yaw = BottomSideYaw();
        orbit.FaceSide(yaw, r, y);
        SetInGameRigRotation(orbit.camParentRotValueY, yaw);
        cameraMode = cameraPrevMode;
        CameraSwitchMode(cameraPrevMode);
    }

    /// <summary>A game starts in the view the player last chose: locked, exactly as left; otherwise turned to their side when asked.</summary>
    private void CameraForGameStart(bool r)
    {
        if (bCamLocked)
        {
            cameraMode = cameraPrevMode;
            CameraSwitchMode(cameraPrevMode);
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

    private void SetInGameRigRotation(float pitch, float yaw)
    {
        var rot = MathUtil.FromEuler(pitch, yaw, 0f);
        var rig = cam.Rig(CAM_MODE.NORMAL);
        if (rig is not null) rig.Rotation = rot;
        orbit.camParentRotation = rot;
    }
}
