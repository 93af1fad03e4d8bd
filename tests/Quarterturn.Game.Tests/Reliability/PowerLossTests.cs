using System.Diagnostics;
using System.Globalization;
using Quarterturn.Engine.Storage;
using Quarterturn.Game.Tests.App;
using Quarterturn.StoreHarness;
using Xunit.Abstractions;

namespace Quarterturn.Game.Tests.Reliability;

/// <summary>
/// Power loss while saving: a harness process plays frames of changes to stored values, each frame handed to
/// the store's background writer, and is killed with SIGKILL at a random moment, again and again on the same
/// store. After every kill the store must open and parse, and hold exactly the state of the end of one frame,
/// never a mix of two, and no older than the newest write the harness had seen complete. Several stores are
/// worked at once to keep the run short; QUARTERTURN_KILLS sets the kills per mode.
/// </summary>
public sealed class PowerLossTests : IDisposable
{
    private const int Lanes = 10;
    private static readonly object Verifying = new();
    private readonly GameTestEnvironment environment = new();
    private readonly ITestOutputHelper output;

    public PowerLossTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    public void Dispose() => environment.Dispose();

    [Theory]
    [InlineData(StoreMode.File)]
    [InlineData(StoreMode.Game)]
    public void Every_kill_leaves_the_state_of_one_frame_end_no_older_than_the_last_write(StoreMode mode)
    {
        var kills = FuzzBudget.Count("QUARTERTURN_KILLS", 200);
        var seed = FuzzBudget.Seed();
        var results = new LaneResult[Lanes];
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            var share = kills / Lanes + (lane < kills % Lanes ? 1 : 0);
            results[lane] = RunLane(mode, seed + lane, share, Path.Combine(environment.Root, $"lane{lane}"));
        });

        var survived = 0;
        var midWrite = 0;
        foreach (var result in results)
        {
            Assert.True(result.Failure is null, result.Failure);
            survived += result.Kills;
            midWrite += result.KillsInsideAWrite;
        }
        Assert.Equal(kills, survived);
        output.WriteLine($"{mode}: {survived} kills survived, {midWrite} of them inside a write (temporary file left), seed {seed}");
        // The kills fall at any point of the harness's loop; some must fall inside a write, or the test proves little.
        Assert.True(midWrite * 50 >= kills, $"only {midWrite} of {kills} kills landed inside a write");
    }

    private static LaneResult RunLane(StoreMode mode, int seed, int kills, string directory)
    {
        var path = Path.Combine(directory, "prefs.json");
        var script = new StoreScript(mode, seed);
        var state = script.FirstState();
        lock (Verifying)
        {
            var store = new FilePreferenceStorage(path);
            for (var key = 0; key < state.Length; key++)
            {
                script.Write(store, key, state[key]);
            }
            store.Save();
        }
        var timing = new Random(seed);
        long step = 0;
        var result = new LaneResult();
        for (var kill = 0; kill < kills; kill++)
        {
            long written;
            long committed;
            using (var harness = StoreHarnessProcess.Start(mode, path, seed, step))
            {
                harness.WaitForWrites(timing.Next(1, 6));
                // A little more, so that the kill falls at any point of a frame or a write, not just after a report.
                var spin = Stopwatch.StartNew();
                var wait = timing.Next(0, 2000) * Stopwatch.Frequency / 1_000_000;
                while (spin.ElapsedTicks < wait)
                {
                }
                harness.Kill();
                written = harness.LastWrittenStep;
                committed = harness.LastCommittedStep;
            }
            if (File.Exists(path + ".tmp"))
            {
                result.KillsInsideAWrite++;
            }
            // From the newest write seen to one frame past the last one reported handed over (its report may have died with it).
            var failure = Verify(script, path, state, step, written, script.NextFrameEnd(committed), out var found);
            if (failure is not null)
            {
                result.Failure = $"seed {seed}, kill {kill + 1}, from step {step} (written {written}, handed over {committed}): {failure}";
                return result;
            }
            while (step < found)
            {
                step++;
                var change = script.Change(step);
                state[change.Key] = change.Value;
            }
            result.Kills++;
        }
        return result;
    }

    /// <summary>
    /// Null when the store holds the state at a frame end from <paramref name="oldest"/> to <paramref name="newest"/>
    /// (<paramref name="found"/> is that step); <paramref name="state"/> is the state at <paramref name="from"/>.
    /// </summary>
    private static string? Verify(StoreScript script, string path, string[] state, long from, long oldest, long newest, out long found)
    {
        found = -1;
        lock (Verifying)
        {
            var store = new FilePreferenceStorage(path);
            if (File.Exists(Path.Combine(Path.GetDirectoryName(path)!, "prefs.bad")))
            {
                return "the store file could not be read and was moved aside";
            }
            var actual = new string?[state.Length];
            for (var key = 0; key < state.Length; key++)
            {
                actual[key] = script.Read(store, key);
            }
            var candidate = (string[])state.Clone();
            var closest = int.MaxValue;
            var closestAt = from;
            var closestNote = "";
            for (var at = from; at <= newest; at++)
            {
                if (at > from)
                {
                    var change = script.Change(at);
                    candidate[change.Key] = change.Value;
                }
                if (at < oldest || !(at == from || script.EndsFrame(at)))
                {
                    continue;
                }
                var differing = 0;
                var firstDifference = -1;
                for (var key = 0; key < state.Length; key++)
                {
                    if (actual[key] != candidate[key])
                    {
                        differing++;
                        firstDifference = firstDifference < 0 ? key : firstDifference;
                    }
                }
                if (differing == 0)
                {
                    found = at;
                    return null;
                }
                if (differing < closest)
                {
                    closest = differing;
                    closestAt = at;
                    closestNote = $"key {firstDifference} ({Printable(script.Keys[firstDifference])}) holds {Printable(actual[firstDifference])}, not {Printable(candidate[firstDifference])}";
                }
            }
            return string.Create(CultureInfo.InvariantCulture,
                $"the store holds no frame end from step {oldest} to {newest}; nearest is step {closestAt}, {closest} keys off: {closestNote}");
        }
    }

    private static string Printable(string? text)
    {
        if (text is null)
        {
            return "nothing";
        }
        var shown = text.Length > 40 ? text[..40] + "…" : text;
        var escaped = new System.Text.StringBuilder(shown.Length + 2).Append('"');
        foreach (var c in shown)
        {
            escaped.Append(c is >= ' ' and <= '~' ? c.ToString() : $"\\u{(int)c:X4}");
        }
        return escaped.Append('"').ToString();
    }

    private sealed class LaneResult
    {
        public int Kills;
        public int KillsInsideAWrite;
        public string? Failure;
    }
}
