using System.Diagnostics;

namespace TarnuChess.Game.Tests.Bench;

/// <summary>
/// Times and weighs each harness frame: the game logic's wall time (stopwatch) and the managed bytes the
/// main thread allocated in it. Samples go into arrays made up front, so measuring allocates nothing while
/// the frames run. A scenario flags the frames it calls steady (nothing should allocate there) and can mark
/// frames of interest (a computer's turn, a blend) through <see cref="Marking"/>.
/// </summary>
public sealed class FrameMeter(int capacity = FrameMeter.DefaultCapacity)
{
    public const int DefaultCapacity = 200_000;

    private readonly double[] ms = new double[capacity];
    private readonly long[] bytes = new long[capacity];
    private readonly bool[] steady = new bool[capacity];
    private readonly bool[] marked = new bool[capacity];
    private readonly int[] gcBaseline = new int[3];
    private long beganAt, allocatedBefore;
    private bool markThisFrame;

    /// <summary>Frames recorded (past the capacity frames still run but are not kept).</summary>
    public int Count { get; private set; }

    public int Dropped { get; private set; }

    /// <summary>Off: frames run but are not recorded (a warm-up).</summary>
    public bool Recording { get; set; } = true;

    /// <summary>The frames now running are steady play: no input, nothing new starting.</summary>
    public bool Steady { get; set; }

    /// <summary>Asked before each frame; a true answer marks it.</summary>
    public Func<bool>? Marking { get; set; }

    /// <summary>Called after each recorded frame with its start and end stopwatch stamps, outside the measured part.</summary>
    public Action<long, long>? AfterFrame { get; set; }

    /// <summary>Garbage collections (process-wide, by generation) since the first recorded frame began.</summary>
    public (int Gen0, int Gen1, int Gen2) Collections =>
        (GC.CollectionCount(0) - gcBaseline[0], GC.CollectionCount(1) - gcBaseline[1], GC.CollectionCount(2) - gcBaseline[2]);

    internal void BeginFrame()
    {
        if (Recording && Count == 0 && Dropped == 0)
            for (int g = 0; g < gcBaseline.Length; g++) gcBaseline[g] = GC.CollectionCount(g);
        markThisFrame = Marking?.Invoke() ?? false;
        allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        beganAt = Stopwatch.GetTimestamp();
    }

    internal void EndFrame()
    {
        long end = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        if (!Recording) return;
        if (Count < ms.Length)
        {
            ms[Count] = (end - beganAt) * 1000.0 / Stopwatch.Frequency;
            bytes[Count] = allocated;
            steady[Count] = Steady;
            marked[Count] = markThisFrame;
            Count++;
        }
        else Dropped++;

        AfterFrame?.Invoke(beganAt, end);
    }

    public static double Milliseconds(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>Runs <paramref name="frames"/> frames flagged steady.</summary>
    public void RunSteady(Harness.GameHarness h, int frames)
    {
        Steady = true;
        h.Step(frames);
        Steady = false;
    }

    public Figures All => Select(_ => true);

    public Figures SteadyFrames => Select(i => steady[i]);

    public Figures MarkedFrames => Select(i => marked[i]);

    private Figures Select(Func<int, bool> which)
    {
        var t = new List<double>();
        var b = new List<long>();
        for (int i = 0; i < Count; i++)
        {
            if (!which(i)) continue;
            t.Add(ms[i]);
            b.Add(bytes[i]);
        }

        return new Figures(t.ToArray(), b.ToArray());
    }

    /// <summary>Frame times and allocations of a set of frames.</summary>
    public sealed class Figures
    {
        private readonly double[] sortedMs;
        private readonly long[] allocated;

        public Figures(double[] ms, long[] allocated)
        {
            sortedMs = ms;
            Array.Sort(sortedMs);
            this.allocated = allocated;
        }

        public int Frames => sortedMs.Length;

        /// <summary>Nearest rank: the smallest time that at least <paramref name="p"/> percent of the frames do not exceed.</summary>
        public double Percentile(double p)
        {
            if (sortedMs.Length == 0) return 0;
            int rank = (int)Math.Ceiling(p / 100.0 * sortedMs.Length);
            return sortedMs[Math.Clamp(rank - 1, 0, sortedMs.Length - 1)];
        }

        public double MaxMs => Percentile(100);

        public double MeanBytes => allocated.Length == 0 ? 0 : allocated.Average();

        public long MaxBytes => allocated.Length == 0 ? 0 : allocated.Max();

        /// <summary>Frames that allocated anything.</summary>
        public int AllocatingFrames => allocated.Count(x => x > 0);
    }
}
