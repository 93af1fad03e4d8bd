namespace Quarterturn.Game.World.Meta;

/// <summary>One difficulty row of the meta file: the runner's speeds over a range of levels.</summary>
public sealed class PlayerSpeedModel
{
    /// <summary>First level id of the range.</summary>
    public int minLevel;

    /// <summary>Last level id of the range, inclusive.</summary>
    public int maxLevel;

    /// <summary>Speed at the start of the range.</summary>
    public float minSpeed;

    /// <summary>Speed at the end of the range.</summary>
    public float maxSpeed;

    /// <summary>Lowest speed repeated failures may bring the runner down to (column 5).</summary>
    public float minDecreasedSpeed;

    /// <summary>Failures over which the speed is lowered towards <see cref="minSpeed"/> (column 4).</summary>
    public float numberOfTries;
}
