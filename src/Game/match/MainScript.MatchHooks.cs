namespace TarnuChess.Game;

// Calls the match makes into concerns that live in other files: the camera and its buttons, the
// computer opponent, undo, the save slots, the lesson runner, the high-score client and the rating
// prompt. Each is implemented by its own partial file; until it is, the call does nothing.
public partial class MainScript
{
    // ----- camera -----

    /// <summary>Turns the view to the side now at the device: <paramref name="w"/> at once or smoothly,
    /// <paramref name="r"/> resets the pitch, <paramref name="y"/> the distance.</summary>
    partial void ResetCueAndCamDirection(bool w, bool r, bool y);

    /// <summary>Opens or closes the camera's button group (<paramref name="d"/> true toggles, false only closes).</summary>
    partial void IGCamBtnsShowHide(bool d);

    /// <summary>Closes the camera's button group without animation, as every game starts.</summary>
    partial void IGCamBtnsCloseNow();

    /// <summary>The view a game starts with: back to the previous view when the camera is locked,
    /// otherwise, when <paramref name="r"/>, turned to the player's side.</summary>
    partial void CameraForGameStart(bool r);

    /// <summary>Covers the board while the view turns to the player now at the device.</summary>
    partial void StartTurnSwitchFadeEffect();

    /// <summary>Stops the turn-switch fade's pending steps and stands the picture upright, as leaving or starting a game does.</summary>
    partial void CancelTurnSwitchFade();

    partial void OnClickCameraBtn();

    partial void CameraBtnOnPointerDown();

    partial void CameraBtnOnPointerUp();

    partial void OnClickCamera2D3DBtn();

    partial void OnClickCameraLockedBtn();

    // ----- computer opponent and undo -----

    /// <summary>Asks the computer for its move; <paramref name="bAauThoreBhabIng"/> for a second attempt.</summary>
    partial void DMGAnurodBhejo(bool bAauThoreBhabIng);

    /// <summary>The undo button's action.</summary>
    partial void UndoMoveFunc();

    // ----- lessons -----

    /// <summary>Whether the lesson accepts taps on the board now.</summary>
    partial void TutTapsOpen(ref bool open);

    /// <summary>Whether the lesson lets the tap on <see cref="currentClickedAt"/> go on.</summary>
    partial void CheckTutPieceSelect(ref bool ok);

    /// <summary>A lesson's move has landed.</summary>
    partial void OnTutMoveComplete();

    // ----- online and prompts -----

    /// <summary>Hands the finished game's score to the high-score client.</summary>
    partial void SubmitScore(int s, string n);

    /// <summary>Offers the rating prompt on the way back to the main menu, when it is due.</summary>
    partial void AskToRate();
}
