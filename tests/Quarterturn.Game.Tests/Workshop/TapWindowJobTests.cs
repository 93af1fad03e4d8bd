/*
 * Runs TapWindowJob against small shell scripts that stand in for the real search, so the answers
 * and their timing are known. Start launches a worker for a level, Wait waits for it to finish,
 * and Take hands over the result only if the document is still at the version it was asked for.
 * The scripts need sh, and the test of a restart also needs /proc.
 */
using System.Diagnostics;
using Quarterturn.Game.Tests.App;
using Quarterturn.Game.Workshop;

namespace Quarterturn.Game.Tests.Workshop;

/// <summary>The tap windows worked out away from the frame, by a worker standing in for the report's.</summary>
public sealed class TapWindowJobTests : IDisposable
{
    private const string Level = "[LEVEL DATA]\nh\n3,0,2,0,2\n[END]\n[DIFFICULTY]\nh\n3,3,6,6,3,5\n[END]\n";

    // What a report worker prints for a level: heartbeats while it works, then its result.
    private const string Answer = "read id; echo alive; echo 'level-result {\"levelId\":3,\"windows\":[{\"index\":0,\"botFrame\":50,\"earliest\":40,\"latest\":99,"
        + "\"earliestX\":1.5,\"earliestZ\":0,\"latestX\":9,\"latestZ\":0}],\"problem\":null}'";

    private readonly GameTestEnvironment environment = new();

    public void Dispose() => environment.Dispose();

    private LevelDocument Document() => LevelDocument.FromText(Path.Combine(environment.Root, "levels.csv"), Level, out _)!;

    /// <summary>
    /// Ignores both arguments the job passes. Input and output are redirected because the script
    /// reads the level id from one and answers on the other, which .NET allows only with
    /// UseShellExecute off.
    /// </summary>
    private static Func<string, string, ProcessStartInfo> Worker(string script) => (_, _) =>
        new ProcessStartInfo("sh", ["-c", script]) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };

    [Fact]
    public void The_windows_come_from_the_worker_for_the_version_they_were_asked_for()
    {
        var document = Document();
        using var job = new TapWindowJob(Worker(Answer));

        job.Start(document, 3);
        Assert.True(job.Wait(TimeSpan.FromSeconds(30)));
        var windows = job.Take(document);

        Assert.NotNull(windows);
        var tap = Assert.Single(windows.Taps);
        // Both end frames count: 99 − 40 + 1 is 60 frames, which comes out as 1 second.
        Assert.Equal((0, 40, 99, 1f), (tap.Index, tap.Earliest, tap.Latest, tap.Seconds));
        Assert.Equal(new System.Numerics.Vector2(1.5f, 0f), tap.From);
        // A result is handed over once; asking again gives null.
        Assert.Null(job.Take(document));
    }

    [Fact]
    public void An_edit_while_the_search_runs_makes_its_answer_stale()
    {
        var document = Document();
        using var job = new TapWindowJob(Worker(Answer));

        job.Start(document, 3);
        // The edit moves the document's version on while the job still holds the old one, so the
        // finished answer is dropped.
        Assert.Null(document.ChangePiece(3, 0, 1));
        Assert.True(job.Wait(TimeSpan.FromSeconds(30)));

        Assert.Null(job.Take(document));
    }

    [Fact]
    public void Starting_again_stops_the_worker_still_at_the_last_version()
    {
        var document = Document();
        var pids = Path.Combine(environment.Root, "pids");
        Directory.CreateDirectory(environment.Root);
        // Each worker appends its process id, so the first line belongs to the first one. It
        // sleeps longer than WaitFor allows, so it can only be gone in time by being stopped.
        using var job = new TapWindowJob(Worker($"echo $$ >> {pids}; read id; sleep 60"));

        job.Start(document, 3);
        WaitFor(() => File.Exists(pids));
        var first = int.Parse(File.ReadAllLines(pids)[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Null(document.AddPiece(3, 2, 1));
        job.Start(document, 3);

        // On Linux a process has a folder under /proc for as long as it exists.
        WaitFor(() => !Directory.Exists("/proc/" + first));
        Assert.True(job.Busy);
    }

    private static void WaitFor(Func<bool> condition)
    {
        // Polls every 20 ms and fails the test after 20 s, so a condition that never comes true
        // can't hang the run.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "waited 20 s");
            Thread.Sleep(20);
        }
    }
}
