using System.Diagnostics;

namespace Quarterturn.Engine.Hosting;

/// <summary>
/// Wall-clock time spent in each phase of the frame, summed over frames while <see cref="Enabled"/> is on
/// (the benchmarks switch it on; off, it costs one test of a flag per phase).
/// </summary>
internal static class FrameProfile
{
    /// <summary>The phases in frame order.</summary>
    public static readonly string[] PhaseNames =
    [
        "input, time, canvases",
        "rigidbodies and trigger contacts",
        "UI pointer events",
        "Start and Update",
        "frame routines",
        "tweens, particles, trails",
        "destruction and scene loads",
    ];

    private static readonly long[] Ticks = new long[PhaseNames.Length];

    public static bool Enabled;

    /// <summary>Frames counted since the last <see cref="Clear"/>.</summary>
    public static long Frames;

    public static void Clear()
    {
        Array.Clear(Ticks);
        Frames = 0;
    }

    /// <summary>Microseconds per frame spent in phase <paramref name="phase"/>.</summary>
    public static double MicrosPerFrame(int phase) =>
        Frames == 0 ? 0 : Ticks[phase] * 1_000_000.0 / Stopwatch.Frequency / Frames;

    /// <summary>The timestamp a frame's first lap counts from (0 while profiling is off).</summary>
    public static long Begin() => Enabled ? Stopwatch.GetTimestamp() : 0;

    /// <summary>
    /// Adds the time since <paramref name="since"/> to <paramref name="phase"/> and returns now; does nothing
    /// while profiling is off.
    /// </summary>
    public static long Lap(int phase, long since)
    {
        if (!Enabled || since == 0)
        {
            return 0;
        }
        var now = Stopwatch.GetTimestamp();
        Ticks[phase] += now - since;
        return now;
    }

    /// <summary>Books the frame's last phase and counts the frame, when the frame was profiled.</summary>
    public static void End(int phase, long since)
    {
        if (Enabled && since != 0)
        {
            Lap(phase, since);
            Frames++;
        }
    }
}
