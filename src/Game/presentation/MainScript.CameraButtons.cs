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

    private readonly CameraButtonGroup camBtns = new();

    // Made once, so a press on the camera button allocates nothing new.
    private Action? camBtnHoldAction;

    /// <summary>The camera button's group is open, or opening.</summary>
    internal bool CameraButtonsOpen => camBtns.Open;

    /// <summary>Whether the camera button's next click opens or closes its group.</summary>
    internal bool CameraBtnClickToggles => doNormalCameraBtnAction;

    /// <summary>Finds the camera button's group, label and lock marks (the in-game display connects the buttons);
    /// the tick and the badge show the lock.</summary>
    private void CameraBtnsInit()
    {
        camBtns.Find(this, FindUI(CAM_BTNS_PARENT_PATH), FindUI<Text>(CAM_2D3D_TEXT_PATH), FindUI(CAM_LOCKED_TICK_PATH), FindUI(CAM_BTN_LOCK_ACTIVE_PATH));
        camBtns.ShowLock(bCamLocked);
        SetCam2D3DLabel(cameraMode == CAM_MODE.TOP ? "2D" : "3D");
        IGCamBtnsCloseNow();
    }

    /// <summary>The group shut without animation, as every game starts.</summary>
    private void IGCamBtnsCloseNow() => camBtns.CloseNow();

    private void OnClickCameraBtn()
    {
        if (doNormalCameraBtnAction) IGCamBtnsShowHide(true);
    }

    private void CameraBtnOnPointerDown()
    {
        doNormalCameraBtnAction = true;
        Invoke(CAM_BTN_HOLD_INVOKE, camBtnHoldAction ??= CameraBtnHoldTimerInv, CAM_BTN_HOLD_TIME);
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
        if (d) camBtns.Toggle();
        else camBtns.Close();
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
