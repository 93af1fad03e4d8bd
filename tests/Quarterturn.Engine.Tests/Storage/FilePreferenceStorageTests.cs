/*
 * Exercises a preference store that keeps string values in a JSON file, using real files in a
 * temporary directory. Values are set in memory, reach the disk through Save or EndFrame, and are
 * checked by opening a second FilePreferenceStorage on the same path. The other tests prepare a
 * bad disk state first: a leftover temporary file, unreadable content, or a directory in the
 * store's place. Log.LineCount is compared before and after to count the messages.
 */
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Storage;

namespace Quarterturn.Engine.Tests.Storage;

public sealed class FilePreferenceStorageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so the GUID gives every test its own directory. The
    /// field only names it: a test must bring the directory into being, by saving or by creating
    /// it, or Directory.Delete in Dispose throws.
    /// </summary>
    private readonly string directory = Path.Combine(Path.GetTempPath(), "quarterturn-prefs-" + Guid.NewGuid().ToString("N"));

    private string StorePath => Path.Combine(directory, "prefs.json");

    public FilePreferenceStorageTests()
    {
        Probe.FreshEngine();
    }

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void Values_survive_a_reopen_and_deletes_stick()
    {
        var store = new FilePreferenceStorage(StorePath);
        store.SetString("CurrentLevel", "12");
        store.SetString("quote\"and\\slash", "ünïcode ✓\n");
        store.SetString("gone", "x");
        store.DeleteKey("gone");
        // Changes go to the disk at the end of a frame, or at once on Save.
        store.Save();

        var reopened = new FilePreferenceStorage(StorePath);
        Assert.Equal("12", reopened.GetString("CurrentLevel"));
        Assert.Equal("ünïcode ✓\n", reopened.GetString("quote\"and\\slash"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal("fallback", reopened.GetString("gone", "fallback"));

        reopened.DeleteAll();
        reopened.Save();
        // Opening a third store proves that DeleteAll reached the file and not just the memory of
        // the second one.
        Assert.False(new FilePreferenceStorage(StorePath).HasKey("CurrentLevel"));
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    [Fact]
    public void A_save_with_nothing_changed_since_the_last_one_writes_nothing_more()
    {
        var store = new FilePreferenceStorage(StorePath);
        store.SetString("Gems", "5");
        store.Save();
        var written = File.GetLastWriteTimeUtc(StorePath);
        // The generation counts commits, which backs up the timestamp: two writes close together
        // could carry the same file time.
        var generation = store.CommittedGeneration;

        store.Save(); // focus loss right after a pause: both ask
        store.EndFrame();
        Assert.Equal(generation, store.CommittedGeneration);
        Assert.Equal(written, File.GetLastWriteTimeUtc(StorePath));

        store.SetString("Gems", "6");
        store.Save();
        // One changed value and one Save make exactly one further commit.
        Assert.Equal(generation + 1, store.CommittedGeneration);
        Assert.Equal("6", new FilePreferenceStorage(StorePath).GetString("Gems"));
    }

    [Fact]
    public void A_stale_temporary_file_from_an_interrupted_write_is_ignored()
    {
        var first = new FilePreferenceStorage(StorePath);
        first.SetString("Gems", "5");
        first.Save();
        // A crash between writing the temporary file and renaming it leaves this behind.
        File.WriteAllText(StorePath + ".tmp", "{\"Gems\":\"99\",\"trunc");

        var reopened = new FilePreferenceStorage(StorePath);
        Assert.Equal("5", reopened.GetString("Gems"));
        // Opening alone clears the leftover away, and the good store file is not treated as
        // corrupt, so no prefs.bad appears.
        Assert.False(File.Exists(StorePath + ".tmp"));
        Assert.False(File.Exists(Path.Combine(directory, "prefs.bad")));
    }

    /// <summary>
    /// Besides truncated text, the cases hold valid JSON of the wrong shape. In the last one the
    /// value is a number instead of a string, which is enough to refuse the whole file.
    /// </summary>
    [Theory]
    [InlineData("{\"Gems\":\"5\",\"Cur")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"Gems\":5}")]
    public void A_corrupt_file_is_moved_aside_with_one_log_line_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(directory);
        File.WriteAllText(StorePath, content);
        var before = Log.LineCount;

        var store = new FilePreferenceStorage(StorePath);

        Assert.False(store.HasKey("Gems"));
        Assert.Equal(content, File.ReadAllText(Path.Combine(directory, "prefs.bad")));
        Assert.False(File.Exists(StorePath));
        Assert.Equal(before + 1, Log.LineCount);
        Assert.Contains("prefs.bad", Log.RecentLines()[^1], StringComparison.Ordinal);

        // The store must stay usable after the move: a new value is saved to the now free path and
        // read back.
        store.SetString("Gems", "1");
        store.Save();
        Assert.Equal("1", new FilePreferenceStorage(StorePath).GetString("Gems"));
    }

    [Fact]
    public void A_failed_write_keeps_the_values_in_memory_and_says_so_once()
    {
        Directory.CreateDirectory(directory);
        // A directory where the store file should be: every replace fails.
        Directory.CreateDirectory(StorePath);
        var store = new FilePreferenceStorage(StorePath);
        // Taken after the store is opened, so that only lines caused by the failing writes are
        // counted.
        var before = Log.LineCount;

        // Four write requests follow, two by EndFrame and two by Save, with a new value in
        // between. They may add only one log line together, while IsSaved stays false because the
        // values never reached the disk.
        store.SetString("a", "1");
        store.EndFrame();
        store.SetString("b", "2");
        store.Save();
        store.EndFrame();
        store.Save();

        Assert.Equal("1", store.GetString("a"));
        Assert.False(store.IsSaved);
        Assert.Equal(before + 1, Log.LineCount);
        Assert.False(File.Exists(StorePath + ".tmp"));
    }
}
