/*
 * Pins down the exact results of the text parsers, the currency notation, the dictionary helpers
 * and the cache cipher, edge cases included. The number parsers share one rule: an empty text or a
 * lone dash counts as zero, while malformed text throws a FormatException instead of passing as
 * zero. Most cases are independent calls with an input and an expected result, run inside a fresh
 * game test environment.
 */
using System.Security.Cryptography;
using ConfigurationLibrary;
using Quarterturn.Game.Tests.App;
using Quillon.Utils;

namespace Quarterturn.Game.Tests.World;

public sealed class UtilityTests : IDisposable
{
    private readonly GameTestEnvironment environment = new();

    public void Dispose() => environment.Dispose();

    /// <summary>
    /// The text is cut at the first point and not rounded, so 12.9 gives 12, -7.8 gives -7 and
    /// 12.9.5 gives 12. For .5 nothing is left before the point, which counts as 0.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("-", 0)]
    [InlineData("12", 12)]
    [InlineData("12.9", 12)]
    [InlineData("-7", -7)]
    [InlineData("-7.8", -7)]
    [InlineData(".5", 0)]
    [InlineData(" 3 ", 3)]
    [InlineData("12.9.5", 12)]
    [InlineData("1.2.3", 1)]
    public void ToInt_reads_the_part_before_the_point(string text, int expected) => Assert.Equal(expected, Utility.ToInt(text));

    /// <summary>
    /// What follows the point is checked too: 1.2x fails although the part before the point is a
    /// valid 1. 3000000000 is above int.MaxValue (2,147,483,647) and must surface as a
    /// FormatException, not an OverflowException.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("1,5")]
    [InlineData("1.2x")]
    [InlineData("3000000000")]
    public void ToInt_rejects_what_is_not_a_whole_number(string text) => Assert.Throws<FormatException>(() => Utility.ToInt(text));

    [Theory]
    [InlineData("", 0f)]
    [InlineData("-", 0f)]
    [InlineData("3.5", 3.5f)]
    [InlineData("-0.25", -0.25f)]
    public void ToFloat_reads_a_point_decimal(string text, float expected) => Assert.Equal(expected, Utility.ToFloat(text));

    /// <summary>
    /// A plain float.Parse with the invariant culture would read 3,5 as 35, taking the comma for a
    /// group separator, and would accept NaN. Both must throw here.
    /// </summary>
    [Theory]
    [InlineData("3,5")]
    [InlineData("NaN")]
    [InlineData("fast")]
    public void ToFloat_rejects_malformed_cells(string text) => Assert.Throws<FormatException>(() => Utility.ToFloat(text));

    /// <summary>
    /// The brackets are optional, and a lone dash stands for the zero vector.
    /// </summary>
    [Theory]
    [InlineData("(1:2.5:-3)", 1f, 2.5f, -3f)]
    [InlineData("4:5:6", 4f, 5f, 6f)]
    [InlineData("-", 0f, 0f, 0f)]
    public void ToVector3_reads_colon_separated_components(string text, float x, float y, float z) =>
        Assert.Equal(new System.Numerics.Vector3(x, y, z), Utility.ToVector3(text));

    /// <summary>
    /// The form changes with the size: two decimals below 1,000 (a bare 0 for zero), grouped whole
    /// digits below a million, then three decimals and a suffix for each further factor of 1,000.
    /// NvD stands for 10^60 and is the last suffix, so 1e63 stays with it and reads 1,000.000 NvD.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0")]
    [InlineData(999.0, "999.00")]
    [InlineData(12.345, "12.35")]
    [InlineData(1500.0, "1,500")]
    [InlineData(999_999.0, "999,999")]
    [InlineData(1_500_000.0, "1.500 M")]
    [InlineData(2_500_000_000.0, "2.500 B")]
    [InlineData(7.25e15, "7.250 Qd")]
    [InlineData(2e60, "2.000 NvD")]
    [InlineData(1e63, "1,000.000 NvD")]
    public void Currency_notation_groups_digits_and_names_the_thousands(double value, string expected) =>
        Assert.Equal(expected, Utility.ConvertToCurrencyNotation(value));

    [Fact]
    public void Currency_notation_of_an_endless_amount_ends()
    {
        // Infinity divided by 1,000 is still infinity, so the scaling must stop at the last suffix
        // and not wait for the amount to become small.
        Assert.EndsWith(" NvD", Utility.ConvertToCurrencyNotation(double.PositiveInfinity), StringComparison.Ordinal);
    }

    /// <summary>
    /// Powers outside the table take its nearest end: 1 and 5 give M, 90 gives NvD.
    /// </summary>
    [Theory]
    [InlineData(6, "M")]
    [InlineData(9, "B")]
    [InlineData(12, "T")]
    [InlineData(1, "M")]
    [InlineData(5, "M")]
    [InlineData(60, "NvD")]
    [InlineData(90, "NvD")]
    public void Currency_suffix_by_power_of_ten(int power, string suffix) => Assert.Equal(suffix, Utility.GetCurrencyNamePostFix(power));

    [Fact]
    public void Dictionary_text_round_trips_and_drops_malformed_pieces()
    {
        var map = new Dictionary<string, string> { ["playerCash"] = "50", ["gems"] = "3" };
        Assert.Equal("playerCash=50;gems=3", Utility.DictionaryToString(map));
        Assert.Equal(map, Utility.StringToDictionary("playerCash=50;gems=3"));
        // A piece must split into exactly one key and one value: b has no value, c=2=3 has one
        // part too many, and the last semicolon leaves an empty piece. All three are dropped
        // without an error.
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["d"] = "4" }, Utility.StringToDictionary("a=1;b;c=2=3;d=4;"));
        Assert.Equal("", Utility.DictionaryToString(new Dictionary<string, string>()));
        // A repeated key is not treated as a malformed piece: it throws, and neither value wins.
        Assert.Throws<ArgumentException>(() => Utility.StringToDictionary("a=1;a=2"));
        Assert.Equal(Utility.StringToDictionary("x=1;y"), Dororazovureda.Utils.Utils.CustomStringtoDictionary("x=1;y"));
    }

    [Fact]
    public void Merging_dictionaries_skips_keys_already_present()
    {
        var source = new Dictionary<string, string> { ["a"] = "1" };
        // The source dictionary is changed in place: a keeps its 1 although 9 is offered, and b is
        // added. The null in the next call adds nothing.
        Utility.AddDictionaryElementInDictionary(source, new Dictionary<string, string> { ["a"] = "9", ["b"] = "2" });
        Utility.AddDictionaryElementInDictionary(source, null);
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" }, source);
    }

    [Fact]
    public void Small_helpers()
    {
        // The points go as well as the surrounding white space, so the result holds the digits
        // only.
        Assert.Equal("123", Utility.TrimBundleVersionString(" 1.2.3 \n"));
        Assert.Equal([1, 2, 3], Utility.ToList<int>("{1: 2 :3}"));
        // An empty text gives null and not an empty list, so callers must check before they loop.
        Assert.Null(Utility.ToList<int>(""));
        Assert.Equal(0, Utility.GetValue(new Dictionary<string, int>(), "missing"));
        Assert.Null(Utility.ToDictionary(null));
        Assert.Throws<InvalidCastException>(() => Utility.ToList((object)"text"));
        Assert.False(Utility.IsiPhoneX());
    }

    [Fact]
    public void The_cache_cipher_round_trips_and_rejects_bad_text()
    {
        var text = "[LEVEL DATA]\nh\n0,1,1,0\n[END]";
        var cipher = CryptoString.Encrypt(text);
        Assert.Equal(text, CryptoString.Decrypt(cipher));
        Assert.Equal(16, CryptoString.Key.Length);
        Assert.Throws<FormatException>(() => CryptoString.Decrypt("*not base64*"));
        // Sixteen bytes make valid base64, so this text gets past the decoding that stops the one
        // above, and the failure comes from the decryption. ThrowsAny is used because it also
        // accepts types derived from CryptographicException.
        Assert.ThrowsAny<CryptographicException>(() => CryptoString.Decrypt(Convert.ToBase64String(new byte[16])));
    }
}
