using TarnuChess.Platform.Input;

namespace TarnuChess.Game;

/// <summary>
/// Between two players on one machine the board is covered for a moment while the view turns round to the
/// side that moves next; with the turn-orientation setting the whole picture turns upside down as well, so
/// the screen faces the other player across the table. A desk has no sensor to turn it back, so the game
/// itself keeps the picture upright everywhere but over a pass-and-play game that asked for the turn.
/// </summary>
public partial class MainScript
{
    internal const string FADE_IN_INVOKE = nameof(TurnSwitchFadeInInv);
    internal const string FADE_OUT_INVOKE = nameof(TurnSwitchFadeOutInv);
    internal const string AUTO_ROTATE_INVOKE = nameof(SetAutoRotateInv);

    /// <summary>Opacity gained or lost per second of game time.</summary>
    internal const float FADE_SPEED = TurnSwitchFade.SPEED;
    private const float FADE_STEP = 0.01f;

    /// <summary>The cover stays full this long before it lifts.</summary>
    internal const float FADE_HOLD = 0.2f;

    /// <summary>After a flip the sensor takes over again this much later.</summary>
    internal const float AUTO_ROTATE_DELAY = 1f;

    private readonly TurnSwitchFade fade = new();

    // The fade's scheduled steps, made once so a turn switch allocates nothing new.
    private Action? fadeInAction, fadeOutAction, autoRotateAction;

    /// <summary>The turn-switch cover's opacity: 0 while the board shows, 1 while it is covered.</summary>
    internal float TurnSwitchFadeAlpha => fade.Alpha;

    /// <summary>Hands the fade its cover (the in-game display has found it) and makes its scheduled steps once.</summary>
    private void TurnSwitchFadeInit()
    {
        fade.Find(igTurnSwitchFadeCG);
        fadeInAction = TurnSwitchFadeInInv;
        fadeOutAction = TurnSwitchFadeOutInv;
        autoRotateAction = SetAutoRotateInv;
    }

    /// <summary>The turn has passed: the top view just turns its symbols; the 3D view fades out and back in, turned.</summary>
    private void StartTurnSwitchFadeEffect()
    {
        if (cameraMode == CAM_MODE.TOP)
        {
            Rotate2dPiecesForTurnSwitch(FlatPiecesYaw());
            if (!bCamLocked) ResetCueAndCamDirection(false, false, false);
            return;
        }

        if (bCamLocked) return;

        fade.Begin();
        CancelInvoke(FADE_IN_INVOKE);
        CancelInvoke(FADE_OUT_INVOKE);
        InvokeRepeating(FADE_IN_INVOKE, fadeInAction ??= TurnSwitchFadeInInv, 0f, FADE_STEP);
    }

    private void TurnSwitchFadeInInv()
    {
        if (!fade.CoverStep(Clock.DeltaTime)) return;

        // Covered: turn the view while nobody can see it move.
        ResetCueAndCamDirection(false, false, false);
        if (saveData.tnOr && modeType == MODE_TYPE.VS_HUMAN && cameraMode != CAM_MODE.TOP)
        {
            // Faces the side to move rather than flipping, so a turn that passed without a fade (locked
            // camera, top view) cannot leave the picture facing the wrong player from then on.
            fade.Face(humanPlayerSide);
            PictureOrientationUpdate();
            CancelInvoke(AUTO_ROTATE_INVOKE);
            Invoke(AUTO_ROTATE_INVOKE, autoRotateAction ??= SetAutoRotateInv, AUTO_ROTATE_DELAY);
        }

        fade.Full();
        CancelInvoke(FADE_IN_INVOKE);
        InvokeRepeating(FADE_OUT_INVOKE, fadeOutAction ??= TurnSwitchFadeOutInv, FADE_HOLD, FADE_STEP);
    }

    private void TurnSwitchFadeOutInv()
    {
        if (fade.UncoverStep(Clock.DeltaTime)) CancelInvoke(FADE_OUT_INVOKE);
    }

    /// <summary>Hands the orientation back to the sensor, landscape either way round only.</summary>
    private void SetAutoRotateInv()
    {
        Screen.AutorotateToLandscapeLeft = true;
        Screen.AutorotateToLandscapeRight = true;
        Screen.AutorotateToPortrait = false;
        Screen.AutorotateToPortraitUpsideDown = false;
        Screen.Orientation = ScreenOrientation.AutoRotation;
    }

    /// <summary>Stops a fade under way, for leaving or restarting a game; the cover goes with it, and the
    /// picture stands upright again for white or for the menus.</summary>
    private void CancelTurnSwitchFade()
    {
        CancelInvoke(FADE_IN_INVOKE);
        CancelInvoke(FADE_OUT_INVOKE);
        fade.Cancel();
        PictureOrientationUpdate();
    }

    /// <summary>The picture stands upright unless a pass-and-play game with the turn setting is on screen and
    /// faces black; a game left, ended or switched to the upright setting puts it back at once.</summary>
    private void PictureOrientationUpdate()
    {
        bool turned = fade.PictureFaces == PALI.DO && saveData.tnOr && modeType == MODE_TYPE.VS_HUMAN
            && gameMode == GAME_MODE.CLASSIC && !bReviewBoard && IsOverAGame(curScreen);
        if (Screen.IsFlipped == turned) return;
        Screen.Orientation = turned ? ScreenOrientation.LandscapeRight : ScreenOrientation.LandscapeLeft;
    }

    /// <summary>Screens that show the game in progress, or sit over it; the loading screen already belongs to what follows.</summary>
    private static bool IsOverAGame(Parda s) =>
        s is Parda.InGame or Parda.PromoteAsk or Parda.Pause or Parda.Settings or Parda.Rules or Parda.Help or Parda.MessageBox;
}
