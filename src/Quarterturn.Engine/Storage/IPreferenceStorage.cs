namespace Quarterturn.Engine.Storage;

/// <summary>The platform's persistent string-to-string store.</summary>
public interface IPreferenceStorage
{
    bool HasKey(string key);

    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is absent.</summary>
    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    void DeleteKey(string key);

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

    public int SaveCount { get; private set; }

    public IReadOnlyDictionary<string, string> Values => values;

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var value) ? value : defaultValue;

    public void SetString(string key, string value) => values[key] = value;

    public void DeleteKey(string key) => values.Remove(key);

    public void DeleteAll() => values.Clear();

    public void Save() => SaveCount++;
}

/// <summary>The store the game uses; the host sets it before the game scene loads.</summary>
public static class Preferences
{
    public static IPreferenceStorage Storage { get; set; } = new MemoryPreferenceStorage();

    /// <summary>Why the store cannot be written at the moment, or null when it can (or keeps nothing on disk).</summary>
    public static string? SaveProblem => (Storage as FilePreferenceStorage)?.SaveProblem;
}
