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

    public void OnClickGMGBtn() => OnClickMoreGamesStore();

    public void OnClickMoreGamesStore()
    {
        if (moreGamesUrl.Length == 0)
        {
            TGUtils.DebugLog("no store listing of more games in this version");
            return;
        }

        AppServices.OpenUrl(moreGamesUrl);
    }
}
