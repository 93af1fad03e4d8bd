/*
 * Covers the static sprite catalog under repeated filling: what keeps its place, what is replaced
 * and how window icons are ordered. The catalog outlives a single test, so the tests use names and
 * sizes of their own and filter by them.
 */
using Quarterturn.Engine.Rendering;

namespace Quarterturn.Engine.Tests.Rendering;

/// <summary>The catalog is filled each time the game registers its content, so filling it again changes nothing.</summary>
public sealed class SpriteCatalogTests
{
    [Fact]
    public void Registering_again_keeps_one_of_each_in_its_first_place()
    {
        var first = Sprite.Text("catalog test: first");
        var second = Sprite.Icon("catalog test: second");
        for (var round = 0; round < 2; round++)
        {
            SpriteCatalog.PaintAheadOf(first);
            SpriteCatalog.PaintAheadOf(second);
            // Height is 8 in the first round and 9 in the second, so reading 9 below shows that
            // the later recipe replaces the earlier one.
            SpriteCatalog.Register(new IconRecipe("catalog test: second", 8, 8 + round, []));
        }

        var ahead = SpriteCatalog.PaintAhead.Where(s => s.name.Contains("catalog test", StringComparison.Ordinal)).ToList();
        Assert.Equal([first, second], ahead);
        Assert.True(SpriteCatalog.TryGetIcon("catalog test: second", out var recipe));
        Assert.Equal(9, recipe.Height);
        Assert.False(SpriteCatalog.TryGetIcon("catalog test: none", out _));
    }

    [Fact]
    public void Window_icons_are_kept_smallest_first_one_per_size()
    {
        foreach (var size in (int[])[7001, 7000, 7002, 7000])
        {
            // Rim notes how many icons were held before each call: starting from none, 0, 1, 2 and
            // 3. Size 7000 is given twice, with 1 and then 3, so a 3 below means the second took
            // its place.
            SpriteCatalog.RegisterWindowIcon(new IconRecipe("window " + size, size, size, []) { Rim = SpriteCatalog.WindowIcons.Count });
        }

        var sizes = SpriteCatalog.WindowIcons.Select(icon => icon.Width).Where(width => width >= 7000).ToList();
        Assert.Equal([7000, 7001, 7002], sizes);
        Assert.Equal(3, SpriteCatalog.WindowIcons.Single(icon => icon.Width == 7000).Rim);
    }
}
