namespace TarnuChess.Game;

public partial class MainScript
{
    /// <summary>Kind of game; a saved slot keeps it as its integer.</summary>
    public enum GAME_MODE
    {
        CLASSIC = 0,
        CHALLENGES = 1,
        TUTORIAL = 2,
    }

    /// <summary>Who the opponent is; a saved slot keeps it as its integer.</summary>
    public enum MODE_TYPE
    {
        VS_CPU = 0,
        VS_HUMAN = 1,
        ONLINE = 2,
        SOLO = 3,
    }
}
