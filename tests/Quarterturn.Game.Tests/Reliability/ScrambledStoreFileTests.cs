using Quarterturn.Engine.Storage;
using Quarterturn.Game.App;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.Tests.App;

namespace Quarterturn.Game.Tests.Reliability;

/// <summary>
/// The scrambled entries read back from the preference file under any scrambler key, including the keys
/// that turn plain letters into lone surrogates, and for texts the shipped key turns into them.
/// </summary>
public sealed class ScrambledStoreFileTests : IDisposable
{
    private readonly GameTestEnvironment environment = new();

    public void Dispose() => environment.Dispose();

    [Theory]
    [InlineData("40503", 40503)]
    [InlineData("0xD800", 0xD800)]
    [InlineData("0xDC41", 0xDC41)]
    [InlineData("0x7FFFDFFF", 0x7FFFDFFF)]
    [InlineData("-1", -1)]
    public void Numbers_and_texts_come_back_from_the_file_under_any_scrambler_key(string preferenceKey, int key)
    {
        GameSettings.Current = GameSettings.Load(null, name => name == "QUARTERTURN_PREFERENCE_KEY" ? preferenceKey : null);
        Assert.Equal(key, GameSettings.Current.EncryptionKey);
        var path = Path.Combine(environment.Root, "data", "prefs.json");
        Preferences.Storage = new FilePreferenceStorage(path);
        DatabaseManager.SetInt(GameConstants.CurrentLevel, 42);
        DatabaseManager.SetDouble(GameConstants.playerCash, 1234.5);
        DatabaseManager.SetBool(GameConstants.isVibrationOn, false);
        DatabaseManager.SetString(GameConstants.UserState, "Zoë 漢字 䀀 😀");
        DatabaseManager.Save();

        Preferences.Storage = new FilePreferenceStorage(path);

        Assert.Equal(42, DatabaseManager.GetInt(GameConstants.CurrentLevel, 0));
        Assert.Equal(1234.5, DatabaseManager.GetDouble(GameConstants.playerCash, 0));
        Assert.False(DatabaseManager.GetBool(GameConstants.isVibrationOn, true));
        Assert.Equal("Zoë 漢字 䀀 😀", DatabaseManager.GetString(GameConstants.UserState, ""));
    }
}
