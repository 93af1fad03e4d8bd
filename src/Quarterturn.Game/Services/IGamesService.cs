namespace Quarterturn.Game.Services;

/// <summary>
/// The platform games service as the game uses it: the local player's sign-in, achievement progress,
/// leaderboard scores and the service's own two screens. Completions run on the main thread.
/// </summary>
public interface IGamesService
{
    /// <summary>Whether the local player is signed in.</summary>
    bool IsAuthenticated { get; }

    /// <summary>Signs the local player in; the completion says whether that worked.</summary>
    void Authenticate(Action<bool> completion);

    /// <summary>Reports progress (percent) of an achievement; progress never goes down.</summary>
    void ReportProgress(string achievementId, double percent, Action<bool> completion);

    /// <summary>Reports a score to a leaderboard.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> completion);

    /// <summary>Loads the achievements with progress.</summary>
    void LoadAchievements(Action<AchievementRecord[]> completion);

    /// <summary>Loads a leaderboard's scores, best first.</summary>
    void LoadScores(string leaderboardId, Action<LeaderboardScore[]> completion);

    void ShowAchievementsUI();

    void ShowLeaderboardUI();
}
