/*
 * Checks MetaValidation.Run, which writes its findings for a file to a text writer and returns 0
 * for accepted, 1 for rejected and 2 for a file it cannot read. Each test goes through Validate,
 * which puts the content into the test environment's own directory and hands back the code with
 * the lines written.
 */
using Quarterturn.Game.Content;
using Quarterturn.Game.Tests.App;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Game.Tests.World.Meta;

public sealed class MetaValidationTests : IDisposable
{
    private readonly GameTestEnvironment environment = new();

    public void Dispose() => environment.Dispose();

    /// <summary>
    /// Null content leaves the file uncreated, for the unreadable case. Empty entries are dropped,
    /// so the last element is the closing summary line.
    /// </summary>
    private (int Code, string[] Lines) Validate(string? content)
    {
        var path = System.IO.Path.Combine(environment.Root, "meta.csv");
        Directory.CreateDirectory(environment.Root);
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }
        var output = new StringWriter();
        var code = MetaValidation.Run(path, output);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void The_shipped_file_is_accepted()
    {
        var (code, lines) = Validate(EmbeddedFiles.ReadText(GameContent.MetaFileResource));
        Assert.Equal(0, code);
        Assert.EndsWith("accepted, 100 levels and 20 difficulty rows", Assert.Single(lines), StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_file_lists_each_problem_by_line_and_fails()
    {
        var (code, lines) = Validate("[LEVEL DATA]\nh\n0,1,2,0\n[END]\n\n[DIFFICULTY]\nh\n0,99,8,10,5,6\n[END]\n");
        Assert.Equal(1, code);
        Assert.Contains(lines, l => l.EndsWith("meta.csv:line 3: level 0 has the length 2 but only 1 piece codes", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(":line 6: [DIFFICULTY] was read as a header line", StringComparison.Ordinal));
        Assert.EndsWith("rejected, 3 problems", lines[^1], StringComparison.Ordinal);
        Assert.Contains(lines, l => l.Contains(":line 1: levels missing from [LEVEL DATA]: 0-99;", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_file_gives_one_clear_line()
    {
        var (code, lines) = Validate(null);
        Assert.Equal(2, code);
        Assert.Contains("cannot read the file", Assert.Single(lines), StringComparison.Ordinal);
    }
}
