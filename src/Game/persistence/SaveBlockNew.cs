using TarnuChess.Platform.Services;

namespace TarnuChess.Game;

/// <summary>
/// Everything the game remembers about its player. The field names are the file's keys and their
/// order is the order they are written in, so neither may change without a migration.
/// </summary>
public sealed class SaveBlockNew
{
    // The slots are records of their own inside the profile's file.
    static SaveBlockNew() => JsonRecord.Register<MoneSlt>();

    /// <summary>The player's id; given by the save system when empty.</summary>
    public string eid = string.Empty;

    /// <summary>Names of player 1 and player 2.</summary>
    public string[] pN = [string.Empty, string.Empty];

    /// <summary>Avatar index of player 1 and player 2.</summary>
    public int[] cAv = [1, 8];

    /// <summary>Promotion choice: 0..3 always promote to Q, R, B, N; 4 ask.</summary>
    public int tPVl = 4;

    public DMG_MUSKL dmD = DMG_MUSKL.EK;

    /// <summary>Undo allowed.</summary>
    public bool udOn = true;

    /// <summary>Sound effects on (1) or off (0).</summary>
    public float snV = 1.0f;

    /// <summary>Music volume 0..1.</summary>
    public float msV = 0.75f;

    /// <summary>Camera drag sensitivity.</summary>
    public float senV = 1.0f;

    /// <summary>Turn the view towards the player to move in two-player games.</summary>
    public bool tnOr;

    public bool fsOn = true;

    /// <summary>Show legal moves.</summary>
    public bool sLegM = true;

    /// <summary>Show the last move.</summary>
    public bool sLstM = true;

    /// <summary>Piece move duration factor.</summary>
    public float pMvS = 4.0f;

    /// <summary>Table.</summary>
    public int sTb = 1;

    /// <summary>Board border.</summary>
    public int sBB = 3;

    /// <summary>Board surface.</summary>
    public int sCh = 1;

    /// <summary>Piece set.</summary>
    public int sPT;

    /// <summary>Board coordinates shown.</summary>
    public bool bNO = true;

    /// <summary>Room shown; kept and migrated though nothing reads it any more.</summary>
    public bool rmE = true;

    /// <summary>Table decorations shown.</summary>
    public bool tExO = true;

    /// <summary>Total time played, seconds.</summary>
    public int ttP;

    /// <summary>Games played against the computer.</summary>
    public int gPVC;

    /// <summary>Games won against the computer; also the submitted high score.</summary>
    public int gWVC;

    /// <summary>Two-player games played.</summary>
    public int gPVH;

    /// <summary>Two-player games won by player 1.</summary>
    public int gWVH;

    /// <summary>Draws.</summary>
    public int tDr;

    /// <summary>En passant captures.</summary>
    public int tEnP;

    /// <summary>Promotions.</summary>
    public int tPr;

    /// <summary>Checks given to the opponent.</summary>
    public int tCTO;

    /// <summary>Checks received from the opponent.</summary>
    public int tCBO;

    /// <summary>Show help; kept and migrated though nothing reads it any more.</summary>
    public bool bSHlp = true;

    /// <summary>Knights turned.</summary>
    public bool kR;

    /// <summary>One entry per lesson, 1 = completed; the lesson runner pads it to all lessons.</summary>
    public List<int> lsD = [0, 0];

    /// <summary>Current save slot, 0..2.</summary>
    public int cSlt;

    /// <summary>The saved-game slots; start-up pads them to three.</summary>
    public List<MoneSlt> slts = [];
}
