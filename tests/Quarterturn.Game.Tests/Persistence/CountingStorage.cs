using Quarterturn.Engine.Storage;

namespace Quarterturn.Game.Tests.Persistence;

/// <summary>A store that passes everything on and counts the values written and the calls to write everything out.</summary>
internal sealed class CountingStorage(IPreferenceStorage inner) : IPreferenceStorage
{
    public int Writes { get; private set; }

    public int Saves { get; private set; }

    public bool HasKey(string key) => inner.HasKey(key);

    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

    public void SetString(string key, string value)
    {
        Writes++;
        inner.SetString(key, value);
    }

    public void DeleteKey(string key) => inner.DeleteKey(key);

    public void DeleteAll() => inner.DeleteAll();

    public void Save()
    {
        Saves++;
        inner.Save();
    }
}
