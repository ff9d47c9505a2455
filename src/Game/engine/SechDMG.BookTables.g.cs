namespace TarnuChess.Game;

public sealed partial class SechDMG
{
    private static readonly int[] kk_idx_data = [];
    private static readonly short[] kk_chals_data = [];
}
