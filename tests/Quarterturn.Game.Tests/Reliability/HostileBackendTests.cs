using System.Diagnostics;
using ConfigurationLibrary;
using Dororazovureda.Utils;
using Quarterturn.Engine.Platform;
using Quarterturn.Game.Tests.Remote;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Game.Tests.Reliability;

/// <summary>
/// A backend that redirects where it should not, answers slowly or hands out a file the game cannot play:
/// the session always ends and the game starts, the session ticket never leaves the backend's own address,
/// and a cache the game cannot use is replaced by the next good download.
/// </summary>
public sealed class HostileBackendTests() : BackendSessionStage(escapedFile: false)
{
    /// <summary>Redirect targets of the meta download that used to stop the game, or to be tried before the check.</summary>
    public static TheoryData<string, int> RefusedTargets => new()
    {
        { "file:///etc/passwd", 302 },
        { "data:text/plain;base64,WyBMRVZFTCBEQVRBIF0=", 302 },
        { "ftp://127.0.0.1:21/metaData", 301 },
        { "mailto:someone@example.com", 307 },
        { "http://192.0.2.1/metaData", 302 },
        { "https://user:secret@127.0.0.1/metaData", 308 },
        { "javascript:alert(1)", 303 },
        { "//", 302 },
    };

    [Theory]
    [MemberData(nameof(RefusedTargets))]
    public void A_download_redirected_anywhere_but_https_is_refused_and_the_game_goes_on(string target, int status)
    {
        WriteCache(metaText);
        var before = File.ReadAllText(CachePath);
        backend.Redirects["/files/meta"] = (status, target);

        RunSession(mustDownloadMeta: true);

        Assert.Equal((1, 0), (loader.Successes, loader.Failures));
        Assert.Equal(before, File.ReadAllText(CachePath));
        Assert.Contains(Log.RecentLines(), static line => line.StartsWith("meta file download failed", StringComparison.Ordinal));
        Assert.DoesNotContain(Log.RecentLines(), static line => line.Contains("unexpected", StringComparison.Ordinal));
        Assert.DoesNotContain(Log.RecentLines(), line => line.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void The_session_ticket_never_follows_a_redirect_to_another_address()
    {
        using var other = new FakeBackend();
        other.TitleData["MetaDataPath"] = "metaData";
        other.TitleData["MetaDataVersion"] = "7";
        backend.Redirects["/client/get-title-data"] = (307, other.BaseUrl + "client/get-title-data");

        RunSession();

        Assert.True(loader.Ended);
        Assert.Contains("/client/get-title-data", other.Requests);
        Assert.Empty(other.Tickets);
        // Calls to the backend's own address still carry it.
        Assert.Contains("ticket-1", backend.Tickets);
    }

    [Fact]
    public void A_backend_that_answers_every_step_slowly_holds_the_menu_back_no_longer_than_the_session_limit()
    {
        backend.AnswerDelayMilliseconds = 2500;
        var clock = Stopwatch.StartNew();

        RunSession(configure: static session => session.sessionTimeLimit = TimeSpan.FromSeconds(2));

        Assert.True(loader.Ended);
        // Four steps at 2.5 s each would take 10 s; the session gave up at its limit instead.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(8), $"the session took {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.Contains(Log.RecentLines(), static line => line.StartsWith("the backend took longer than 2 s", StringComparison.Ordinal));
    }

    public static TheoryData<string, string?> UnusableCaches => new()
    {
        { "a file the check now refuses (piece code 9)", "[LEVEL DATA],,,,\nlevelId,levelSpeed,levelLength,pathIds\n0,0,1,9\n[END]\n" },
        { "noise that does not decipher", null },
    };

    [Theory]
    [MemberData(nameof(UnusableCaches))]
    public void A_cache_the_game_cannot_use_is_replaced_by_the_next_good_download_even_of_the_same_version(string name, string? text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(CachePath)!);
        File.WriteAllText(CachePath, text is null ? "%%% not a cipher text %%%" : CryptoString.Encrypt(text));
        Configs.MetaFileVersion = "7";

        RunSession();

        Assert.Equal(1, backend.Count("/files/meta"));
        Assert.True(MetaLoader.IsUsableCacheFile(CachePath), name);
        Assert.Equal(metaText, CryptoString.Decrypt(File.ReadAllText(CachePath)));
    }
}
