namespace TarnuChess.Platform.Services;

/// <summary>
/// Uniform random numbers. <see cref="Shared"/> serves the game at large; anything that must be
/// reproducible (the opening book's choices in tests) makes its own seeded instance.
/// </summary>
public sealed class RandomSource
{
    private readonly Random random;

    public RandomSource()
    {
        random = new Random();
    }

    public RandomSource(int seed)
    {
        random = new Random(seed);
    }

    private RandomSource(Random random)
    {
        this.random = random;
    }

    /// <summary>Safe from any thread: games may run side by side in one process (a test suite's), each on its own.</summary>
    public static RandomSource Shared { get; } = new(Random.Shared);

    /// <summary>An integer in minInclusive..maxExclusive-1; minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>A float between the two bounds (in either order).</summary>
    public float Range(float min, float max) => min + ((max - min) * (float)random.NextDouble());

    /// <summary>A float in 0..1.</summary>
    public float Value => (float)random.NextDouble();
}
