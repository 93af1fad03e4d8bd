/*
 * Keeps achievement progress and leaderboard scores in memory and mirrors them to one JSON file.
 * The constructor loads the file into the shared state object; from then on reads are answered
 * from memory alone. The two report methods change that state first, then write it out through
 * Save and pass its result to the completion. Completions run before the method that takes them
 * returns, so callers must be ready for the callback at once. Nothing here takes a lock, so calls
 * have to come from one thread.
 */
using System.Globalization;
using System.Text.Json;
using Quarterturn.Engine.Platform;

namespace Quarterturn.Game.Services;

/// <summary>
/// A games service kept on this machine: achievements and the best scores of each leaderboard live in one
/// JSON file, rewritten whole and atomically on every change (temporary file, flush, rename), so a crash
/// never leaves half a file. An unreadable file is kept beside as ".bad" and the service starts empty.
/// The local player is always signed in once <see cref="Authenticate"/> has run.
/// </summary>
public sealed class LocalGamesService : IGamesService
{
    /// <summary>How many scores each leaderboard keeps.</summary>
    public const int MaxScoresPerBoard = 10;

    /// <summary>The user id of the local player.</summary>
    public const string LocalUserId = "local";

    /// <summary>
    /// Used for writing only; Load reads with the serializer's defaults, so an option that changes
    /// names or formats must be given to both.
    /// </summary>
    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

    private readonly string path;
    private StoredState state = new();

    public LocalGamesService(string path)
    {
        this.path = path;
        Load();
    }

    public string FilePath => path;

    public bool IsAuthenticated { get; private set; }

    public void Authenticate(Action<bool> completion)
    {
        // Set before the completion runs, so that a callback asking IsAuthenticated already sees
        // true. The other methods work without a sign-in.
        IsAuthenticated = true;
        completion(true);
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> completion)
    {
        // NaN has to be stopped here: Math.Clamp lets it through, and the JSON writer throws on
        // it. Infinities are fine, as they clamp to 0 or 100.
        if (string.IsNullOrWhiteSpace(achievementId) || double.IsNaN(percent))
        {
            Log.Write("achievement progress ignored: it needs an id and a number");
            completion(false);
            return;
        }
        var clamped = Math.Clamp(percent, 0d, 100d);
        // With 40 stored, a report of 30 or 40 succeeds without a write and leaves the stored date
        // alone. A first report is stored even at 0.
        if (state.achievements.TryGetValue(achievementId, out var stored) && stored.percent >= clamped)
        {
            completion(true);
            return;
        }
        state.achievements[achievementId] = new StoredAchievement { percent = clamped, lastReported = DateTime.UtcNow };
        completion(Save());
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> completion)
    {
        if (string.IsNullOrWhiteSpace(leaderboardId))
        {
            Log.Write("score ignored: it needs a leaderboard id");
            completion(false);
            return;
        }
        if (!state.leaderboards.TryGetValue(leaderboardId, out var scores))
        {
            scores = new List<StoredScore>();
            state.leaderboards[leaderboardId] = scores;
        }
        scores.Add(new StoredScore { value = score, date = DateTime.UtcNow });
        // Best first; of equal scores the earlier one ranks higher.
        scores.Sort(static (a, b) => a.value != b.value ? b.value.CompareTo(a.value) : a.date.CompareTo(b.date));
        // A score that ranks eleventh is added, sorted last and cut again here; its completion
        // still tells only whether the save worked.
        if (scores.Count > MaxScoresPerBoard)
        {
            scores.RemoveRange(MaxScoresPerBoard, scores.Count - MaxScoresPerBoard);
        }
        completion(Save());
    }

    public void LoadAchievements(Action<AchievementRecord[]> completion)
    {
        var records = new AchievementRecord[state.achievements.Count];
        var i = 0;
        foreach (var (id, stored) in state.achievements)
        {
            // Completion is worked out from the percentage and not stored, so the two cannot
            // disagree.
            records[i++] = new AchievementRecord(id, stored.percent, stored.percent >= 100d, stored.lastReported);
        }
        completion(records);
    }

    public void LoadScores(string leaderboardId, Action<LeaderboardScore[]> completion)
    {
        if (!state.leaderboards.TryGetValue(leaderboardId, out var scores))
        {
            completion([]);
            return;
        }
        var records = new LeaderboardScore[scores.Count];
        for (var i = 0; i < scores.Count; i++)
        {
            // The rank is the place in the list plus one, which relies on ReportScore keeping the
            // list sorted.
            records[i] = new LeaderboardScore(leaderboardId, scores[i].value, scores[i].date, LocalUserId, i + 1);
        }
        completion(records);
    }

    /// <summary>The desktop has no overlay of its own: the achievements are listed in the log.</summary>
    public void ShowAchievementsUI()
    {
        Log.Write($"achievements: {state.achievements.Count}");
        foreach (var (id, stored) in state.achievements)
        {
            // At most one decimal, with a point in every locale: 33.333 shows as 33.3 and 50 as
            // 50.
            Log.Write($"achievement {id}: {stored.percent.ToString("0.#", CultureInfo.InvariantCulture)}%");
        }
    }

    /// <summary>The desktop has no overlay of its own: the leaderboards are listed in the log.</summary>
    public void ShowLeaderboardUI()
    {
        foreach (var (id, scores) in state.leaderboards)
        {
            for (var i = 0; i < scores.Count; i++)
            {
                Log.Write($"leaderboard {id} #{i + 1}: {scores[i].value.ToString(CultureInfo.InvariantCulture)}");
            }
        }
    }

    private void Load()
    {
        if (!File.Exists(path))
        {
            return;
        }
        try
        {
            var loaded = JsonSerializer.Deserialize<StoredState>(Quarterturn.Engine.Storage.SafeFile.ReadAllBytes(path));
            // A file holding just the JSON word null deserializes to null; throwing sends it down
            // the same path as malformed JSON.
            state = loaded ?? throw new JsonException("the file is empty");
            // A missing property keeps its initializer, but an explicit null in the file
            // overwrites it, and later lookups would fail.
            state.achievements ??= new();
            state.leaderboards ??= new();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            state = new StoredState();
            var bad = Path.ChangeExtension(path, ".bad");
            try
            {
                // Moved away before any Save can write over it. The extension is replaced, so
                // games-service.json becomes games-service.bad, and an earlier .bad file is
                // overwritten.
                File.Move(path, bad, overwrite: true);
                Log.Warn($"games-service file {path} could not be read ({e.GetType().Name}); kept as {bad}, starting empty");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"games-service file {path} could not be read ({e.GetType().Name}); starting empty");
            }
        }
    }

    private bool Save()
    {
        try
        {
            var directory = Path.GetDirectoryName(path);
            // A bare file name has an empty directory part, which CreateDirectory would reject
            // with an exception not caught below.
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }
            Quarterturn.Engine.Storage.SafeFile.WriteAtomically(path, JsonSerializer.SerializeToUtf8Bytes(state, JsonOptions));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"games-service file {path} could not be written ({e.Message})");
            return false;
        }
    }

    /// <summary>
    /// The property names here and in the two classes below are the keys in the file: renaming one
    /// makes existing files load without that data. They must stay public properties, since the
    /// serializer skips fields by default.
    /// </summary>
    private sealed class StoredState
    {
        public Dictionary<string, StoredAchievement> achievements { get; set; } = new(StringComparer.Ordinal);

        public Dictionary<string, List<StoredScore>> leaderboards { get; set; } = new(StringComparer.Ordinal);
    }

    private sealed class StoredAchievement
    {
        public double percent { get; set; }

        public DateTime lastReported { get; set; }
    }

    private sealed class StoredScore
    {
        public long value { get; set; }

        public DateTime date { get; set; }
    }
}
