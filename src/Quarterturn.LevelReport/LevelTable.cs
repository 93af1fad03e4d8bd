using Quarterturn.Game.Content;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.LevelReport;

/// <summary>The levels and difficulty rows a report plays: a meta file's, checked as the game checks it.</summary>
internal sealed class LevelTable
{
    private readonly DesignerLevels? designer;

    private LevelTable(MetaFileReport meta, bool builtIn)
    {
        Meta = meta;
        BuiltIn = builtIn;
    }

    private LevelTable(DesignerLevels levels)
        : this(levels.Report, builtIn: false)
    {
        designer = levels;
    }

    public MetaFileReport Meta { get; }

    /// <summary>The designer's file the levels came from; null for the shipped levels.</summary>
    public string? SourcePath => designer?.Path;

    /// <summary>True for the meta file that ships with the game (the game loads it by itself).</summary>
    public bool BuiltIn { get; }

    public IReadOnlyList<LevelModel> Levels => Meta.Levels;

    public IReadOnlyList<PlayerSpeedModel> SpeedRows => Meta.SpeedRows;

    /// <summary>The shipped levels.</summary>
    public static LevelTable Shipped() => new(MetaLoader.Check(EmbeddedFiles.ReadText(GameContent.MetaFileResource)), builtIn: true);

    /// <summary>
    /// Reads and checks the meta file at <paramref name="path"/>; null with one line saying why when it cannot
    /// be read or the game would not play it (it may hold just a few levels, as a designer's file does).
    /// </summary>
    public static LevelTable? FromFile(string path, out string? error)
    {
        var levels = DesignerLevels.FromFile(path, out error);
        return levels is null ? null : new LevelTable(levels);
    }

    /// <summary>Puts these rows over the ones the game loaded (see <see cref="DesignerLevels.Install"/>).</summary>
    public void Install(GamePlayController game)
    {
        designer?.Install(game);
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
