namespace Quarterturn.Game.Services;

/// <summary>Handler of <see cref="ThirdPartyEventManager.OnLoadLeaderBoardScore"/>.</summary>
public delegate void LoadLeaderBoardScore(LeaderboardScore[] score);

/// <summary>Handler of <see cref="ThirdPartyEventManager.OnLoadCloudData"/>.</summary>
public delegate void LoadCloudData(string userState);

/// <summary>Handler of <see cref="ThirdPartyEventManager.OnSignInComplete"/>.</summary>
public delegate void SignInComplete();

/// <summary>Handler of <see cref="ThirdPartyEventManager.OnRewardBaseVideoClosed"/>.</summary>
public delegate void RewardBaseVideoClosed(bool giveReward);

/// <summary>Handler of <see cref="ThirdPartyEventManager.OnRewardBaseVideoNotLoaded"/>.</summary>
public delegate void RewardBaseVideoNotLoaded();

/// <summary>Handler of <see cref="ThirdPartyEventManager.OnLogData"/>.</summary>
public delegate void LogData(string userState);

/// <summary>
/// The hub through which platform-service results reach the game. A raise calls the handlers subscribed
/// when it began, in subscription order, and does nothing without any; the lists live for the whole run
/// and are emptied only by <see cref="UnAssignAllEvents"/>.
/// </summary>
public static class ThirdPartyEventManager
{
    public static event LoadLeaderBoardScore? OnLoadLeaderBoardScore;

    public static event LoadCloudData? OnLoadCloudData;

    public static event SignInComplete? OnSignInComplete;

    public static event RewardBaseVideoClosed? OnRewardBaseVideoClosed;

    public static event RewardBaseVideoNotLoaded? OnRewardBaseVideoNotLoaded;

    public static event LogData? OnLogData;

    /// <summary>Raises <see cref="OnLoadLeaderBoardScore"/> with the loaded scores.</summary>
    public static void DoFireLoadLeaderBoardScoreEvent(LeaderboardScore[] score) => OnLoadLeaderBoardScore?.Invoke(score);

    /// <summary>Raises <see cref="OnLoadCloudData"/> with the cloud user-state text.</summary>
    public static void DoFireLoadCloudSavedDataEvent(string userState) => OnLoadCloudData?.Invoke(userState);

    /// <summary>Raises <see cref="OnSignInComplete"/>.</summary>
    public static void DoFireSignInSuccessfullEvent() => OnSignInComplete?.Invoke();

    /// <summary>Raises <see cref="OnRewardBaseVideoClosed"/>.</summary>
    public static void DoFireRewardBaseVideoClosedEvent(bool giveReward) => OnRewardBaseVideoClosed?.Invoke(giveReward);

    /// <summary>Raises <see cref="OnRewardBaseVideoNotLoaded"/>.</summary>
    public static void DoFireRewardBaseVideoNotLoadedEvent() => OnRewardBaseVideoNotLoaded?.Invoke();

    /// <summary>Raises <see cref="OnLogData"/>.</summary>
    public static void DoFireLogDataEvent(string userState) => OnLogData?.Invoke(userState);

    /// <summary>Removes every subscriber of every event of the hub.</summary>
    public static void UnAssignAllEvents()
    {
        OnLoadLeaderBoardScore = null;
        OnLoadCloudData = null;
        OnSignInComplete = null;
        OnRewardBaseVideoClosed = null;
        OnRewardBaseVideoNotLoaded = null;
        OnLogData = null;
    }
}
