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
    internal const string CAM_BTN_PATH = "Canvas/A/InGame/LSB/CameraBtn/Btn";
    internal const string CAM_BTN_LOCK_ACTIVE_PATH = "Canvas/A/InGame/LSB/CameraBtn/Btn/LockActive";
    internal const string CAM_BTNS_PARENT_PATH = "Canvas/A/InGame/LSB/CameraBtn/BtnsParent";
    internal const string CAM_2D3D_BTN_PATH = "Canvas/A/InGame/LSB/CameraBtn/BtnsParent/2D3DBtn";
    internal const string CAM_2D3D_TEXT_PATH = "Canvas/A/InGame/LSB/CameraBtn/BtnsParent/2D3DBtn/Text";
    internal const string CAM_LOCKED_BTN_PATH = "Canvas/A/InGame/LSB/CameraBtn/BtnsParent/LockedBtn";
    internal const string CAM_LOCKED_TICK_PATH = "Canvas/A/InGame/LSB/CameraBtn/BtnsParent/LockedBtn/Enabled";

    /// <summary>How long the camera button must be held to reset the view, in game time.</summary>
    internal const float CAM_BTN_HOLD_TIME = 1f;
    internal const string CAM_BTN_HOLD_INVOKE = nameof(CameraBtnHoldTimerInv);

    private const float CAM_BTNS_SMOOTH = 0.11f;
    private const float CAM_BTNS_OPEN_DONE = 0.995f;
    private const float CAM_BTNS_CLOSED_DONE = 0.02f;

    private readonly CameraButtonGroup camBtns = new();

    /// <summary>The group under the camera button, with its label and the lock's marks.</summary>
    private sealed class CameraButtonGroup
    {
        public SceneObject? igCamBtnsGrpTrans;
        public CanvasGroup? igCamBtnsParentCanvasGrp;
        public Text? igCam2D3DBtnText;
        public SceneObject? igCamLockBtnTickObj;
        public SceneObject? igCamBtnLockActiveObj;

        /// <summary>1 while the group should be open, 0 while closed.</summary>
        public float igCamBtnsAnimTarget;
        public RoutineHandle igCamBtnsAnimRoutine;
        public Action? camBtnHoldAction;

        public bool Open => igCamBtnsAnimTarget == 1f;

        /// <summary>The group at size and opacity <paramref name="v"/>.</summary>
        public void Show(float v)
        {
            if (igCamBtnsGrpTrans is not null) igCamBtnsGrpTrans.LocalScale = new Vector3(v, v, 1f);
            if (igCamBtnsParentCanvasGrp is not null) igCamBtnsParentCanvasGrp.Alpha = v;
        }

        public void ShowLock(bool locked)
        {
            igCamLockBtnTickObj?.SetActive(locked);
            igCamBtnLockActiveObj?.SetActive(locked);
        }

        public void SetLabel(string s)
        {
            if (igCam2D3DBtnText is not null) igCam2D3DBtnText.Content = s;
        }
    }

    /// <summary>The camera button's group is open, or opening.</summary>
    internal bool CameraButtonsOpen => camBtns.Open;

    /// <summary>Whether the camera button's next click opens or closes its group.</summary>
    internal bool CameraBtnClickToggles => doNormalCameraBtnAction;

    /// <summary>Finds the camera button's group, label and lock marks (the in-game display connects the buttons);
    /// the tick and the badge show the lock.</summary>
    private void CameraBtnsInit()
    {
        var grp = camBtns.igCamBtnsGrpTrans = FindUI(CAM_BTNS_PARENT_PATH);
        camBtns.igCamBtnsParentCanvasGrp = grp?.GetComponent<CanvasGroup>();
        camBtns.igCam2D3DBtnText = FindUI<Text>(CAM_2D3D_TEXT_PATH);
        camBtns.igCamLockBtnTickObj = FindUI(CAM_LOCKED_TICK_PATH);
        camBtns.igCamBtnLockActiveObj = FindUI(CAM_BTN_LOCK_ACTIVE_PATH);

        camBtns.ShowLock(bCamLocked);
        SetCam2D3DLabel(cameraMode == CAM_MODE.TOP ? "2D" : "3D");
        IGCamBtnsCloseNow();
    }

    /// <summary>The group shut without animation, as every game starts.</summary>
    private void IGCamBtnsCloseNow()
    {
        if (Scene.Loop.Routines.IsRunning(camBtns.igCamBtnsAnimRoutine)) StopRoutine(camBtns.igCamBtnsAnimRoutine);
        camBtns.igCamBtnsAnimTarget = 0f;
        var grp = camBtns.igCamBtnsGrpTrans;
        if (grp is null) return;
        grp.LocalScale = Vector3.Zero;
        grp.SetActive(false);
    }

    private void OnClickCameraBtn()
    {
        if (doNormalCameraBtnAction) IGCamBtnsShowHide(true);
    }

    private void CameraBtnOnPointerDown()
    {
        doNormalCameraBtnAction = true;
        camBtns.camBtnHoldAction ??= CameraBtnHoldTimerInv;
        Invoke(CAM_BTN_HOLD_INVOKE, camBtns.camBtnHoldAction, CAM_BTN_HOLD_TIME);
    }

    private void CameraBtnOnPointerUp() => CancelInvoke(CAM_BTN_HOLD_INVOKE);

    /// <summary>The button was held long enough: in the 3D view the view resets, and the release that follows is not a click.</summary>
    private void CameraBtnHoldTimerInv()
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
            if (camBtns.Open)
            {
                camBtns.igCamBtnsAnimTarget = 0f;
            }
            else
            {
                camBtns.igCamBtnsAnimTarget = 1f;
                camBtns.igCamBtnsGrpTrans?.SetActive(true);
            }
        }
        else
        {
            if (!camBtns.Open) return;
            camBtns.igCamBtnsAnimTarget = 0f;
        }

        if (Scene.Loop.Routines.IsRunning(camBtns.igCamBtnsAnimRoutine)) StopRoutine(camBtns.igCamBtnsAnimRoutine);
        camBtns.igCamBtnsAnimRoutine = StartRoutine(CamBtnsGroupAnim());
    }

    /// <summary>The group grows and fades in, or shrinks and fades out, on real time so it also runs over a pause.</summary>
    private IEnumerator CamBtnsGroupAnim()
    {
        var grp = camBtns.igCamBtnsGrpTrans;
        if (grp is null) yield break;
        float v = grp.LocalScale.X;
        float vel = 0f;
        while (true)
        {
            v = Spring.Step(v, camBtns.igCamBtnsAnimTarget, ref vel, CAM_BTNS_SMOOTH, Clock.RealDeltaTime);
            camBtns.Show(v);

            // A spring that lands on its target clears its velocity, so a landing counts as arriving too.
            bool opening = vel > 0f || (vel == 0f && v == 1f);
            bool closing = vel < 0f || (vel == 0f && v == 0f);
            if (opening && v > CAM_BTNS_OPEN_DONE && camBtns.Open)
            {
                camBtns.Show(1f);
                yield break;
            }

            if (closing && v < CAM_BTNS_CLOSED_DONE && !camBtns.Open)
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
        var chosen = view.Toggle();
        CameraSwitchMode(chosen);
        if (chosen == CAM_MODE.TOP)
        {
            Activate2d3d(pTp.D2);
            Rotate2dPiecesForTurnSwitch(FlatPiecesYaw());
        }
        else
        {
            Activate2d3d(pTp.D3);
        }
    }

    private void OnClickCameraLockedBtn()
    {
        camBtns.ShowLock(view.ToggleLock());
    }

    private void SetCam2D3DLabel(string s) => camBtns.SetLabel(s);
}
