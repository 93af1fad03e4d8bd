/*
 * Checks how settings are put together from three layers: the shipped values, then a JSON user
 * file, then environment variables, with the later layer winning for each value. Load takes the
 * file path and the variable lookup as arguments, so the tests pass a temporary file and a lambda
 * and never touch real environment variables. Bad user input must leave the shipped value in place
 * and be reported in the log.
 */
using Quarterturn.Engine.Platform;
using Quarterturn.Game.App;

namespace Quarterturn.Game.Tests.App;

public sealed class GameSettingsTests : IDisposable
{
    private readonly GameTestEnvironment environment = new();

    public void Dispose() => environment.Dispose();

    private string UserFile(string json)
    {
        // The environment only picks the path of its root directory, so the directory has to be
        // made before a file can be written there.
        Directory.CreateDirectory(environment.Root);
        var path = Path.Combine(environment.Root, GameSettings.FileName);
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void The_shipped_settings_are_complete()
    {
        var settings = GameSettings.Load(null, static _ => null);
        Assert.Equal("Quarterturn", settings.ProductName);
        Assert.Equal(16, settings.MetaCipherText.Length);
        Assert.NotEqual(0, settings.EncryptionKey);
    }

    [Fact]
    public void The_user_file_and_then_the_environment_replace_single_values()
    {
        var file = UserFile("""{ "productName": "Mine", "preferenceKey": "0x0000BEEF", "supportMail": "me@example.org" }""");
        // The product name is set in both layers and the variable wins. The key and mail come from
        // the file, with the text 0x0000BEEF read as hexadecimal, and the company name, set in
        // neither, keeps its shipped value.
        var settings = GameSettings.Load(file, name => name == "QUARTERTURN_PRODUCT_NAME" ? "From Env" : null);
        Assert.Equal(("From Env", 0xBEEF, "me@example.org", "Quarterturn Games"),
            (settings.ProductName, settings.EncryptionKey, settings.SupportMail, settings.CompanyName));
    }

    [Theory]
    [InlineData("""{ "metaCipherText": "too short" }""", "metaCipherText")]
    [InlineData("""{ "metaCipherText": "fifteen letters\u00e9" }""", "metaCipherText")]
    [InlineData("""{ "supportMail": "me @example.org" }""", "supportMail")]
    [InlineData("""{ "supportMail": "me@example.org\u2003x" }""", "supportMail")]
    [InlineData("""{ "preferenceKey": "seven" }""", "preferenceKey")]
    [InlineData("""{ "storeUrl": "file:///etc/passwd" }""", "storeUrl")]
    [InlineData("""{ "colour": "blue" }""", "unknown setting")]
    [InlineData("""{ broken""", "not valid JSON")]
    public void A_bad_user_value_is_ignored_with_one_log_line(string json, string logged)
    {
        var shipped = GameSettings.Load(null, static _ => null);
        var before = Log.LineCount;
        var settings = GameSettings.Load(UserFile(json), static _ => null);
        Assert.Equal((shipped.MetaCipherText, shipped.EncryptionKey, shipped.StoreUrl), (settings.MetaCipherText, settings.EncryptionKey, settings.StoreUrl));
        // Counts from just before the load, because the earlier load of the shipped settings may
        // have logged lines of its own.
        Assert.Equal(1, Log.LineCount - before);
        Assert.Contains(logged, Log.RecentLines()[^1], StringComparison.Ordinal);
    }
}
