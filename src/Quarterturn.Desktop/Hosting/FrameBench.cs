using System.Diagnostics;
using System.Globalization;

namespace Quarterturn.Desktop.Hosting;

/// <summary>
/// Frame figures for --bench: the CPU time of each frame (update and draw submission, without the wait
/// for the frame rate) split into its phases, the managed bytes each frame allocated, the frame rate
/// reached, the mesh draws of each frame, the process's peak resident memory, and the time from process
/// start to the first drawn frame and to the main menu, and the frames left undrawn. bench/run-floor.sh reads these lines.
/// </summary>
internal sealed class FrameBench
{
    /// <summary>The measured parts of a frame, in the order they run.</summary>
    public enum Phase
    {
        Update,
        Scene,
        Canvas,
        Submit,
    }

    private static readonly string[] PhaseNames = ["update", "scene", "canvas", "submit"];
    private readonly double[] cpuMilliseconds;
    private readonly double[][] phaseMilliseconds;
    private readonly long[] allocatedBytes;
    private readonly double[] intervalMilliseconds;
    private readonly int[] meshDraws;
    private int meshesInScene;
    // Per frame, what else the floor must draw to match it: the sky, blended world quads, UI quads.
    private readonly int[][] kindDraws;
    private readonly long[] marks = new long[PhaseNames.Length + 1];
    private int count;
    private long undrawn;
    private long frameStart;
    private long allocatedAtStart;
    private long firstFrameEnd;
    private long lastFrameEnd;
    private double startupMilliseconds;
    private double mainMenuMilliseconds = double.NaN;

    public FrameBench(int frames)
    {
        var length = Math.Max(1, frames);
        cpuMilliseconds = new double[length];
        allocatedBytes = new long[length];
        intervalMilliseconds = new double[length];
        meshDraws = new int[length];
        kindDraws = [new int[length], new int[length], new int[length], new int[length]];
        phaseMilliseconds = new double[PhaseNames.Length][];
        for (var i = 0; i < phaseMilliseconds.Length; i++)
        {
            phaseMilliseconds[i] = new double[length];
        }
    }

    /// <summary>Marks the start of a frame's work.</summary>
    public void Begin()
    {
        frameStart = Stopwatch.GetTimestamp();
        marks[0] = frameStart;
        allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Marks the end of <paramref name="phase"/> (phases end in order).</summary>
    public void End(Phase phase) => marks[(int)phase + 1] = Stopwatch.GetTimestamp();

    /// <summary>Notes the frame's mesh draws and how many mesh renderers the scene holds.</summary>
    public void CountMeshes(int draws, int inScene)
    {
        if (count < meshDraws.Length)
        {
            meshDraws[count] = draws;
        }
        meshesInScene = inScene;
    }

    /// <summary>Notes the frame's other draws by kind: sky gradients, blended world quads, UI quads, and the meshes' triangles.</summary>
    public void CountKinds(int sky, int worldQuads, int uiQuads, int meshTriangles)
    {
        if (count < meshDraws.Length)
        {
            kindDraws[0][count] = sky;
            kindDraws[1][count] = worldQuads;
            kindDraws[2][count] = uiQuads;
            kindDraws[3][count] = meshTriangles;
        }
    }

    /// <summary>Counts a frame the loop ran but did not draw (a paused or minimised window's); it is not recorded.</summary>
    public void NoteUndrawn() => undrawn++;

    /// <summary>Records the frame begun last: its work ended with <see cref="Phase.Submit"/>, then the frame was shown.</summary>
    public void Record()
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        var now = Stopwatch.GetTimestamp();
        if (count == 0)
        {
            firstFrameEnd = now;
            startupMilliseconds = SinceProcessStart();
        }
        if (count > 0 && count < intervalMilliseconds.Length)
        {
            intervalMilliseconds[count] = Stopwatch.GetElapsedTime(lastFrameEnd, now).TotalMilliseconds;
        }
        lastFrameEnd = now;
        if (double.IsNaN(mainMenuMilliseconds) && GameBridge.IsMainMenuUp())
        {
            mainMenuMilliseconds = SinceProcessStart();
        }
        if (count < cpuMilliseconds.Length)
        {
            cpuMilliseconds[count] = Stopwatch.GetElapsedTime(frameStart, marks[^1]).TotalMilliseconds;
            allocatedBytes[count] = allocated;
            for (var i = 0; i < phaseMilliseconds.Length; i++)
            {
                phaseMilliseconds[i][count] = Stopwatch.GetElapsedTime(marks[i], marks[i + 1]).TotalMilliseconds;
            }
        }
        count++;
    }

    public void Print(TextWriter output)
    {
        var recorded = Math.Min(count, cpuMilliseconds.Length);
        var samples = Sorted(cpuMilliseconds, recorded);
        var seconds = Stopwatch.GetElapsedTime(firstFrameEnd, lastFrameEnd).TotalSeconds;
        var fps = count > 1 && seconds > 0 ? (count - 1) / seconds : 0;
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"bench: {count} frames"));
        output.WriteLine(string.Create(c, $"bench: frames left undrawn {undrawn} (nothing on them changed)"));
        output.WriteLine(string.Create(c, $"bench: cpu per frame median {Percentile(samples, 0.5):0.000} ms, p99 {Percentile(samples, 0.99):0.000} ms"));
        for (var i = 0; i < PhaseNames.Length; i++)
        {
            var phase = Sorted(phaseMilliseconds[i], recorded);
            output.WriteLine(string.Create(c, $"bench:   {PhaseNames[i]} median {Percentile(phase, 0.5):0.000} ms, p99 {Percentile(phase, 0.99):0.000} ms"));
        }
        var bytes = allocatedBytes.AsSpan(0, recorded).ToArray();
        Array.Sort(bytes);
        var steady = bytes.Length == 0 ? 0 : bytes[bytes.Length / 2];
        output.WriteLine(string.Create(c, $"bench: managed bytes per frame median {steady}, max {(bytes.Length == 0 ? 0 : bytes[^1])}"));
        output.WriteLine(string.Create(c, $"bench: frames per second {fps:0.0}"));
        var intervals = Sorted(intervalMilliseconds, recorded)[Math.Min(1, recorded)..];
        output.WriteLine(string.Create(c, $"bench: frame to frame median {Percentile(intervals, 0.5):0.00} ms, p99 {Percentile(intervals, 0.99):0.00} ms, max {(intervals.Length == 0 ? 0 : intervals[^1]):0.0} ms"));
        var draws = meshDraws.AsSpan(0, recorded).ToArray();
        Array.Sort(draws);
        output.WriteLine(string.Create(c, $"bench: mesh draws per frame median {(draws.Length == 0 ? 0 : draws[draws.Length / 2])}, max {(draws.Length == 0 ? 0 : draws[^1])}; mesh renderers in the scene at the end {meshesInScene}"));
        output.WriteLine(string.Create(c, $"bench: sky draws per frame median {MedianOf(kindDraws[0], recorded)}, world quads {MedianOf(kindDraws[1], recorded)}, ui quads {MedianOf(kindDraws[2], recorded)}, mesh triangles {MedianOf(kindDraws[3], recorded)}"));
        output.WriteLine(string.Create(c, $"bench: peak resident memory {PeakResidentMegabytes():0.0} MB"));
        output.WriteLine(string.Create(c, $"bench: process start to first frame {startupMilliseconds:0} ms"));
        output.WriteLine(double.IsNaN(mainMenuMilliseconds)
            ? "bench: the main menu did not open in these frames"
            : string.Create(c, $"bench: process start to main menu open {mainMenuMilliseconds:0} ms"));
    }

    // The kernel's high-water mark of the process's resident set (VmHWM), in MB; NaN where there is none.
    private static double PeakResidentMegabytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    var digits = line.AsSpan(6).Trim().TrimEnd("kB").Trim();
                    return long.Parse(digits, CultureInfo.InvariantCulture) / 1024.0;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Quarterturn.Engine.Platform.Log.Write("bench: could not read the peak resident memory: " + e.Message);
        }
        return double.NaN;
    }

    private static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private static int MedianOf(int[] values, int length)
    {
        var sorted = values.AsSpan(0, length).ToArray();
        Array.Sort(sorted);
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }

    private static double[] Sorted(double[] values, int length)
    {
        var sorted = values.AsSpan(0, length).ToArray();
        Array.Sort(sorted);
        return sorted;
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
