using Quarterturn.Engine.Storage;

namespace Quarterturn.Game.Replays;

/// <summary>
/// The store while a replay is watched: it reads the player's saved values (their sound and other
/// settings) but keeps every change to itself, so that the level, tries and gems a replayed run sets never
/// reach the player's saved game.
/// </summary>
public sealed class WatchingStorage(IPreferenceStorage saved) : IPreferenceStorage
{
    private readonly Dictionary<string, string?> changes = new(StringComparer.Ordinal);
    private bool cleared;

    public bool HasKey(string key) => changes.TryGetValue(key, out var value) ? value is not null : !cleared && saved.HasKey(key);

    public string GetString(string key, string defaultValue = "")
    {
        if (changes.TryGetValue(key, out var value))
        {
            return value ?? defaultValue;
        }
        return cleared ? defaultValue : saved.GetString(key, defaultValue);
    }

    public void SetString(string key, string value) => changes[key] = value;

    // A removed key is remembered as removed, so that the saved value does not show through again.
    public void DeleteKey(string key) => changes[key] = null;

    public void DeleteAll()
    {
        changes.Clear();
        cleared = true;
    }

    public void Save()
    {
    }
}
