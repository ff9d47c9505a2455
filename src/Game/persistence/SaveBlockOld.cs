/*
 * Holds the legacy profile between reading and conversion. SaveSystem reads it field by field,
 * gives it a player id if it has none, then calls ToNew and runs ProfileRepair on the result, so
 * values here may still be out of range. The initial values also serve as a test: a record that
 * serialises the same as a new instance is deleted without being migrated.
 */
namespace TarnuChess.Game;

/// <summary>The profile as older versions wrote it to "save.dat"; only read, to migrate once.</summary>
public sealed class SaveBlockOld
{
    public string tgPlayerID = string.Empty;
    /// <summary>
    /// ToNew clones this array because ProfileRepair writes cleaned names into the one it is given.
    /// </summary>
    public string[] playerNames = [string.Empty, string.Empty];
    public int[] chosenAvatar = [1, 8];
    public int toPromoteVal = 4;
    public DMG_MUSKL aiDifficulty = DMG_MUSKL.EK;
    public bool undoOptionOn = true;
    /// <summary>
    /// Becomes a float level in ToNew: true gives 1.0, false 0.0.
    /// </summary>
    public bool soundEnabled = true;
    public float musicVolVal = 0.75f;
    public float sensitivityValue = 1.0f;
    public bool turnOrientationOn;
    public bool fullscreenOn = true;
    public bool showLegalMoves = true;
    public bool showLastMove = true;
    public float pieceMoveSpeed = 4.0f;
    /// <summary>
    /// An out-of-range choice is repaired to 0, not to this default: a stored -1 ends as 0, not 1.
    /// </summary>
    public int selectedTable = 1;
    public int selectedBoardBorder = 3;
    public int selectedCheckers = 1;
    public int selectedPieceType;
    public bool boardNumberingOn = true;
    public bool roomEnabled = true;
    public bool tableExtrasOn = true;
    /// <summary>
    /// Negative counters are raised to 0 after conversion.
    /// </summary>
    public int timePlayed;
    public int gamesPlayedVsCPU;
    public int gamesWonVsCPU;
    public int gamesPlayedVsHuman;
    public int gamesWonVsHuman;
    public int tDraws;
    public int tEnPassant;
    public int tPromotion;
    public int tCheckToOpponent;
    public int tCheckByOpponent;
    public bool bShowHelp = true;

    /// <summary>The same profile in the current layout; fields the old one lacked keep their defaults.</summary>
    public SaveBlockNew ToNew() => new()
    {
        eid = tgPlayerID,
        pN = (string[])playerNames.Clone(),
        cAv = (int[])chosenAvatar.Clone(),
        tPVl = toPromoteVal,
        dmD = aiDifficulty,
        udOn = undoOptionOn,
        snV = soundEnabled ? 1.0f : 0.0f,
        msV = musicVolVal,
        senV = sensitivityValue,
        tnOr = turnOrientationOn,
        fsOn = fullscreenOn,
        sLegM = showLegalMoves,
        sLstM = showLastMove,
        pMvS = pieceMoveSpeed,
        sTb = selectedTable,
        sBB = selectedBoardBorder,
        sCh = selectedCheckers,
        sPT = selectedPieceType,
        bNO = boardNumberingOn,
        rmE = roomEnabled,
        tExO = tableExtrasOn,
        ttP = timePlayed,
        gPVC = gamesPlayedVsCPU,
        gWVC = gamesWonVsCPU,
        gPVH = gamesPlayedVsHuman,
        gWVH = gamesWonVsHuman,
        tDr = tDraws,
        tEnP = tEnPassant,
        tPr = tPromotion,
        tCTO = tCheckToOpponent,
        tCBO = tCheckByOpponent,
        bSHlp = bShowHelp,
    };
}
