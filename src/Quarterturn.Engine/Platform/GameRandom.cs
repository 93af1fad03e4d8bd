using System.Numerics;

namespace Quarterturn.Engine.Platform;

/// <summary>The game's one uniform random generator; seeded for repeatable runs.</summary>
public static class GameRandom
{
    /// <summary>The seed the generator starts from unless the host picks another.</summary>
    public const int DefaultSeed = 12345;

    private static Random generator = new(DefaultSeed);

    /// <summary>Starts the random sequence again from <paramref name="seed"/>, so that a run can be repeated.</summary>
    public static void InitState(int seed) => generator = new Random(seed);

    /// <summary>A whole number from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : generator.Next(minInclusive, maxExclusive);

    /// <summary>A number from <paramref name="minInclusive"/> to <paramref name="maxInclusive"/>.</summary>
    public static float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (float)generator.NextDouble() * (maxInclusive - minInclusive);

    /// <summary>A number in [0, 1].</summary>
    public static float value => (float)generator.NextDouble();

    /// <summary>A point drawn evenly from the disc of radius 1 around the origin.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            var angle = (float)generator.NextDouble() * MathF.PI * 2f;
            var radius = MathF.Sqrt((float)generator.NextDouble());
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }
}
