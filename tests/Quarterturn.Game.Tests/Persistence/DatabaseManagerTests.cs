/*
 * Pins down how DatabaseManager turns typed values into stored text and back. Tests write through
 * its setters and look at the raw entries in the environment's storage, or plant raw entries there
 * and read them through its getters. Scramble is the bridge between the two sides, because the
 * store knows a key only in its scrambled form. The cases cover defaults, number formats that must
 * not depend on the current culture, and entries that cannot be read.
 */
using System.Globalization;
using Quarterturn.Engine.Platform;
using Quarterturn.Game.App;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.Tests.App;
using Quillon.Utils;

namespace Quarterturn.Game.Tests.Persistence;

public sealed class DatabaseManagerTests : IDisposable
{
    private readonly GameTestEnvironment environment = new();
    /// <summary>
    /// Taken when the test object is created, because one test swaps the current culture; Dispose
    /// puts it back so that the swap does not outlast that test.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        environment.Dispose();
    }

    /// <summary>
    /// Works in both directions, since scrambling twice with one key gives the text back. The tests
    /// use it to build raw entries as well as to read them.
    /// </summary>
    private static string Scramble(string text) => Utility.Encrypt(text, GameConstants.kEncyptionStringKey);

    /// <summary>The stored value text of a key, unscrambled.</summary>
    private string StoredText(string key) => Scramble(environment.Storage.GetString(Scramble(key), "(none)"));

    [Theory]
    [InlineData("", 40503)]
    [InlineData("CurrentLevel", 40503)]
    [InlineData("naïve ünïcödé", 0x12345678)]
    [InlineData("pair \uD83D\uDE00 and lone \uD800", -1)]
    [InlineData("no change", 0)]
    public void The_scrambler_is_its_own_inverse_and_keeps_the_length(string text, int key)
    {
        var once = Utility.Encrypt(text, key);
        Assert.Equal(text.Length, once.Length);
        Assert.Equal(text, Utility.Encrypt(once, key));
        // A char has 16 bits, so a change is expected only from a key with something in its low 16
        // bits: 0x12345678 leaves 0x5678 and -1 leaves 0xFFFF.
        if (text.Length > 0 && (key & 0xFFFF) != 0)
        {
            Assert.NotEqual(text, once);
        }
    }

    [Fact]
    public void Keys_and_values_are_stored_scrambled()
    {
        DatabaseManager.SetString("Name", "Runner");
        // Single also proves that one SetString leaves one entry and no side record.
        var entry = Assert.Single(environment.Storage.Values);
        Assert.Equal(Scramble("Name"), entry.Key);
        Assert.Equal(Scramble("Runner"), entry.Value);
    }

    [Fact]
    public void An_int_is_read_back_by_GetString_as_its_decimal_text()
    {
        DatabaseManager.SetInt("Level", -42);
        Assert.Equal("-42", DatabaseManager.GetString("Level", "default"));
    }

    /// <summary>
    /// A stored 2 reads as false even where the default is true, so the default counts only when
    /// the key is absent. A null row stores nothing and tests that case.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    public void GetBool_is_true_exactly_for_a_stored_one(int? stored, bool defaultValue, bool expected)
    {
        if (stored is int value)
        {
            DatabaseManager.SetInt("Flag", value);
        }
        Assert.Equal(expected, DatabaseManager.GetBool("Flag", defaultValue));
    }

    [Fact]
    public void An_empty_entry_gives_the_number_default_but_the_empty_text()
    {
        environment.Storage.SetString(Scramble("Entry"), "");
        Assert.Equal(7, DatabaseManager.GetInt("Entry", 7));
        Assert.Equal("", DatabaseManager.GetString("Entry", "default"));
        Assert.Equal("default", DatabaseManager.GetString("Missing", "default"));
    }

    /// <summary>
    /// The sum 0.1 + 0.2 is really 0.30000000000000004, and fifteen digits cut it to 0.3. What
    /// comes back is therefore the value of the stored text, which may differ from the double that
    /// was passed in.
    /// </summary>
    [Theory]
    [InlineData(0.1 + 0.2, "0.3")]
    [InlineData(50.0, "50")]
    [InlineData(-1234.5, "-1234.5")]
    [InlineData(1.0 / 3.0, "0.333333333333333")]
    public void Doubles_are_stored_with_at_most_fifteen_digits(double value, string text)
    {
        DatabaseManager.SetDouble("Cash", value);
        Assert.Equal(text, StoredText("Cash"));
        Assert.Equal(double.Parse(text, CultureInfo.InvariantCulture), DatabaseManager.GetDouble("Cash", 0));
    }

    [Fact]
    public void Numbers_saved_under_a_decimal_comma_language_read_back_under_any_other()
    {
        // InvariantCulture itself is read-only, so a clone is needed before the separators can be
        // changed.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = comma;
        DatabaseManager.SetFloat("Half", 0.5f);
        DatabaseManager.SetDouble("Cash", 1234.75);
        Assert.Equal("0.5", StoredText("Half"));
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Assert.Equal(0.5f, DatabaseManager.GetFloat("Half", 0f));
        Assert.Equal(1234.75, DatabaseManager.GetDouble("Cash", 0));
    }

    /// <summary>
    /// Three ways to fail as an int: no number at all, a fraction, and a value above int.MaxValue
    /// (2147483647).
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("12.5")]
    [InlineData("99999999999")]
    public void A_stored_number_that_no_longer_parses_gives_the_default_and_one_log_line(string garbage)
    {
        environment.Storage.SetString(Scramble("Gems"), Scramble(garbage));
        // The log already may hold lines from setup, so the count is taken as a difference around
        // the one read.
        var before = Log.LineCount;
        Assert.Equal(3, DatabaseManager.GetInt("Gems", 3));
        Assert.Equal(1, Log.LineCount - before);
        Assert.Contains("\"Gems\"", Log.RecentLines()[^1], StringComparison.Ordinal);
        DatabaseManager.SetInt("Gems", 4);
        Assert.Equal(4, DatabaseManager.GetInt("Gems", 3));
    }

    [Theory]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Unspecified)]
    public void A_time_round_trips_through_its_packed_form_whose_value_is_not_scrambled(DateTimeKind kind)
    {
        var when = new DateTime(2024, 5, 17, 13, 45, 30, 250, kind);
        DatabaseManager.SetTime("Reminder", when);
        var raw = environment.Storage.GetString(Scramble("Reminder"), "");
        // Only the key is scrambled here; the value is the plain decimal text of ToBinary, which
        // carries the kind along with the ticks.
        Assert.Equal(when.ToBinary().ToString(CultureInfo.InvariantCulture), raw);
        var read = DatabaseManager.GetTime("Reminder", DateTime.MinValue);
        // DateTime equality compares ticks and ignores the kind, so the kind has to be compared on
        // its own.
        Assert.Equal((when, kind), (read, read.Kind));
    }

    /// <summary>
    /// The last row does parse as a long, but it is more ticks than DateTime.MaxValue holds, so the
    /// failure comes one step later, when the number is turned into a time.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a number")]
    [InlineData("4611686018427387903")]
    public void GetTime_on_anything_unreadable_gives_the_default(string raw)
    {
        environment.Storage.SetString(Scramble("Reminder"), raw);
        var fallback = new DateTime(2000, 1, 1);
        Assert.Equal(fallback, DatabaseManager.GetTime("Reminder", fallback));
        Assert.Equal(fallback, DatabaseManager.GetTime("Missing", fallback));
    }

    [Fact]
    public void HasKey_RemoveKey_and_Save_act_on_the_scrambled_key()
    {
        DatabaseManager.SetInt("Level", 3);
        Assert.True(DatabaseManager.HasKey("Level"));
        DatabaseManager.RemoveKey("Level");
        Assert.False(DatabaseManager.HasKey("Level"));
        DatabaseManager.Save();
        // One save after a set, a remove and a Save call shows that the first two do not save by
        // themselves.
        Assert.Equal(1, environment.Storage.SaveCount);
    }
}
