using System.Collections;
using System.Numerics;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Time;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

/// <summary>
/// The camera button on the in-game display: a click opens a small group with the 2D/3D toggle and the
/// lock, a one-second hold turns the view back to the player's side.
/// </summary>
public partial class MainScript
{
    public const string CAM_BTN_PATH = "Canvas/A/InGame/LSB/CameraBtn/Btn";
    public const string CAM_BTN_LOCK_ACTIVE_PATH = "Canvas/A/InGame/LSB/CameraBtn/Btn/LockActive";
    public const string CAM_BTNS_PARENT_PATH = "Canvas/A/InGame/LSB/CameraBtn/BtnsParent";
    public const string CAM_2D3D_BTN_PATH = "Canvas/A/InGame/LSB/CameraBtn/BtnsParent/2D3DBtn";
    public const string CAM_2D3D_TEXT_PATH = "Canvas/A/InGame/LSB/CameraBtn/BtnsParent/2D3DBtn/Text";
    public const string CAM_LOCKED_BTN_PATH = "Canvas/A/InGame/LSB/CameraBtn/BtnsParent/LockedBtn";
    public const string CAM_LOCKED_TICK_PATH = "Canvas/A/InGame/LSB/CameraBtn/BtnsParent/LockedBtn/Enabled";

    /// <summary>How long the camera button must be held to reset the view, in game time.</summary>
    public const float CAM_BTN_HOLD_TIME = 1f;
    public const string CAM_BTN_HOLD_INVOKE = nameof(CameraBtnHoldTimerInv);

    private const float CAM_BTNS_SMOOTH = 0.11f;
    private const float CAM_BTNS_OPEN_DONE = 0.995f;
    private const float CAM_BTNS_CLOSED_DONE = 0.02f;

    public SceneObject? igCamBtnsGrpTrans;
    public CanvasGroup? igCamBtnsParentCanvasGrp;
    public Text? igCam2D3DBtnText;
    public SceneObject? igCamLockBtnTickObj;
    public SceneObject? igCamBtnLockActiveObj;

    public float igCamBtnsAnimTarget;
    private RoutineHandle igCamBtnsAnimRoutine;
    private Action? camBtnHoldAction;

    /// <summary>Finds the camera button's group, label and lock marks (the in-game display connects the buttons);
    /// the tick and the badge show the lock.</summary>
    public void CameraBtnsInit()
    {
        igCamBtnsGrpTrans = FindUI(CAM_BTNS_PARENT_PATH);
        igCamBtnsParentCanvasGrp = igCamBtnsGrpTrans?.GetComponent<CanvasGroup>();
        igCam2D3DBtnText = FindUI<Text>(CAM_2D3D_TEXT_PATH);
        igCamLockBtnTickObj = FindUI(CAM_LOCKED_TICK_PATH);
        igCamBtnLockActiveObj = FindUI(CAM_BTN_LOCK_ACTIVE_PATH);

        ShowCamLockMarks();
        SetCam2D3DLabel(cameraMode == CAM_MODE.TOP ? "2D" : "3D");
        IGCamBtnsCloseNow();
    }

    /// <summary>The group shut without animation, as every game starts.</summary>
    private void IGCamBtnsCloseNow()
    {
        if (Scene.Loop.Routines.IsRunning(igCamBtnsAnimRoutine)) StopRoutine(igCamBtnsAnimRoutine);
        igCamBtnsAnimTarget = 0f;
        if (igCamBtnsGrpTrans is null) return;
        igCamBtnsGrpTrans.LocalScale = Vector3.Zero;
        igCamBtnsGrpTrans.SetActive(false);
    }

    private void OnClickCameraBtn()
    {
        if (doNormalCameraBtnAction) IGCamBtnsShowHide(true);
    }

    private void CameraBtnOnPointerDown()
    {
        doNormalCameraBtnAction = true;
        camBtnHoldAction ??= CameraBtnHoldTimerInv;
        Invoke(CAM_BTN_HOLD_INVOKE, camBtnHoldAction, CAM_BTN_HOLD_TIME);
    }

    private void CameraBtnOnPointerUp() => CancelInvoke(CAM_BTN_HOLD_INVOKE);

    /// <summary>The button was held long enough: in the 3D view the view resets, and the release that follows is not a click.</summary>
    public void CameraBtnHoldTimerInv()
    {
        if (cameraMode == CAM_MODE.TOP) return;
        doNormalCameraBtnAction = false;
        ResetCueAndCamDirection(true, true, true);
        PlayButtonClickSound();
    }

    /// <summary><paramref name="d"/> true toggles the group (the camera button); false only closes an open one (a move).</summary>
    private void IGCamBtnsShowHide(bool d)
    {
        if (d)
        {
            if (igCamBtnsAnimTarget != 0f)
            {
                igCamBtnsAnimTarget = 0f;
            }
            else
            {
                igCamBtnsAnimTarget = 1f;
                igCamBtnsGrpTrans?.SetActive(true);
            }
        }
        else
        {
            if (igCamBtnsAnimTarget != 1f) return;
            igCamBtnsAnimTarget = 0f;
        }

        if (Scene.Loop.Routines.IsRunning(igCamBtnsAnimRoutine)) StopRoutine(igCamBtnsAnimRoutine);
        igCamBtnsAnimRoutine = StartRoutine(CamBtnsGroupAnim());
    }

    /// <summary>The group grows and fades in, or shrinks and fades out, on real time so it also runs over a pause.</summary>
    private IEnumerator CamBtnsGroupAnim()
    {
        var grp = igCamBtnsGrpTrans;
        if (grp is null) yield break;
        float v = grp.LocalScale.X;
        float vel = 0f;
        while (true)
        {
            v = Spring.Step(v, igCamBtnsAnimTarget, ref vel, CAM_BTNS_SMOOTH, Clock.RealDeltaTime);
            grp.LocalScale = new Vector3(v, v, 1f);
            if (igCamBtnsParentCanvasGrp is not null) igCamBtnsParentCanvasGrp.Alpha = v;

            // A spring that lands on its target clears its velocity, so a landing counts as arriving too.
            bool opening = vel > 0f || (vel == 0f && v == 1f);
            bool closing = vel < 0f || (vel == 0f && v == 0f);
            if (opening && v > CAM_BTNS_OPEN_DONE && igCamBtnsAnimTarget == 1f)
            {
                grp.LocalScale = Vector3.One;
                if (igCamBtnsParentCanvasGrp is not null) igCamBtnsParentCanvasGrp.Alpha = 1f;
                yield break;
            }

            if (closing && v < CAM_BTNS_CLOSED_DONE && igCamBtnsAnimTarget == 0f)
            {
                grp.SetActive(false);
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>Switches between the 3D board and the flat top view with its symbols.</summary>
    private void OnClickCamera2D3DBtn()
    {
        if (cameraMode == CAM_MODE.TOP)
        {
            cameraMode = CAM_MODE.NORMAL;
            CameraSwitchMode(CAM_MODE.NORMAL);
            Activate2d3d(pTp.D3);
        }
        else if (cameraMode == CAM_MODE.NORMAL)
        {
            cameraMode = CAM_MODE.TOP;
            CameraSwitchMode(CAM_MODE.TOP);
            Activate2d3d(pTp.D2);
            Rotate2dPiecesForTurnSwitch(FlatPiecesYaw());
        }

        cameraPrevMode = cameraMode;
    }

    private void OnClickCameraLockedBtn()
    {
        bCamLocked = !bCamLocked;
        ShowCamLockMarks();
    }

    private void ShowCamLockMarks()
    {
        igCamLockBtnTickObj?.SetActive(bCamLocked);
        igCamBtnLockActiveObj?.SetActive(bCamLocked);
    }

    private void SetCam2D3DLabel(string s)
    {
        if (igCam2D3DBtnText is not null) igCam2D3DBtnText.Content = s;
    }
}
