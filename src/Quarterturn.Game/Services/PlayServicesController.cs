using Quarterturn.Engine.Platform;

namespace Quarterturn.Game.Services;

/// <summary>
/// The game's side of the games service: sign-in state, achievements, leaderboards and the hand-over of a
/// cloud user state. Results the rest of the game cares about go out through <see cref="ThirdPartyEventManager"/>.
/// </summary>
public sealed class PlayServicesController
{
    public string SAVE_VALUE;
    public bool isSaving;
    public AchievementRecord[]? achievement;

    private readonly IGamesService service;

    /// <summary>A controller over <paramref name="gamesService"/> (the game's own service when none is given).</summary>
    public PlayServicesController(IGamesService? gamesService = null)
    {
        service = gamesService ?? GamesServices.Current;
        SAVE_VALUE = "";
        InitializeGameServices();
    }

    /// <summary>The achievements of the last successful load.</summary>
    public AchievementRecord[]? Achievements
    {
        get => achievement;
        set => achievement = value;
    }

    public void InitializeGameServices() => ThirdPartyEventManager.DoFireLogDataEvent("InitializeGameServices");

    public void AuthenticationCallBack(bool success) => Log.Write("Is User Logged In: " + (success ? "True" : "False"));

    public bool IsUserSignedIn() => service.IsAuthenticated;

    /// <summary>Does nothing: the game keeps the games service off until someone wires it in.</summary>
    public void SignInUser()
    {
    }

    public void SignOutUser()
    {
    }

    /// <summary>The end of a sign-in: on success the game hears of it and the achievements are loaded.</summary>
    public void SignInCallBack(bool success)
    {
        if (!success)
        {
            return;
        }
        ThirdPartyEventManager.DoFireSignInSuccessfullEvent();
        service.LoadAchievements(LoadAchievementsCallBack);
    }

    /// <summary>Reports the achievement <paramref name="id"/> as complete; the service's answer is not needed.</summary>
    public void UnlockAchievement(string id) => service.ReportProgress(id, 100.0, static _ => { });

    public void IncrementAchievement(string id, int stepsToIncrement)
    {
    }

    public void ShowAchievementsUI() => service.ShowAchievementsUI();

    public void LoadAchievementsCallBack(AchievementRecord[] achievements) => achievement = achievements;

    /// <summary>Reports <paramref name="score"/> to the leaderboard; the service's answer is not needed.</summary>
    public void AddScoreToLeaderboard(string leaderboardId, long score) => service.ReportScore(score, leaderboardId, static _ => { });

    public void ShowLeaderboardsUI() => service.ShowLeaderboardUI();

    /// <summary>Loads the leaderboard's scores; they reach the game through the hub.</summary>
    public void LoadLeaderBoard(string leaderboardId) => service.LoadScores(leaderboardId, LoadLeaderBoardCallBack);

    public void LoadLeaderBoardCallBack(LeaderboardScore[] scores) => ThirdPartyEventManager.DoFireLoadLeaderBoardScoreEvent(scores);

    public void SaveDataOnCloud(string userState, string SAVE_NAME)
    {
    }

    public void LoadCloudData(string SAVE_NAME)
    {
    }

    /// <summary>Hands a cloud user state ("key=value;...") to the game through the hub.</summary>
    public void LoadGameData(string userState) => ThirdPartyEventManager.DoFireLoadCloudSavedDataEvent(userState);
}
