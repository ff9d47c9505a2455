namespace TarnuChess.Game;

/// <summary>The computer's strength; stored in the profile and in each slot as its integer.</summary>
public enum DMG_MUSKL
{
    EK = 0,
    DO = 1,
    TEEN = 2,
    CHAR = 3,

    /// <summary>"Master": the whole engine on a fixed think time, beyond the four graded strengths.</summary>
    PAANCH = 4,
}
