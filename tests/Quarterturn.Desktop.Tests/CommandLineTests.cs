/*
 * Runs the executable without a virtual display and checks its exit code, its output and the files
 * it writes. Wrong arguments must end with code 2 and a missing display with 3, each with a short
 * message, while headless play and level reports must end with 0. Every run gets the test's own
 * temporary folder as --data-dir, so nothing is shared between cases, and Dispose removes it
 * afterwards.
 */
namespace Quarterturn.Desktop.Tests;

/// <summary>What the executable answers to wrong command lines and to a machine without a display.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quarterturn-test-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Each row pairs a command line, split at spaces, with a fragment of the message it must
    /// produce. The fragment names the broken rule, so a refusal for some other reason fails the
    /// case.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--size 12", "expected WIDTHxHEIGHT")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--bench", "--bench needs --frames N")]
    [InlineData("--levels 0-3", "--levels needs --headless --autoplay")]
    [InlineData("--bench-pieces 30", "--bench-pieces needs --bench")]
    [InlineData("--bench --frames 9 --bench-pieces 0", "a number of path pieces from 1 to 100000")]
    [InlineData("--levels 5-2 --headless --autoplay", "the first level must not come after the last")]
    [InlineData("--backend ftp://example.org", "--backend needs an https address")]
    [InlineData("--meta levels.csv", "--meta \"levels.csv\": no such file")]
    [InlineData("--report-worker", "only for the level report's own use")]
    [InlineData("--report-levels out --meta no-such-file.csv", "no such file")]
    public void A_bad_command_line_gets_one_line_and_exit_code_2(string arguments, string message)
    {
        var result = GameProcess.Run([.. arguments.Split(' '), "--data-dir", folder], underXvfb: false);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains(message, result.Error, StringComparison.Ordinal);
        Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Headless_autoplay_plays_the_asked_levels_and_closes_with_the_tally()
    {
        // The range includes both ends: 0-2 is three levels, which the closing tally has to match.
        var result = GameProcess.Run(["--headless", "--autoplay", "--levels", "0-2", "--data-dir", folder], underXvfb: false);

        Assert.Equal(0, result.ExitCode);
        var lines = result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith("level 0: passed", lines[0], StringComparison.Ordinal);
        Assert.Equal("3 passed, 0 failed", lines[^1]);
    }

    [Fact]
    public void The_level_report_spreads_the_levels_over_workers_and_gathers_them()
    {
        var meta = Path.Combine(folder, "two.csv");
        // One difficulty row starting 0,1 covers both levels. The third number of a level row is
        // its length, so "1,0,2,2,1" is level 1 with two pieces, coded 2 and 1, as the report line
        // below repeats.
        File.WriteAllText(meta, "[LEVEL DATA]\nh\n0,0,1,2\n1,0,2,2,1\n[END]\n[DIFFICULTY]\nh\n0,1,6,6,3,5\n[END]\n");
        var report = Path.Combine(folder, "report");

        var result = GameProcess.Run(["--report-levels", report, "--meta", meta, "--data-dir", folder], underXvfb: false);

        Assert.Equal(0, result.ExitCode);
        // Redirected output gets plain progress lines, then a line per level and the verdict.
        Assert.Contains("measured level 1 (", result.Output, StringComparison.Ordinal);
        Assert.Contains("level 1: speed 6.0, 2 pieces, 2 taps, narrowest window 1.38 s", result.Output, StringComparison.Ordinal);
        Assert.Contains("verdict: nothing flagged in 2 levels", result.Output, StringComparison.Ordinal);
        // The table has one line more than there are levels: 2 + 1 here, 100 + 1 for the shipped
        // levels.
        Assert.Equal(3, File.ReadAllLines(Path.Combine(report, "levels.csv")).Length);
        // The size limit, in bytes, catches a picture that was created but left empty or nearly
        // so; the name is passed along so that a failure tells which one.
        Assert.All(new[] { "difficulty.png", "level-000.png", "level-001.png" }, name => Assert.True(new FileInfo(Path.Combine(report, name)).Length > 10_000, name));
    }

    [Fact]
    public void The_shipped_levels_are_reported_with_nothing_flagged()
    {
        var report = Path.Combine(folder, "shipped");

        // Without --meta the report covers the shipped levels.
        var result = GameProcess.Run(["--report-levels", report, "--data-dir", folder], underXvfb: false);

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("verdict: nothing flagged in 100 levels", result.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("FLAGGED", result.Output, StringComparison.Ordinal);
        Assert.Equal(101, File.ReadAllLines(Path.Combine(report, "levels.csv")).Length);
        // The pattern counts the level pictures alone and passes over difficulty.png.
        Assert.Equal(100, Directory.GetFiles(report, "level-*.png").Length);
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_with_3()
    {
        // The machine running the tests may have a display of its own, so both variables are taken
        // out of the child's environment; with either one left, the game could open a window.
        var result = GameProcess.Run(["--frames", "5", "--data-dir", folder], underXvfb: false, start =>
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        });

        Assert.Equal(3, result.ExitCode);
        Assert.Equal("no display: set DISPLAY or run under xvfb-run", result.Error.Trim());
    }

    [Fact]
    public void A_data_directory_that_cannot_be_made_is_one_clear_line_not_a_stack_trace()
    {
        // An ordinary file sits where the directory is asked for, so no directory can be made
        // there or below it. This fails whatever rights the user has, which a permission change
        // would not guarantee.
        var blocker = Path.Combine(folder, "a-file");
        File.WriteAllText(blocker, "");

        var result = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", blocker], underXvfb: false);

        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains("cannot use the data directory", result.Error, StringComparison.Ordinal);
        // A stack trace would add lines and break the count of one.
        Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_headless_run_steps_its_frames_and_keeps_its_log_in_the_data_directory()
    {
        var result = GameProcess.Run(["--headless", "--frames", "120", "--seed", "7", "--data-dir", folder], underXvfb: false);

        Assert.True(result.ExitCode == 0, result.Error);
        // The log lies in a "data" folder below the directory given with --data-dir. The seed in
        // it shows that the option reached the game.
        var log = File.ReadAllText(Path.Combine(folder, "data", "quarterturn.log"));
        Assert.Contains("seed 7", log, StringComparison.Ordinal);
    }
}
