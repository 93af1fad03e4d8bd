using System.Diagnostics;
using System.Globalization;

namespace Quarterturn.Desktop.Hosting;

/// <summary>
/// Frame figures for --bench: the CPU time of each frame (update and draw submission, without the wait
/// for the frame rate), the frame rate reached, and the time from process start to the first drawn frame and to the main menu.
/// </summary>
internal sealed class FrameBench
{
    private readonly double[] cpuMilliseconds;
    private int count;
    private long firstFrameEnd;
    private long lastFrameEnd;
    private double startupMilliseconds;
    private double mainMenuMilliseconds = double.NaN;

    public FrameBench(int frames)
    {
        cpuMilliseconds = new double[Math.Max(1, frames)];
    }

    /// <summary>Records one frame: <paramref name="cpuStart"/>..<paramref name="cpuEnd"/> was work, then the frame was shown.</summary>
    public void Record(long cpuStart, long cpuEnd)
    {
        var now = Stopwatch.GetTimestamp();
        if (count == 0)
        {
            firstFrameEnd = now;
            startupMilliseconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        lastFrameEnd = now;
        if (double.IsNaN(mainMenuMilliseconds) && GameBridge.IsMainMenuUp())
        {
            mainMenuMilliseconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        if (count < cpuMilliseconds.Length)
        {
            cpuMilliseconds[count] = Stopwatch.GetElapsedTime(cpuStart, cpuEnd).TotalMilliseconds;
        }
        count++;
    }

    public void Print(TextWriter output)
    {
        var samples = cpuMilliseconds.AsSpan(0, Math.Min(count, cpuMilliseconds.Length)).ToArray();
        Array.Sort(samples);
        var seconds = Stopwatch.GetElapsedTime(firstFrameEnd, lastFrameEnd).TotalSeconds;
        var fps = count > 1 && seconds > 0 ? (count - 1) / seconds : 0;
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"bench: {count} frames"));
        output.WriteLine(string.Create(c, $"bench: cpu per frame median {Percentile(samples, 0.5):0.000} ms, p99 {Percentile(samples, 0.99):0.000} ms"));
        output.WriteLine(string.Create(c, $"bench: frames per second {fps:0.0}"));
        output.WriteLine(string.Create(c, $"bench: process start to first frame {startupMilliseconds:0} ms"));
        output.WriteLine(double.IsNaN(mainMenuMilliseconds)
            ? "bench: the main menu did not open in these frames"
            : string.Create(c, $"bench: process start to main menu open {mainMenuMilliseconds:0} ms"));
    }

    private static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0)
        {
            return 0;
        }
        var index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
