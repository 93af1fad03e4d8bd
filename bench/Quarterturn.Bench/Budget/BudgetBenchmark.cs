using System.Diagnostics;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Storage;
using Quarterturn.Game.App;
using Quarterturn.Game.Content;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.World;

namespace Quarterturn.Bench.Budget;

/// <summary>
/// The budget figures of the whole game, one row each: headless play of levels 0–99 by the bot (game time
/// per wall time and per CPU time, one thread) with the frame phases, managed bytes per frame of steady play over levels 10–20, the level build
/// of the longest and of an average level, the meta file and both records at start-up, and the working set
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

    private static double PlayAll(HeadlessLevelRunner runner, int first, int last)
    {
        var gameSeconds = 0.0;
        for (var id = first; id <= last; id++)
        {
            var result = runner.Play(id);
            if (result.outcome != LevelOutcome.Passed)
            {
                throw new InvalidOperationException(result.ToString());
            }
            gameSeconds += result.seconds;
        }
        return gameSeconds;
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
            long playBytes = 0, playFrames = 0;
            var allBefore = GC.GetAllocatedBytesForCurrentThread();
            var framesBefore = runner.Host.Frames;
            for (var id = 10; id <= 20; id++)
            {
                var (bytes, frames) = PlayMeasured(runner, id);
                playBytes += bytes;
                playFrames += frames;
            }
            steady.Add(playBytes / (double)Math.Max(1, playFrames));
            overall.Add((GC.GetAllocatedBytesForCurrentThread() - allBefore) / (double)Math.Max(1, runner.Host.Frames - framesBefore));
        }
        table.Add("2. bytes allocated per frame of play, levels 10-20", steady, "B/frame", "0.##");
        table.Add("2. every frame, level set-up, build and end included", overall, "B/frame", "0.##");
    }

    // Plays one level the way the runner does, counting the frames of play: those that begin and end in
    // the state Start. The frame in which the level ends (its end routine and dialog start) is not play.
    private static (long Bytes, long Frames) PlayMeasured(HeadlessLevelRunner runner, int id)
    {
        runner.PrepareLevel(id);
        var game = GamePlayController.Instance;
        GameController.Instance.StartGame();
        long bytes = 0, frames = 0;
        var limit = 60 * 600;
        while (game.gameState == GameState.Start && frames < limit)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            runner.Host.Step();
            if (game.gameState == GameState.Start)
            {
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
            }
        }
        if (!game.playerController.isLevelComplete)
        {
            throw new InvalidOperationException($"level {id} was not completed by the bot");
        }
        return (bytes, frames);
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
        table.Add($"3. InitializeLevel, longest level ({longest}, length {levels[longest].levelLength})", BuildTimes(runner, longest), "ms", "0.###");
        table.Add($"3. InitializeLevel, average level ({average}, length {levels[average].levelLength})", BuildTimes(runner, average), "ms", "0.###");
    }

    private static List<double> BuildTimes(HeadlessLevelRunner runner, int id)
    {
        var game = GamePlayController.Instance;
        runner.PrepareLevel(id);
        var samples = new List<double>();
        for (var i = 0; i < 60; i++)
        {
            game.pathController.GameOver();
            runner.Host.Step();
            var start = Stopwatch.GetTimestamp();
            game.pathController.InitializeLevel();
            samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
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
        var process = Process.GetCurrentProcess();
        var runner = new HeadlessLevelRunner();
        var game = GamePlayController.Instance;
        var counts = new List<double>(100);
        var workingSets = new List<double>(100);
        var heaps = new List<double>(2);
        for (var id = 0; id <= 99; id++)
        {
            var result = runner.Play(id);
            if (result.outcome != LevelOutcome.Passed)
            {
                throw new InvalidOperationException(result.ToString());
            }
            // Tear the level down the way a game over does, and count what is left.
            game.pathController.GameOver();
            runner.Host.Step();
            counts.Add(Find.LiveObjectCount);
            process.Refresh();
            workingSets.Add(process.WorkingSet64 / 1048576.0);
            if (id == 9 || id == 99)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                heaps.Add(GC.GetTotalMemory(true) / 1048576.0);
            }
        }
        process.Refresh();
        table.Add("5. peak working set of the process", [process.PeakWorkingSet64 / 1048576.0], "MB", "0.0");
        table.Add("5. working set after each of levels 0-99", workingSets, "MB", "0.0");
        table.Add("5. working set after level 99", [workingSets[^1]], "MB", "0.0");
        table.Add("5. managed heap after level 9 and after level 99", heaps, "MB", "0.00");
        // The runner model is first built during level 1 and kept from then on, so level 0 is a count of its own.
        table.Add("5. live objects after level 0's teardown", [counts[0]], "objects", "0");
        table.Add("5. live objects after each of levels 1-99 (min = max: no leak)", counts.GetRange(1, counts.Count - 1), "objects", "0");
    }
}
