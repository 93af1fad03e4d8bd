/*
 * Checks how the player and game records are read from the preference store, kept within range and
 * written back. The constructor puts a counting wrapper around the test environment's memory
 * store, so a test can go through the records and still look at the raw contents or the number of
 * writes. Keys and values lie scrambled in the store, so tests that touch it directly go through
 * Scramble. The records are static, and a repeated LoadState plays the part of a restart: what
 * survives it must have come from the store. The last tests cover the capped arithmetic for counts
 * and the cloud map.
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
        // The wrapper must be in place before a test first loads or sets a record, or those writes
        // would bypass the counter.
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
        // Loading must only read: defaults are not written back to an empty store.
        Assert.Empty(environment.Storage.Values);
    }

    [Fact]
    public void Setting_the_tutorial_mark_stores_only_its_key_and_a_later_save_leaves_it()
    {
        GameData.LoadState();
        GameData.IsTutorialWatched = true;
        Assert.Equal([Scramble(GameConstants.isTutorialWatched)], environment.Storage.Values.Keys);
        // Sets the lower-case member, not the property that stored the mark. SaveState must leave
        // this key alone, so the store still says true although memory says false.
        GameData.isTutorialWatched = false;
        GameData.SaveState();
        Assert.True(DatabaseManager.GetBool(GameConstants.isTutorialWatched, false));
    }

    [Fact]
    public void Pressing_rate_us_a_second_time_writes_nothing()
    {
        GameData.LoadState();
        GameData.RatUsClicked();
        // Counted after the first press, which does write. The reload below then shows that the
        // mark came from the store and not from memory.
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
        // Gems serve as the contrast: with no SaveState call they survive the reload, so the
        // setter stores them at once, while the score falls back to 0.
        PlayerData.Gems = 3;
        PlayerData.LoadState();
        Assert.Equal((0.0, 0.0, 3), (PlayerData.CurrentScore, PlayerData.HighScore, PlayerData.Gems));
    }

    [Fact]
    public void Cash_may_go_below_zero_and_is_stored_so()
    {
        PlayerData.LoadState();
        // A new player has 50, so taking 80 leaves -30. The reload without a save shows that
        // DeductCash stores the result itself.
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
        // Saving replaces the unreadable text with the default in use, so the store then holds
        // "50" and "0".
        PlayerData.SaveState();
        GameData.SaveState();
        Assert.Equal("50", Scramble(environment.Storage.GetString(Scramble(GameConstants.playerCash), "")));
        Assert.Equal("0", Scramble(environment.Storage.GetString(Scramble(GameConstants.Sessions), "")));
    }

    /// <summary>
    /// Limits differ by key: cash may be negative but must be finite, while gems and the high score
    /// may not go below 0. The value -2147483630 still fits an int, so it is refused for its sign
    /// and not for overflow, whereas 1e400 is too large for a double. Refused values read as the
    /// key's own default, such as 5 for RateUsSession.
    /// </summary>
    public static TheoryData<string, string, double> NumbersNoPlayerCanHave => new()
    {
        // key, stored text, what the record reads
        { GameConstants.Gems, "-2147483630", 0 },
        { GameConstants.Gems, "-1", 0 },
        { GameConstants.Gems, "2147483647", int.MaxValue },
        { GameConstants.Sessions, "-2147483648", 0 },
        { GameConstants.GameOverCount, "-3", 0 },
        { GameConstants.RateUsCount, "-7", 1 },
        { GameConstants.RateUsSession, "0", 5 },
        { GameConstants.RateUsSession, "-15", 5 },
        { GameConstants.playerCash, "NaN", 50 },
        { GameConstants.playerCash, "Infinity", 50 },
        { GameConstants.playerCash, "-Infinity", 50 },
        { GameConstants.playerCash, "1e400", 50 },
        { GameConstants.playerCash, "-30", -30 },
        { GameConstants.HighScore, "NaN", 0 },
        { GameConstants.HighScore, "-4", 0 },
    };

    [Theory]
    [MemberData(nameof(NumbersNoPlayerCanHave))]
    public void A_stored_number_no_player_can_have_reads_as_the_default(string key, string stored, double expected)
    {
        environment.Storage.SetString(Scramble(key), Scramble(stored));
        GameData.LoadState();
        PlayerData.LoadState();
        // The last arm stands for HighScore, so a row with a new key needs an arm of its own here
        // or it would be compared with the wrong record.
        double read = key switch
        {
            GameConstants.Gems => PlayerData.Gems,
            GameConstants.Sessions => GameData.Sessions,
            GameConstants.GameOverCount => PlayerData.GameOverCount,
            GameConstants.RateUsCount => GameData.RateUsCount,
            GameConstants.RateUsSession => GameData.RateUsSession,
            GameConstants.playerCash => PlayerData.Cash,
            _ => PlayerData.HighScore,
        };
        Assert.Equal(expected, read);
        // The next save puts a number the game can read back as it is.
        PlayerData.SaveState();
        GameData.SaveState();
        PlayerData.LoadState();
        GameData.LoadState();
        // Compares the raw text, not the loaded value, so a bad number left in the store would
        // show even if loading hid it. A whole double prints without a decimal point, so 50 gives
        // "50" for int and double records alike.
        Assert.Equal(Scramble(expected.ToString(System.Globalization.CultureInfo.InvariantCulture)), environment.Storage.GetString(Scramble(key), ""));
    }

    /// <summary>
    /// The sum stops at both ends of the int range instead of wrapping. MaxValue - 19 plus 19 lands
    /// exactly on the limit, and 0 plus -1 gives -1, so negative results are not raised to zero.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 19, 19, int.MaxValue)]
    [InlineData(5, 1, 6)]
    [InlineData(0, -1, -1)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    public void A_count_stops_at_the_largest_whole_number(int count, int added, int expected) =>
        Assert.Equal(expected, StoredCount.Plus(count, added));

    /// <summary>
    /// 715,827,883 times 3 is 2,147,483,649, just two past the limit. 1,500,000,000 times 3 would
    /// wrap to the positive 205,032,704, so looking for a negative product would not catch that
    /// overflow.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 15)]
    [InlineData(715_827_883, 3, int.MaxValue)]
    [InlineData(1_500_000_000, 3, int.MaxValue)]
    [InlineData(int.MaxValue, 3, int.MaxValue)]
    public void A_period_tripled_past_the_largest_whole_number_stays_there(int count, int factor, int expected) =>
        Assert.Equal(expected, StoredCount.Times(count, factor));

    [Fact]
    public void The_cloud_state_map_holds_the_cash_in_the_store_number_form()
    {
        PlayerData.LoadState();
        PlayerData.AddCash(25.5);
        // 50 plus 25.5 gives 75.5, written with a point and unscrambled. The whole map is
        // compared, so an extra key would fail the test.
        Assert.Equal(new Dictionary<string, string> { ["playerCash"] = "75.5" }, PlayerData.GetCloudState());
    }

    /// <summary>
    /// Applying this twice with the same key gives the text back, which is why tests use it both to
    /// plant stored values and to read them.
    /// </summary>
    private static string Scramble(string text) => Utility.Encrypt(text, GameConstants.kEncyptionStringKey);
}
