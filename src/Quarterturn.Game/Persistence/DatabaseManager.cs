using System.Globalization;
using System.Numerics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Storage;
using Quarterturn.Game.App;
using Quillon.Utils;

namespace Quarterturn.Game.Persistence;

/// <summary>
/// The game's only road to the preference storage. Every key and value is scrambled with the build's key;
/// numbers are written and read with "." as the decimal point, so a save made under one language reads the
/// same under another. A missing entry gives the getter's default; so does a stored number that no longer
/// parses or is not a finite number (with one log line), and the next save of that key replaces it.
/// </summary>
public static class DatabaseManager
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    // Scrambled texts are made once and kept: the game writes a small, fixed set of keys (a gem mark per
    // level at most) and mostly small numbers, so saving during play makes no garbage. Keyed by the scramble
    // key they were made with, which a settings change may replace.
    private const int MaxCachedKeys = 1024;
    private const int CachedNumbers = 2048;
    private static readonly Dictionary<string, string> ScrambledKeys = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, (double Value, string Scrambled)> LastDoubles = new(StringComparer.Ordinal);
    private static string[]? scrambledNumbers;
    private static int cachedWith;

    private static IPreferenceStorage Storage => Preferences.Storage;

    public static void SetInt(string key, int value)
    {
        if ((uint)value >= CachedNumbers)
        {
            SetText(key, value.ToString(Invariant));
            return;
        }
        var scrambledKey = ScrambledKey(key);
        Storage.SetString(scrambledKey, (scrambledNumbers ??= ScrambleNumbers())[value]);
    }

    /// <summary>The stored whole number, or <paramref name="defaultValue"/>.</summary>
    public static int GetInt(string key, int defaultValue) =>
        GetNumber(key, defaultValue, NumberStyles.AllowLeadingSign, "whole number");

    /// <summary>
    /// The stored count (gems, start-ups …), or <paramref name="defaultValue"/> when there is none or the
    /// stored one is below zero, which no count of the game ever is (with one log line).
    /// </summary>
    public static int GetCount(string key, int defaultValue)
    {
        var value = GetInt(key, defaultValue);
        return value >= 0 ? value : Unreadable(key, "count of zero or more", defaultValue);
    }

    /// <summary>Stores the number with at most 7 significant digits.</summary>
    public static void SetFloat(string key, float value) => SetText(key, value.ToString("G7", Invariant));

    public static float GetFloat(string key, float defaultValue) =>
        GetNumber(key, defaultValue, NumberStyles.Float, "finite number");

    /// <summary>Stores the number with at most 15 significant digits (0.1 + 0.2 is stored as 0.3).</summary>
    public static void SetDouble(string key, double value)
    {
        var scrambledKey = ScrambledKey(key);
        // Records save every number each time; one that did not change keeps the text it had.
        if (!LastDoubles.TryGetValue(scrambledKey, out var last) || !last.Value.Equals(value))
        {
            last = (value, Encrypt(DoubleText(value)));
            if (LastDoubles.Count < MaxCachedKeys)
            {
                LastDoubles[scrambledKey] = last;
            }
        }
        Storage.SetString(scrambledKey, last.Scrambled);
    }

    public static double GetDouble(string key, double defaultValue) =>
        GetNumber(key, defaultValue, NumberStyles.Float, "finite number");

    /// <summary>
    /// The stored number, or <paramref name="defaultValue"/> when there is none; an unreadable one, or one
    /// that is not finite (NaN, infinity: an edited store), gives the default too and is logged.
    /// </summary>
    private static T GetNumber<T>(string key, T defaultValue, NumberStyles styles, string kind) where T : INumber<T>
    {
        var text = ReadNumberText(key);
        if (text is null)
        {
            return defaultValue;
        }
        if (T.TryParse(text, styles, Invariant, out var value) && T.IsFinite(value))
        {
            return value;
        }
        return Unreadable(key, kind, defaultValue);
    }

    /// <summary>Stores true as 1 and false as 0.</summary>
    public static void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    /// <summary>True exactly when the stored whole number is 1.</summary>
    public static bool GetBool(string key, bool defaultValue) => GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetString(string key, string value) => SetText(key, value);

    /// <summary>The stored text; <paramref name="defaultValue"/> only when there is no entry at all.</summary>
    public static string GetString(string key, string defaultValue)
    {
        var storedKey = Encrypt(key);
        if (!Storage.HasKey(storedKey))
        {
            return defaultValue;
        }
        return Encrypt(Storage.GetString(storedKey, ""));
    }

    /// <summary>Stores a date and time in its packed 64-bit form; the value text is not scrambled.</summary>
    public static void SetTime(string key, DateTime value) =>
        Storage.SetString(Encrypt(key), value.ToBinary().ToString(Invariant));

    /// <summary>The stored date and time, or <paramref name="defaultValue"/> for anything missing or unreadable.</summary>
    public static DateTime GetTime(string key, DateTime defaultValue)
    {
        var text = Storage.GetString(Encrypt(key), "");
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, Invariant, out var packed))
        {
            return defaultValue;
        }
        try
        {
            return DateTime.FromBinary(packed);
        }
        catch (ArgumentException)
        {
            return defaultValue;
        }
    }

    /// <summary>Makes the scrambled form of <paramref name="key"/> ahead of its first save, which then makes no garbage.</summary>
    public static void PrepareKey(string key) => ScrambledKey(key);

    public static bool HasKey(string key) => Storage.HasKey(Encrypt(key));

    public static void RemoveKey(string key) => Storage.DeleteKey(Encrypt(key));

    /// <summary>Asks the storage to make every change so far durable.</summary>
    public static void Save() => Storage.Save();

    /// <summary>The double text form of the store (general format, at most 15 significant digits).</summary>
    internal static string DoubleText(double value) => value.ToString("G15", Invariant);

    private static string Encrypt(string text) => Utility.Encrypt(text, GameConstants.kEncyptionStringKey);

    private static string ScrambledKey(string key)
    {
        var with = GameConstants.kEncyptionStringKey;
        if (with != cachedWith)
        {
            ScrambledKeys.Clear();
            LastDoubles.Clear();
            scrambledNumbers = null;
            cachedWith = with;
        }
        if (!ScrambledKeys.TryGetValue(key, out var scrambled))
        {
            scrambled = Encrypt(key);
            if (ScrambledKeys.Count < MaxCachedKeys)
            {
                ScrambledKeys[key] = scrambled;
            }
        }
        return scrambled;
    }

    // All of them at once, the first time: a count that goes up during play (the gems) then never makes a
    // new text in a frame of play.
    private static string[] ScrambleNumbers()
    {
        var texts = new string[CachedNumbers];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = Encrypt(i.ToString(Invariant));
        }
        return texts;
    }

    private static void SetText(string key, string value) => Storage.SetString(ScrambledKey(key), Encrypt(value));

    private static string? ReadNumberText(string key)
    {
        var stored = Storage.GetString(ScrambledKey(key), "");
        return stored.Length == 0 ? null : Encrypt(stored);
    }

    private static T Unreadable<T>(string key, string kind, T defaultValue)
    {
        Log.Warn($"stored value of \"{key}\" is not a {kind}; using {defaultValue} until it is saved again");
        return defaultValue;
    }
}
