namespace Quarterturn.Server.Tests.Support;

/// <summary>Runs a content command in-process on a test database.</summary>
public static class Commands
{
    public static async Task<(int ExitCode, string Output)> RunAsync(TestDatabase database, params string[] args)
    {
        using var output = new StringWriter();
        var code = await ContentCommands.RunAsync([.. database.Arguments, .. args], output, output);
        return (code, output.ToString());
    }

    /// <summary>Publishes <paramref name="text"/> and expects it to be taken.</summary>
    public static async Task PublishAsync(TestDatabase database, string text, string name = "levels.csv")
    {
        var (code, output) = await RunAsync(database, "publish", MetaFiles.Write(database.Directory, name, text));
        Assert.True(code == 0, output);
    }
}
