using Quarterturn.Game.Content;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.World;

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
        if (!report.Accepted)
        {
            error = $"--meta \"{path}\": the game would reject this meta file ({report.Summary()}; --validate-meta lists every problem)";
            return null;
        }
        return new LevelTable(report, builtIn: false);
    }

    /// <summary>Puts these rows in place of the ones the game loaded.</summary>
    public void Install(GamePlayController game)
    {
        if (BuiltIn)
        {
            return;
        }
        var levels = game.levelController.levelDict;
        levels.Clear();
        foreach (var level in Meta.Levels)
        {
            levels[level.levelId] = level;
        }
        var speeds = game.playerController.playerSpeedList;
        speeds.Clear();
        speeds.AddRange(Meta.SpeedRows);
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
