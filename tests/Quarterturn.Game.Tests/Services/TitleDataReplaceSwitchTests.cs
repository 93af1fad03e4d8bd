using Dororazovureda.Server;
using Quarterturn.Game.Tests.App;

namespace Quarterturn.Game.Tests.Services;

/// <summary>
/// The title data may ask for a meta file already downloaded to be replaced by a newer one: without that a
/// player who has one download never gets the next.
/// </summary>
public sealed class TitleDataReplaceSwitchTests : IDisposable
{
    private readonly GameTestEnvironment environment = new();

    public void Dispose()
    {
        ServerController.Destroy();
        environment.Dispose();
    }

    [Theory]
    [InlineData(false, "true", true)]
    [InlineData(false, "True", true)]
    [InlineData(true, "false", false)]
    [InlineData(false, "yes", false)]
    [InlineData(true, "", true)]
    [InlineData(true, null, true)]
    [InlineData(false, null, false)]
    public void A_downloadMetaBeforeGameStart_entry_in_the_title_data_sets_the_switch_when_it_reads_as_true_or_false(bool before, string? value, bool after)
    {
        var session = ServerController.SharedInstance;
        session.downloadMetaBeforeGameStart = before;
        var data = new Dictionary<string, string> { ["MetaDataVersion"] = "3" };
        if (value is not null)
        {
            data["downloadMetaBeforeGameStart"] = value;
        }

        session.LoadServerConfigs(data);

        Assert.Equal(after, session.downloadMetaBeforeGameStart);
        Assert.Equal("3", session.metaFileVersionOnServer);
    }
}
