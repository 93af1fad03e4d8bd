using System.Globalization;
using Quarterturn.Engine.Platform;
using Quarterturn.Game.Persistence;

namespace Dororazovureda.Utils;

/// <summary>
/// The configuration the backend hands the game, kept (scrambled) in the preference store. Every value
/// defaults to the empty string; none of them is ever built into the game or written to the log.
/// </summary>
public static class Configs
{
    private const string ServerConfigsKey = "PrefServerConfigs";
    private const string MetaFileVersionKey = "PrefMetaDataVersionKey";
    private const string AdmobKeyKey = "PrefAdmobKey";
    private const string GAGameKeyKey = "PrefGAGameKey";
    private const string GASecretKeyKey = "PrefGASecretKey";

    /// <summary>The server configuration text; the title-data step writes it as the empty string.</summary>
    public static string ServerConfigs
    {
        get => Read(ServerConfigsKey);
        set => Write(ServerConfigsKey, value);
    }

    /// <summary>Version of the meta file in the cache; written only after the file itself.</summary>
    public static string MetaFileVersion
    {
        get => Read(MetaFileVersionKey);
        set => Write(MetaFileVersionKey, value);
    }

    /// <summary>The advertising key; an empty value is not stored.</summary>
    public static string AdmobKey
    {
        get => Read(AdmobKeyKey);
        set
        {
            if (!string.IsNullOrEmpty(value))
            {
                Write(AdmobKeyKey, value);
            }
        }
    }

    public static string GAGameKey
    {
        get => Read(GAGameKeyKey);
        set => Write(GAGameKeyKey, value);
    }

    public static string GASecretKey
    {
        get => Read(GASecretKeyKey);
        set => Write(GASecretKeyKey, value);
    }

    /// <summary>
    /// Write-only: "GameKey=...;SecretKey=..." stores both keys. An empty value is ignored; a part without
    /// "=" is dropped. A value lacking either name throws <see cref="InvalidDataException"/> and stores
    /// neither, so the stored pair always belongs together.
    /// </summary>
    public static string GAConfigs
    {
        set
        {
            if (string.IsNullOrEmpty(value))
            {
                return;
            }
            var parts = Utils.CustomStringtoDictionary(value);
            if (!parts.TryGetValue("GameKey", out var gameKey))
            {
                throw new InvalidDataException("GAConfigs lacks \"GameKey\"");
            }
            if (!parts.TryGetValue("SecretKey", out var secretKey))
            {
                throw new InvalidDataException("GAConfigs lacks \"SecretKey\"");
            }
            GAGameKey = gameKey;
            GASecretKey = secretKey;
        }
    }

    /// <summary>
    /// Removes every stored configuration value longer than <paramref name="limit"/> characters (one log
    /// line each): a store that took an oversized title-data value before such values were refused
    /// would otherwise rewrite it at every save for good.
    /// </summary>
    public static void ForgetValuesLongerThan(int limit)
    {
        foreach (var key in StoredKeys)
        {
            var length = Read(key).Length;
            if (length > limit)
            {
                DatabaseManager.RemoveKey(key);
                Log.Write(string.Create(CultureInfo.InvariantCulture, $"stored configuration \"{key}\" was {length} characters long; removed"));
            }
        }
    }

    private static readonly string[] StoredKeys = [ServerConfigsKey, MetaFileVersionKey, AdmobKeyKey, GAGameKeyKey, GASecretKeyKey];

    private static string Read(string key) => DatabaseManager.GetString(key, "");

    private static void Write(string key, string? value) => DatabaseManager.SetString(key, value ?? "");
}
