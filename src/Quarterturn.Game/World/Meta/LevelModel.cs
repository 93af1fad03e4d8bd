namespace Quarterturn.Game.World.Meta;

/// <summary>One level row of the meta file: id, length and the piece code of every path position.</summary>
public sealed class LevelModel
{
    /// <summary>Level number, key of the level table.</summary>
    public int levelId;

    /// <summary>Chance in percent, per plane, of a coin; no column fills it, so it stays 0.</summary>
    public float collectablesFrequency;

    public float levelSpeed;

    /// <summary>Number of path pieces.</summary>
    public int levelLength;

    /// <summary>One piece code per path position, in path order (below 101 a straight patch, 101 a turn, 102 and above a special turn).</summary>
    public int[] pathId = [];
}
