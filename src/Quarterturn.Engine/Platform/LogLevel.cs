namespace Quarterturn.Engine.Platform;

/// <summary>How much a log line matters; lines below <see cref="Log.MinimumLevel"/> are not written at all.</summary>
public enum LogLevel
{
    /// <summary>What happens every frame or step (the runner's moves); for tracking a fault down.</summary>
    Debug = 0,

    /// <summary>What a player's session is made of: start, levels started, finished and failed, windows, files.</summary>
    Info = 1,

    /// <summary>Something went wrong and the game played around it (a bad file, a missing device).</summary>
    Warning = 2,

    /// <summary>Something went wrong that the game could not play around.</summary>
    Error = 3,
}
