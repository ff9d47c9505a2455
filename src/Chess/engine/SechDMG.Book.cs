namespace TarnuChess.Chess;

public sealed partial class SechDMG
{
    // kk_idx holds (key step, move count) pairs in ascending key order; the k-th position's key
    // is the sum of the first k steps. kk_chals holds every position's moves, as
    // 256 * from + to, in the same order. Both come from the generated tables file.
    internal readonly int[] kk_idx;
    internal readonly short[] kk_chals;
    private readonly Random kk_rand;

    /// <summary>A book move for the position with key <paramref name="h"/>, or 0.</summary>
    internal short SuruBatao(int h)
    {
        var sum = 0;
        var index = 0;
        short result = 0;
        for (var i = 0; sum < h && i + 1 < kk_idx.Length; i += 2)
        {
            var count = kk_idx[i + 1];
            sum += kk_idx[i];
            if (sum == h) result = kk_chals[index + kk_rand.Next(count)];
            index += count;
        }
        return result;
    }
}
