namespace Quarterturn.Engine.Platform;

/// <summary>The game's one uniform random generator; seeded for repeatable runs.</summary>
public static class GameRandom
{
    private static Random generator = new(12345);

    public static void InitState(int seed) => generator = new Random(seed);

    /// <summary>A whole number from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : generator.Next(minInclusive, maxExclusive);

    /// <summary>A number from <paramref name="minInclusive"/> to <paramref name="maxInclusive"/>.</summary>
    public static float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (float)generator.NextDouble() * (maxInclusive - minInclusive);

    /// <summary>A number in [0, 1].</summary>
    public static float value => (float)generator.NextDouble();
}
