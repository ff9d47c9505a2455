using TarnuChess.Platform;

namespace TarnuChess.Game;

/// <summary>
/// What lives as long as a run of the game rather than one scene's controller: the start count, the player's id,
/// the match of the main scene started last (whose turn is the run's), why a selected piece cannot move, and the screen switch and header whose values the presentation
/// reads. One is held by each game loop, so games side by side in one process (a test suite's) keep apart.
/// </summary>
internal sealed class RunState
{
    private int startCount;
    private string playerId = string.Empty;
    private Match? match;
    private IllegalMoveMap illegalMoves = new();
    private ScreenSwitch screens = new();
    private GameNameHeader header = new();

    /// <summary>The run of the game loop at work.</summary>
    public static RunState Current => GameLoop.CurrentState<RunState>();

    /// <summary>Starts of the app, this one included; 0 until the profile is loaded.</summary>
    public int StartCount => startCount;

    public string PlayerId => playerId;

    /// <summary>Whose turn it is in the match of the main scene started last; white's before any.</summary>
    public PALI Turn => match?.Turn ?? PALI.EK;

    /// <summary>Why a selected piece cannot move; the rules fill it, the tap handler explains it.</summary>
    public IllegalMoveMap IllegalMoves => illegalMoves;

    public ScreenSwitch Screens => screens;

    public GameNameHeader Header => header;

    public void CountStart(int count) => startCount = count;

    public void UsePlayerId(string id) => playerId = id;

    /// <summary>Makes <paramref name="m"/> the run's match, as the main scene does when it starts.</summary>
    public void Follow(Match m) => match = m;

    /// <summary>Back to how a fresh start finds the run, for the main scene started again in the same loop.</summary>
    public void Reset()
    {
        startCount = 0;
        playerId = string.Empty;
        match = null;
        illegalMoves = new IllegalMoveMap();
        screens = new ScreenSwitch();
        header = new GameNameHeader();
    }
}
