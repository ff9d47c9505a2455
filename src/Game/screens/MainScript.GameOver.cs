/*
 * Runs the end of a game, from showing the result to leaving it. GameOverInit looks up the scene
 * objects once and wires the three buttons, and the other methods work from those stored
 * references. GameCompleteEvent then switches to the result screen, fills in both players, picks
 * the draw or win display and saves the profile. From there the player can start again in the same
 * slot, go through the shared back action, or return to the finished board through
 * GoToReviewBoard.
 */
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

// The game-over screen: the result, the two players with the winner marked, and play again,
// review the board or back to the main menu.
public partial class MainScript
{
    internal const string GO_TITLE_PATH = "Canvas/A/GameOver/Title";
    private const string GO_PLAYER_PATH = "Canvas/A/GameOver/BG/G/";
    /// <summary>
    /// This path holds only until the first win by player 1, because GameCompleteEvent moves the
    /// group under the winner's object. The group and the particles beneath it are therefore found
    /// once in GameOverInit and kept by reference.
    /// </summary>
    private const string GO_WIN_GROUP_PATH = "Canvas/A/GameOver/BG/G/0/WinG";
    private const string GO_PARTICLE_PATH = "Canvas/A/GameOver/BG/G/0/WinG/ParticleG";
    private const string GO_PARTICLE_ONCE_PATH = "Canvas/A/GameOver/BG/G/0/WinG/ParticleG/P/Once";
    private const string GO_PLAY_AGAIN_PATH = "Canvas/A/GameOver/B/PlayAgainBtn";
    internal const string GO_REVIEW_PATH = "Canvas/A/GameOver/B/ReviewBtn";
    private const string GO_MAIN_MENU_PATH = "Canvas/A/GameOver/B/MainMenuBtn";

    private const string GAME_COMPLETE_TITLE = "GAME COMPLETE";
    /// <summary>
    /// Used for a draw unless both the repetition counter and the match's end text say it was a
    /// repetition.
    /// </summary>
    private const string STALEMATE_TITLE = "THE KING IS NOT IN CHECK BUT HAS NO LEGAL MOVE, SO IT'S A STALEMATE";
    private const string PLAY_AGAIN_TEXT = "PLAY AGAIN";
    private const string MAIN_MENU_TEXT = "MAIN MENU";

    private Text? goTitleText;
    /// <summary>
    /// Index 0 or 1 is the same player here, in the name and avatar arrays, and in saveData.cAv and
    /// playerInGameNames.
    /// </summary>
    private readonly SceneObject?[] goPlayerObjs = new SceneObject?[2];
    private readonly Text?[] goPlayerNameTexts = new Text?[2];
    private readonly Image?[] goPlayerAvatarImgs = new Image?[2];
    private SceneObject? goWinGroupObj;
    private SceneObject? goParticleObj;
    private SceneObject? goParticleOnceObj;
    private Text? goPlayAgainText;
    private Text? goMainMenuText;

    private void GameOverInit()
    {
        goTitleText = FindUI<Text>(GO_TITLE_PATH);
        for (int i = 0; i < 2; i++)
        {
            var p = FindUI(GO_PLAYER_PATH + i);
            goPlayerObjs[i] = p;
            goPlayerNameTexts[i] = FindUI<Text>(GO_PLAYER_PATH + i + "/Text");
            // The avatar image sits on the player's own object, while the name is on its Text
            // child.
            goPlayerAvatarImgs[i] = p?.GetComponent<Image>();
        }

        goWinGroupObj = FindUI(GO_WIN_GROUP_PATH);
        goParticleObj = FindUI(GO_PARTICLE_PATH);
        goParticleOnceObj = FindUI(GO_PARTICLE_ONCE_PATH);
        goPlayAgainText = FindUI<Text>(GO_PLAY_AGAIN_PATH + "/Text");
        goMainMenuText = FindUI<Text>(GO_MAIN_MENU_PATH + "/Text");

        OnClick(GO_PLAY_AGAIN_PATH, OnClickPlayAgainBtn);
        OnClick(GO_REVIEW_PATH, GoToReviewBoard);
        // Shares its handler with the pause, resume and help back buttons.
        OnClick(GO_MAIN_MENU_PATH, BackButtonFunctions);
        ReviewInit();
    }

    /// <summary>Shows the finished game's result.</summary>
    private void GameCompleteEvent()
    {
        match.ResultShown();
        SwitchScreen(Parda.GameOver);
        for (int i = 0; i < 2; i++)
        {
            if (goPlayerAvatarImgs[i] is { } img) img.Texture = AvatarTexture(saveData.cAv[i]);
            if (goPlayerNameTexts[i] is { } name) name.Content = playerInGameNames[i];
        }

        GMKhatamPartcHaalat(true);
        if (bGameWasDraw)
        {
            // A stalemate that also repeated a placement stays a stalemate.
            SetText(goTitleText, tFldRepCountr == REPETITION_DRAW_COUNT && match.EndText == REPETITION_TEXT ? REPETITION_TEXT : STALEMATE_TITLE);
            goWinGroupObj?.SetActive(false);
        }
        else
        {
            SetText(goTitleText, GAME_COMPLETE_TITLE);
            if (goWinGroupObj is not null)
            {
                goWinGroupObj.SetActive(true);
                // PALI.DO selects index 1 and any other value index 0, so a win by PALI.DO hangs
                // the group under "G/1".
                var winner = goPlayerObjs[gameWinner == PALI.DO ? 1 : 0];
                if (winner is not null) goWinGroupObj.SetParent(winner, false);
            }
        }

        SetText(goPlayAgainText, PLAY_AGAIN_TEXT);
        SetText(goMainMenuText, MAIN_MENU_TEXT);

        // Stats come before SaveProfile, so the save can take in what they change.
        CalculateCommonStats();
        SaveProfile();
        DhundlaKarDo(true);
    }

    private static void SetText(Text? t, string s)
    {
        if (t is not null) t.Content = s;
    }

    /// <summary>Shows or hides the winner's particles on the game-over screen.</summary>
    private void GMKhatamPartcHaalat(bool v)
    {
        goParticleObj?.SetActive(v);
        goParticleOnceObj?.SetActive(v);
    }

    private void OnClickPlayAgainBtn()
    {
        GMKhatamPartcHaalat(false);
        StartNewGame(saveData.cSlt, false, true);
    }

    /// <summary>Back on the board of the finished game, to look at it; the back action returns.</summary>
    internal void GoToReviewBoard()
    {
        match.EnterReview();
        SwitchScreen(Parda.InGame);
        DhundlaKarDo(false);
        UndoBtnHide();
        igPauseBtnObj?.SetActive(false);
        // Back takes the place of pause during review; InGameDisplayForNewGame swaps them again
        // when a game starts.
        igBackBtnObj?.SetActive(true);
        GMKhatamPartcHaalat(false);
        BeginReview();
    }
}
