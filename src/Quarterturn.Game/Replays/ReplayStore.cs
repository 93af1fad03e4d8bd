using System.Globalization;
using Quarterturn.Engine.Platform;

namespace Quarterturn.Game.Replays;

/// <summary>
/// The replays kept in the data directory's "replays" folder: for each level its best run and its last few
/// failed runs (the oldest dropped), so that a failure can be watched again and a player's fault can be
/// played on another machine. Files are written in one step, as the game's other files are; a write that
/// fails is logged and the game goes on.
/// </summary>
public sealed class ReplayStore
{
    /// <summary>Failed runs kept per level.</summary>
    public const int FailedPerLevel = 3;

    /// <summary>The folder under the data directory.</summary>
    public const string FolderName = "replays";

    private readonly string directory;
    private long sequence;

    /// <summary>A store in <paramref name="dataDirectory"/>/replays (made when the first replay is kept).</summary>
    public ReplayStore(string dataDirectory)
    {
        directory = Path.Combine(dataDirectory, FolderName);
        // Failed runs are named in the order they were kept; a new store goes on after the newest one there.
        sequence = DateTime.UtcNow.Ticks;
    }

    /// <summary>The folder the replays are kept in.</summary>
    public string Directory => directory;

    /// <summary>The file of the best run of <paramref name="levelId"/>.</summary>
    public string BestPath(int levelId) => Path.Combine(directory, LevelName(levelId) + "-best" + ReplayFile.Extension);

    /// <summary>The failed runs of <paramref name="levelId"/> kept now, the newest first.</summary>
    public IReadOnlyList<string> FailedPaths(int levelId)
    {
        if (!System.IO.Directory.Exists(directory))
        {
            return [];
        }
        var found = System.IO.Directory.GetFiles(directory, LevelName(levelId) + "-failed-*" + ReplayFile.Extension);
        Array.Sort(found, StringComparer.Ordinal);
        Array.Reverse(found);
        return found;
    }

    /// <summary>Keeps <paramref name="replay"/>: as the level's newest failed run when it failed, and as its best run when it beats the one kept.</summary>
    public void Keep(Replay replay)
    {
        try
        {
            System.IO.Directory.CreateDirectory(directory);
            if (new DirectoryInfo(directory).LinkTarget is not null)
            {
                // A link planted at the folder's name would send the game's writes elsewhere.
                throw new IOException($"{directory} is a link, not a folder of the game's own");
            }
            if (replay.outcome == ReplayOutcome.Failed)
            {
                sequence = Math.Max(sequence + 1, DateTime.UtcNow.Ticks);
                var name = string.Create(CultureInfo.InvariantCulture, $"{LevelName(replay.levelId)}-failed-{sequence:D19}{ReplayFile.Extension}");
                ReplayFile.Write(Path.Combine(directory, name), replay);
                DropOldFailed(replay.levelId);
            }
            var best = BestPath(replay.levelId);
            if (replay.IsBetterThan(KeptBest(best)))
            {
                ReplayFile.Write(best, replay);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"replays: could not keep the run of level {replay.levelId} in {directory}: {e.Message}");
        }
    }

    private void DropOldFailed(int levelId)
    {
        var kept = FailedPaths(levelId);
        for (var i = FailedPerLevel; i < kept.Count; i++)
        {
            File.Delete(kept[i]);
        }
    }

    // The best run kept so far; a damaged one counts as none, so that a good run takes its place.
    private static Replay? KeptBest(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            return ReplayFile.Read(path);
        }
        catch (ReplayFileException e)
        {
            Log.Write($"replays: the kept best run {path} is replaced ({e.Message})");
            return null;
        }
    }

    private static string LevelName(int levelId) => string.Create(CultureInfo.InvariantCulture, $"level-{levelId:D3}");
}
