using Dororazovureda.Server;
using Dororazovureda.Utils;
using Quarterturn.Game.Tests.App;

namespace Quarterturn.Game.Tests.Remote;

public sealed class ConfigsTests : IDisposable
{
    private readonly GameTestEnvironment environment = new();

    public void Dispose()
    {
        ServerController.Destroy();
        environment.Dispose();
    }

    [Theory]
    [InlineData("GameKey=g1;SecretKey=s1", "g1", "s1")]
    [InlineData("GameKey=g1;no pair here;SecretKey=s1", "g1", "s1")]
    [InlineData("", "old-game", "old-secret")]
    public void Game_analytics_configs_store_both_keys(string value, string gameKey, string secretKey)
    {
        Configs.GAGameKey = "old-game";
        Configs.GASecretKey = "old-secret";

        // In the second case the segment without an equals sign is passed over and both named keys
        // are still stored. The empty string leaves the old pair as it was.
        Configs.GAConfigs = value;

        Assert.Equal((gameKey, secretKey), (Configs.GAGameKey, Configs.GASecretKey));
    }

    [Theory]
    [InlineData("GameKey=g1")]
    [InlineData("SecretKey=s1")]
    [InlineData("Game=g1;Secret=s1")]
    public void Game_analytics_configs_lacking_a_name_raise_and_store_nothing(string value)
    {
        Configs.GAGameKey = "old-game";
        Configs.GASecretKey = "old-secret";

        Assert.Throws<InvalidDataException>(() => Configs.GAConfigs = value);

        // "GameKey=g1" names one key correctly, yet even that one must not be stored: the
        // assignment takes both keys or neither.
        Assert.Equal(("old-game", "old-secret"), (Configs.GAGameKey, Configs.GASecretKey));
    }

    [Fact]
    public void Title_data_is_applied_by_its_keys_and_an_empty_advertising_key_is_not_stored()
    {
        var session = ServerController.SharedInstance;
        Configs.AdmobKey = "kept";

        session.LoadServerConfigs(new Dictionary<string, string>
        {
            ["MetaDataPath"] = "files/meta",
            ["MetaDataVersion"] = "12",
            ["AdmobKey"] = "",
            ["Other"] = "ignored",
        });

        Assert.Equal(("files/meta", "12"), (session.metaFilePath, session.metaFileVersionOnServer));
        Assert.Equal("kept", Configs.AdmobKey);
    }

    [Fact]
    public void Title_data_values_over_the_cap_are_left_out_and_the_store_stays_small()
    {
        var session = ServerController.SharedInstance;
        Configs.AdmobKey = "kept";
        var huge = new string('k', 850_000);
        var atTheCap = new string('v', ServerController.TitleDataValueLimit);

        session.LoadServerConfigs(new Dictionary<string, string>
        {
            ["AdmobKey"] = huge,
            ["GAConfigs"] = "GameKey=" + huge + ";SecretKey=s",
            ["MetaDataPath"] = huge,
            ["MetaDataVersion"] = atTheCap,
        });

        Assert.Equal("kept", Configs.AdmobKey);
        Assert.Equal(("", ""), (Configs.GAGameKey, Configs.GASecretKey));
        Assert.Equal("", session.metaFilePath);
        Assert.Equal(atTheCap, session.metaFileVersionOnServer);
        var stored = environment.Storage.Values.Sum(entry => entry.Key.Length + entry.Value.Length);
        Assert.True(stored < 1000, $"the store holds {stored} characters");
        Assert.Equal(3, Quarterturn.Engine.Platform.Log.RecentLines().Count(line => line.Contains("more than the 4096 the game takes; left out", StringComparison.Ordinal)));
    }

    [Fact]
    public void Oversized_values_an_older_game_stored_are_forgotten_and_the_rest_kept()
    {
        Configs.AdmobKey = new string('k', 850_000);
        Configs.GAGameKey = "g1";
        Configs.MetaFileVersion = new string('7', ServerController.TitleDataValueLimit);

        Configs.ForgetValuesLongerThan(ServerController.TitleDataValueLimit);

        Assert.Equal(("", "g1"), (Configs.AdmobKey, Configs.GAGameKey));
        Assert.Equal(ServerController.TitleDataValueLimit, Configs.MetaFileVersion.Length);
        Assert.True(environment.Storage.Values.Sum(entry => entry.Key.Length + entry.Value.Length) < 5000);
        Assert.Contains("stored configuration \"PrefAdmobKey\" was 850000 characters long; removed", Quarterturn.Engine.Platform.Log.RecentLines());
    }
}
