namespace Quarterturn.Engine.Storage;

/// <summary>The platform's persistent string-to-string store.</summary>
public interface IPreferenceStorage
{
    /// <summary>Whether there is an entry for <paramref name="key"/>.</summary>
    bool HasKey(string key);

    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is absent.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Sets the entry for <paramref name="key"/>.</summary>
    void SetString(string key, string value);

    /// <summary>Removes the entry for <paramref name="key"/>, if any.</summary>
    void DeleteKey(string key);

    /// <summary>Removes every entry.</summary>
    void DeleteAll();

    /// <summary>Makes every change so far durable before it returns.</summary>
    void Save();

    /// <summary>The frame is over: its changes may go to the disk now, in the background.</summary>
    void EndFrame()
    {
    }
}

/// <summary>The store in memory, for tests and headless runs.</summary>
public sealed class MemoryPreferenceStorage : IPreferenceStorage
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    /// <summary>How many times <see cref="Save"/> was called.</summary>
    public int SaveCount { get; private set; }

    /// <summary>The entries as they are, for tests.</summary>
    public IReadOnlyDictionary<string, string> Values => values;

    /// <summary>Whether there is an entry for <paramref name="key"/>.</summary>
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The entry for <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>Sets the entry for <paramref name="key"/>.</summary>
    public void SetString(string key, string value) => values[key] = value;

    /// <summary>Removes the entry for <paramref name="key"/>, if any.</summary>
    public void DeleteKey(string key) => values.Remove(key);

    /// <summary>Removes every entry.</summary>
    public void DeleteAll() => values.Clear();

    /// <summary>Counts the save; nothing is written anywhere.</summary>
    public void Save() => SaveCount++;
}

/// <summary>The store the game uses; the host sets it before the game scene loads.</summary>
public static class Preferences
{
    /// <summary>
    /// The store the game reads and writes; an empty in-memory one until the host sets the file store.
    /// </summary>
    public static IPreferenceStorage Storage { get; set; } = new MemoryPreferenceStorage();

    /// <summary>Why the store cannot be written at the moment, or null when it can (or keeps nothing on disk).</summary>
    public static string? SaveProblem => (Storage as FilePreferenceStorage)?.SaveProblem;
}
