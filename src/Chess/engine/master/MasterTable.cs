using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace TarnuChess.Chess;

/// <summary>
/// The master engine's transposition table: one 16-byte entry per slot, the slot chosen by
/// the key's high bits so that any size works. Mate scores are stored relative to the node
/// so that they stay true wherever the position is met again.
/// </summary>
internal sealed class MasterTable
{
    public const int BOUND_UPPER = 1, BOUND_LOWER = 2, BOUND_EXACT = 3;

    public const int MIN_MEGABYTES = 1;
    public const int MAX_MEGABYTES = 4096;

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    public struct Entry
    {
        public ulong Key;
        public ushort Move;
        public short Score;
        public short Eval;
        public byte Depth;

        // Bound in the low two bits, the search's generation above them.
        public byte BoundAndAge;

        public readonly int Bound => BoundAndAge & 3;
    }

    private Entry[] entries = [];
    private byte age;

    public MasterTable(int megabytes) => Resize(megabytes);

    public int Megabytes { get; private set; }

    public void Resize(int megabytes)
    {
        megabytes = Math.Clamp(megabytes, MIN_MEGABYTES, MAX_MEGABYTES);
        if (megabytes == Megabytes) return;
        Megabytes = megabytes;
        entries = [];
        entries = new Entry[megabytes * 1024L * 1024 / Marshal.SizeOf<Entry>()];
    }

    public void Clear() => Array.Clear(entries);

    /// <summary>Called at each search's start, so that entries from older searches give way first.</summary>
    public void NewSearch() => age = (byte)((age + 4) & 0xFC);

    private ref Entry Slot(ulong key)
    {
        var all = entries;
        return ref all[(int)Math.BigMul(key, (ulong)all.Length, out _)];
    }

    /// <summary>
    /// Asks the processor to start fetching the key's slot, so that the probe a few hundred
    /// instructions later finds it in the cache: a table slot is otherwise a miss to main memory
    /// at nearly every node. Only a hint; it reads and writes nothing.
    /// </summary>
    public unsafe void Prefetch(ulong key)
    {
        if (Sse.IsSupported) Sse.Prefetch0(Unsafe.AsPointer(ref Slot(key)));
    }

    public bool Probe(ulong key, out Entry entry)
    {
        entry = Slot(key);
        return entry.Key == key && entry.BoundAndAge != 0;
    }

    public void Store(ulong key, int move, int score, int eval, int depth, int bound, int ply)
    {
        ref var slot = ref Slot(key);
        var sameKey = slot.Key == key;
        // Keep a deeper entry of the same search unless this one is exact.
        if (sameKey && bound != BOUND_EXACT && depth + 2 < slot.Depth && (slot.BoundAndAge & 0xFC) == age) return;
        if (!sameKey && (slot.BoundAndAge & 0xFC) == age && depth < slot.Depth - 3 && bound != BOUND_EXACT) return;
        if (move != MasterMove.NONE || !sameKey) slot.Move = (ushort)move;
        slot.Key = key;
        slot.Score = (short)ToStored(score, ply);
        slot.Eval = (short)eval;
        slot.Depth = (byte)Math.Clamp(depth, 0, 255);
        slot.BoundAndAge = (byte)(age | bound);
    }

    /// <summary>The per-mille of a sample of slots filled in this search, for "hashfull".</summary>
    public int PerMilleFull()
    {
        var sample = Math.Min(1000, entries.Length);
        var used = 0;
        for (var i = 0; i < sample; i++)
        {
            if (entries[i].BoundAndAge != 0 && (entries[i].BoundAndAge & 0xFC) == age) used++;
        }
        return used * 1000 / Math.Max(1, sample);
    }

    // A mate is stored as the distance from this node, and read back as the distance from the root.
    private static int ToStored(int score, int ply) =>
        score > MasterEngine.MATE_BOUND ? score + ply : score < -MasterEngine.MATE_BOUND ? score - ply : score;

    public static int FromStored(int score, int ply) =>
        score > MasterEngine.MATE_BOUND ? score - ply : score < -MasterEngine.MATE_BOUND ? score + ply : score;
}
