using Quarterturn.Engine.Storage;
using Quarterturn.Game.Gameplay;

namespace Quarterturn.Game.World.Meta;

/// <summary>
/// A level designer's meta file, played over the shipped levels: it may hold only a few levels, each with a
/// difficulty row that covers it, and is otherwise checked exactly as the game checks a meta file. Its levels
/// replace the shipped ones of the same number; its difficulty rows come after the shipped ones, so they win
/// wherever they reach, and the shipped rows stay for the rest, so a completed level still has a next one.
/// </summary>
public sealed class DesignerLevels
{
    /// <summary>The largest designer's file read: far above a hundred levels of a thousand pieces each.</summary>
    public const int MaxFileBytes = 16 << 20;

    private DesignerLevels(string path, MetaFileReport report)
    {
        Path = path;
        Report = report;
    }

    /// <summary>The file the levels came from.</summary>
    public string Path { get; }

    /// <summary>The check of the file: its rows, and the warnings it drew.</summary>
    public MetaFileReport Report { get; }

    /// <summary>
    /// Checks <paramref name="text"/>, read from <paramref name="path"/>; null with one line saying why when
    /// the game would not play it (<paramref name="option"/> names the option the path came with).
    /// </summary>
    public static DesignerLevels? FromText(string path, string text, out string? error, string option = "--meta")
    {
        error = null;
        if (text.Length == 0)
        {
            error = $"{option} \"{path}\": the file is empty";
            return null;
        }
        var report = MetaLoader.Check(text);
        // Only a level table the game must have whole (every level from 0 to 99) is not asked for; each level
        // given still needs its difficulty row.
        report.Problems.RemoveAll(static p => p.Message.StartsWith("levels missing from ", StringComparison.Ordinal)
            || p.Message.StartsWith("levels without a ", StringComparison.Ordinal));
        if (report.Problems.Count == 0)
        {
            if (report.Levels.Count == 0)
            {
                error = $"{option} \"{path}\": the file has no level rows";
                return null;
            }
            for (var i = 0; i < report.Levels.Count; i++)
            {
                var level = report.Levels[i];
                if (!report.SpeedRows.Exists(r => r.minLevel <= level.levelId && level.levelId <= r.maxLevel))
                {
                    error = $"{option} \"{path}\": line {report.LevelRowLines[i]}: level {level.levelId} has no difficulty row";
                    return null;
                }
            }
        }
        if (!report.Accepted)
        {
            error = $"{option} \"{path}\": the game would reject this meta file ({report.Summary()}; --validate-meta lists every problem)";
            return null;
        }
        return new DesignerLevels(path, report);
    }

    /// <summary>Reads and checks the file at <paramref name="path"/>; null with one line saying why when it cannot be read or played.</summary>
    public static DesignerLevels? FromFile(string path, out string? error, string option = "--meta")
    {
        string text;
        try
        {
            // Only a regular file, opened without blocking (a pipe at the name is refused at once), and only up to a size no meta file comes near.
            text = SafeFile.ReadAllText(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"{option} \"{path}\": cannot read the file ({e.Message})";
            return null;
        }
        return FromText(path, text, out error, option);
    }

    /// <summary>True when the file holds a row for level <paramref name="levelId"/>.</summary>
    public bool HasLevel(int levelId) => Report.Levels.Exists(l => l.levelId == levelId);

    /// <summary>
    /// Puts these rows over what the game loaded. <paramref name="shipped"/>, when given, are the game's own
    /// rows as loaded, put back first, so that a file installed again after an edit leaves nothing of its
    /// last version behind.
    /// </summary>
    public void Install(GamePlayController game, ShippedRows? shipped = null)
    {
        var levels = game.levelController.levelDict;
        var speeds = game.playerController.playerSpeedList;
        if (shipped is not null)
        {
            levels.Clear();
            foreach (var (id, level) in shipped.Levels)
            {
                levels[id] = level;
            }
            speeds.Clear();
            speeds.AddRange(shipped.SpeedRows);
        }
        foreach (var level in Report.Levels)
        {
            levels[level.levelId] = level;
        }
        speeds.AddRange(Report.SpeedRows);
    }

    /// <summary>The game's own level table and difficulty rows, as loaded before any designer's file went over them.</summary>
    public sealed class ShippedRows
    {
        private ShippedRows(Dictionary<int, LevelModel> levels, List<PlayerSpeedModel> speedRows)
        {
            Levels = levels;
            SpeedRows = speedRows;
        }

        /// <summary>The level table by id.</summary>
        public IReadOnlyDictionary<int, LevelModel> Levels { get; }

        /// <summary>The difficulty rows in file order.</summary>
        public IReadOnlyList<PlayerSpeedModel> SpeedRows { get; }

        /// <summary>A copy of what <paramref name="game"/> holds now.</summary>
        public static ShippedRows Of(GamePlayController game) =>
            new(new Dictionary<int, LevelModel>(game.levelController.levelDict), new List<PlayerSpeedModel>(game.playerController.playerSpeedList));
    }
}
