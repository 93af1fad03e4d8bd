/*
 * Starts the game as a separate process with a designer's meta file or level number, then checks
 * its exit code, output, log and the files it leaves. All tests but the window one go through
 * GameProcess.Run and read a finished result. The window test keeps the game open in an X session,
 * saves the watched file again and again, and follows the effect through WaitForLog. xUnit makes a
 * new instance for each case, so each has its own temporary folder, filled by Write and removed by
 * Dispose.
 */
using System.Diagnostics;
using Quarterturn.Desktop.Tests.Reliability;

namespace Quarterturn.Desktop.Tests.CommandLine;

/// <summary>A level designer's runs: --meta FILE and --level N, headless and in the window, with the file watched.</summary>
public sealed class DesignerRunTests : IDisposable
{
    // Level 3 of this file is one piece of two planes: nothing to tap, where the shipped level 3 needs taps.
    private const string OnePlaneLevel = "[LEVEL DATA]\nh\n3,0,1,0\n[END]\n[DIFFICULTY]\nh\n3,3,6,6,3,5\n[END]\n";

    private readonly string folder = Directory.CreateTempSubdirectory("quarterturn-designer-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Write(string name, string text)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Theory]
    [InlineData("--meta FILE", "junk\n", "the game would reject this meta file (line 1:")]
    [InlineData("--meta FILE", "", "the file is empty")]
    [InlineData("--meta FILE", "[LEVEL DATA]\nh\n3,0,1,0\n[END]\n[DIFFICULTY]\nh\n4,4,6,6,3,5\n[END]\n", "line 3: level 3 has no difficulty row")]
    [InlineData("--headless --autoplay --levels 0-3 --meta FILE", "junk\n", "the game would reject this meta file")]
    [InlineData("--level 100", null, "--level \"100\": expected a level from 0 to 99")]
    [InlineData("--level x", null, "expected a level from 0 to 99")]
    [InlineData("--headless --level 3", null, "need --autoplay and --levels A-B (or --level N)")]
    [InlineData("--headless --frames 9 --meta FILE", OnePlaneLevel, "need --autoplay and --levels A-B (or --level N)")]
    [InlineData("--headless --autoplay --levels 1-2 --level 3", null, "--level and --levels cannot go together")]
    [InlineData("--validate-meta FILE --meta FILE", OnePlaneLevel, "cannot go with --validate-meta")]
    [InlineData("--report-levels out --level 3", null, "--level cannot go with --report-levels")]
    [InlineData("--meta FILE --backend https://example.org", OnePlaneLevel, "cannot go with --backend")]
    [InlineData("--headless --autoplay --levels 1-2 --backend https://example.org", null, "--backend cannot go with --levels")]
    [InlineData("--edit FILE --level 5", OnePlaneLevel, "the file has no level 5 (it has 3)")]
    [InlineData("--edit FILE --autoplay", OnePlaneLevel, "goes only with --level N and the window's own options")]
    [InlineData("--edit FILE --meta FILE", OnePlaneLevel, "goes only with --level N and the window's own options")]
    [InlineData("--edit FILE", "[LEVEL DATA]\nh\n3,0,1,77\n[END]\n[DIFFICULTY]\nh\n3,3,6,6,3,5\n[END]\n", "--edit \"FILE\": the game would reject this meta file (line 3: level 3: piece code 77")]
    public void A_refused_designers_run_is_one_line_and_exit_code_2_before_anything_starts(string arguments, string? file, string message)
    {
        var meta = file is null ? "" : Write("levels.csv", file);
        var data = Path.Combine(folder, "data");
        // The path goes in before the split at spaces, so the temporary folder's path must hold no
        // space. Two FILE words in one case name the same file.
        var result = GameProcess.Run([.. arguments.Replace("FILE", meta, StringComparison.Ordinal).Split(' '), "--data-dir", data], underXvfb: false);

        Assert.True(result.ExitCode == 2, $"exit code {result.ExitCode}: {result.Error}");
        // Assert.Single hands back the one line it found, so this checks both that nothing else
        // was written to the error stream and what the line says.
        Assert.Contains(message.Replace("FILE", meta, StringComparison.Ordinal), Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        // The data directory is named but not made by the test, so finding it would mean that the
        // run got past its argument checks.
        Assert.False(Directory.Exists(data), "a refused run made its data directory");
    }

    [Theory]
    [InlineData("--meta")]
    [InlineData("--edit")]
    public void A_pipe_in_place_of_the_file_is_refused_at_once(string option)
    {
        // Opening a pipe for reading blocks until somebody opens it for writing, and nobody does
        // here. The game has to look at the kind of file before it opens it, or the run would
        // hang.
        var pipe = Path.Combine(folder, "levels.csv");
        using (var make = Process.Start("mkfifo", [pipe]))
        {
            // The pipe must exist before the game starts, or the game would report a missing file
            // instead.
            make.WaitForExit();
        }
        var clock = Stopwatch.StartNew();

        var result = GameProcess.Run([option, pipe, "--data-dir", Path.Combine(folder, "data")], underXvfb: false);

        Assert.True(result.ExitCode == 2, $"exit code {result.ExitCode}: {result.Error}");
        Assert.Contains("is not a regular file", Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"{clock.Elapsed}");
    }

    [Fact]
    public void Headless_levels_play_the_files_level_over_the_shipped_ones_with_its_warnings()
    {
        // In "3,0,1,0,4" the third number is the levelLength, 1, and the piece codes 0 and 4
        // follow. Only the 0 is played, so the warning counts one code too many and the run still
        // succeeds.
        var meta = Write("levels.csv", OnePlaneLevel.Replace("3,0,1,0", "3,0,1,0,4", StringComparison.Ordinal));

        var result = GameProcess.Run(["--headless", "--autoplay", "--levels", "2-4", "--meta", meta, "--data-dir", folder], underXvfb: false);

        Assert.True(result.ExitCode == 0, result.Output + result.Error);
        var lines = result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The warning comes before the results on standard output, which puts levels 2, 3 and 4 at
        // indexes 1 to 3.
        Assert.Equal(meta + ":line 3: warning: level 3: 1 piece code past its levelLength is not played; raise levelLength or remove the extra cells", lines[0]);
        // The shipped level 2 around it still needs its taps; the file's level 3 needs none.
        Assert.Matches("^level 2: passed, [1-9][0-9]* taps", lines[1]);
        Assert.StartsWith("level 3: passed, 0 taps", lines[2], StringComparison.Ordinal);
        Assert.StartsWith("level 4: passed", lines[3], StringComparison.Ordinal);
        Assert.Equal("3 passed, 0 failed", lines[^1]);
    }

    [Fact]
    public void A_designers_run_keeps_its_saves_apart_from_the_players()
    {
        var home = Path.Combine(folder, "home");
        // No --data-dir is given, so the game chooses the directory itself. HOME and the XDG
        // variables point it into the temporary folder, which keeps the run out of the real home
        // and lets the test see which name was chosen. A single --level plays that level alone,
        // hence the tally of 1.
        var result = GameProcess.Run(["--headless", "--autoplay", "--level", "3"], underXvfb: false, start =>
        {
            start.Environment["HOME"] = home;
            start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "share");
            start.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");
        });

        Assert.True(result.ExitCode == 0, result.Output + result.Error);
        Assert.Equal("1 passed, 0 failed", result.Output.Trim().Split('\n')[^1].Trim());
        Assert.True(File.Exists(Path.Combine(home, "share", "quarterturn-workshop", "data", "quarterturn.log")));
        Assert.False(Directory.Exists(Path.Combine(home, "share", "quarterturn")), "the player's data directory was made");
    }

    /// <summary>
    /// Saved again, the file's level is rebuilt in the running window; a broken save keeps the last good
    /// level, says why, and a good save after it is taken again.
    /// </summary>
    [XSessionFact]
    public void The_window_rebuilds_the_level_when_the_file_is_saved_and_keeps_it_when_a_save_is_broken()
    {
        // Declared before the game, the session is disposed after it, so the display outlives the
        // window.
        using var session = XSession.Start();
        var meta = Write("levels.csv", OnePlaneLevel);
        using var game = WindowedGame.Start(session, Path.Combine(folder, "game"), "--meta", meta, "--level", "3");
        // The first build is logged in the same words as later ones. Waiting for it makes sure the
        // game has read the first version before the file changes. Each good save has another
        // piece count (1, 3, 2), because earlier messages may still be in the log tail and would
        // satisfy a repeated text at once.
        WaitForLog(game, "level 3 built again: 1 pieces");

        File.WriteAllText(meta, OnePlaneLevel.Replace("3,0,1,0", "3,0,3,0,1,2", StringComparison.Ordinal));
        WaitForLog(game, "level 3 built again: 3 pieces");

        // Written in place, as an editor without atomic saves does.
        File.WriteAllText(meta, OnePlaneLevel.Replace("3,0,1,0", "3,0,2,0,-4", StringComparison.Ordinal));
        WaitForLog(game, "designer file refused, the last good one stays: --meta \"" + meta + "\": the game would reject this meta file (line 3: level 3: piece code -4");
        Assert.False(game.HasExited);

        // Saved atomically, as most editors do: a new file renamed over the old one.
        var temporary = Path.Combine(folder, "levels.csv.new");
        // The new file lies in the same folder, so the move is a rename within one file system. It
        // replaces the watched file with another one, and the watch has to survive that.
        File.WriteAllText(temporary, OnePlaneLevel.Replace("3,0,1,0", "3,0,2,1,0", StringComparison.Ordinal));
        File.Move(temporary, meta, overwrite: true);
        WaitForLog(game, "level 3 built again: 2 pieces");

        // The negated condition lets the refusal through and fails on any other unexpected line.
        Assert.DoesNotContain(game.UnexpectedLogLines(), l => !l.Contains("designer file refused", StringComparison.Ordinal));
        Assert.Equal(3, game.StoredLevel());
    }

    // Well within a second of a save in a quiet machine; generous for a loaded one.
    private static void WaitForLog(WindowedGame game, string text)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            // Checked before the log, so a game that has ended fails the test at once with its
            // exit code and error text, even if the awaited message was written.
            if (game.HasExited)
            {
                Assert.Fail($"the game ended (exit {game.WaitForExit(TimeSpan.Zero)}): {game.Error} {game.LogTail()}");
            }
            // The log may not exist yet just after the start; that counts as not found, and the
            // loop tries again.
            if (File.Exists(game.LogPath) && game.LogTail(200).Contains(text, StringComparison.Ordinal))
            {
                return;
            }
            Thread.Sleep(100);
        }
        Assert.Fail($"no \"{text}\" in the log: {game.LogTail()}");
    }
}
