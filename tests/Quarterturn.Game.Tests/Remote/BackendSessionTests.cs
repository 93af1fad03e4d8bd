using System.Diagnostics;
using System.Text;
using ConfigurationLibrary;
using Dororazovureda.Server;
using Dororazovureda.Utils;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.Remote;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Game.Tests.Remote;

/// <summary>A boot loader that records what the session tells it.</summary>
public sealed class RecordingLoader : Behaviour, IBackendSessionListener
{
    public List<float> Progress { get; } = new();

    public int Successes { get; private set; }

    public int Failures { get; private set; }

    public bool Ended => Successes + Failures > 0;

    public void UpdateServerProgress(float percentageCompleted) => Progress.Add(percentageCompleted);

    public void LoadingSuccessfull() => Successes++;

    public void LoadingFailed() => Failures++;
}

public sealed class BackendSessionTests() : BackendSessionStage(escapedFile: true)
{
    [Fact]
    public void A_full_session_downloads_the_meta_file_and_the_next_start_reads_it()
    {
        RunSession();

        Assert.Equal([20f, 40f, 60f, 60f, 80f, 100f], loader.Progress);
        Assert.Equal((1, 0), (loader.Successes, loader.Failures));
        Assert.Equal("player-1", ServerController.SharedInstance.BackendUserId);
        Assert.Equal("Runner", ServerController.SharedInstance.UserAccountInfo?.DisplayName);
        Assert.True(ServerController.SharedInstance.IsUserSignedIn());
        Assert.All(backend.Tickets, t => Assert.Equal("ticket-1", t));
        Assert.Equal("7", Configs.MetaFileVersion);
        Assert.Equal(Downloaded(metaText), CryptoString.Decrypt(File.ReadAllText(CachePath)));

        Log.ClearTail();
        Assert.True(MetaLoader.LoadData(true));
        Assert.True(Log.Contains("Loading data from downloaded meta file"));
    }

    [Fact]
    public void With_a_backend_the_boot_bar_waits_for_the_session_and_the_game_starts_on_the_downloaded_levels()
    {
        SceneManager.LoadSceneImmediate(SceneManager.NameOfBuildIndex(0));
        var boot = Find.ObjectOfType<LoadingViewController>()!;
        var clock = Stopwatch.StartNew();
        host.Step(2);
        Assert.True(boot.serverProgress < 1f, "the bar did not wait for the session");
        // The session's first report (the sign-in sent) comes while it starts, and is kept.
        Assert.True(boot.serverProgress >= 0.2f, $"the first report was lost: {boot.serverProgress}");
        while (SceneManager.CurrentScene.name != GameConstants.GameSceneName && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            host.Step();
            Thread.Sleep(2);
        }
        Assert.Equal(GameConstants.GameSceneName, SceneManager.CurrentScene.name);
        Assert.Equal("7", Configs.MetaFileVersion);
        host.Step();
        Assert.True(Log.Contains("Loading data from downloaded meta file"));
    }

    [Fact]
    public void Without_a_backend_the_session_reports_only_100_and_then_the_error()
    {
        BackendBoot.UseBackend(null, out _);
        Assert.False(BackendBoot.TryStartSession(loader));

        ServerController.SharedInstance.Create(loader.LoadingSuccessfull, loader.LoadingFailed, loader.UpdateServerProgress, loader, false);
        host.RunSeconds(0.9f);
        Assert.False(loader.Ended);
        host.RunSeconds(0.2f);

        Assert.Equal([100f], loader.Progress);
        Assert.Equal((0, 1), (loader.Successes, loader.Failures));
        Assert.Empty(backend.Requests);
    }

    [Fact]
    public void A_refused_sign_in_is_logged_and_ends_with_the_error()
    {
        backend.LoginStatus = 403;
        backend.LoginError = "title closed";

        RunSession();

        Assert.Equal([20f, 100f], loader.Progress);
        Assert.Equal((0, 1), (loader.Successes, loader.Failures));
        Assert.True(Log.Contains("the backend sign-in failed: title closed"));
        Assert.False(ServerController.SharedInstance.IsUserSignedIn());
    }

    [Fact]
    public void A_title_data_error_still_ends_with_success_and_downloads_nothing()
    {
        backend.TitleDataStatus = 500;

        RunSession();

        Assert.Equal([20f, 40f, 100f], loader.Progress);
        Assert.Equal((1, 0), (loader.Successes, loader.Failures));
        Assert.Equal(0, backend.Count("/files/meta"));
    }

    [Fact]
    public void The_same_version_as_the_cached_one_downloads_nothing()
    {
        Configs.MetaFileVersion = "7";

        RunSession();

        Assert.Equal([20f, 40f, 60f, 60f, 100f], loader.Progress);
        Assert.Equal(1, loader.Successes);
        Assert.Equal(0, backend.Count("/files/meta"));
        Assert.False(File.Exists(CachePath));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_existing_cache_file_is_replaced_only_when_a_fresh_one_is_asked_for(bool mustDownloadMeta, bool replaced)
    {
        WriteCache(metaText);

        RunSession(mustDownloadMeta);

        Assert.Equal(1, loader.Successes);
        Assert.Equal(replaced ? 1 : 0, backend.Count("/files/meta"));
        Assert.Equal(replaced ? Downloaded(metaText) : metaText, CryptoString.Decrypt(File.ReadAllText(CachePath)));
        Assert.Equal(replaced ? "7" : "", Configs.MetaFileVersion);
    }

    public enum BadDownload
    {
        Oversized,
        Garbage,
        Slow,
        PlainHttpLink,
        Missing,
    }

    [Theory]
    [InlineData(BadDownload.Oversized, "larger than 1048576 bytes")]
    [InlineData(BadDownload.Garbage, "not valid")]
    [InlineData(BadDownload.Slow, "took longer than 0.5 s")]
    [InlineData(BadDownload.PlainHttpLink, "not an https address")]
    [InlineData(BadDownload.Missing, "404")]
    public void A_bad_download_leaves_the_cache_file_and_its_version_untouched(BadDownload kind, string reason)
    {
        WriteCache(metaText);
        Configs.MetaFileVersion = "6";
        var before = File.ReadAllText(CachePath);
        switch (kind)
        {
            case BadDownload.Oversized:
                backend.File = new byte[(1 << 20) + 1];
                Array.Fill(backend.File, (byte)'1');
                break;
            case BadDownload.Garbage:
                backend.File = Encoding.ASCII.GetBytes("<html>Not found</html>");
                break;
            case BadDownload.Slow:
                backend.FileDelayMilliseconds = 3000;
                break;
            case BadDownload.PlainHttpLink:
                backend.Link = "http://example.com/metaData";
                break;
            case BadDownload.Missing:
                backend.Link = backend.BaseUrl + "files/none";
                break;
        }

        RunSession(mustDownloadMeta: true, session => session.downloadTimeLimit = TimeSpan.FromSeconds(0.5));

        Assert.Equal(1, loader.Successes);
        Assert.DoesNotContain(80f, loader.Progress);
        Assert.Equal(before, File.ReadAllText(CachePath));
        Assert.Equal("6", Configs.MetaFileVersion);
        Assert.False(File.Exists(CachePath + ".tmp"));
        Assert.Contains(Log.RecentLines(), line => line.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void Malformed_game_analytics_title_data_does_not_stop_the_meta_download()
    {
        backend.TitleData["GAConfigs"] = "GameKey=abc";
        backend.TitleData["AdmobKey"] = "ad-key";

        RunSession();

        Assert.Equal(1, loader.Successes);
        Assert.Equal("7", Configs.MetaFileVersion);
        Assert.Equal("", Configs.GAGameKey);
    }

    [Theory]
    [InlineData("https://backend.example/", true)]
    [InlineData("http://127.0.0.1:8080", true)]
    [InlineData("http://localhost:8080/api/", true)]
    [InlineData("http://backend.example/", false)]
    [InlineData("ftp://backend.example/", false)]
    [InlineData("https://user:secret@backend.example/", false)]
    [InlineData("backend.example", false)]
    public void The_backend_switch_takes_https_and_loopback_addresses_only(string url, bool accepted)
    {
        BackendBoot.UseBackend(null, out _);
        Assert.Equal(accepted, BackendBoot.UseBackend(url, out var error));
        Assert.Equal(accepted, BackendBoot.IsEnabled);
        Assert.Equal(accepted, error.Length == 0);
    }
}
