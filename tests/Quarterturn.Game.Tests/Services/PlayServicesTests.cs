/*
 * Follows achievements and scores from `PlayServicesController` and `LocalGamesService` into a
 * file and back, and checks the static events that tell the game about them. A restart is imitated
 * by resetting `GamesServices` and building a new controller, or by building a second
 * `LocalGamesService` on the same path. Events and services are static, so `Dispose` clears both
 * before the environment goes.
 */
using Quarterturn.Engine.Platform;
using Quarterturn.Game.App;
using Quarterturn.Game.Services;
using Quarterturn.Game.Tests.App;

namespace Quarterturn.Game.Tests.Services;

public sealed class PlayServicesTests : IDisposable
{
    private readonly GameTestEnvironment environment = new();

    public void Dispose()
    {
        // Handlers left on the static events would outlive this test and hear what later ones
        // raise.
        ThirdPartyEventManager.UnAssignAllEvents();
        GamesServices.Reset();
        environment.Dispose();
    }

    /// <summary>
    /// Worked out at each use, so it follows the data path in force at that moment.
    /// </summary>
    private static string FilePath => Path.Combine(Application.persistentDataPath, GamesServices.FileName);

    [Fact]
    public void Unlocks_and_scores_are_kept_in_the_data_directory_and_load_again()
    {
        LeaderboardScore[]? loaded = null;
        ThirdPartyEventManager.OnLoadLeaderBoardScore += scores => loaded = scores;
        var controller = new PlayServicesController();
        controller.UnlockAchievement("first_level_complete");
        controller.UnlockAchievement("never_heard_of");
        // Given out of order, so the ranks seen after loading must come from sorting: 90 is first,
        // 40 second and 15 third.
        foreach (var score in new long[] { 40, 90, 15 })
        {
            controller.AddScoreToLeaderboard("highest_level", score);
        }
        // No temporary file may stay beside the data file once the writes are done.
        Assert.False(File.Exists(FilePath + ".tmp"));

        // A fresh start reads the file.
        GamesServices.Reset();
        controller = new PlayServicesController();
        // The successful sign-in fills `Achievements`. Scores come by another way, through the
        // event, whose handler above survives the reset of `GamesServices`.
        controller.SignInCallBack(true);
        controller.LoadLeaderBoard("highest_level");

        // Sorted before comparing, so the test does not depend on the order in which achievements
        // are loaded.
        Assert.Equal(["first_level_complete", "never_heard_of"], controller.Achievements!.Select(a => a.id).Order());
        Assert.All(controller.Achievements!, a => Assert.True(a.completed));
        Assert.Equal([(90L, 1), (40L, 2), (15L, 3)], loaded!.Select(s => (s.value, s.rank)));
    }

    [Fact]
    public void Progress_never_goes_down_and_a_board_keeps_its_best_ten()
    {
        var service = new LocalGamesService(FilePath);
        service.ReportProgress("a", 60, _ => { });
        service.ReportProgress("a", 30, _ => { });
        // Twelve rising scores overfill the board by two, so 1 and 2 drop out and 3 to 12 stay.
        for (var i = 1; i <= 12; i++)
        {
            service.ReportScore(i, "board", _ => { });
        }

        // A second instance has only the file to go by, so the asserts check what was saved and
        // not what the first one held in memory.
        service = new LocalGamesService(FilePath);
        AchievementRecord[] achievements = [];
        LeaderboardScore[] scores = [];
        service.LoadAchievements(a => achievements = a);
        service.LoadScores("board", s => scores = s);

        Assert.Equal(60d, Assert.Single(achievements).percentCompleted);
        Assert.False(achievements[0].completed);
        Assert.Equal(Enumerable.Range(3, 10).Reverse().Select(i => (long)i), scores.Select(s => s.value));
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_and_the_service_starts_empty()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "{ not json");

        var service = new LocalGamesService(FilePath);
        AchievementRecord[]? achievements = null;
        service.LoadAchievements(a => achievements = a);
        var reported = false;
        // The report must succeed after the bad file was met, which shows that the service goes on
        // working and does not refuse writes.
        service.ReportProgress("a", 100, ok => reported = ok);

        Assert.Empty(achievements!);
        Assert.True(reported);
        // The unreadable text survives unchanged under the same name with the extension .bad.
        Assert.Equal("{ not json", File.ReadAllText(Path.ChangeExtension(FilePath, ".bad")));
    }

    [Fact]
    public void A_sign_in_that_failed_raises_nothing_and_one_that_worked_tells_the_game()
    {
        var signIns = 0;
        var logged = new List<string>();
        // Both handlers are added before the controller is built, so nothing raised during its
        // construction is missed.
        ThirdPartyEventManager.OnSignInComplete += () => signIns++;
        ThirdPartyEventManager.OnLogData += logged.Add;

        var controller = new PlayServicesController();
        controller.SignInCallBack(false);
        Assert.Equal(0, signIns);
        Assert.Null(controller.Achievements);
        controller.SignInCallBack(true);

        Assert.Equal(1, signIns);
        Assert.Equal(["InitializeGameServices"], logged);
        controller.AuthenticationCallBack(true);
        Assert.True(Log.Contains("Is User Logged In: True"));
    }

    [Fact]
    public void Raising_without_subscribers_does_nothing_and_UnAssignAllEvents_empties_every_event()
    {
        // A C# event without handlers is null, so an unguarded raise would throw here; reaching
        // the next statement is the check.
        ThirdPartyEventManager.DoFireLoadLeaderBoardScoreEvent([]);
        ThirdPartyEventManager.DoFireLoadCloudSavedDataEvent("playerCash=50");
        ThirdPartyEventManager.DoFireSignInSuccessfullEvent();
        ThirdPartyEventManager.DoFireRewardBaseVideoClosedEvent(true);
        ThirdPartyEventManager.DoFireRewardBaseVideoNotLoadedEvent();
        ThirdPartyEventManager.DoFireLogDataEvent("x");

        var calls = new List<string>();
        ThirdPartyEventManager.OnLoadLeaderBoardScore += _ => calls.Add("scores");
        ThirdPartyEventManager.OnLoadCloudData += s => calls.Add("cloud " + s);
        ThirdPartyEventManager.OnSignInComplete += () => calls.Add("signed in");
        ThirdPartyEventManager.OnRewardBaseVideoClosed += r => calls.Add("closed " + r);
        ThirdPartyEventManager.OnRewardBaseVideoNotLoaded += () => calls.Add("not loaded");
        ThirdPartyEventManager.OnLogData += s => calls.Add("log " + s);
        new PlayServicesController().LoadGameData("playerCash=50");
        // Six handlers listen, but only these two may be called, and the log entry must come
        // first.
        Assert.Equal(["log InitializeGameServices", "cloud playerCash=50"], calls);

        ThirdPartyEventManager.UnAssignAllEvents();
        calls.Clear();
        // The same six raises again, now after handlers were attached: an event that was not
        // emptied would leave its entry in `calls`.
        ThirdPartyEventManager.DoFireLoadLeaderBoardScoreEvent([]);
        ThirdPartyEventManager.DoFireLoadCloudSavedDataEvent("playerCash=50");
        ThirdPartyEventManager.DoFireSignInSuccessfullEvent();
        ThirdPartyEventManager.DoFireRewardBaseVideoClosedEvent(true);
        ThirdPartyEventManager.DoFireRewardBaseVideoNotLoadedEvent();
        ThirdPartyEventManager.DoFireLogDataEvent("x");
        Assert.Empty(calls);
    }

    [Fact]
    public void The_identifiers_come_from_the_settings_file()
    {
        Assert.Equal(GameSettings.Current.AchievementId, ThirdPartyConstants.achievementId);
        Assert.Equal(GameSettings.Current.LeaderboardId, ThirdPartyConstants.leaderBoardId);
        // The constant keeps its `_AppName_` marker; `SupportController.BuildSupportMailAddress`
        // puts the product name in later.
        Assert.StartsWith("mailto:" + GameSettings.Current.SupportMail + "?subject=_AppName_%20Support", ThirdPartyConstants.SupportMailToURL, StringComparison.Ordinal);
    }
}
