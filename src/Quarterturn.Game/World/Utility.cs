using System.Globalization;
using System.Net.NetworkInformation;
using System.Text;
using Quarterturn.Engine.Platform;
using Quarterturn.Game.App;

namespace Quillon.Utils;

/// <summary>
/// Small utilities of the game: the number parsing of the meta file's cells, the dictionary text form of the
/// cloud user state, the currency notation, a few file and device helpers, and the preference scrambler.
/// Numbers are always read and written with "." as the decimal point, whatever the player's language.
/// </summary>
public static class Utility
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>The currency suffixes, copied once from the text table.</summary>
    public static List<string>? currencyStringsShortNotations;

    /// <summary>
    /// A whole number from a cell: empty or "-" is 0, and only the part before the first "." counts (12.9 is
    /// 12, and so is a version-like 12.9.5: what follows the first "." is digits and points). Anything else
    /// that is not a number throws a <see cref="FormatException"/>.
    /// </summary>
    public static int ToInt(string text)
    {
        if (IsBlankCell(text))
        {
            return 0;
        }
        var trimmed = text.Trim();
        var dot = trimmed.IndexOf('.', StringComparison.Ordinal);
        var whole = dot < 0 ? trimmed : trimmed[..dot];
        if (dot >= 0)
        {
            var fraction = trimmed.AsSpan(dot + 1);
            foreach (var c in fraction)
            {
                if (!char.IsAsciiDigit(c) && c != '.')
                {
                    throw new FormatException($"\"{text}\" is not a number");
                }
            }
            if (whole is "" or "-" or "+")
            {
                whole += "0";
            }
        }
        if (!int.TryParse(whole, NumberStyles.AllowLeadingSign, Invariant, out var value))
        {
            throw new FormatException(long.TryParse(whole, NumberStyles.AllowLeadingSign, Invariant, out _)
                ? $"\"{text}\" is too large for a whole number"
                : $"\"{text}\" is not a whole number");
        }
        return value;
    }

    /// <summary>A number from a cell, "." as the decimal point; empty or "-" is 0; malformed text throws.</summary>
    public static float ToFloat(string text)
    {
        if (IsBlankCell(text))
        {
            return 0f;
        }
        if (!float.TryParse(text, NumberStyles.Float, Invariant, out var value) || !float.IsFinite(value))
        {
            throw new FormatException($"\"{text}\" is not a number");
        }
        return value;
    }

    /// <summary>As <see cref="ToFloat"/>, in double precision.</summary>
    public static double ToDouble(string text)
    {
        if (IsBlankCell(text))
        {
            return 0d;
        }
        if (!double.TryParse(text, NumberStyles.Float, Invariant, out var value) || !double.IsFinite(value))
        {
            throw new FormatException($"\"{text}\" is not a number");
        }
        return value;
    }

    /// <summary>A vector written "x:y:z", optionally in brackets "(x:y:z)"; empty or "-" is the zero vector.</summary>
    public static System.Numerics.Vector3 ToVector3(string text)
    {
        if (IsBlankCell(text))
        {
            return System.Numerics.Vector3.Zero;
        }
        var inner = text.StartsWith('(') && text.EndsWith(')') ? text[1..^1] : text;
        var parts = inner.Split(':');
        if (parts.Length != 3)
        {
            throw new FormatException($"\"{text}\" is not a vector x:y:z");
        }
        return new System.Numerics.Vector3(ToFloat(parts[0]), ToFloat(parts[1]), ToFloat(parts[2]));
    }

    /// <summary>Every entry written key "=" value, the pairs joined by ";" in the map's order.</summary>
    public static string DictionaryToString(Dictionary<string, string> map)
    {
        var builder = new StringBuilder();
        foreach (var pair in map)
        {
            if (builder.Length > 0)
            {
                builder.Append(';');
            }
            builder.Append(pair.Key).Append('=').Append(pair.Value);
        }
        return builder.ToString();
    }

    /// <summary>
    /// Reads the text of <see cref="DictionaryToString"/>: pieces cut at ";" and "="; pieces of other than two
    /// parts are dropped; a repeated key throws an <see cref="ArgumentException"/>.
    /// </summary>
    public static Dictionary<string, string> StringToDictionary(string text)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var piece in text.Split(';'))
        {
            var parts = piece.Split('=');
            if (parts.Length == 2)
            {
                map.Add(parts[0], parts[1]);
            }
        }
        return map;
    }

    /// <summary>Copies the entries of <paramref name="collection"/> whose keys <paramref name="source"/> lacks.</summary>
    public static void AddDictionaryElementInDictionary(Dictionary<string, string> source, Dictionary<string, string>? collection)
    {
        if (collection is null)
        {
            return;
        }
        foreach (var pair in collection)
        {
            source.TryAdd(pair.Key, pair.Value);
        }
    }

    /// <summary>
    /// An amount for display: "0"; below 1000 two decimals (999.00); below a million no decimals (1,500);
    /// above, thousands removed and a suffix (1.500 M).
    /// </summary>
    public static string ConvertToCurrencyNotation(double value)
    {
        if (value == 0d)
        {
            return "0";
        }
        if (value < 1000d)
        {
            return value.ToString("N2", Invariant);
        }
        if (value < 1_000_000d)
        {
            return value.ToString("N0", Invariant);
        }
        // The suffix table ends at 10^60; larger amounts (and infinity) stay in the last suffix rather than
        // running off the table.
        var maxThousands = CurrencyNotations().Count + 1;
        var thousands = 0;
        while (thousands < maxThousands && value / 1000d >= 1d)
        {
            value /= 1000d;
            thousands++;
        }
        return value.ToString("N3", Invariant) + " " + GetCurrencyNamePostFix(thousands * 3);
    }

    /// <summary>The suffix for a power of ten that is a multiple of 3 (6 → "M", 9 → "B"); 1 to 5 give "M".</summary>
    public static string GetCurrencyNamePostFix(int powerOfTen)
    {
        var notations = CurrencyNotations();
        var index = (powerOfTen - 3) / 3 - 1;
        return notations[Math.Clamp(index, 0, notations.Count - 1)];
    }

    /// <summary>The text without surrounding white space and without any ".".</summary>
    public static string TrimBundleVersionString(string text) => text.Trim().Replace(".", "", StringComparison.Ordinal);

    /// <summary>Screen height divided by screen width.</summary>
    public static float DeviceAspectRatio() => (float)Screen.height / Screen.width;

    /// <summary>True when the machine reports a usable network connection.</summary>
    public static bool IsInternetAvailable() => NetworkInterface.GetIsNetworkAvailable();

    /// <summary>Always false on the desktop.</summary>
    public static bool IsiPhoneX() => false;

    /// <summary>
    /// The preference scrambler: every UTF-16 code unit XORed with the low 16 bits of <paramref name="key"/>.
    /// The output has the input's length, and applying it twice gives the input back.
    /// </summary>
    public static string Encrypt(string text, int key)
    {
        var mask = (char)(key & 0xFFFF);
        return string.Create(text.Length, (text, mask), static (span, state) =>
        {
            var source = state.text;
            for (var i = 0; i < span.Length; i++)
            {
                span[i] = (char)(source[i] ^ state.mask);
            }
        });
    }

    /// <summary>Copies one file, replacing the destination.</summary>
    public static void CopyFile(string sourcePath, string destinationPath) => File.Copy(sourcePath, destinationPath, overwrite: true);

    /// <summary>
    /// Copies the files of a folder (except ".meta" files) into another under the same names, replacing them;
    /// with <paramref name="subfolder"/> the sub-folders are copied the same way. A missing source does nothing.
    /// </summary>
    public static void CopyFiles(string sourcePath, string destinationPath, bool subfolder)
    {
        if (!Directory.Exists(sourcePath))
        {
            return;
        }
        Directory.CreateDirectory(destinationPath);
        foreach (var file in Directory.GetFiles(sourcePath))
        {
            var name = Path.GetFileName(file);
            if (!name.Contains(".meta", StringComparison.Ordinal))
            {
                File.Copy(file, Path.Combine(destinationPath, name), overwrite: true);
            }
        }
        if (subfolder)
        {
            foreach (var directory in Directory.GetDirectories(sourcePath))
            {
                CopyFiles(directory, Path.Combine(destinationPath, Path.GetFileName(directory)), subfolder);
            }
        }
    }

    /// <summary>Kept for the backend client; it has no effect.</summary>
    public static void RecreateDirectory(string path)
    {
    }

    /// <summary>The object as a string → object map; null passes, another type throws <see cref="InvalidCastException"/>.</summary>
    public static Dictionary<string, object>? ToDictionary(object? obj) => (Dictionary<string, object>?)obj;

    /// <summary>The object as an object list; null passes, another type throws <see cref="InvalidCastException"/>.</summary>
    public static List<object>? ToList(object? obj) => (List<object>?)obj;

    /// <summary>
    /// A list from a text such as "{1:2:3}": braces removed, blanks removed, cut at ":" and each piece
    /// converted to <typeparamref name="T"/>; an empty text gives no list.
    /// </summary>
    public static List<T>? ToList<T>(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }
        var inner = text;
        if (inner.StartsWith('{'))
        {
            inner = inner[1..];
        }
        if (inner.EndsWith('}'))
        {
            inner = inner[..^1];
        }
        inner = inner.Trim().Replace(" ", "", StringComparison.Ordinal);
        var list = new List<T>();
        foreach (var piece in inner.Split(':'))
        {
            list.Add(GetValueOfType<T>(piece));
        }
        return list;
    }

    /// <summary>The text converted to <typeparamref name="T"/>, numbers with "." as the decimal point.</summary>
    public static T GetValueOfType<T>(string text) => (T)Convert.ChangeType(text, typeof(T), Invariant);

    /// <summary>The value under <paramref name="key"/>, or the type's default when the key is absent.</summary>
    public static TValue? GetValue<TKey, TValue>(Dictionary<TKey, TValue> map, TKey key) where TKey : notnull =>
        map.TryGetValue(key, out var value) ? value : default;

    private static bool IsBlankCell(string text) => text.Length == 0 || text == "-";

    private static List<string> CurrencyNotations() =>
        currencyStringsShortNotations ??= new List<string>(TextConstants.CurrencyShortNotations);
}
