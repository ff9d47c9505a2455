namespace TarnuChess.Desktop.Host;

/// <summary>
/// Frame-time and allocation figures for the benchmark. Samples go into a preallocated ring so that
/// measuring does not itself allocate while the frames run.
/// </summary>
public sealed class FrameStats
{
    private readonly double[] workMs;
    private readonly long[] allocatedBytes;
    private readonly double[] processCpuMs;
    private int count;

    public FrameStats(int capacity)
    {
        workMs = new double[capacity];
        allocatedBytes = new long[capacity];
        processCpuMs = new double[capacity];
    }

    public int Count => count;

    /// <param name="processCpuMs">The whole process's CPU time so far, all threads (the renderer's included).</param>
    public void Add(double milliseconds, long allocated, double processCpuMs)
    {
        if (count >= workMs.Length) return;
        workMs[count] = milliseconds;
        allocatedBytes[count] = allocated;
        this.processCpuMs[count] = processCpuMs;
        count++;
    }

    /// <summary>CPU time the process spent per frame after the first <paramref name="warmup"/> frames, over all its threads.</summary>
    public double ProcessCpuPerFrame(int warmup = 0)
    {
        int start = System.Math.Min(warmup, count - 1);
        if (start < 0 || count - 1 - start == 0) return 0;
        return (processCpuMs[count - 1] - processCpuMs[start]) / (count - 1 - start);
    }

    /// <summary>The p-th percentile (0..100) of the frame times after skipping the first <paramref name="warmup"/> frames.</summary>
    public double Percentile(double p, int warmup = 0)
    {
        int start = System.Math.Min(warmup, count);
        int n = count - start;
        if (n == 0) return 0;
        var sorted = workMs[start..count];
        Array.Sort(sorted);
        // Nearest rank: the smallest value that at least p percent of the samples do not exceed.
        int rank = (int)System.Math.Ceiling(p / 100.0 * n);
        return sorted[System.Math.Clamp(rank - 1, 0, n - 1)];
    }

    public double AllocatedPerFrame(int warmup = 0)
    {
        int start = System.Math.Min(warmup, count);
        if (count - start == 0) return 0;
        long sum = 0;
        for (int i = start; i < count; i++) sum += allocatedBytes[i];
        return sum / (double)(count - start);
    }

    public long MaxAllocated(int warmup = 0)
    {
        long max = 0;
        for (int i = System.Math.Min(warmup, count); i < count; i++) max = System.Math.Max(max, allocatedBytes[i]);
        return max;
    }
}
