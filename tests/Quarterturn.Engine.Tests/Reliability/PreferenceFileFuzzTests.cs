/*
 * Runs FilePreferenceStorage against generated entries and generated file damage. One property
 * writes entries, reopens the file with a new store and compares; the other encodes entries
 * through the store, spoils the bytes with Damage and opens the result. The cases of a property
 * run one after another in the same directory, so each must clear or overwrite what the last one
 * left. FuzzBudget sets the number of cases, 300 unless the environment asks for another.
 */
using System.Text;
using FsCheck;
using FsCheck.Fluent;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Storage;

namespace Quarterturn.Engine.Tests.Reliability;

/// <summary>
/// The preference file under generated input: every text the game can store comes back exactly after a
/// reopen, and no damage to the file can stop the store from opening.
/// </summary>
public sealed class PreferenceFileFuzzTests : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "quarterturn-prefs-fuzz-" + Guid.NewGuid().ToString("N"));

    public PreferenceFileFuzzTests()
    {
        Probe.FreshEngine();
        Directory.CreateDirectory(directory);
    }

    private string StorePath => Path.Combine(directory, "prefs.json");

    /// <summary>
    /// The tests pass only StorePath to the store, which picks the name for a file it gives up on
    /// by itself; this path has to match that choice.
    /// </summary>
    private string BadPath => Path.Combine(directory, "prefs.bad");

    public void Dispose() => Directory.Delete(directory, recursive: true);

    /// <summary>Any UTF-16 code unit, lone surrogates and control characters included, with plain letters more often.</summary>
    private static readonly Gen<string> AnyText = Gen.Frequency<int>(
            (3, Gen.Choose('a', 'z')),
            (1, Gen.Elements<int>('"', '\\', '/', '\n', '\0', '\u2028', '\uFEFF')),
            (2, Gen.Choose(0, 0xFFFF)),
            (1, Gen.Choose(0xD800, 0xDFFF)))
        .Select(static code => (char)code)
        .ArrayOf()
        .Select(static chars => new string(chars));

    /// <summary>
    /// A key drawn twice keeps its later value, just as a second SetString should, so the
    /// dictionary is what the store must hold in the end. Keys are compared ordinally, code unit by
    /// code unit.
    /// </summary>
    private static readonly Gen<Dictionary<string, string>> AnyEntries = Gen.Zip(AnyText, AnyText)
        .ListOf()
        .Select(static pairs =>
        {
            var entries = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (key, value) in pairs)
            {
                entries[key] = value;
            }
            return entries;
        });

    [Fact]
    public void Every_stored_text_comes_back_exactly_after_a_reopen()
    {
        Prop.ForAll(AnyEntries.ToArbitrary(), entries =>
        {
            // Removes the entries of the case before; File.Delete accepts a file that isn't there,
            // as in the first case.
            File.Delete(StorePath);
            var store = new FilePreferenceStorage(StorePath);
            foreach (var pair in entries)
            {
                store.SetString(pair.Key, pair.Value);
            }
            store.Save();
            // A second instance has to read from disk, so values held in the first one's memory
            // can't pass for saved ones.
            var reopened = new FilePreferenceStorage(StorePath);
            foreach (var pair in entries)
            {
                Assert.True(reopened.HasKey(pair.Key), $"key {Escape(pair.Key)} lost");
                // Both sides are escaped so that a failure message can show control characters and
                // lone surrogates.
                Assert.Equal(Escape(pair.Value), Escape(reopened.GetString(pair.Key)));
            }
            // A file the store wrote itself must not be taken for a damaged one.
            Assert.False(File.Exists(BadPath));
        }).Check(Config.QuickThrowOnFailure.WithMaxTest(FuzzBudget.Cases(300)).WithQuietOnSuccess(true));
    }

    /// <summary>
    /// Entries for a valid store file and the damage to do to it: cut short, bytes overwritten, bytes put
    /// in, or nothing but noise (kinds 0 to 3), at a position and with noise bytes.
    /// </summary>
    private static readonly Gen<(Dictionary<string, string> Entries, int Kind, int At, int[] Noise)> Damages =
        AnyEntries.SelectMany(
            static entries => Gen.Choose(0, 3).SelectMany(
                kind => Gen.Choose(0, 1 << 20).SelectMany(
                    at => Gen.Choose(0, 255).ArrayOf().Select(noise => (entries, kind, at, noise)))));

    [Fact]
    public void A_damaged_file_never_stops_the_store_from_opening()
    {
        Prop.ForAll(Damages.ToArbitrary(), damage =>
        {
            // Encode leaves its intact file at StorePath, so the damaged bytes have to be written
            // after it has run.
            var bytes = Damage(Encode(damage.Entries), damage.Kind, damage.At, damage.Noise);
            // With the old copy gone, a file at BadPath after opening can only come from this
            // case.
            File.Delete(BadPath);
            File.WriteAllBytes(StorePath, bytes);
            // Counted right before opening, so the difference is what the constructor logged.
            var lines = Log.LineCount;

            var store = new FilePreferenceStorage(StorePath);

            if (File.Exists(BadPath))
            {
                // Given up on: kept whole for a look, one line in the log, and a store that works from empty.
                Assert.Equal(bytes, File.ReadAllBytes(BadPath));
                Assert.Equal(lines + 1, Log.LineCount);
                Assert.False(File.Exists(StorePath));
            }
            else
            {
                // Some damage leaves a file the store can still open, for instance overwriting
                // with an empty noise array, which changes nothing. Then nothing may be logged.
                Assert.Equal(lines, Log.LineCount);
            }
            // Whichever way the opening went, the store must still take a value, save it and give
            // it back to a new instance.
            store.SetString("after", "damage");
            store.Save();
            Assert.Equal("damage", new FilePreferenceStorage(StorePath).GetString("after"));
        }).Check(Config.QuickThrowOnFailure.WithMaxTest(FuzzBudget.Cases(300)).WithQuietOnSuccess(true));
    }

    /// <summary>
    /// Gets its bytes from the store itself, so damage starts from the real file format and not
    /// from a copy of it kept in the test.
    /// </summary>
    private byte[] Encode(Dictionary<string, string> entries)
    {
        File.Delete(StorePath);
        var store = new FilePreferenceStorage(StorePath);
        foreach (var pair in entries)
        {
            store.SetString(pair.Key, pair.Value);
        }
        store.Save();
        return File.ReadAllBytes(StorePath);
    }

    private static byte[] Damage(byte[] file, int kind, int at, int[] noise)
    {
        // Wraps the drawn position into the file: 25 in a file of 10 bytes becomes 5. An empty
        // file is handled apart because a remainder by zero would throw.
        var position = file.Length == 0 ? 0 : at % file.Length;
        var bytes = new List<byte>(file);
        switch (kind)
        {
            case 0:
                // The position lies below the length, so a file that isn't empty loses at least
                // its last byte.
                bytes.RemoveRange(position, bytes.Count - position);
                break;
            case 1:
                // Stops at the end of the file and keeps its length: 5 noise bytes at position 8
                // of 10 overwrite only 2.
                for (var i = 0; i < noise.Length && position + i < bytes.Count; i++)
                {
                    bytes[position + i] = (byte)noise[i];
                }
                break;
            case 2:
                bytes.InsertRange(position, Array.ConvertAll(noise, static b => (byte)b));
                break;
            default:
                // Ignores the file altogether; with no noise drawn, the store gets an empty file.
                return Array.ConvertAll(noise, static b => (byte)b);
        }
        return bytes.ToArray();
    }

    private static string Escape(string text)
    {
        var escaped = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            escaped.Append(c is >= ' ' and <= '~' ? c.ToString() : $"\\u{(int)c:X4}");
        }
        return escaped.ToString();
    }
}
