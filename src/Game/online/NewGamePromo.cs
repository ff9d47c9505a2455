using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game;

/// <summary>
/// The more-games button's action: it hands the store listing of the maker's other games to the
/// platform, which opens it beside the game. The game keeps running and no screen changes.
/// </summary>
public sealed class NewGamePromo : Behaviour
{
    private readonly string moreGamesUrl;

    public NewGamePromo(string moreGamesUrl) => this.moreGamesUrl = moreGamesUrl;

    /// <summary>The owner of the more-games action in this run, once one has been set up.</summary>
    public static NewGamePromo? Instance => SingleInstance.Get<NewGamePromo>();

    /// <summary>False when another owner already serves the run.</summary>
    public bool Init() => SingleInstance.Claim(this);

    /// <summary>This build has a listing to show; without one the main menu leaves the button out.</summary>
    public bool CanOpen => AppServices.IsWebAddress(moreGamesUrl);

    public void OnClickGMGBtn() => OnClickMoreGamesStore();

    public void OnClickMoreGamesStore() => AppServices.OpenUrl(moreGamesUrl);
}
