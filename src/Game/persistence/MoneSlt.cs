namespace TarnuChess.Game;

/// <summary>One saved game inside the profile. Field order is the key order of the file.</summary>
public sealed class MoneSlt
{
    /// <summary>The slot holds a game.</summary>
    public bool e;

    /// <summary>FEN of the starting position; empty for the standard start.</summary>
    public string FN = string.Empty;

    /// <summary>The game's move list.</summary>
    public string mvL = string.Empty;

    public MainScript.GAME_MODE gM = MainScript.GAME_MODE.CLASSIC;

    public MainScript.MODE_TYPE mdT = MainScript.MODE_TYPE.VS_CPU;

    /// <summary>Difficulty at the time of saving.</summary>
    public DMG_MUSKL dmD = DMG_MUSKL.EK;

    /// <summary>Player 1 plays white.</summary>
    public bool p1W = true;

    /// <summary>Captured white pieces and captured black pieces standing beside the board.</summary>
    public int[] cC = [0, 0];

    /// <summary>Letters of the captured white pieces, in capture order.</summary>
    public List<string> cPW = [];

    /// <summary>Letters of the captured black pieces, in capture order.</summary>
    public List<string> cPB = [];

    /// <summary>One character per move: "0" plain, "1" capture, "2" en passant.</summary>
    public string pMC = string.Empty;

    /// <summary>Time of saving in the 64-bit local date-time encoding; 0 for never.</summary>
    public long d;
}
