/*
 * Runs the content commands against a database made for each test and checks the exit code and the
 * text they print. What a command did is then confirmed by a second look, through the list command
 * or the store itself. The expected codes follow one scheme: 0 for done, 1 for a well-formed
 * request that is refused, 2 for a command line that cannot be understood.
 */
using Quarterturn.Server.Tests.Support;

namespace Quarterturn.Server.Tests;

/// <summary>publish, list, rollback, set and unset on a test database.</summary>
public sealed class ContentCommandsTests
{
    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Publish_stores_numbered_versions_and_list_marks_the_one_in_force(string kind)
    {
        using var database = TestDatabase.Create(kind);

        var first = await Commands.RunAsync(database, "publish", MetaFiles.Write(database.Directory, "first.csv", MetaFiles.Shipped()));
        var second = await Commands.RunAsync(database, "publish", MetaFiles.Write(database.Directory, "second.csv", MetaFiles.WithLevelZero(2, 2, 0, 6)));
        // Rolling back before listing separates the version in force from the newest one: version
        // 2 exists, yet the mark must be on 1.
        var rollback = await Commands.RunAsync(database, "rollback", "1");
        var (_, list) = await Commands.RunAsync(database, "list");

        Assert.Equal(0, first.ExitCode);
        Assert.Contains($"accepted, 100 levels and {MetaFiles.DifficultyRows()} difficulty rows", first.Output, StringComparison.Ordinal);
        Assert.Contains("published version 1 (", first.Output, StringComparison.Ordinal);
        Assert.Contains("published version 2 (", second.Output, StringComparison.Ordinal);
        // The whole text is compared here, not a part of it, so any extra line printed by rollback
        // fails the test.
        Assert.Equal((0, "title data points at version 1; players get it at their next start"), (rollback.ExitCode, rollback.Output.Trim()));
        // Three rows are a heading and one for each version; the rollback adds no version of its
        // own.
        var rows = list.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, rows.Length);
        // The mark takes the first column and the number ends in the ninth, so the row of version
        // 2 starts with a blank where the star would be.
        Assert.StartsWith("*       1", rows[1], StringComparison.Ordinal);
        Assert.EndsWith("first.csv", rows[1].TrimEnd(), StringComparison.Ordinal);
        Assert.StartsWith("        2", rows[2], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("a piece code below 0", ":line 3: level 0: piece code -1 at position 1 is not a piece")]
    [InlineData("empty", "rejected, the file is empty")]
    [InlineData("missing", "cannot read the file")]
    [InlineData("an escaped line break the game reads as one", "the game would refuse it once downloaded: line 4: level 0 again (first on line 3)")]
    public async Task A_file_the_game_would_refuse_is_not_published_and_the_reason_names_its_line(string fault, string reason)
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        var text = fault switch
        {
            "a piece code below 0" => MetaFiles.WithLevelZero(2, -1, 3, 2),
            "empty" => "",
            // Accepted as written (cells after the pieces are not read), but a download's "\n" is a line break
            // to the game, and then level 0 comes twice.
            "an escaped line break the game reads as one" => MetaFiles.WithLevelZeroLine(line => line + ",\\n0,0,4,2,-1,3,2"),
            _ => null,
        };
        // A null text means the missing file: the path is in an existing directory but nothing is
        // written there.
        var path = text is null ? Path.Combine(database.Directory, "nowhere.csv") : MetaFiles.Write(database.Directory, "levels.csv", text);

        var (code, output) = await Commands.RunAsync(database, "publish", path);
        var (_, list) = await Commands.RunAsync(database, "list");

        Assert.Equal(1, code);
        Assert.Contains(reason, output, StringComparison.Ordinal);
        Assert.Contains("not published", output, StringComparison.Ordinal);
        // A refused file must leave no version behind, not even one that is stored but not in
        // force.
        Assert.Equal("nothing published yet", list.Trim());
    }

    /// <summary>
    /// The rows with code 1 name a real command and fail on its content, such as a version that
    /// does not exist or a key that only publish and rollback may write. The rows with code 2 fail
    /// on the words themselves: "first" is no number, "serve" no command.
    /// </summary>
    [Theory]
    [InlineData(new[] { "rollback", "3" }, 1, "there is no version 3 (published: 1)")]
    [InlineData(new[] { "rollback", "first" }, 2, "rollback needs a version number")]
    [InlineData(new[] { "set", "MetaDataVersion", "7" }, 1, "MetaDataVersion is set by publish and rollback only")]
    [InlineData(new[] { "unset", "MetaDataPath" }, 1, "MetaDataPath is set by publish and rollback only")]
    [InlineData(new[] { "set", "GAConfigs", "GameKey=abc" }, 1, "GAConfigs needs both")]
    [InlineData(new[] { "set", "GAConfigs", "GameKey=abc;SecretKey=def" }, 0, "GAConfigs set")]
    [InlineData(new[] { "set", "AdmobKey", "ad-1" }, 0, "AdmobKey set")]
    [InlineData(new[] { "unset", "downloadMetaBeforeGameStart" }, 0, "downloadMetaBeforeGameStart removed")]
    [InlineData(new[] { "set", "downloadMetaBeforeGameStart", "always" }, 1, "downloadMetaBeforeGameStart is true or false")]
    [InlineData(new[] { "publish" }, 2, "usage:")]
    [InlineData(new string[0], 2, "usage:")]
    [InlineData(new[] { "serve" }, 2, "unknown command \"serve\"")]
    [InlineData(new[] { "list", "--data-dir" }, 2, "--data-dir needs a value")]
    [InlineData(new[] { "list", "--ticket-hours", "0" }, 2, "--ticket-hours must be")]
    public async Task Content_commands_refuse_what_they_cannot_do_and_say_why(string[] args, int exitCode, string output)
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        // One version has to exist first: the refusal of version 3 lists what is published, here
        // 1.
        await Commands.PublishAsync(database, MetaFiles.Shipped());

        var result = await Commands.RunAsync(database, args);

        Assert.Equal(exitCode, result.ExitCode);
        Assert.Contains(output, result.Output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Set_and_unset_change_the_title_data_the_game_reads()
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        // AdmobKey is set and then removed, while the other key stays, so the test sees both that
        // unset works and that it touches nothing else.
        await Commands.RunAsync(database, "set", "AdmobKey", "ad-1");
        await Commands.RunAsync(database, "set", "downloadMetaBeforeGameStart", "false");
        await Commands.RunAsync(database, "unset", "AdmobKey");

        using var store = database.OpenStore();
        var data = await store.TitleDataAsync(CancellationToken.None);

        // Compares the complete set, so a removed key must be gone and not merely empty, and with
        // nothing published there is no version or path among the data.
        Assert.Equal(new Dictionary<string, string> { ["downloadMetaBeforeGameStart"] = "false" }, data);
    }
}
