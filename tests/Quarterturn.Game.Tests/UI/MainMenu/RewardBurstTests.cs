/*
 * Tests the coin burst that pays a reward into the player's cash on the main menu. A reward is
 * split between an amount credited at once and coins that carry the rest, so the tests look at the
 * cash and the flying coins both right after the event and after 2.5 s, when the flights are over.
 * Coins come from a pool, and the last test checks its growth.
 */
using Quarterturn.Engine.UI;
using Quarterturn.Game.App;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.UI.MainMenu;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.Tests.UI.MainMenu;

public sealed class RewardBurstTests : ScreensFixture
{
    private const double StartCash = 50;

    /// <summary>
    /// Counts active children that have an Image, so inactive objects and helpers without an image
    /// are left out.
    /// </summary>
    private int CoinsInFlight(MainMenuRefs refs)
    {
        var flying = 0;
        var layer = refs.rewardAnimationContainer.transform;
        for (var i = 0; i < layer.childCount; i++)
        {
            var child = layer.GetChild(i).gameObject;
            if (child.activeSelf && child.GetComponent<Image>() is not null)
            {
                flying++;
            }
        }
        return flying;
    }

    /// <summary>
    /// The amount credited at once is what whole coins cannot carry. For 100, 4 at once leaves 96,
    /// or 4 for each of 24 coins. For 36, 24 coins at 2 make 48, so 12 is taken off first and the
    /// total still ends at 36.
    /// </summary>
    [Theory]
    [InlineData(100.0, 24, 4.0)]
    [InlineData(0.4, 1, 0.4)]
    [InlineData(60.0, 24, 12.0)]
    [InlineData(5.5, 6, -0.5)]
    [InlineData(36.0, 24, -12.0)]
    public void A_reward_is_split_into_coins_and_credited_exactly_in_total(double reward, int coins, double creditedAtOnce)
    {
        LoadGameToMenu();
        var refs = RefsOf<MainMenuRefs>(Views.MainMenu);
        EventManager.DoFireRewardAnimationEvent(reward, CurrencyType.Coin);
        // No frame has run since the event, so this is the launch state before any coin lands.
        Assert.Equal(coins, CoinsInFlight(refs));
        Assert.Equal(StartCash + creditedAtOnce, PlayerData.Cash, 9);

        host.RunSeconds(2.5f);
        Assert.Equal(StartCash + reward, PlayerData.Cash, 9);
        Assert.Equal(0, CoinsInFlight(refs));
        Assert.Equal(StartCash + reward, DatabaseManager.GetDouble(GameConstants.playerCash, -1), 9);
    }

    [Fact]
    public void The_thirty_first_coin_in_flight_grows_the_pool()
    {
        LoadGameToMenu();
        var menu = Manager.mainMenuController!.mainMenuViewController;
        var pool = menu.rewardAnimation.imageObjectsPool!;
        Assert.Equal(30, pool.Count);
        // One more coin than the 30 pooled: the pool is emptied and one coin is added. All 31 come
        // back after landing, so the pool stays larger.
        menu.rewardAnimation.AnimateReward(31, CurrencyType.Coin, menu.refs.cashTransform, 31f);
        Assert.Equal(0, pool.Count);
        host.RunSeconds(2.5f);
        Assert.Equal(31, pool.Count);
    }
}
