/*
 * Plays the game's start against a real server process: levels are published by command, a backend
 * session fetches them, and a game start then shows which level 0 would be played. The session and
 * the game start meet only in what the session leaves behind, the downloaded meta file and its
 * version, so the session has to end before the game is started. Sessions need the backend address
 * to be set first, and it stays set when the server stops. Much of this state is static, so each
 * test takes it down at its end.
 */
using System.Diagnostics;
using Dororazovureda.Server;
using Dororazovureda.Utils;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Remote;
using Quarterturn.Game.Tests.App;
using Quarterturn.Game.Tests.Reliability;
using Quarterturn.Game.World.Meta;
using Quarterturn.Server.Tests.Support;

namespace Quarterturn.Server.Tests.EndToEnd;

/// <summary>The game's own backend session and meta loader against the server running as a process.</summary>
public sealed class GameAgainstServerTests : IDisposable
{
    private readonly GameTestEnvironment environment = new();
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The session, the backend choice and the event handlers would carry over into the next test.
    /// They go before the environment they ran in is disposed.
    /// </summary>
    public void Dispose()
    {
        ServerController.Destroy();
        BackendBoot.UseBackend(null, out _);
        EventManager.UnAssignAllEvents();
        environment.Dispose();
    }

    private static string CachePath => MetaLoader.GetPathForDownloadMeta();

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_publish_reaches_the_game_at_its_next_start_and_an_unchanged_version_is_not_fetched_again(string kind)
    {
        using var database = TestDatabase.Create(kind);
        await Commands.PublishAsync(database, MetaFiles.WithLevelZero(2, 2, 0, 6));
        using var server = await ServerProcess.StartAsync(database.Arguments);
        Assert.True(BackendBoot.UseBackend(server.BaseUrl, out var refused), refused);

        RunSession();
        Assert.Equal("1", Configs.MetaFileVersion);
        Assert.Equal([2, 2, 0, 6], StartGameAndReadLevelZero());

        // Published while the server is running: the next session must find version 2 without a
        // server restart.
        await Commands.PublishAsync(database, MetaFiles.WithLevelZero(2, 0, 3, 2));
        RunSession();
        Assert.Equal("2", Configs.MetaFileVersion);
        Assert.Equal([2, 0, 3, 2], StartGameAndReadLevelZero());
        var cached = File.ReadAllBytes(CachePath);

        // The log is emptied so that the search for a download line below covers the third session
        // only.
        Log.ClearTail();
        RunSession();
        Assert.Equal(cached, File.ReadAllBytes(CachePath));
        Assert.DoesNotContain(Log.RecentLines(), line => line.StartsWith("meta file download", StringComparison.Ordinal));
        // Three sessions but two downloads, one for each published version.
        Assert.Equal(2, server.Output.Count(line => line.Contains("GET /content/metaData/", StringComparison.Ordinal)));
        // The third sign-in proves that the last session did reach the server, so the missing
        // download is not just a failed connection.
        Assert.Equal(3, server.Output.Count(line => line.Contains("POST /client/login-with-custom-id 200", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_stopped_server_leaves_the_game_on_the_levels_it_has()
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        await Commands.PublishAsync(database, MetaFiles.WithLevelZero(2, 2, 0, 6));
        // The inner block ends the server before the second session, while the game still points
        // at its address.
        using (var server = await ServerProcess.StartAsync(database.Arguments))
        {
            Assert.True(BackendBoot.UseBackend(server.BaseUrl, out _));
            RunSession();
        }

        var loader = RunSession();

        // One failure and no success: the session must report its end even when nobody answers, or
        // RunSession would run into its time limit.
        Assert.Equal((0, 1), (loader.Successes, loader.Failures));
        Assert.Equal("1", Configs.MetaFileVersion);
        Assert.Equal([2, 2, 0, 6], StartGameAndReadLevelZero());
    }

    /// <summary>One boot-time session, stepped frame by frame with real time for the loopback server, to its end.</summary>
    private RecordingLoader RunSession()
    {
        // Removes the session of an earlier call, so that each call counts as a new boot.
        ServerController.Destroy();
        var loader = new GameObject("boot loader").AddComponent<RecordingLoader>();
        Assert.True(BackendBoot.TryStartSession(loader));
        var clock = Stopwatch.StartNew();
        // Frames alone do not bring an answer from another process, so the limit is in real time
        // and not in frames.
        while (!loader.Ended && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            host.Step();
            Thread.Sleep(2);
        }
        Assert.True(loader.Ended, "the session never ended");
        // The caller still reads the counts afterwards; they are plain properties of the returned
        // object.
        EngineObject.Destroy(loader.gameObject);
        return loader;
    }

    /// <summary>The next start of the game: the game scene loads its levels, and level 0 is the one to play.</summary>
    private int[] StartGameAndReadLevelZero()
    {
        // Emptied first, so the line looked for below can only come from this start.
        Log.ClearTail();
        Assert.True(GameStart.LoadAndComplete(host));
        Assert.True(Log.Contains("Loading data from downloaded meta file"));
        return GamePlayController.Instance.GetCurrentLevelModel().pathId;
    }

    /// <summary>
    /// Counts the outcomes instead of keeping a flag, so a caller can tell one failure from a
    /// failure that came with a success.
    /// </summary>
    private sealed class RecordingLoader : Behaviour, IBackendSessionListener
    {
        public int Successes { get; private set; }

        public int Failures { get; private set; }

        public bool Ended => Successes + Failures > 0;

        public void UpdateServerProgress(float percentageCompleted)
        {
        }

        public void LoadingSuccessfull() => Successes++;

        public void LoadingFailed() => Failures++;
    }
}
