using System.Globalization;
using System.Text.Json;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Storage;
using Quarterturn.Game.Content;

namespace Quarterturn.Game.App;

/// <summary>
/// The per-build configuration: names, bundle id, the preference scrambler key, the meta cache cipher text,
/// backend title id, support mailbox and store address. Read from the settings file shipped with the game,
/// then from "settings.json" in the data directory, then from QUARTERTURN_* environment variables; a later
/// layer replaces single values, and a value that does not check is ignored with one log line.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Name of the shipped settings resource and of the user's file in the data directory.</summary>
    public const string FileName = "settings.json";

    private static GameSettings? current;

    public string ProductName { get; private set; } = "";
    public string CompanyName { get; private set; } = "";
    public string BundleIdentifier { get; private set; } = "";
    public string StoreProductNumber { get; private set; } = "";
    public string AttributionKey { get; private set; } = "";

    /// <summary>The 32-bit key of the preference scrambler.</summary>
    public int EncryptionKey { get; private set; }

    /// <summary>The 16-character ASCII text whose bytes are the meta cache key and initialisation vector.</summary>
    public string MetaCipherText { get; private set; } = "";

    public string BackendTitleId { get; private set; } = "";
    public string SupportMail { get; private set; } = "";
    public string StoreUrl { get; private set; } = "";

    /// <summary>Base address of the game backend; empty means the game never goes on the network.</summary>
    public string BackendUrl { get; private set; } = "";

    /// <summary>The games-service ids of the game, its achievement and its leaderboard.</summary>
    public string GameServiceId { get; private set; } = "";
    public string AchievementId { get; private set; } = "";
    public string LeaderboardId { get; private set; } = "";

    /// <summary>"debug" writes the per-frame lines into the log too (as --verbose does); "info" leaves them out.</summary>
    public LogLevel LogLevel { get; private set; } = LogLevel.Info;

    /// <summary>The settings in force, loaded on first use from the usual places.</summary>
    public static GameSettings Current
    {
        get => current ??= Load(Path.Combine(AppDirectories.DataDirectory, FileName), Environment.GetEnvironmentVariable);
        set => current = value;
    }

    /// <summary>Forgets the settings in force, so that the next use loads them again.</summary>
    public static void Reload() => current = null;

    /// <summary>Builds the settings from the shipped file, the user file at <paramref name="userFile"/> and the environment.</summary>
    public static GameSettings Load(string? userFile, Func<string, string?> environment)
    {
        var settings = new GameSettings();
        // The shipped file must be complete and valid: a build that breaks it must not start quietly.
        settings.ApplyJson(EmbeddedFiles.ReadText("Files/" + FileName), "the built-in settings", strict: true);
        if (userFile is not null && File.Exists(userFile))
        {
            try
            {
                settings.ApplyJson(Quarterturn.Engine.Storage.SafeFile.ReadAllText(userFile, 1 << 20), userFile, strict: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"settings file {userFile} could not be read ({e.Message}); using the built-in settings");
            }
        }
        foreach (var (name, variable) in Names)
        {
            var value = environment(variable);
            if (value is not null)
            {
                settings.Apply(name, value, variable, strict: false);
            }
        }
        return settings;
    }

    /// <summary>Copies the names and the version facts into the engine's application information.</summary>
    public void ApplyToApplication()
    {
        Application.productName = ProductName;
        Application.companyName = CompanyName;
        Application.identifier = BundleIdentifier;
        // The settings can ask for more of the log than the command line did, never for less.
        if (LogLevel < Log.MinimumLevel)
        {
            Log.MinimumLevel = LogLevel;
        }
    }

    private static readonly (string Name, string Variable)[] Names =
    [
        ("productName", "QUARTERTURN_PRODUCT_NAME"),
        ("companyName", "QUARTERTURN_COMPANY_NAME"),
        ("bundleIdentifier", "QUARTERTURN_BUNDLE_ID"),
        ("storeProductNumber", "QUARTERTURN_STORE_PRODUCT_NUMBER"),
        ("attributionKey", "QUARTERTURN_ATTRIBUTION_KEY"),
        ("preferenceKey", "QUARTERTURN_PREFERENCE_KEY"),
        ("metaCipherText", "QUARTERTURN_META_CIPHER_TEXT"),
        ("backendTitleId", "QUARTERTURN_BACKEND_TITLE_ID"),
        ("supportMail", "QUARTERTURN_SUPPORT_MAIL"),
        ("storeUrl", "QUARTERTURN_STORE_URL"),
        ("backendUrl", "QUARTERTURN_BACKEND_URL"),
        ("gameServiceId", "QUARTERTURN_GAME_SERVICE_ID"),
        ("achievementId", "QUARTERTURN_ACHIEVEMENT_ID"),
        ("leaderboardId", "QUARTERTURN_LEADERBOARD_ID"),
        ("logLevel", "QUARTERTURN_LOG_LEVEL"),
    ];

    // A plain loop rather than LINQ: reading the settings is all a start would load System.Linq for.
    private static bool HasWhiteSpace(string text)
    {
        foreach (var c in text)
        {
            if (char.IsWhiteSpace(c))
            {
                return true;
            }
        }
        return false;
    }

    private void ApplyJson(string json, string source, bool strict)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Fail(strict, $"{source} is not valid JSON ({e.Message}); its values are ignored");
            return;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Fail(strict, $"{source} does not hold a JSON object; its values are ignored");
                return;
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var value = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString() ?? "",
                    JsonValueKind.Number => property.Value.GetRawText(),
                    _ => null,
                };
                if (value is null)
                {
                    Fail(strict, $"{source}: setting \"{property.Name}\" must be a text or a number; ignored");
                    continue;
                }
                if (Apply(property.Name, value, source, strict))
                {
                    seen.Add(property.Name);
                }
            }
            if (strict)
            {
                foreach (var (name, _) in Names)
                {
                    if (!seen.Contains(name))
                    {
                        Fail(strict, $"{source} lacks the setting \"{name}\"");
                    }
                }
            }
        }
    }

    private bool Apply(string name, string value, string source, bool strict)
    {
        switch (name)
        {
            case "productName":
                return SetName(value, source, name, strict, v => ProductName = v);
            case "companyName":
                return SetName(value, source, name, strict, v => CompanyName = v);
            case "bundleIdentifier":
                return SetName(value, source, name, strict, v => BundleIdentifier = v);
            case "storeProductNumber":
                StoreProductNumber = value.Trim();
                return true;
            case "attributionKey":
                AttributionKey = value.Trim();
                return true;
            case "preferenceKey":
                if (TryParseKey(value, out var key))
                {
                    EncryptionKey = key;
                    return true;
                }
                Fail(strict, $"{source}: \"preferenceKey\" must be a 32-bit whole number (decimal or 0x hex); ignored");
                return false;
            case "metaCipherText":
                if (value.Length == 16 && !value.AsSpan().ContainsAnyExceptInRange(' ', '~'))
                {
                    MetaCipherText = value;
                    return true;
                }
                Fail(strict, $"{source}: \"metaCipherText\" must be exactly 16 printable ASCII characters; ignored");
                return false;
            case "backendTitleId":
                BackendTitleId = value.Trim();
                return true;
            case "supportMail":
                var mail = value.Trim();
                if (mail.Length == 0 || (mail.IndexOf('@', StringComparison.Ordinal) > 0 && !HasWhiteSpace(mail)))
                {
                    SupportMail = mail;
                    return true;
                }
                Fail(strict, $"{source}: \"supportMail\" is not a mail address; ignored");
                return false;
            case "storeUrl":
                var url = value.Trim();
                if (url.Length == 0 || (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)))
                {
                    StoreUrl = url;
                    return true;
                }
                Fail(strict, $"{source}: \"storeUrl\" must be an http or https address; ignored");
                return false;
            case "backendUrl":
                var backend = value.Trim();
                if (backend.Length == 0 || IsBackendAddress(backend))
                {
                    BackendUrl = backend;
                    return true;
                }
                Fail(strict, $"{source}: \"backendUrl\" must be an https address (http only for this machine); ignored");
                return false;
            case "gameServiceId":
                GameServiceId = value.Trim();
                return true;
            case "achievementId":
                AchievementId = value.Trim();
                return true;
            case "leaderboardId":
                LeaderboardId = value.Trim();
                return true;
            case "logLevel":
                switch (value.Trim().ToUpperInvariant())
                {
                    case "DEBUG":
                        LogLevel = LogLevel.Debug;
                        return true;
                    case "INFO":
                        LogLevel = LogLevel.Info;
                        return true;
                }
                Fail(strict, $"{source}: \"logLevel\" must be \"info\" or \"debug\"; ignored");
                return false;
            default:
                Log.Write($"{source}: unknown setting \"{name}\" ignored");
                return false;
        }
    }

    /// <summary>
    /// True for an absolute https address, or an http one whose host is this machine (a local test server):
    /// the device id and the session ticket must never cross the network in clear.
    /// </summary>
    public static bool IsBackendAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && uri.UserInfo.Length == 0
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    private static bool SetName(string value, string source, string name, bool strict, Action<string> set)
    {
        var trimmed = value.Trim();
        if (trimmed.Length == 0)
        {
            Fail(strict, $"{source}: \"{name}\" must not be empty; ignored");
            return false;
        }
        set(trimmed);
        return true;
    }

    private static bool TryParseKey(string text, out int key)
    {
        var trimmed = text.Trim();
        if (trimmed.StartsWith("0x", StringComparison.OrdinalIgnoreCase))
        {
            var ok = uint.TryParse(trimmed.AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits);
            key = unchecked((int)bits);
            return ok;
        }
        return int.TryParse(trimmed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out key);
    }

    private static void Fail(bool strict, string message)
    {
        if (strict)
        {
            throw new InvalidDataException(message);
        }
        Log.Write(message);
    }
}
