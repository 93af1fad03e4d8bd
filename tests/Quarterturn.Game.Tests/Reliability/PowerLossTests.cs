using System.Diagnostics;
using System.Globalization;
using Quarterturn.Engine.Storage;
using Quarterturn.Game.Tests.App;
using Quarterturn.StoreHarness;
using Xunit.Abstractions;

namespace Quarterturn.Game.Tests.Reliability;

/// <summary>
/// Power loss while saving: a harness process changes stored values in a loop and is killed with SIGKILL at
/// a random moment, again and again on the same store. After every kill the store must open and parse, and
/// hold exactly what the harness had saved, with at most the one change in flight either made or not.
/// Several stores are worked at once to keep the run short; QUARTERTURN_KILLS sets the kills per mode.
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
    public void Every_kill_leaves_each_key_with_its_old_or_its_new_value(StoreMode mode)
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
        }
        var timing = new Random(seed);
        long step = 0;
        var result = new LaneResult();
        for (var kill = 0; kill < kills; kill++)
        {
            using (var harness = StoreHarnessProcess.Start(mode, path, seed, step))
            {
                harness.WaitForStep(step + timing.Next(1, 30));
                // A little more, so that the kill falls at any point of a save, not just after a report.
                var spin = Stopwatch.StartNew();
                var wait = timing.Next(0, 600) * Stopwatch.Frequency / 1_000_000;
                while (spin.ElapsedTicks < wait)
                {
                }
                harness.Kill();
                while (step < harness.LastSavedStep)
                {
                    step++;
                    var change = script.Change(step);
                    state[change.Key] = change.Value;
                }
            }
            if (File.Exists(path + ".tmp"))
            {
                result.KillsInsideAWrite++;
            }
            var failure = Verify(script, path, state, script.Change(step + 1), out var madeInFlight);
            if (failure is not null)
            {
                result.Failure = $"seed {seed}, kill {kill + 1}, after step {step}: {failure}";
                return result;
            }
            if (madeInFlight)
            {
                step++;
                var change = script.Change(step);
                state[change.Key] = change.Value;
            }
            result.Kills++;
        }
        return result;
    }

    /// <summary>Null when the store holds <paramref name="state"/>, or that state with <paramref name="inFlight"/> made.</summary>
    private static string? Verify(StoreScript script, string path, string[] state, StoreChange inFlight, out bool madeInFlight)
    {
        madeInFlight = false;
        lock (Verifying)
        {
            var store = new FilePreferenceStorage(path);
            if (File.Exists(Path.Combine(Path.GetDirectoryName(path)!, "prefs.bad")))
            {
                return "the store file could not be read and was moved aside";
            }
            for (var key = 0; key < state.Length; key++)
            {
                var actual = script.Read(store, key);
                if (actual == state[key])
                {
                    continue;
                }
                if (key == inFlight.Key && actual == inFlight.Value)
                {
                    madeInFlight = true;
                    continue;
                }
                return string.Create(CultureInfo.InvariantCulture,
                    $"key {key} ({Printable(script.Keys[key])}) holds {Printable(actual)}, neither the old {Printable(state[key])} nor the new {Printable(key == inFlight.Key ? inFlight.Value : state[key])}");
            }
        }
        return null;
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
