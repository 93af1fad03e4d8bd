using System.Numerics;

namespace Quarterturn.Engine.Platform;

/// <summary>The game's one uniform random generator; seeded for repeatable runs.</summary>
public static class GameRandom
{
    /// <summary>The seed the generator starts from unless the host picks another.</summary>
    public const int DefaultSeed = 12345;

    private static Random generator = new(DefaultSeed);

    /// <summary>The seed the sequence last started from.</summary>
    public static int Seed { get; private set; } = DefaultSeed;

    /// <summary>
    /// Numbers drawn since the sequence last started: with <see cref="Seed"/> it names the place in the
    /// sequence exactly, so that whatever was drawn from there (a level's path) can be drawn again.
    /// </summary>
    public static long Draws { get; private set; }

    /// <summary>Starts the random sequence again from <paramref name="seed"/>, so that a run can be repeated.</summary>
    public static void InitState(int seed)
    {
        generator = new Random(seed);
        Seed = seed;
        Draws = 0;
    }

    /// <summary>Starts the sequence from <paramref name="seed"/> and moves on <paramref name="draws"/> numbers: the place <see cref="Seed"/> and <see cref="Draws"/> named.</summary>
    public static void InitState(int seed, long draws)
    {
        InitState(seed);
        for (long i = 0; i < draws; i++)
        {
            // Every draw of the generator takes one number of its sequence, whatever it is turned into.
            _ = Next();
        }
    }

    /// <summary>A whole number from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }
        // A range wider than the largest int takes two numbers of the sequence.
        Draws += (long)maxExclusive - minInclusive > int.MaxValue ? 2 : 1;
        return generator.Next(minInclusive, maxExclusive);
    }

    /// <summary>A number from <paramref name="minInclusive"/> to <paramref name="maxInclusive"/>.</summary>
    public static float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (float)Next() * (maxInclusive - minInclusive);

    /// <summary>A number in [0, 1].</summary>
    public static float value => (float)Next();

    /// <summary>A point drawn evenly from the disc of radius 1 around the origin.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            var angle = (float)Next() * MathF.PI * 2f;
            var radius = MathF.Sqrt((float)Next());
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }

    private static double Next()
    {
        Draws++;
        return generator.NextDouble();
    }
}
