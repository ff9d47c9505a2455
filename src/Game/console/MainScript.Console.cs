namespace TarnuChess.Game;

public partial class MainScript
{
    private const string AI_GUIDE_COMMAND = "aiguide";

    /// <summary>The developer console of this run.</summary>
    private ConsyaScript? consyaScript;

    /// <summary>Makes the one console of the run and wires its screen.</summary>
    private void ConsoleInit()
    {
        consyaScript = new ConsyaScript(this);
        if (ConsyaScript.instance != consyaScript) consyaScript = ConsyaScript.instance;
    }

    /// <summary>Counts a tap on the version label and opens the console once unlocked.</summary>
    private void OnClickConsoleBtn() => consyaScript?.OnClickConsoleBtn();

    /// <summary>Commands of this game that the console does not know itself; true when one was taken.</summary>
    public bool GameSpecificConsyaParse(string command) => command == AI_GUIDE_COMMAND;
}
