/*
 * Loads the real game scene on a headless host and checks what start-up reads, shows, counts and
 * refuses. Tests that need a saved state write it to the memory store first and load the scene
 * afterwards, because loading is what reads it. Time passes only when the host is run, so the
 * one-second wait and the fade can be checked at chosen moments. Some tests then call the game
 * controller directly for the rate-us count and the cloud state.
 */
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Resources;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.Content;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Game.Tests.App;

public sealed class StartUpTests : IDisposable
{
    /// <summary>
    /// Field initializers run in order, so the environment resets the engine before the host is
    /// made. Swapping the two would reset the engine under a live host.
    /// </summary>
    private readonly GameTestEnvironment environment = new();
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        EventManager.UnAssignAllEvents();
        environment.Dispose();
    }

    private void LoadGameScene()
    {
        GameContent.Register();
        SceneManager.LoadSceneImmediate(GameConstants.GameSceneName);
    }

    [Fact]
    public void First_start_shows_the_overlay_then_after_a_second_completes_loading_and_counts_the_start()
    {
        LoadGameScene();
        var refs = GameRefs.Instance.loadingRefs;
        Assert.True(refs.gameObject.activeSelf);
        Assert.False(refs.dummyBg.activeSelf);
        Assert.Equal(GameScene.GroundColors[0], refs.loadingBg.color);
        Assert.Equal(60, Application.targetFrameRate);

        host.RunSeconds(0.9f);
        Assert.False(ApplicationController.Instance.isGameLoaded);
        // The start is counted when loading completes, not when it begins, so the key does not
        // exist yet.
        Assert.False(DatabaseManager.HasKey(GameConstants.Sessions));

        host.RunSeconds(0.2f);
        Assert.True(ApplicationController.Instance.isGameLoaded);
        Assert.Equal(1, DatabaseManager.GetInt(GameConstants.Sessions, -1));
        // The overlay fades out over the main menu for half a second, then goes.
        host.RunSeconds(0.2f);
        Assert.True(refs.gameObject.activeSelf);
        // About 1.3 s have run and the half-second fade began at about 1 s, so the overlay is
        // partly transparent.
        Assert.InRange(refs.loadingBg.alpha, 0.05f, 0.95f);
        Assert.True(host.RunUntil(() => !refs.gameObject.activeSelf, 0.5f));
        Assert.True(Log.Contains("Loading data from resources meta file"));
    }

    /// <summary>
    /// The rows fit an index that wraps over six colours: 7 gives 1, 12 gives 0 and -1 gives 5
    /// rather than a negative index.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(7, 1)]
    [InlineData(12, 0)]
    [InlineData(-1, 5)]
    public void The_overlay_takes_the_ground_colour_of_the_stored_level(int storedLevel, int colourIndex)
    {
        DatabaseManager.SetInt(GameConstants.CurrentLevel, storedLevel);
        LoadGameScene();
        Assert.Equal(GameScene.GroundColors[colourIndex], GameRefs.Instance.loadingRefs.loadingBg.color);
    }

    [Fact]
    public void The_back_key_is_forwarded_only_once_loading_has_completed()
    {
        var presses = 0;
        EventManager.OnBackButtonPressed += () => presses++;
        LoadGameScene();
        host.PressBack();
        host.Step(2);
        Assert.Equal(0, presses);

        host.RunSeconds(1.1f);
        host.PressBack();
        host.Step(2);
        // The early press is dropped, not held until loading ends, or the count would be 2.
        Assert.Equal(1, presses);
    }

    [Fact]
    public void A_rejected_built_in_meta_file_stops_start_up_with_a_message_naming_the_line()
    {
        GameContent.Register();
        ResourceLibrary.RegisterText(MetaLoader.ResourcePath, static () => "[LEVEL DATA]\nh\n0,1,2,0\n[END]\n[DIFFICULTY]\nh\n0,99,8,10,5,6\n[END]\n");
        var error = Assert.Throws<MetaFileException>(() => SceneManager.LoadSceneImmediate(GameConstants.GameSceneName));
        Assert.Contains("line 3", error.Message, StringComparison.Ordinal);
        Assert.Contains("only 1 piece codes", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Start_up_reads_both_records()
    {
        DatabaseManager.SetInt(GameConstants.Gems, 12);
        DatabaseManager.SetBool(GameConstants.isVibrationOn, false);
        LoadGameScene();
        Assert.Equal(12, PlayerData.Gems);
        Assert.False(GameData.IsVibrationOn);
    }

    [Fact]
    public void The_rate_us_prompt_comes_at_the_fifth_and_fifteenth_check()
    {
        LoadGameScene();
        var game = GameController.Instance;
        var prompts = new List<int>();
        for (var check = 1; check <= 16; check++)
        {
            var period = GameData.RateUsSession;
            game.HandleRateUsAppearance();
            // A prompt is recognised by its side effect: it triples the period, from 5 to 15 and
            // then to 45. The count starts at 1 and grows with each check, so 16 checks leave 17.
            if (GameData.RateUsSession != period)
            {
                prompts.Add(check);
            }
        }
        Assert.Equal([5, 15], prompts);
        Assert.Equal(45, GameData.RateUsSession);
        Assert.Equal(17, GameData.RateUsCount);
        Assert.False(game.isAllowedToShowAd);

        GameData.RatUsClicked();
        game.HandleRateUsAppearance();
        // Once the player has clicked through, a check no longer moves the count.
        Assert.Equal(17, GameData.RateUsCount);
    }

    [Fact]
    public void Counts_at_the_largest_whole_number_stay_there_through_a_start_and_a_rate_us_prompt()
    {
        DatabaseManager.SetInt(GameConstants.Sessions, int.MaxValue);
        DatabaseManager.SetInt(GameConstants.RateUsCount, 1_500_000_000);
        DatabaseManager.SetInt(GameConstants.RateUsSession, 1_500_000_000);
        LoadGameScene();
        Assert.True(host.RunUntil(() => ApplicationController.Instance.isGameLoaded, 2f));
        Assert.Equal(int.MaxValue, DatabaseManager.GetInt(GameConstants.Sessions, -1));

        GameController.Instance.HandleRateUsAppearance();
        // Three times 1,500,000,000 is more than an int holds, so the period stops at int.MaxValue
        // instead of wrapping to a negative number. The count still has room and grows by one.
        Assert.Equal((int.MaxValue, 1_500_000_001), (GameData.RateUsSession, GameData.RateUsCount));
    }

    [Fact]
    public void The_cloud_state_of_a_new_player_is_its_cash()
    {
        LoadGameScene();
        Assert.Equal("playerCash=50", GameController.Instance.GetCloudState());
        PlayerData.AddCash(25.5);
        // A whole amount is written without decimals, a fraction with a point.
        Assert.Equal("playerCash=75.5", GameController.Instance.GetCloudState());
    }
}
