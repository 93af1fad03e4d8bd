namespace Quarterturn.Game.Services;

/// <summary>An achievement as the games service knows it: its id, how far it is (0 to 100 %) and when it last moved.</summary>
public sealed record AchievementRecord(string id, double percentCompleted, bool completed, DateTime lastReportedDate);

/// <summary>One score of a leaderboard, with its rank (1 = best) among the scores loaded.</summary>
public sealed record LeaderboardScore(string leaderboardID, long value, DateTime date, string userID, int rank);
