using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Storage;
using Quarterturn.Game.App;

namespace Quarterturn.Game.Tests.App;

/// <summary>
/// A clean engine, an empty memory store, the shipped settings and private data and cache directories,
/// so that no test reads or writes the player's real files.
/// </summary>
public sealed class GameTestEnvironment : IDisposable
{
    public GameTestEnvironment()
    {
        EngineLoop.Reset();
        EventHubs.ClearAll();
        Log.ClearTail();
        Root = Path.Combine(Path.GetTempPath(), "quarterturn-tests-" + Guid.NewGuid().ToString("N"));
        AppDirectories.Override(Root);
        Storage = new MemoryPreferenceStorage();
        Preferences.Storage = Storage;
        GameSettings.Current = GameSettings.Load(null, static _ => null);
    }

    public string Root { get; }

    public MemoryPreferenceStorage Storage { get; }

    public void Dispose()
    {
        EngineLoop.Reset();
        EventHubs.ClearAll();
        AppDirectories.Override(null);
        GameSettings.Reload();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
