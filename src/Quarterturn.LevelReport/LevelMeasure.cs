using System.Numerics;
using System.Text.Json.Serialization;
using Quarterturn.Game.Gameplay.Autoplay;

namespace Quarterturn.LevelReport;

/// <summary>
/// The window of one tap: the earliest and latest frame of play (60 per second, frame 0 the first frame of
/// the level) at which it may come with the level still finished, the other taps as the bot made them.
/// </summary>
public sealed record TapWindow(int index, int botFrame, int earliest, int latest, float earliestX, float earliestZ, float latestX, float latestZ)
{
    /// <summary>Where the runner is when the earliest tap may come.</summary>
    [JsonIgnore]
    public Vector2 EarliestAt => new(earliestX, earliestZ);

    /// <summary>Where the runner is when the latest tap may come.</summary>
    [JsonIgnore]
    public Vector2 LatestAt => new(latestX, latestZ);

    /// <summary>Frames at which the tap passes.</summary>
    [JsonIgnore]
    public int Frames => latest - earliest + 1;

    [JsonIgnore]
    public float Seconds => Frames / 60f;
}

/// <summary>All the report knows of one level after playing it.</summary>
public sealed class LevelMeasure
{
    public int levelId;
    public float speed;
    public int length;
    public int crossings;
    public int bridges;
    public int spikeBridges;
    public LevelOutcome botOutcome;
    public float botSeconds;
    public int botTaps;
    public bool finishedWithoutTaps;
    public int replays;

    /// <summary>Set when the level could not be measured for a reason of the report's own.</summary>
    public string? problem;

    /// <summary>True once the level's map is written.</summary>
    public bool hasMap;

    /// <summary>Set when the level's map could not be written (a full or read-only disk): why.</summary>
    public string? writeError;

    public List<TapWindow> windows = [];

    [JsonIgnore]
    internal LevelShape? shape;

    /// <summary>Where the bot's runner was in each frame of play (kept in the process that measured the level, for its map).</summary>
    [JsonIgnore]
    internal List<Vector3>? way;

    [JsonIgnore]
    public float Narrowest => windows.Count == 0 ? float.NaN : windows.Min(w => w.Seconds);

    [JsonIgnore]
    public float Median
    {
        get
        {
            if (windows.Count == 0)
            {
                return float.NaN;
            }
            var sorted = windows.Select(w => w.Seconds).Order().ToArray();
            var mid = sorted.Length / 2;
            return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2f;
        }
    }
}
