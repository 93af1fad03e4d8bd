/*
 * Tests the two static records, GameData and PlayerData, against the preference store. Calling
 * LoadState again stands for a restart: whatever was not stored is lost and whatever was stored
 * comes back. Writes pass through a counting wrapper into the environment's storage, so a test can
 * check both how often something was written and what the entries now hold.
 */
using Quarterturn.Engine.Storage;
using Quarterturn.Game.App;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.Tests.App;
using Quillon.Utils;

namespace Quarterturn.Game.Tests.Persistence;

public sealed class RecordTests : IDisposable
{
    private readonly GameTestEnvironment environment = new();
    private readonly CountingStorage counting;

    public RecordTests()
    {
        // The environment's field initialiser has already run, so its storage can be wrapped here.
        // Preferences then writes through the wrapper, while tests still inspect the inner storage
        // directly.
        counting = new CountingStorage(environment.Storage);
        Preferences.Storage = counting;
    }

    public void Dispose() => environment.Dispose();

    [Fact]
    public void First_start_gives_the_defaults_of_a_new_player()
    {
        GameData.LoadState();
        PlayerData.LoadState();
        Assert.Equal(
            (false, true, true, 1, 5, false, 1, 0),
            (GameData.IsRateUsClicked, GameData.IsNotificationsOn, GameData.IsVibrationOn, GameData.RateUsCount,
                GameData.RateUsSession, GameData.IsTutorialWatched, GameData.CurrentCharacter, GameData.Sessions));
        Assert.Equal((50.0, 0, 0.0, 0, 0.0), (PlayerData.Cash, PlayerData.Gems, PlayerData.HighScore, PlayerData.GameOverCount, PlayerData.CurrentScore));
        // Loading on an empty store must only fall back to defaults, not write them.
        Assert.Empty(environment.Storage.Values);
    }

    [Fact]
    public void Setting_the_tutorial_mark_stores_only_its_key_and_a_later_save_leaves_it()
    {
        GameData.LoadState();
        GameData.IsTutorialWatched = true;
        Assert.Equal([Scramble(GameConstants.isTutorialWatched)], environment.Storage.Values.Keys);
        // Sets the field behind the property, which changes memory without storing. If SaveState
        // wrote this key, the false would overwrite the stored true and the last assert would
        // fail.
        GameData.isTutorialWatched = false;
        GameData.SaveState();
        Assert.True(DatabaseManager.GetBool(GameConstants.isTutorialWatched, false));
    }

    [Fact]
    public void Pressing_rate_us_a_second_time_writes_nothing()
    {
        GameData.LoadState();
        GameData.RatUsClicked();
        // Taken after the first press, so the writes of that press are not counted against the
        // second.
        var writes = counting.Writes;
        GameData.RatUsClicked();
        Assert.Equal(writes, counting.Writes);
        GameData.LoadState();
        Assert.True(GameData.IsRateUsClicked);
    }

    [Fact]
    public void The_score_of_a_run_is_not_kept_across_a_restart()
    {
        PlayerData.LoadState();
        PlayerData.AddScore(12);
        PlayerData.Gems = 3;
        // No SaveState comes before this reload, so the 3 gems survive only because they were
        // stored as they were set.
        PlayerData.LoadState();
        Assert.Equal((0.0, 0.0, 3), (PlayerData.CurrentScore, PlayerData.HighScore, PlayerData.Gems));
    }

    [Fact]
    public void Cash_may_go_below_zero_and_is_stored_so()
    {
        PlayerData.LoadState();
        // A new player has 50, so deducting 80 gives -30; there is no stop at zero.
        PlayerData.DeductCash(80);
        PlayerData.LoadState();
        Assert.Equal(-30.0, PlayerData.Cash);
    }

    [Fact]
    public void A_bad_stored_number_does_not_stop_the_records_loading_and_the_next_save_mends_it()
    {
        environment.Storage.SetString(Scramble(GameConstants.playerCash), Scramble("lots"));
        environment.Storage.SetString(Scramble(GameConstants.Sessions), Scramble("x"));
        GameData.LoadState();
        PlayerData.LoadState();
        Assert.Equal((50.0, 0), (PlayerData.Cash, GameData.Sessions));
        // Loading replaced the bad texts with 50 and 0 in memory only. Saving writes those
        // defaults over the entries, so they parse again.
        PlayerData.SaveState();
        GameData.SaveState();
        Assert.Equal("50", Scramble(environment.Storage.GetString(Scramble(GameConstants.playerCash), "")));
        Assert.Equal("0", Scramble(environment.Storage.GetString(Scramble(GameConstants.Sessions), "")));
    }

    [Fact]
    public void The_cloud_state_map_holds_the_cash_in_the_store_number_form()
    {
        PlayerData.LoadState();
        PlayerData.AddCash(25.5);
        // The starting 50 plus 25.5 gives 75.5, and the map must hold no other key.
        Assert.Equal(new Dictionary<string, string> { ["playerCash"] = "75.5" }, PlayerData.GetCloudState());
    }

    private static string Scramble(string text) => Utility.Encrypt(text, GameConstants.kEncyptionStringKey);
}
