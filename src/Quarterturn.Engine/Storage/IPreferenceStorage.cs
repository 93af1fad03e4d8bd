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

