using System.Net.Sockets;
using ConfigurationLibrary;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Platform;
using Quarterturn.Game.App;
using Quarterturn.Game.Content;
using Quarterturn.Game.Tests.App;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Game.Tests.Reliability;

/// <summary>
/// Whatever lies where the downloaded meta file belongs (noise, Base64 of noise, a valid cipher text of a
/// bad meta file, nothing, a directory, a file that cannot be opened), the game starts on its built-in levels.
/// </summary>
public sealed class MetaCacheFileTests : IDisposable
{
    private const string FromDownload = "Loading data from downloaded meta file";
    private const string FromResources = "Loading data from resources meta file";

    private readonly GameTestEnvironment environment = new();
    private readonly HeadlessHost host = new();
    private Socket? socket;

    public MetaCacheFileTests()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(CachePath)!);
    }

    public void Dispose()
    {
        socket?.Dispose();
        EventManager.UnAssignAllEvents();
        environment.Dispose();
    }

    private static string CachePath => MetaLoader.GetPathForDownloadMeta();

    public enum CacheLeft
    {
        /// <summary>A file the built-in text stood in for is kept: a later download may replace it.</summary>
        Kept,

        /// <summary>A file that deciphered but did not check is deleted, so the next start does not try it again.</summary>
        Deleted,
    }

    [Theory]
    [InlineData("noise", CacheLeft.Kept)]
    [InlineData("Base64 of noise", CacheLeft.Kept)]
    [InlineData("cipher text of a bad meta file", CacheLeft.Deleted)]
    [InlineData("cipher text of an empty meta file", CacheLeft.Kept)]
    [InlineData("cipher text cut short", CacheLeft.Kept)]
    [InlineData("zero length", CacheLeft.Kept)]
    public void A_bad_cache_file_leaves_the_game_on_its_built_in_levels(string content, CacheLeft left)
    {
        File.WriteAllBytes(CachePath, CacheFile(content));

        Assert.True(GameStart.LoadAndComplete(host));

        AssertBuiltInLevels();
        Assert.Equal(left == CacheLeft.Kept, File.Exists(CachePath));
    }

    [Fact]
    public void A_directory_in_place_of_the_cache_file_leaves_the_game_on_its_built_in_levels()
    {
        Directory.CreateDirectory(CachePath);

        Assert.True(GameStart.LoadAndComplete(host));

        AssertBuiltInLevels();
        Assert.True(Directory.Exists(CachePath));
    }

    [Fact]
    public void A_cache_file_that_cannot_be_opened_leaves_the_game_on_its_built_in_levels()
    {
        // chmod 000 stops nobody when the tests run as root, so a socket stands in: it is there, and no one can open it.
        socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Bind(new UnixDomainSocketEndPoint(CachePath));

        Assert.True(GameStart.LoadAndComplete(host));

        AssertBuiltInLevels();
    }

    [Fact]
    public void A_cache_file_without_read_permission_is_passed_over_and_a_readable_one_is_used()
    {
        File.WriteAllText(CachePath, CryptoString.Encrypt(ShippedMetaText()));
        File.SetUnixFileMode(CachePath, UnixFileMode.None);
        var readable = CanOpen(CachePath);

        Assert.True(GameStart.LoadAndComplete(host));

        GameStart.AssertAtMainMenu();
        // Without the right to read, the built-in levels; with it (as root), the download is used as it should be.
        Assert.Equal(readable ? FromDownload : FromResources, LastSourceLine());
        Assert.True(File.Exists(CachePath));
    }

    [Fact]
    public void A_good_cache_file_is_used_so_the_cases_above_really_reach_the_loader()
    {
        File.WriteAllText(CachePath, CryptoString.Encrypt(ShippedMetaText().Replace("\n", "\\n", StringComparison.Ordinal)));

        Assert.True(GameStart.LoadAndComplete(host));

        GameStart.AssertAtMainMenu();
        Assert.Equal(FromDownload, LastSourceLine());
        Assert.DoesNotContain(Log.RecentLines(), static line => line.Contains("rejected", StringComparison.Ordinal));
    }

    private static void AssertBuiltInLevels()
    {
        GameStart.AssertAtMainMenu();
        Assert.Equal(FromResources, LastSourceLine());
        // A cache file that deciphered was found empty or rejected before the built-in text was taken.
        if (Log.Contains(FromDownload))
        {
            Assert.Contains(Log.RecentLines(), static line =>
                line == "metaData data not found" || line.StartsWith("downloaded meta file rejected", StringComparison.Ordinal));
        }
    }

    private static string? LastSourceLine() =>
        Log.RecentLines().FindLast(static line => line.StartsWith("Loading data from ", StringComparison.Ordinal));

    private static byte[] CacheFile(string content)
    {
        var noise = new byte[333];
        new Random(content.Length).NextBytes(noise);
        var good = CryptoString.Encrypt(ShippedMetaText());
        return content switch
        {
            "noise" => noise,
            "Base64 of noise" => System.Text.Encoding.ASCII.GetBytes(Convert.ToBase64String(noise[..(noise.Length / 16 * 16)])),
            "cipher text of a bad meta file" => System.Text.Encoding.ASCII.GetBytes(CryptoString.Encrypt("[LEVEL DATA]\nh\n0,1,2,0\n[END]\n")),
            "cipher text of an empty meta file" => System.Text.Encoding.ASCII.GetBytes(CryptoString.Encrypt("")),
            "cipher text cut short" => System.Text.Encoding.ASCII.GetBytes(good[..(good.Length / 2 / 4 * 4)]),
            "zero length" => [],
            _ => throw new ArgumentOutOfRangeException(nameof(content), content, "no such content"),
        };
    }

    private static string ShippedMetaText() => EmbeddedFiles.ReadText(GameContent.MetaFileResource);

    private static bool CanOpen(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
