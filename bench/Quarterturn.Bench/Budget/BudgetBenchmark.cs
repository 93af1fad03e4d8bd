using System.Diagnostics;
using Quarterturn.Bench.Game.Gameplay;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Storage;
using Quarterturn.Game.App;
using Quarterturn.Game.Content;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Gameplay.Autoplay;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Bench.Budget;

/// <summary>
/// The budget figures of the whole game, one row each: headless play of levels 0–99 by the bot (game time
/// per wall time and per CPU time, one thread) from level to level through the rides, with the frame
/// phases, managed bytes per frame of steady play over levels 11–20, the level build of the longest and
/// of an average level, the meta file and both records at start-up, and the working set
/// and live object count across all hundred levels.
/// </summary>
internal sealed class BudgetBenchmark : IBenchmark
{
    private const int Runs = 3;
    private const int PlayRuns = 5;

    public string Name => "budget";

    public void Run(ResultTable table)
    {
        try
        {
            Play(table);
            Allocations(table);
            LevelBuild(table);
            StartUpData(table);
            Memory(table);
        }
        finally
        {
            EngineLoop.Reset();
        }
    }

    private static void Play(ResultTable table)
    {
        // A first, unmeasured pass lets the tiered JIT settle on optimised code.
        PlayAll(new HeadlessLevelRunner(), 0, 19);
        var speedUps = new List<double>();
        var perCpu = new List<double>();
        var process = Process.GetCurrentProcess();
        for (var run = 0; run < PlayRuns; run++)
        {
            var runner = new HeadlessLevelRunner();
            process.Refresh();
            var cpuBefore = process.TotalProcessorTime;
            var watch = Stopwatch.StartNew();
            var gameSeconds = PlayAll(runner, 0, 99);
            var wall = watch.Elapsed.TotalSeconds;
            process.Refresh();
            speedUps.Add(gameSeconds / wall);
            perCpu.Add(gameSeconds / (process.TotalProcessorTime - cpuBefore).TotalSeconds);
        }
        // The loop runs on one thread; CPU time of the whole process (collector included) shows that one
        // core is all it takes.
        table.Add("1. levels 0-99 by the bot, game s per wall s", speedUps, "x", "0");
        table.Add("1. the same, game s per CPU s of the whole process", perCpu, "x", "0");
        Phases(table);
    }

    // One more pass with the frame loop timing its phases: where the time of a frame goes.
    private static void Phases(ResultTable table)
    {
        var runner = new HeadlessLevelRunner();
        FrameProfile.Clear();
        FrameProfile.Enabled = true;
        try
        {
            PlayAll(runner, 0, 99);
        }
        finally
        {
            FrameProfile.Enabled = false;
        }
        var total = 0.0;
        for (var i = 0; i < FrameProfile.PhaseNames.Length; i++)
        {
            total += FrameProfile.MicrosPerFrame(i);
            table.Add($"1. frame phase: {FrameProfile.PhaseNames[i]}", [FrameProfile.MicrosPerFrame(i)], "µs/frame", "0.00");
        }
        table.Add("1. frame, all phases (timed)", [total], "µs/frame", "0.00");
    }

    // Plays the levels in a row, from level to level through the ride and the level-end dialog (the ride
    // up from the last one too); returns the simulated seconds.
    private static double PlayAll(HeadlessLevelRunner runner, int first, int last)
    {
        var start = Time.timeAsDouble;
        for (var id = first; id <= last; id++)
        {
            var result = runner.Play(id);
            if (result.outcome != LevelOutcome.Passed)
            {
                throw new InvalidOperationException(result.ToString());
            }
        }
        runner.ContinueFromLevelEnd();
        return Time.timeAsDouble - start;
    }

    private static void Allocations(ResultTable table)
    {
        var steady = new List<double>();
        var overall = new List<double>();
        for (var run = 0; run < Runs; run++)
        {
            var runner = new HeadlessLevelRunner();
            // Warm-up: one whole level, the one with the most bridges, fills the pools of turns, centrings
            // and tweens to the size any level needs.
            runner.Play(99);
            var sampler = new GameObject("allocation sampler").AddComponent<PlaySampler>();
            runner.Play(10);
            sampler.Begin();
            for (var id = 11; id <= 20; id++)
            {
                if (runner.Play(id).outcome != LevelOutcome.Passed)
                {
                    throw new InvalidOperationException($"level {id} was not passed");
                }
            }
            steady.Add(sampler.PlayBytes / (double)Math.Max(1, sampler.PlayFrames));
            overall.Add(sampler.AllBytes / (double)Math.Max(1, sampler.AllFrames));
            EngineObject.Destroy(sampler.gameObject);
        }
        table.Add("2. bytes allocated per frame of play, levels 11-20", steady, "B/frame", "0.##");
        table.Add("2. every frame, rides, dialogs and path builds included", overall, "B/frame", "0.##");
    }

    private static void LevelBuild(ResultTable table)
    {
        var runner = new HeadlessLevelRunner();
        var game = GamePlayController.Instance;
        var levels = game.levelController.levelDict;
        var longest = 0;
        var total = 0.0;
        foreach (var (id, model) in levels)
        {
            total += model.levelLength;
            if (model.levelLength > levels[longest].levelLength)
            {
                longest = id;
            }
        }
        var mean = total / levels.Count;
        var average = 0;
        foreach (var (id, model) in levels)
        {
            if (Math.Abs(model.levelLength - mean) < Math.Abs(levels[average].levelLength - mean))
            {
                average = id;
            }
        }
        var bytes = new List<double>();
        table.Add($"3. InitializeLevel, longest level ({longest}, length {levels[longest].levelLength})", BuildTimes(runner, longest, bytes), "ms", "0.###");
        table.Add("3. the same, managed bytes allocated once warm", bytes, "B", "0");
        bytes = new List<double>();
        table.Add($"3. InitializeLevel, average level ({average}, length {levels[average].levelLength})", BuildTimes(runner, average, bytes), "ms", "0.###");
        table.Add("3. the same, managed bytes allocated once warm", bytes, "B", "0");
    }

    // The first builds fill the path's shelf and settle the code; bytes are counted after them.
    private static List<double> BuildTimes(HeadlessLevelRunner runner, int id, List<double> bytes)
    {
        runner.PrepareLevel(id);
        var samples = new List<double>();
        for (var i = 0; i < 60; i++)
        {
            // The bytes are read before the lists below grow.
            var build = LevelRebuild.Run(runner);
            samples.Add(build.BuildMilliseconds);
            if (i >= 10)
            {
                bytes.Add(build.BuildBytes);
            }
        }
        Log.ClearTail();
        return samples;
    }

    private static void StartUpData(ResultTable table)
    {
        var root = Path.Combine(Path.GetTempPath(), "quarterturn-budget-" + Guid.NewGuid().ToString("N"));
        AppDirectories.Override(root);
        try
        {
            EngineLoop.Reset();
            GameContent.Register();
            var storePath = Path.Combine(AppDirectories.DataDirectory, "prefs.json");
            // A store with both records in it, as after a first session.
            Preferences.Storage = new FilePreferenceStorage(storePath);
            GameData.LoadState();
            PlayerData.LoadState();
            GameData.SaveState();
            PlayerData.SaveState();
            var cold = StartUpOnce(storePath);
            var warm = new List<double>();
            for (var i = 0; i < 200; i++)
            {
                warm.Add(StartUpOnce(storePath));
            }
            table.Add("4. meta file read + parsed + checked, records loaded: first run", [cold], "ms", "0.###");
            table.Add("4. the same, warm", warm, "ms", "0.###");
        }
        finally
        {
            // The store writes from a background thread: it must be done before its folder goes.
            (Preferences.Storage as FilePreferenceStorage)?.Save();
            EngineLoop.Reset();
            AppDirectories.Override(null);
            Preferences.Storage = new MemoryPreferenceStorage();
            Directory.Delete(root, recursive: true);
        }
    }

    private static double StartUpOnce(string storePath)
    {
        var start = Stopwatch.GetTimestamp();
        var report = MetaLoader.Check(EmbeddedFiles.ReadText(GameContent.MetaFileResource));
        Preferences.Storage = new FilePreferenceStorage(storePath);
        GameData.LoadState();
        PlayerData.LoadState();
        var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (!report.Accepted)
        {
            throw new InvalidOperationException("the built-in meta file was rejected");
        }
        return elapsed;
    }

    private static void Memory(ResultTable table)
    {
        // From level to level, as a player goes: the working set after each level and the managed heap.
        var process = Process.GetCurrentProcess();
        var runner = new HeadlessLevelRunner();
        var workingSets = new List<double>(100);
        for (var id = 0; id <= 99; id++)
        {
            var result = runner.Play(id);
            if (result.outcome != LevelOutcome.Passed)
            {
                throw new InvalidOperationException(result.ToString());
            }
            process.Refresh();
            workingSets.Add(process.WorkingSet64 / 1048576.0);
        }
        process.Refresh();
        table.Add("5. peak working set of the process", [process.PeakWorkingSet64 / 1048576.0], "MB", "0.0");
        table.Add("5. working set after each of levels 0-99", workingSets, "MB", "0.0");
        table.Add("5. working set after level 99", [workingSets[^1]], "MB", "0.0");
        var counts = LiveObjectsAfterTeardowns(out var baseline, out var heaps, out var shelved);
        table.Add("5. managed heap back at the baseline after level 9 and after level 99", heaps, "MB", "0.00");
        table.Add("5. live objects at the baseline (level 0 set up)", [baseline], "objects", "0");
        table.Add("5. live objects after each level's teardown (min = max = baseline)", counts, "objects", "0");
        table.Add("5. objects of the patches kept on the path's shelf, after each teardown", shelved, "objects", "0");
    }

    // Every level once; after each, its ending plays out and the game goes back to level 0 (balloons let go
    // fly off, those taken are put away), which must leave exactly the objects of the baseline besides the
    // patches the path keeps to lay again.
    private static List<double> LiveObjectsAfterTeardowns(out double baseline, out List<double> heaps, out List<double> shelved)
    {
        heaps = new List<double>(2);
        shelved = new List<double>(100);
        var runner = new HeadlessLevelRunner();
        runner.PrepareLevel(0);
        var path = GamePlayController.Instance.pathController;
        baseline = Find.LiveObjectCount - path.ShelvedObjectCount;
        var counts = new List<double>(100);
        for (var id = 0; id <= 99; id++)
        {
            runner.Play(id);
            runner.Host.RunSeconds(1f);
            runner.PrepareLevel(0);
            runner.Host.RunSeconds(2.5f);
            GamePlayController.Instance.playerController.ResetBalloons();
            runner.Host.Step();
            counts.Add(Find.LiveObjectCount - path.ShelvedObjectCount);
            shelved.Add(path.ShelvedObjectCount);
            if (id == 9 || id == 99)
            {
                heaps.Add(GC.GetTotalMemory(forceFullCollection: true) / 1048576.0);
            }
        }
        return counts;
    }

    /// <summary>
    /// Counts managed bytes from one Update to the next (one whole frame cycle) and files them as play
    /// when the level was being walked at both ends of the cycle.
    /// </summary>
    private sealed class PlaySampler : Behaviour
    {
        private long last = -1;
        private bool wasPlaying;

        public long PlayBytes { get; private set; }

        public long PlayFrames { get; private set; }

        public long AllBytes { get; private set; }

        public long AllFrames { get; private set; }

        /// <summary>Forgets what was counted so far.</summary>
        public void Begin()
        {
            PlayBytes = PlayFrames = AllBytes = AllFrames = 0;
            last = -1;
        }

        protected override void Update()
        {
            var now = GC.GetAllocatedBytesForCurrentThread();
            var playing = GamePlayController.Instance.gameState == GameState.Start;
            if (last >= 0)
            {
                var spent = now - last;
                AllBytes += spent;
                AllFrames++;
                if (playing && wasPlaying)
                {
                    PlayBytes += spent;
                    PlayFrames++;
                }
            }
            wasPlaying = playing;
            // Read again, so that this Update's own work is not counted.
            last = GC.GetAllocatedBytesForCurrentThread();
        }
    }
}
