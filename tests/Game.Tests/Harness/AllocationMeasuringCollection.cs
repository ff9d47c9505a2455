namespace TarnuChess.Game.Tests.Harness;

/// <summary>
/// Tests that count a thread's allocations over frames run alone. The runtime's per-thread count takes in the
/// unused rest of the thread's allocation block when other threads' collections retire it, so with the rest of
/// the suite allocating beside them a frame that allocates nothing can show a few kilobytes.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationMeasuringCollection
{
    public const string Name = "allocation measuring";
}
