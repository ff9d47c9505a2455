using TarnuChess.Platform;

namespace TarnuChess.Game;

/// <summary>
/// What lives as long as a run of the game rather than one scene's controller: the start count, the player's id,
/// whose turn it is, why a selected piece cannot move, and the screen switch and header whose values the presentation
/// reads. One is held by each game loop, so games side by side in one process (a test suite's) keep apart.
/// </summary>
internal sealed class RunState
{
    private int startCount;
    private string playerId = string.Empty;
    private PALI turn = PALI.EK;
    private IllegalMoveMap illegalMoves = new();
    private ScreenSwitch screens = new();
    private GameNameHeader header = new();

    /// <summary>The run of the game loop at work.</summary>
    public static RunState Current => GameLoop.CurrentState<RunState>();

    /// <summary>Starts of the app, this one included; 0 until the profile is loaded.</summary>
    public int StartCount => startCount;

    public string PlayerId => playerId;

    public PALI Turn => turn;

    /// <summary>Why a selected piece cannot move; the rules fill it, the tap handler explains it.</summary>
    public IllegalMoveMap IllegalMoves => illegalMoves;

    public ScreenSwitch Screens => screens;

    public GameNameHeader Header => header;

    public void CountStart(int count) => startCount = count;

    public void UsePlayerId(string id) => playerId = id;

    public void TurnTo(PALI side) => turn = side;

    /// <summary>Back to how a fresh start finds the run, for the main scene started again in the same loop.</summary>
    public void Reset()
    {
        startCount = 0;
        playerId = string.Empty;
        turn = PALI.EK;
        illegalMoves = new IllegalMoveMap();
        screens = new ScreenSwitch();
        header = new GameNameHeader();
    }
}
