namespace TarnuChess.Desktop.Host;

/// <summary>
/// Frame-time and allocation figures for the benchmark. Every frame is counted; the samples of the latest frames go
/// into a preallocated ring, so that measuring does not itself allocate while the frames run and a long run keeps a
/// bounded window of figures.
/// </summary>
public sealed class FrameStats
{
    private readonly double[] workMs;
    private readonly long[] allocatedBytes;
    private readonly double[] processCpuMs;
    private readonly bool[] drawn;
    private readonly double[] endMs;
    private long total;

    public FrameStats(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        workMs = new double[capacity];
        allocatedBytes = new long[capacity];
        processCpuMs = new double[capacity];
        drawn = new bool[capacity];
        endMs = new double[capacity];
    }

    /// <summary>Frames run since the start.</summary>
    public long Count => total;

    /// <summary>Frames whose samples are still held: the latest ones, at most the capacity.</summary>
    public int Held => (int)System.Math.Min(total, workMs.Length);

    /// <param name="processCpuMs">The whole process's CPU time so far, all threads (the renderer's included).</param>
    /// <param name="drawn">Whether the frame was drawn; a skipped frame leaves the picture on screen as it was.</param>
    /// <param name="endMs">When the frame ended, in milliseconds on any clock that runs on.</param>
    public void Add(double milliseconds, long allocated, double processCpuMs, bool drawn = true, double endMs = 0)
    {
        int at = (int)(total % workMs.Length);
        workMs[at] = milliseconds;
        allocatedBytes[at] = allocated;
        this.processCpuMs[at] = processCpuMs;
        this.drawn[at] = drawn;
        this.endMs[at] = endMs;
        total++;
    }

    /// <summary>Where the figures start within the held frames, in order: past the first <paramref name="warmup"/>
    /// frames of the run, where those are still held.</summary>
    private int First(int warmup) => (int)System.Math.Clamp(warmup - (total - Held), 0, Held);

    /// <summary>The held frame <paramref name="i"/> (0 the oldest) in the ring.</summary>
    private int Slot(int i) => (int)((total - Held + i) % workMs.Length);

    /// <summary>CPU time the process spent per frame after the first <paramref name="warmup"/> frames, over all its threads.</summary>
    public double ProcessCpuPerFrame(int warmup = 0)
    {
        int start = System.Math.Min(First(warmup), Held - 1);
        if (start < 0 || Held - 1 - start == 0) return 0;
        return (processCpuMs[Slot(Held - 1)] - processCpuMs[Slot(start)]) / (Held - 1 - start);
    }

    /// <summary>
    /// CPU time the process spent per drawn frame after the first <paramref name="warmup"/> frames, over all its
    /// threads: what a picture costs, the frames skipped in between included.
    /// </summary>
    public double ProcessCpuPerDrawnFrame(int warmup = 0)
    {
        int start = System.Math.Min(First(warmup), Held - 1);
        int drawnCount = DrawnAfter(start);
        if (start < 0 || drawnCount == 0) return 0;
        return (processCpuMs[Slot(Held - 1)] - processCpuMs[Slot(start)]) / drawnCount;
    }

    /// <summary>Drawn frames a second after the first <paramref name="warmup"/> frames.</summary>
    public double DrawnPerSecond(int warmup = 0)
    {
        int start = System.Math.Min(First(warmup), Held - 1);
        if (start < 0) return 0;
        double ms = endMs[Slot(Held - 1)] - endMs[Slot(start)];
        return ms <= 0 ? 0 : DrawnAfter(start) * 1000.0 / ms;
    }

    /// <summary>Drawn frames among the held ones after <paramref name="start"/> up to the latest.</summary>
    private int DrawnAfter(int start)
    {
        int n = 0;
        for (int i = start + 1; i < Held; i++)
            if (drawn[Slot(i)]) n++;
        return n;
    }

    /// <summary>The p-th percentile (0..100) of the frame times after skipping the first <paramref name="warmup"/> frames.</summary>
    public double Percentile(double p, int warmup = 0)
    {
        int start = First(warmup);
        int n = Held - start;
        if (n == 0) return 0;
        var sorted = new double[n];
        for (int i = 0; i < n; i++) sorted[i] = workMs[Slot(start + i)];
        Array.Sort(sorted);
        // Nearest rank: the smallest value that at least p percent of the samples do not exceed.
        int rank = (int)System.Math.Ceiling(p / 100.0 * n);
        return sorted[System.Math.Clamp(rank - 1, 0, n - 1)];
    }

    public double AllocatedPerFrame(int warmup = 0)
    {
        int start = First(warmup);
        if (Held - start == 0) return 0;
        long sum = 0;
        for (int i = start; i < Held; i++) sum += allocatedBytes[Slot(i)];
        return sum / (double)(Held - start);
    }

    public long MaxAllocated(int warmup = 0)
    {
        long max = 0;
        for (int i = First(warmup); i < Held; i++) max = System.Math.Max(max, allocatedBytes[Slot(i)]);
        return max;
    }
}
