namespace Quarterturn.Engine.Platform;

/// <summary>
/// Game time. The host sets it at the start of every frame. Game time runs at <see cref="timeScale"/>: at 0
/// (the game is paused) everything driven by <see cref="deltaTime"/>, game-time waits and ordinary tweens
/// stands still, while the unscaled clock keeps running for the screens that must still move.
/// </summary>
public static class Time
{
    /// <summary>The longest step a frame may take; a longer pause is cut to this.</summary>
    public const float MaximumDeltaTime = 0.1f;

    /// <summary>Seconds of game time since the previous frame: the unscaled step times <see cref="timeScale"/>.</summary>
    public static float deltaTime { get; private set; }

    /// <summary>Seconds since the previous frame whatever the time scale, at most <see cref="MaximumDeltaTime"/>.</summary>
    public static float unscaledDeltaTime { get; private set; }

    /// <summary>The sum of every frame's unscaled step: the clock of waits and tweens that run while paused.</summary>
    public static double unscaledTimeAsDouble { get; private set; }

    private static float scale = 1f;

    /// <summary>How fast game time runs: 1 normally, 0 while the game is paused; negative values count as 0. Takes effect from the next frame.</summary>
    public static float timeScale
    {
        get => scale;
        set => scale = float.IsNaN(value) ? 1f : Math.Max(0f, value);
    }

    /// <summary>Game seconds since the engine started (the sum of every frame's delta time).</summary>
    public static float time => (float)timeAsDouble;

    /// <summary>Game seconds since the engine started, in double precision.</summary>
    public static double timeAsDouble { get; private set; }

    /// <summary>The frame number, 1 in the first frame.</summary>
    public static int frameCount { get; private set; }

    /// <summary>Seconds of wall-clock time since the process started.</summary>
    public static float realtimeSinceStartup => (float)System.Diagnostics.Stopwatch.GetElapsedTime(StartTimestamp).TotalSeconds;

    private static readonly long StartTimestamp = System.Diagnostics.Stopwatch.GetTimestamp();

    internal static void BeginFrame(float rawDelta)
    {
        unscaledDeltaTime = Math.Clamp(rawDelta, 0f, MaximumDeltaTime);
        unscaledTimeAsDouble += unscaledDeltaTime;
        deltaTime = unscaledDeltaTime * scale;
        timeAsDouble += deltaTime;
        frameCount++;
    }

    internal static void Reset()
    {
        deltaTime = 0f;
        timeAsDouble = 0d;
        unscaledDeltaTime = 0f;
        unscaledTimeAsDouble = 0d;
        scale = 1f;
        frameCount = 0;
    }
}
