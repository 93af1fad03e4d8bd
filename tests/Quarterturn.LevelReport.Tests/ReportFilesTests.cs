/*
 * Runs the level report in-process on a temporary directory prepared to obstruct it, then checks
 * the exit code, the messages and what is left on disk. A test writes a small meta file, sets up
 * its obstacle and calls Report, which captures both text streams. Engine and event state is
 * static and outlives a run, so Dispose resets it before deleting the files.
 */
using Quarterturn.Engine.Hosting;
using Quarterturn.Game.App;

namespace Quarterturn.LevelReport.Tests;

/// <summary>The report on hostile ground: links planted in its directory, names it cannot write, a worker that stops answering.</summary>
public sealed class ReportFilesTests : IDisposable
{
    private readonly MetaFiles files = new();

    public void Dispose()
    {
        EngineLoop.Reset();
        EventManager.UnAssignAllEvents();
        files.Dispose();
    }

    /// <summary>
    /// Leaving worker null passes no worker command on to the report; the silent-worker test
    /// supplies a shell process instead.
    /// </summary>
    private (int Code, string Output, string Error) Report(string meta, Func<System.Diagnostics.ProcessStartInfo>? worker = null)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = LevelReportCommand.Run(files.ReportDirectory, meta, worker, output, error, terminal: false);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Links_planted_in_the_directory_are_replaced_never_written_through()
    {
        var meta = files.Write(6f, [2]);
        Directory.CreateDirectory(files.ReportDirectory);
        var outside = Path.Combine(files.Root, "outside.txt");
        File.WriteAllText(outside, "keep me");
        var dangling = Path.Combine(files.Root, "made-through-a-link");
        // Three links take names the report ends up with and one takes a temporary name. The
        // dangling link's target does not exist, so writing through it would create a file rather
        // than change one.
        var planted = new[] { ("levels.csv", outside), ("level-000.png", outside), ("index.html", dangling), ("difficulty.png.tmp", outside) };
        foreach (var (name, target) in planted)
        {
            File.CreateSymbolicLink(Path.Combine(files.ReportDirectory, name), target);
        }

        var (code, _, error) = Report(meta);

        Assert.True(code == LevelReportCommand.NothingFlagged, error);
        Assert.Equal("keep me", File.ReadAllText(outside));
        Assert.False(File.Exists(dangling), "a dangling link was written through");
        foreach (var name in new[] { "levels.csv", "level-000.png", "index.html", "difficulty.png" })
        {
            // LinkTarget is null only when the entry itself is no link, so a planted link left in
            // place fails here even if its target has content.
            var entry = new FileInfo(Path.Combine(files.ReportDirectory, name));
            Assert.True(entry.Exists && entry.LinkTarget is null && entry.Length > 0, name);
        }
        Assert.False(File.Exists(Path.Combine(files.ReportDirectory, "difficulty.png.tmp")));
    }

    [Theory]
    [InlineData("difficulty.png", "cannot write the report")]
    [InlineData("level-000.png", "cannot write the map of level 0")]
    public void A_file_the_report_cannot_write_is_one_line_and_exit_2(string blocked, string message)
    {
        var meta = files.Write(6f, [2]);
        // A directory with something in it stands where the file goes: no rename can replace it.
        Directory.CreateDirectory(Path.Combine(files.ReportDirectory, blocked, "in-the-way"));

        var (code, _, error) = Report(meta);

        Assert.Equal(LevelReportCommand.BadArguments, code);
        // Single fails on zero lines as well as on two, so this proves the one-line promise and
        // hands the line on.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("quarterturn: --report-levels \"" + files.ReportDirectory + "\": " + message, line, StringComparison.Ordinal);
        Assert.True(Directory.Exists(Path.Combine(files.ReportDirectory, blocked, "in-the-way")));
    }

    [Fact]
    public void A_worker_that_stops_answering_is_given_up_and_the_report_goes_on()
    {
        // Two levels, matching the two flagged lines counted below.
        var meta = files.Write(6f, [2], [2, 1]);
        // A "worker" that takes its first level and then stops itself, as SIGSTOP would stop it.
        var stopping = () => new System.Diagnostics.ProcessStartInfo("sh", ["-c", "read level; kill -STOP $$"])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // WorkerSilence is static: without the finally block, the two-second limit would leak into
        // later tests. The "2 s" in the expected message comes from this value.
        var silence = LevelReportCommand.WorkerSilence;
        LevelReportCommand.WorkerSilence = TimeSpan.FromSeconds(2);
        try
        {
            var (code, output, _) = Report(meta, stopping);

            Assert.True(code == LevelReportCommand.Flagged, output);
            Assert.Equal(2, output.Split('\n').Count(l => l.Contains("FLAGGED: not measured: its worker process stopped answering for 2 s", StringComparison.Ordinal)));
            Assert.True(File.Exists(Path.Combine(files.ReportDirectory, "index.html")));
        }
        finally
        {
            LevelReportCommand.WorkerSilence = silence;
        }
    }
}
