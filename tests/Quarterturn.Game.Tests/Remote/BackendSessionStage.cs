using System.Diagnostics;
using System.Text;
using ConfigurationLibrary;
using Dororazovureda.Server;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Resources;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.Content;
using Quarterturn.Game.Remote;
using Quarterturn.Game.Tests.App;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Game.Tests.Remote;

/// <summary>
/// A boot session against a loopback backend that hands out the shipped levels as meta file version 7, with a
/// loader that records what the session tells it; the game's cache file is where the session writes.
/// </summary>
public abstract class BackendSessionStage : IDisposable
{
    protected readonly GameTestEnvironment environment = new();
    protected readonly HeadlessHost host = new();
    protected readonly FakeBackend backend = new();
    protected readonly RecordingLoader loader;
    protected readonly string metaText;

    /// <param name="escapedFile">True to serve the file the way a download differs from the shipped one (line breaks escaped, cells quoted).</param>
    protected BackendSessionStage(bool escapedFile)
    {
        GameContent.Register();
        metaText = ResourceLibrary.LoadText(MetaLoader.ResourcePath)!;
        loader = new GameObject("boot loader").AddComponent<RecordingLoader>();
        Assert.True(BackendBoot.UseBackend(backend.BaseUrl, out _));
        backend.TitleData["MetaDataPath"] = "metaData";
        backend.TitleData["MetaDataVersion"] = "7";
        backend.File = Encoding.ASCII.GetBytes(escapedFile ? Downloaded(metaText) : metaText);
    }

    protected static string CachePath => MetaLoader.GetPathForDownloadMeta();

    public void Dispose()
    {
        ServerController.Destroy();
        BackendBoot.UseBackend(null, out _);
        backend.Dispose();
        environment.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static string Downloaded(string text) => text.Replace("\r\n", "\n").Replace("\n", "\\n").Replace(",", "\",\"");

    /// <summary>Steps frames, giving the loopback server real time, until the session has ended.</summary>
    protected void RunSession(bool mustDownloadMeta = false, Action<ServerController>? configure = null)
    {
        var session = ServerController.SharedInstance;
        configure?.Invoke(session);
        Assert.True(BackendBoot.TryStartSession(loader, mustDownloadMeta));
        var clock = Stopwatch.StartNew();
        while (!loader.Ended && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            host.Step();
            Thread.Sleep(2);
        }
        Assert.True(loader.Ended, "the session never ended");
    }

    protected static void WriteCache(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(CachePath)!);
        File.WriteAllText(CachePath, CryptoString.Encrypt(text));
    }
}
