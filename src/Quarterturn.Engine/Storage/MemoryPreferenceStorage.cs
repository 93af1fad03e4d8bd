namespace Quarterturn.Engine.Storage;

/// <summary>The store in memory, for tests and headless runs.</summary>
public sealed class MemoryPreferenceStorage : IPreferenceStorage
{
    /// <summary>
    /// Entries the store holds before its table has to grow: twice a whole game's (115 after all hundred
    /// levels: a mark for each level and the settings), so the first pickup in a level never played
    /// stores its key without allocating.
    /// </summary>
    public const int InitialCapacity = 256;

    private readonly Dictionary<string, string> values = new(InitialCapacity, StringComparer.Ordinal);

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
