namespace Quarterturn.Engine.Platform;

/// <summary>Game time. The host sets it at the start of every frame.</summary>
public static class Time
{
    /// <summary>The longest step a frame may take; a longer pause is cut to this.</summary>
    public const float MaximumDeltaTime = 0.1f;

    /// <summary>Seconds since the previous frame, at most <see cref="MaximumDeltaTime"/>.</summary>
    public static float deltaTime { get; private set; }

    /// <summary>Game seconds since the engine started (the sum of every frame's delta time).</summary>
    public static float time => (float)timeAsDouble;

    /// <summary>Seconds of game time since the start, as a double (no rounding drift over long runs).</summary>
    public static double timeAsDouble { get; private set; }

    /// <summary>The frame number, 1 in the first frame.</summary>
    public static int frameCount { get; private set; }

    /// <summary>Seconds of wall-clock time since the process started.</summary>
    public static float realtimeSinceStartup => (float)System.Diagnostics.Stopwatch.GetElapsedTime(StartTimestamp).TotalSeconds;

    private static readonly long StartTimestamp = System.Diagnostics.Stopwatch.GetTimestamp();

    internal static void BeginFrame(float rawDelta)
    {
        deltaTime = Math.Clamp(rawDelta, 0f, MaximumDeltaTime);
        timeAsDouble += deltaTime;
        frameCount++;
    }

    internal static void Reset()
    {
        deltaTime = 0f;
        timeAsDouble = 0d;
        frameCount = 0;
    }
}
