namespace TarnuChess.Game;

// The online services beside the controller: the high-score client and the more-games button's owner.
public partial class MainScript
{
    internal const string HIGH_SCORES_PANEL_PATH = "Canvas/A/HighScores/HighScoresParent";
    private const string MORE_GAMES_PATH = "Canvas/A/MoreGames";

    /// <summary>Sets up the run's high-score client on the controller's object; it fetches the table at once.</summary>
    private void HighScoresInit()
    {
        var client = Owner.AddComponent(new HighScoresScript(services.Web, services.Config, services.Background));
        client.SetMedalPictures(media.Medals);
        if (!client.Init(saveData.gWVC, saveData.pN[0], Scene.Find(HIGH_SCORES_PANEL_PATH))) Owner.RemoveComponent(client);
    }

    /// <summary>Puts the more-games action on its own object, where the main menu's button finds it.</summary>
    private void MoreGamesInit()
    {
        var holder = Scene.Find(MORE_GAMES_PATH) ?? Owner;
        var promo = holder.AddComponent(new NewGamePromo(services.Config.MoreGamesUrl));
        if (!promo.Init()) holder.RemoveComponent(promo);
    }

    /// <summary>Asks the high-score client for the table.</summary>
    private void FetchHighScores() => HighScoresScript.Instance?.GetScores();

    /// <summary>Hands the finished game's score to the high-score client.</summary>
    private void SubmitScore(int s, string n) => HighScoresScript.Instance?.SubmitScore(s, n);
}
