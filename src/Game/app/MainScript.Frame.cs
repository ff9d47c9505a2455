/*
 * Advances the main scene one frame through successive early returns, so a step's place decides in
 * which states it runs. Until the overlay lifts, only skip presses are noted. A pause then stops
 * board and camera work, while a finished game blocks just the taps.
 */
namespace TarnuChess.Game;

public partial class MainScript
{
    private const float PLAYER_PANEL_SMOOTH_TIME = 0.2f;

    /// <summary>The per-frame loop: menus and music always, the board only while the game runs.</summary>
    private void FrameUpdate()
    {
        if (!levelLoadingDone)
        {
            // The start-up routines poll this request to cut their waits short.
            introSkip.Watch(Input);
            return;
        }

        MenuSystemUpdate();
        PictureOrientationUpdate();
        SaveNoticeUpdate();
        ArchiveNoticeUpdate();
        MusicUpdate();
        CameraFollowWindow();
        GameKeysUpdate();

        if (bGamePaused) return;

        if (curScreen == Parda.InGame || gameMode == GAME_MODE.TUTORIAL)
        {
            PlayerPanelsUpdate();
            InputUpdate();
            CameraOrbitUpdate();
        }

        CameraUpdate();

        // The overlay can lift on elapsed time alone, so start-up may still be unfinished here.
        if (initComplete)
        {
            GutiChalneKaEtadpu();
            PieceUndoMovementUpdate();
        }

        if (bGameComplete) return;

        if ((curScreen == Parda.InGame || curScreen == Parda.Tutorial) && Input.PointerDown) OnMuchhanKlic();
    }

    private void MusicUpdate()
    {
        var music = services.Audio.Music;
        var clips = MusicClips;
        // Zero volume only keeps a new track from starting; the empty-list check protects the
        // random index below.
        if (saveData.msV <= 0f || music.IsPlaying || clips.Count == 0) return;
        music.Clip = clips[services.Random.Range(0, clips.Count)];
        music.Play();
    }

    private void PlayerPanelsUpdate() => playerPanels.Step(Clock.DeltaTime, PLAYER_PANEL_SMOOTH_TIME);
}
