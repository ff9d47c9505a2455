using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

public partial class MainScript
{
    internal const string PAUSE_STATS_PATH = "Canvas/A/Pause/StatsBG/Stats";
    private const string RESTART_QUESTION = "ARE YOU SURE YOU WANT TO RESTART THE GAME? GAME PROGRESS WILL BE LOST.";
    internal const string QUIT_QUESTION = "ARE YOU SURE YOU WANT TO QUIT THE GAME?";

    private Text? pauseStatsText;

    /// <summary>Opens the pause screen over a running game.</summary>
    internal void PauseGameFunction()
    {
        if (bGamePaused || bGameComplete) return;
        if (pauseStatsText is not null) pauseStatsText.Content = PauseStatsText();
        SwitchScreen(Parda.Pause);
        DhundlaKarDo(true);
        PauseUnpauseGame();
    }

    /// <summary>Whose turn it is and, against the computer, at which strength; nothing for a lesson.</summary>
    private string PauseStatsText()
    {
        if (modeType == MODE_TYPE.SOLO) return string.Empty;
        string s = "Current Turn:  " + playerInGameNames[(int)currentTurn];
        if (modeType == MODE_TYPE.VS_CPU) s += "\nDifficulty:  " + hrdnesNams[(int)saveData.dmD];
        return s;
    }

    /// <summary>Stops or restarts game time; menus and screen switches run on real time and carry on.</summary>
    internal void PauseUnpauseGame()
    {
        Clock.TimeScale = match.TogglePause() ? 0f : 1f;
    }

    internal void CallbackQuit() => QuitToMMWithLoading();
}
