namespace TarnuChess.Game;

// Telling the player that nothing is being saved: a data folder that cannot be written (read-only, not
// creatable) or a full disk. The folder keeps trying by itself; the player hears of it once a run.
public partial class MainScript
{
    internal const string CANNOT_SAVE_MESSAGE = "YOUR PROGRESS CANNOT BE SAVED.\nVELDRA COULD NOT WRITE TO ITS FOLDER\n{0}";

    private bool cannotSaveTold;

    /// <summary>Shows the notice once a save has failed, at the first quiet moment on the main menu or in a game.</summary>
    private void SaveNoticeUpdate()
    {
        if (cannotSaveTold || !initComplete || services.Data.WriteError is not { } error) return;
        if (curScreen != Parda.MainMenu && curScreen != Parda.InGame) return;
        if (ScreenSwitchUnderway) return;

        cannotSaveTold = true;
        TGUtils.DebugLog("saves fail (" + error + "); the player is told", LogType.Error);
        MessageBoxShow(1, string.Format(CANNOT_SAVE_MESSAGE, services.Data.Path));
    }
}
