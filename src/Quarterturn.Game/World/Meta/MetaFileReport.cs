namespace Quarterturn.Game.World.Meta;

/// <summary>What a check of a whole meta file found: its rows, in file order, and its problems.</summary>
public sealed class MetaFileReport
{
    public List<LevelModel> Levels { get; } = new();

    /// <summary>Line of each level row, parallel to <see cref="Levels"/>.</summary>
    public List<int> LevelRowLines { get; } = new();

    public List<PlayerSpeedModel> SpeedRows { get; } = new();

    /// <summary>Line of each speed row, parallel to <see cref="SpeedRows"/>.</summary>
    public List<int> SpeedRowLines { get; } = new();

    public List<MetaProblem> Problems { get; } = new();

    /// <summary>What is odd but does no harm: the file is still accepted with these.</summary>
    public List<MetaProblem> Warnings { get; } = new();

    /// <summary>Level rows with piece codes past their length: how many such cells, by the row's line.</summary>
    internal Dictionary<int, int> LevelRowsPastLength { get; } = new();

    /// <summary>Line of the "[LEVEL DATA]" marker (0 when there is none).</summary>
    public int LevelSectionLine { get; internal set; }

    /// <summary>Line of the "[DIFFICULTY]" marker (0 when there is none).</summary>
    public int DifficultySectionLine { get; internal set; }

    /// <summary>Number of lines read.</summary>
    public int LineCount { get; internal set; }

    /// <summary>True when nothing is wrong: the rows may be used.</summary>
    public bool Accepted => Problems.Count == 0;

    internal void Add(int line, string message) => Problems.Add(new MetaProblem(line, message));

    internal void Warn(int line, string message) => Warnings.Add(new MetaProblem(line, message));

    /// <summary>The first problem and how many more there are, in one line.</summary>
    public string Summary()
    {
        if (Problems.Count == 0)
        {
            return "no problems";
        }
        var first = Problems[0].ToString();
        return Problems.Count == 1 ? first : $"{first} (and {Problems.Count - 1} more)";
    }
}
