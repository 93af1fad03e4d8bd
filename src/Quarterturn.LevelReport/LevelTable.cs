using Quarterturn.Game.Content;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.LevelReport;

/// <summary>The levels and difficulty rows a report plays: a meta file's, checked as the game checks it.</summary>
internal sealed class LevelTable
{
    private LevelTable(MetaFileReport meta, bool builtIn)
    {
        Meta = meta;
        BuiltIn = builtIn;
    }

    public MetaFileReport Meta { get; }

    /// <summary>True for the meta file that ships with the game (the game loads it by itself).</summary>
    public bool BuiltIn { get; }

    public IReadOnlyList<LevelModel> Levels => Meta.Levels;

    public IReadOnlyList<PlayerSpeedModel> SpeedRows => Meta.SpeedRows;

    /// <summary>The shipped levels.</summary>
    public static LevelTable Shipped() => new(MetaLoader.Check(EmbeddedFiles.ReadText(GameContent.MetaFileResource)), builtIn: true);

    /// <summary>
    /// Reads and checks the meta file at <paramref name="path"/>; null with one line saying why when it cannot
    /// be read or the game would not accept it.
    /// </summary>
    public static LevelTable? FromFile(string path, out string? error)
    {
        error = null;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"--meta \"{path}\": cannot read the file ({e.Message})";
            return null;
        }
        if (text.Length == 0)
        {
            error = $"--meta \"{path}\": the file is empty";
            return null;
        }
        var report = MetaLoader.Check(text);
        // A designer may report on a few levels of their own: only a level table the game must have whole
        // (every level from 0 to 99) is not asked for; each level given still needs its difficulty row.
        report.Problems.RemoveAll(static p => p.Message.StartsWith("levels missing from ", StringComparison.Ordinal)
            || p.Message.StartsWith("levels without a ", StringComparison.Ordinal));
        if (report.Problems.Count == 0)
        {
            if (report.Levels.Count == 0)
            {
                error = $"--meta \"{path}\": the file has no level rows";
                return null;
            }
            foreach (var level in report.Levels)
            {
                if (!report.SpeedRows.Exists(r => r.minLevel <= level.levelId && level.levelId <= r.maxLevel))
                {
                    error = $"--meta \"{path}\": level {level.levelId} has no difficulty row";
                    return null;
                }
            }
        }
        if (!report.Accepted)
        {
            error = $"--meta \"{path}\": the game would reject this meta file ({report.Summary()}; --validate-meta lists every problem)";
            return null;
        }
        return new LevelTable(report, builtIn: false);
    }

    /// <summary>
    /// Puts these rows over the ones the game loaded: a level given here replaces the shipped one, and these
    /// difficulty rows come after the shipped ones, so they win wherever they reach. The shipped rows stay for
    /// the rest, so that the game still finds a next level when one of these is completed.
    /// </summary>
    public void Install(GamePlayController game)
    {
        if (BuiltIn)
        {
            return;
        }
        var levels = game.levelController.levelDict;
        foreach (var level in Meta.Levels)
        {
            levels[level.levelId] = level;
        }
        game.playerController.playerSpeedList.AddRange(Meta.SpeedRows);
    }

    /// <summary>The level ids in file order.</summary>
    public int[] LevelIds()
    {
        var ids = new int[Meta.Levels.Count];
        for (var i = 0; i < ids.Length; i++)
        {
            ids[i] = Meta.Levels[i].levelId;
        }
        return ids;
    }
}
