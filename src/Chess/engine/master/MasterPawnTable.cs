namespace TarnuChess.Chess;

/// <summary>
/// The pawn-structure terms of the master engine's evaluation, kept by the placement of the
/// pawns: most positions a search visits share their pawns with many others, so the structure
/// is counted once for them all. An entry holds both sides' pawn bitboards in full, so a hit is
/// never another structure's. Each engine makes one; probing allocates nothing.
/// </summary>
internal sealed class MasterPawnTable
{
    private const int BITS = 14;

    private readonly Entry[] entries = new Entry[1 << BITS];

    // The weights the entries were counted with; the tuner changes them between probes.
    private int weightsVersion = -1;

    internal struct Entry
    {
        public ulong White;
        public ulong Black;
        public bool Filled;

        /// <summary>Structure score for white, middlegame and endgame.</summary>
        public int Mg;
        public int Eg;

        /// <summary>Passed pawns of each colour.</summary>
        public ulong PassedWhite;
        public ulong PassedBlack;

        /// <summary>Every square each colour's pawns attack now or could attack by advancing.</summary>
        public ulong SpanWhite;
        public ulong SpanBlack;
    }

    public ref readonly Entry Probe(ulong white, ulong black)
    {
        if (weightsVersion != MasterEval.WeightsVersion)
        {
            Array.Clear(entries);
            weightsVersion = MasterEval.WeightsVersion;
        }
        var mixed = (white * 0x9E3779B97F4A7C15UL) ^ (black * 0xC2B2AE3D27D4EB4FUL);
        mixed ^= mixed >> 29;
        ref var entry = ref entries[(int)((mixed * 0xBF58476D1CE4E5B9UL) >> (64 - BITS))];
        if (!entry.Filled || entry.White != white || entry.Black != black)
        {
            MasterEval.CountPawns(white, black, ref entry);
            entry.White = white;
            entry.Black = black;
            entry.Filled = true;
        }
        return ref entry;
    }
}
