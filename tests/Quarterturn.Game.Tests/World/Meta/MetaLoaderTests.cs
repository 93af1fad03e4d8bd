/*
 * Checks which level text LoadData settles on, the encrypted cache file or the built-in text, and
 * whether the cache file survives. Both sources can end in the same return value, so the tests
 * also look at the log lines and at the file on disk. Passing true selects validation mode, which
 * reports a rejected text by returning false, where a normal start falls back or throws.
 */
using ConfigurationLibrary;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Resources;
using Quarterturn.Game.Content;
using Quarterturn.Game.Tests.App;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Game.Tests.World.Meta;

public sealed class MetaLoaderTests : IDisposable
{
    /// <summary>
    /// Well formed, but it holds only level 0. The check for the game wants levels 0 to 99, so this
    /// text stands for one that deciphers and is then rejected.
    /// </summary>
    private const string Good = "[LEVEL DATA]\nh\n0,1,1,0\n[END]\n[DIFFICULTY]\nh\n0,99,8,10,5,6\n[END]";

    private readonly GameTestEnvironment environment = new();
    private readonly string cachePath;

    /// <summary>
    /// Field initialisers run before this body, so the environment is already in place when the
    /// cache path is asked for. The directory is created here because the tests write the file
    /// directly.
    /// </summary>
    public MetaLoaderTests()
    {
        GameContent.Register();
        cachePath = MetaLoader.GetPathForDownloadMeta();
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(cachePath)!);
    }

    public void Dispose() => environment.Dispose();

    /// <summary>
    /// Builds a text that passes the full check: one row for each level from 0 to 99 and a
    /// difficulty row covering them all. The function gives the piece codes for a level id; with a
    /// length of 1, one code is enough.
    /// </summary>
    private static string FullFile(Func<int, string> pieces) =>
        "[LEVEL DATA]\nh\n" + string.Join("\n", Enumerable.Range(0, 100).Select(i => $"{i},0,1,{pieces(i)}"))
        + "\n[END]\n[DIFFICULTY]\nh\n0,99,8,10,5,6\n[END]";

    [Fact]
    public void The_cache_file_lives_in_the_cache_directory()
    {
        Assert.Equal(Application.temporaryCachePath + "/metaData.txt", cachePath);
    }

    [Fact]
    public void Without_a_cache_file_the_built_in_text_is_loaded()
    {
        Assert.True(MetaLoader.LoadData(false));
        Assert.True(Log.Contains("Loading data from resources meta file"));
    }

    [Fact]
    public void A_good_cache_file_is_used_and_kept()
    {
        File.WriteAllText(cachePath, CryptoString.Encrypt(FullFile(_ => "3")));
        Assert.True(MetaLoader.LoadData(false));
        Assert.True(Log.Contains("Loading data from downloaded meta file"));
        // The built-in text would also return true, so only the missing log line proves that the
        // cache was used.
        Assert.False(Log.Contains("Loading data from resources meta file"));
        Assert.True(File.Exists(cachePath));
    }

    /// <summary>
    /// The first content is not base64 at all; the second is well-formed base64 that still does not
    /// decipher. In both cases the file stays.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")]
    public void An_undecipherable_cache_file_falls_back_to_the_built_in_text_and_is_kept(string content)
    {
        File.WriteAllText(cachePath, content);
        Assert.True(MetaLoader.LoadData(false));
        Assert.True(Log.Contains("Loading data from resources meta file"));
        Assert.True(File.Exists(cachePath));
    }

    [Fact]
    public void A_deciphered_but_rejected_cache_file_is_deleted_and_the_built_in_text_loaded_in_the_same_run()
    {
        // This file deciphers, so it gets as far as the check and fails there. That is the
        // difference from the undecipherable case, where the file is kept.
        File.WriteAllText(cachePath, CryptoString.Encrypt(Good));
        Assert.True(MetaLoader.LoadData(false));
        Assert.False(File.Exists(cachePath));
        Assert.Contains(Log.RecentLines(), l => l.StartsWith("downloaded meta file rejected: line 1: levels missing", StringComparison.Ordinal));
        Assert.True(Log.Contains("Loading data from resources meta file"));
    }

    [Fact]
    public void In_validation_mode_a_rejected_cache_file_is_reported_and_kept()
    {
        File.WriteAllText(cachePath, CryptoString.Encrypt(Good));
        Assert.False(MetaLoader.LoadData(true));
        Assert.True(File.Exists(cachePath));
    }

    [Fact]
    public void An_undecipherable_cache_with_a_broken_built_in_text_is_deleted_and_start_up_stops()
    {
        File.WriteAllText(cachePath, "garbage");
        // Replaces the built-in text with one the check rejects, so no usable source is left. Now
        // the undecipherable cache file is deleted as well, and the exception carries the built-in
        // text's first problem.
        ResourceLibrary.RegisterText(MetaLoader.ResourcePath, static () => Good);
        var error = Assert.Throws<MetaFileException>(() => MetaLoader.LoadData(false));
        Assert.StartsWith("the built-in meta file is invalid: line 1: levels missing", error.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(cachePath));
    }

    [Fact]
    public void An_empty_built_in_text_is_reported_as_not_found()
    {
        ResourceLibrary.RegisterText(MetaLoader.ResourcePath, static () => "");
        // The same empty text gives two outcomes: false in validation mode, an exception on a
        // normal start.
        Assert.False(MetaLoader.LoadData(true));
        Assert.True(Log.Contains("metaData data not found"));
        Assert.Throws<MetaFileException>(() => MetaLoader.LoadData(false));
    }
}
