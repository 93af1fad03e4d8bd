/*
 * Checks what the path shows around a run: level and progress digits, tap texts, the tutorial
 * hand, the floating gem, the last balloon and the coin pool. PathFixture supplies the path, its
 * scene references and made-up patches. Tests set the model or saved data the path reads, call one
 * of its methods and look at the sprites, colours or children that result. Where a fade or pulse
 * is involved, the headless host has to be run for it to advance, so the seconds given to it
 * decide which moment is checked.
 */
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Rendering;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.World.Collectibles;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Game.Tests.World.Path;

public sealed class PathPresentationTests : IDisposable
{
    private readonly PathFixture fixture = new();
    private readonly HeadlessHost host = new();

    public void Dispose() => fixture.Dispose();

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 9, 9)]
    [InlineData(91, 0, 9)]
    [InlineData(99, 0, 1)]
    public void The_path_counts_down_with_100_minus_the_level_id(int levelId, int tens, int units)
    {
        // Level 91 gives 100 - 91 = 9, shown as 0 and 9 with the leading zero kept. Level 0 would
        // give 100, which does not fit two digits, and is expected as 0 and 0.
        var refs = fixture.Refs;
        fixture.Path.currentLevelModel = new LevelModel { levelId = levelId };
        fixture.Path.SetLevelNumbers();
        // The number appears three times: at the start, in the animated copy over it and at the
        // end of the path. All three must agree.
        foreach (var first in new[] { refs.levelStartFirstDigit, refs.levelStartAnimatedFirstDigit, refs.levelEndFirstDigit })
        {
            Assert.Equal(Sprite.Digit(tens), first.sprite);
        }
        foreach (var second in new[] { refs.levelStartSecondDigit, refs.levelStartAnimatedSecondDigit, refs.levelEndSecondDigit })
        {
            Assert.Equal(Sprite.Digit(units), second.sprite);
        }
    }

    [Theory]
    [InlineData(37, 12, true, 3, 7)]
    [InlineData(0, 0, false, 0, 0)]
    [InlineData(4, 60, true, 0, 4)]
    [InlineData(99, 99, true, 9, 9)]
    public void The_last_run_shows_how_far_along_the_path_it_got_with_the_best_beside_it(int percent, int storedBest, bool shown, int tens, int units)
    {
        fixture.Path.listPath.Add(fixture.Patch(2, 7));
        fixture.Path.currentLevelModel = new Quarterturn.Game.World.Meta.LevelModel { levelId = 3 };
        // The best is stored under level 3, the id of the current model, before the progression is
        // set. In the second case both values are 0 and the container must stay hidden, so its
        // digits are not looked at.
        BestRuns.Offer(3, storedBest);
        GamePlayController.Instance.LastRunPercent = percent;
        fixture.Path.SetLevelProgression();
        Assert.Equal(shown, fixture.Refs.lastRunContainer.activeSelf);
        if (shown)
        {
            Assert.Equal(Sprite.Digit(tens), fixture.Refs.lastRunPerD1.sprite);
            Assert.Equal(Sprite.Digit(units), fixture.Refs.lastRunPerD2.sprite);
            // The best shown is the larger of the two numbers. With 37 against a stored 12 it is
            // 37, although the 37 was never offered to BestRuns here; with 4 against 60 it stays
            // 60.
            var best = Math.Max(percent, storedBest);
            Assert.Equal(Sprite.Digit(best / 10), fixture.Refs.bestRunPerD1.sprite);
            Assert.Equal(Sprite.Digit(best % 10), fixture.Refs.bestRunPerD2.sprite);
        }
    }

    [Fact]
    public void Dimming_at_once_gives_all_four_start_digits_the_first_digits_colour()
    {
        var refs = fixture.Refs;
        refs.levelStartFirstDigit.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        // The host takes no step in this test, so with a duration of 0 the colours must be set
        // within the call. Red, green and blue come from the first digit and only the alpha from
        // the argument.
        fixture.Path.SetLevelDigitsAlpha(0.5f, 0f, false);
        var expected = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        Assert.Equal(expected, refs.levelStartSecondDigit.color);
        Assert.Equal(expected, refs.levelStartAnimatedFirstDigit.color);
        Assert.Equal(expected, refs.levelStartAnimatedSecondDigit.color);
    }

    [Fact]
    public void Lighting_up_fades_the_copy_in_and_pulses_it_back_to_full_size()
    {
        var refs = fixture.Refs;
        fixture.Path.SetLevelDigitsAlpha(1f, 0.2f, true);
        // 0.25 seconds is just past the fade of 0.2, so the copy is fully opaque while its pulse
        // is still under way. The plain digit beneath rests at the dim amount, not at 1.
        host.RunSeconds(0.25f);
        Assert.Equal(1f, refs.levelStartAnimatedFirstDigit.color.a, 3);
        Assert.Equal(GameConstants.levelDigitsDimAmount, refs.levelStartFirstDigit.color.a, 3);
        Assert.True(refs.levelStartAnimatedSecondDigit.transform.localScale.X < 1.9f);
        host.RunSeconds(1f);
        // Full size for the copy is a scale of 1.9, not 1; the extra second gives the pulse time
        // to get back to it.
        Assert.Equal(1.9f, refs.levelStartAnimatedFirstDigit.transform.localScale.X, 3);
    }

    [Fact]
    public void Tap_to_continue_leaves_the_start_text_where_its_fade_stood()
    {
        var refs = fixture.Refs;
        host.RunSeconds(0.1f);
        var startAlpha = refs.tapToStart.color.a;
        // The start text must be caught in the middle of its fade. At 0 or 1 the comparison below
        // could pass even if the fade had not been stopped.
        Assert.InRange(startAlpha, 0.01f, 0.99f);
        fixture.Path.SetTapText(false, 1f);
        host.RunSeconds(0.5f);
        // Compared without tolerance: half a second later the alpha may not have moved at all.
        Assert.Equal(startAlpha, refs.tapToStart.color.a);
        Assert.Equal(1f, refs.tapToContinue.color.a, 3);
    }

    [Fact]
    public void The_tutorial_hand_stays_put_once_the_tutorial_was_watched()
    {
        // The flag is static, so it is set explicitly and does not depend on what ran before. With
        // it set, MoveTutorial must leave the hand alone even though a distance of 30 is given.
        GameData.isTutorialWatched = true;
        var hand = fixture.Refs.tutorial.transform;
        var before = hand.position;
        fixture.Path.firstXDistance = 30f;
        fixture.Path.MoveTutorial();
        Assert.Equal(before, hand.position);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(5, 2)]
    public void A_floating_gem_goes_over_the_middle_plane(int planes, int chosen)
    {
        fixture.Path.currentLevelModel = new LevelModel { levelId = 4 };
        var patch = fixture.Patch(planes);
        fixture.Path.SpawnGem(patch);
        // A newly parented object comes last among the children, after the patch's planes, so the
        // last child is the gem. The plane expected under it is the count halved and rounded down:
        // 5 planes give index 2, and 2 give index 1.
        var gem = patch.transform.GetChild(patch.transform.childCount - 1);
        Assert.Equal(HitController.GemTag, gem.tag);
        Assert.Equal(patch.allPlanes[chosen].position.X, gem.position.X, 3);
        // Height is measured relative to the patch, while X above is compared in world space.
        Assert.Equal(0.5f, gem.localPosition.Y, 3);
        Assert.Empty(fixture.Path.listGoldPosition);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(4, true)]
    public void No_floating_gem_on_level_0_or_once_the_levels_gem_was_collected(int levelId, bool collected)
    {
        if (collected)
        {
            // The flag is saved per level, with the id appended to the key, and must be there
            // before SpawnGem looks it up. The level 0 case runs without it, so there the id alone
            // rules the gem out.
            DatabaseManager.SetBool(GameConstants.GemCollected + levelId, true);
        }
        fixture.Path.currentLevelModel = new LevelModel { levelId = levelId };
        var patch = fixture.Patch(3);
        fixture.Path.SpawnGem(patch);
        // The fixture's patch has one child per plane, so a count still at 3 means nothing was
        // added.
        Assert.Equal(3, patch.transform.childCount);
    }

    [Fact]
    public void Every_build_leaves_exactly_one_last_balloon_on_the_pedestal()
    {
        var pedestal = fixture.Refs.padestal;
        fixture.Path.LastBalloon();
        var first = pedestal.GetChild(0).gameObject;
        // A failed run: the path is reset and built again without the balloon being taken.
        fixture.Path.lastBalloonSpawned = false;
        // With the flag cleared the balloon is asked for again while the old one still hangs on
        // the pedestal. The old one has to be kept, as the identity check shows, and no second one
        // added.
        fixture.Path.LastBalloon();
        host.Step();
        Assert.Equal(1, pedestal.childCount);
        Assert.Same(first, pedestal.GetChild(0).gameObject);

        // Taken by the runner: the next build puts a fresh one there.
        first.transform.SetParent(null, true);
        fixture.Path.lastBalloonSpawned = false;
        fixture.Path.LastBalloon();
        Assert.Equal(1, pedestal.childCount);
        Assert.NotSame(first, pedestal.GetChild(0).gameObject);
        Assert.True(fixture.Path.lastBalloonSpawned);
    }

    [Fact]
    public void The_coin_pool_hands_out_its_coins_and_an_empty_pool_is_an_error()
    {
        fixture.Path.PoolGoldObject();
        Assert.Equal(GameConstants.coinsPoolSize, fixture.Path.goldPool.Count);
        // Takes out exactly as many coins as were pooled. Each must come out active and without a
        // parent, ready to be placed.
        for (var i = 0; i < GameConstants.coinsPoolSize; i++)
        {
            var coin = fixture.Path.GetGold();
            Assert.True(coin.activeSelf);
            Assert.Null(coin.transform.parent);
        }
        // One request beyond the pool's size throws; the pool does not grow to meet it.
        Assert.Throws<InvalidOperationException>(() => fixture.Path.GetGold());
    }
}
