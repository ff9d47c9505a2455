namespace TarnuChess.Game;

/// <summary>Which camera rig frames the scene.</summary>
public enum CAM_MODE
{
    MAIN_MENU = 0,
    NORMAL = 1,
    TOP = 2,
    CUSTOMIZE_A = 3,
    CUSTOMIZE_B = 4,
}
