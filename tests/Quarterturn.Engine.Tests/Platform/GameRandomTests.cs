/*
 * Checks that GameRandom can be put back to an earlier place from its seed and its count of draws.
 * The generator is static and shared, so the tests set their own seed first and end by restoring
 * the default one.
 */
using Quarterturn.Engine.Platform;

namespace Quarterturn.Engine.Tests.Platform;

public sealed class GameRandomTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(12345, 17)]
    [InlineData(-8, 1000)]
    public void The_seed_and_the_draws_so_far_name_a_place_the_sequence_goes_on_from_alike(int seed, int warmUp)
    {
        GameRandom.InitState(seed);
        for (var i = 0; i < warmUp; i++)
        {
            // Every kind of draw, so that each is counted as the numbers it takes.
            _ = (i % 5) switch
            {
                0 => GameRandom.Range(0, 7),
                1 => GameRandom.Range(-3f, 3f),
                2 => GameRandom.value,
                3 => GameRandom.insideUnitCircle.X,
                _ => GameRandom.Range(int.MinValue, int.MaxValue),
            };
        }
        // Read before the 20 expected numbers are drawn, because those draws move the count on.
        var (atSeed, atDraws) = (GameRandom.Seed, GameRandom.Draws);
        var expected = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000)).ToArray();

        // Another seed and a draw move the generator away, so only the restored seed and count can
        // bring the same numbers back.
        GameRandom.InitState(99);
        _ = GameRandom.value;
        GameRandom.InitState(atSeed, atDraws);
        Assert.Equal(expected, Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000)).ToArray());
        GameRandom.InitState(GameRandom.DefaultSeed);
    }

    [Fact]
    public void An_empty_range_draws_nothing()
    {
        GameRandom.InitState(3);
        Assert.Equal(4, GameRandom.Range(4, 4));
        // An empty range gives its lower bound and leaves the count at 0, so it does not shift the
        // numbers that follow.
        Assert.Equal(0, GameRandom.Draws);
        GameRandom.InitState(GameRandom.DefaultSeed);
    }
}
