/*
 * Checks how the report's command line is parsed and how a worker's command line is built, without
 * running a report. Test lines are written as plain strings; Split turns them into arguments and
 * puts a real file path in place of META. That path matters because parsing refuses a meta file
 * that does not exist.
 */
namespace Quarterturn.LevelReport.Tests;

/// <summary>The report's own command line (quarterturn-report): what it takes, and what it refuses before any work.</summary>
public sealed class ReportProgramTests
{
    /// <summary>
    /// The test assembly serves as the meta file: it is sure to exist while the tests run, and its
    /// content plays no part in the checks here.
    /// </summary>
    private static readonly string ExistingMeta = typeof(ReportProgramTests).Assembly.Location;

    /// <summary>
    /// In the last row "--" ends the options, so "-out" is taken as a directory and not refused as
    /// an unknown option.
    /// </summary>
    [Theory]
    [InlineData("out", "out", false, false)]
    [InlineData("--report-levels out", "out", false, false)]
    [InlineData("out --meta META", "out", true, false)]
    [InlineData("--meta META --report-levels out --report-worker", "out", true, true)]
    [InlineData("-- -out", "-out", false, false)]
    public void Takes_a_directory_a_meta_file_and_the_worker_option_in_either_spelling(string line, string directory, bool meta, bool worker)
    {
        Assert.True(ReportProgram.TryParse(Split(line), out var parsedDirectory, out var metaPath, out var parsedWorker, out var error), error);
        Assert.Equal((directory, meta ? ExistingMeta : null, worker), (parsedDirectory, metaPath, parsedWorker));
    }

    [Theory]
    [InlineData("", "needs a directory")]
    [InlineData("--meta META", "needs a directory")]
    [InlineData("out other", "one report directory at a time")]
    [InlineData("out --report-levels other", "one report directory at a time")]
    [InlineData("out --meta", "--meta needs a value")]
    [InlineData("out --data-dir x", "unknown option --data-dir")]
    [InlineData("out --meta no-such-file.csv", "no such file")]
    public void Refuses_what_it_cannot_do_saying_why(string line, string reason)
    {
        Assert.False(ReportProgram.TryParse(Split(line), out _, out _, out _, out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_worker_is_this_program_again_with_the_same_directory_and_meta_file()
    {
        // The space in the directory must survive as part of one argument; Split could not express
        // that, so the name is passed directly.
        var start = ReportProgram.WorkerStart("out dir", ExistingMeta);
        var arguments = start.ArgumentList.ToList();
        // Counting from the end leaves room for a dll path in front.
        Assert.Equal(["--report-levels", "out dir", "--meta", ExistingMeta, "--report-worker"], arguments.TakeLast(5));
        // Under "dotnet x.dll" (as here) the dll goes first; a single-file build passes no path at all.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
        {
            Assert.EndsWith(".dll", arguments[0], StringComparison.Ordinal);
            Assert.True(File.Exists(arguments[0]), arguments[0]);
        }
    }

    /// <summary>
    /// Cuts at spaces, so no argument in a test line can hold one; an empty line gives an empty
    /// array.
    /// </summary>
    private static string[] Split(string line) =>
        Array.ConvertAll(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), part => part == "META" ? ExistingMeta : part);
}
