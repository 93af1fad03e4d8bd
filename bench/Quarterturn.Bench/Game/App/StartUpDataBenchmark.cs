/*
 * Times three pieces of start-up work, first once each and then 200 times each, against a
 * preference store in a temporary folder. Run prepares the folder, the registered content and a
 * store with saved records, takes the single timings, and then lets Repeat collect the warm
 * samples through Time. Directories, storage and engine are static state, so the finally block
 * puts them back even when a step throws.
 */
using System.Diagnostics;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Storage;
using Quarterturn.Game.App;
using Quarterturn.Game.Content;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Bench.Game.App;

/// <summary>
/// The start-up work before the first frame: the built-in meta file parsed and checked, both records loaded
/// from a file store, and the whole game scene built. The first run of each (cold, with the JIT) is what a
/// player waits for; the warm median shows the steady cost.
/// </summary>
internal sealed class StartUpDataBenchmark : IBenchmark
{
    private const int Runs = 200;

    public string Name => "startup-data";

    public void Run(ResultTable table)
    {
        var root = Path.Combine(Path.GetTempPath(), "quarterturn-bench-" + Guid.NewGuid().ToString("N"));
        // Must come before DataDirectory is read below, or the store would land outside the
        // temporary folder.
        AppDirectories.Override(root);
        try
        {
            EngineLoop.Reset();
            GameContent.Register();
            // Read once up front, so the meta timings cover parsing and checking without the
            // reading.
            var metaText = EmbeddedFiles.ReadText(GameContent.MetaFileResource);
            var storePath = Path.Combine(AppDirectories.DataDirectory, "prefs.json");
            Preferences.Storage = new FilePreferenceStorage(storePath);
            GameData.LoadState();
            PlayerData.LoadState();
            GameData.SaveState();
            PlayerData.SaveState();
            DatabaseManager.SetInt(GameConstants.CurrentLevel, 42);

            // The single timings have to stay ahead of the Repeat calls, which would warm up the
            // same code.
            var metaCold = Time(() => MetaLoader.Check(metaText));
            var recordsCold = Time(() => LoadRecords(storePath));
            var sceneCold = Time(() => SceneManager.LoadSceneImmediate(GameConstants.GameSceneName));
            table.Add("meta parse, first run", [metaCold], "ms");
            table.Add("records from file store, first run", [recordsCold], "ms");
            table.Add("game scene built (all start-up work), first run", [sceneCold], "ms");

            table.Add("meta parse + check (100 levels)", Repeat(() => MetaLoader.Check(metaText)), "ms");
            table.Add("file store opened + both records loaded", Repeat(() => LoadRecords(storePath)), "ms");
            table.Add("game scene built (all start-up work)", Repeat(() => SceneManager.LoadSceneImmediate(GameConstants.GameSceneName)), "ms");
        }
        finally
        {
            EngineLoop.Reset();
            AppDirectories.Override(null);
            // Later benchmarks get a store in memory instead of one whose folder is about to be
            // deleted.
            Preferences.Storage = new MemoryPreferenceStorage();
            Directory.Delete(root, recursive: true);
        }
    }

    private static void LoadRecords(string storePath)
    {
        // A new store object for each sample, so that opening the file store is part of the time.
        Preferences.Storage = new FilePreferenceStorage(storePath);
        GameData.LoadState();
        PlayerData.LoadState();
    }

    private static List<double> Repeat(Action action)
    {
        var samples = new List<double>(Runs);
        for (var i = 0; i < Runs; i++)
        {
            samples.Add(Time(action));
        }
        return samples;
    }

    private static double Time(Action action)
    {
        var watch = Stopwatch.StartNew();
        action();
        // Fractions are kept, so work far below a millisecond still gives a usable sample.
        return watch.Elapsed.TotalMilliseconds;
    }
}
