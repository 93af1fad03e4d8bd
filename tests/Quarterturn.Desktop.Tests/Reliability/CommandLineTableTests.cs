/*
 * Runs the game with faulty command lines, replay files and data directories, and judges it by its
 * exit code and by what it prints on standard error. Bad arguments must end with 2, a replay or a
 * data directory that cannot be used with 1, and the complaint is a single line. xunit makes a new
 * instance for each case, so each gets a temporary folder of its own, which Dispose removes. The
 * runs go through GameProcess.Run, whose callback lets MoveDataDirectoryFirst and AsNobody rewrite
 * the start information.
 */
using System.Diagnostics;

namespace Quarterturn.Desktop.Tests.Reliability;

/// <summary>
/// Every option of the command line given wrongly (no value, a value of the wrong kind, out of range, an
/// unknown or repeated option, options that do not go together) is one line on standard error and exit
/// code 2; a data directory the game cannot write is one clear line and a failure exit code.
/// </summary>
public sealed class CommandLineTableTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quarterturn-cli-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // The cases CommandLineTests already has (--bogus, --size 12, --frames 0, --bench alone, --levels without
    // --headless, --levels 5-2, --backend ftp) are not repeated here.
    [Theory]
    // A value missing at the end of the line.
    [InlineData("--headless --frames 1 --size", "--size")]
    [InlineData("--headless --frames 1 --seed", "--seed")]
    [InlineData("--headless --frames", "--frames")]
    [InlineData("--headless --autoplay --levels", "--levels")]
    [InlineData("--frames 1 --screenshot", "--screenshot")]
    [InlineData("--validate-meta", "--validate-meta")]
    [InlineData("--headless --frames 1 --backend", "--backend")]
    [InlineData("--headless --frames 1 --data-dir", "--data-dir")]
    // Values of the wrong kind.
    [InlineData("--size abc", "expected WIDTHxHEIGHT")]
    [InlineData("--size 540x", "expected WIDTHxHEIGHT")]
    [InlineData("--size -5x10", "expected WIDTHxHEIGHT")]
    [InlineData("--size 540x960x3", "expected WIDTHxHEIGHT")]
    [InlineData("--seed abc", "expected a whole number")]
    [InlineData("--seed 1.5", "expected a whole number")]
    [InlineData("--frames abc", "at least 1")]
    [InlineData("--frames 1e3", "at least 1")]
    [InlineData("--levels abc --headless --autoplay", "expected FIRST-LAST")]
    [InlineData("--levels 0- --headless --autoplay", "expected FIRST-LAST")]
    [InlineData("--screenshot shot.jpg", "must end in .png")]
    [InlineData("--backend notaurl", "--backend needs an https address")]
    [InlineData("--verbose=3", "'3'")]
    // Out of range.
    [InlineData("--size 63x960", "between 64 and 16384")]
    [InlineData("--size 100000x100000", "between 64 and 16384")]
    [InlineData("--size 99999999999x960", "expected WIDTHxHEIGHT")]
    [InlineData("--seed 99999999999", "expected a whole number")]
    [InlineData("--frames -1", "at least 1")]
    [InlineData("--frames 99999999999", "at least 1")]
    [InlineData("--levels 0-100 --headless --autoplay", "the levels go from 0 to 99")]
    [InlineData("--levels 100 --headless --autoplay", "the levels go from 0 to 99")]
    [InlineData("--levels 0-99999999999 --headless --autoplay", "expected FIRST-LAST")]
    // Unknown, misspelt and stray words; repeated options.
    [InlineData("--Size 540x960", "--Size")]
    [InlineData("-x", "'-x'")]
    [InlineData("play", "'play'")]
    [InlineData("--fullscreen yes", "'yes'")]
    [InlineData("--headless --frames 5 --frames 6", "--frames")]
    [InlineData("--headless --frames 1 --frames", "--frames is given more than once")]
    [InlineData("--headless --frames 1 --seed 1 --seed=2", "--seed")]
    // Options that do not go together, and files that are not there.
    [InlineData("--headless", "--headless needs --frames N or --levels A-B")]
    [InlineData("--headless --autoplay", "--headless needs --frames N or --levels A-B")]
    [InlineData("--screenshot x.png --headless --frames 5", "cannot go with --headless")]
    [InlineData("--screenshot /nonexistent/dir/x.png", "does not exist")]
    [InlineData("--validate-meta /nonexistent.csv", "no such file")]
    [InlineData("--validate-meta /tmp", "no such file")]
    // Runs: the window's frame rate cap, replays written and played.
    [InlineData("--fps", "--fps")]
    [InlineData("--fps 5", "expected a frame rate from 10 to 1000")]
    [InlineData("--fps 99999999999", "expected a frame rate from 10 to 1000")]
    [InlineData("--fps 60 --headless --frames 5", "--fps needs a window")]
    [InlineData("--record /nonexistent/dir --headless --frames 5", "no such directory")]
    [InlineData("--replay /nonexistent.replay --headless", "no such file")]
    [InlineData("--replay /tmp --headless", "no such file")]
    [InlineData("--replay /etc/hostname --autoplay", "cannot go with --autoplay or --levels")]
    [InlineData("--replay /etc/hostname --level 3", "cannot go with --edit, --level or --meta")]
    public void A_malformed_command_line_gets_one_line_and_exit_code_2(string arguments, string message)
    {
        // A row is cut at its spaces, so a value in the table cannot contain one, and quotes would
        // reach the game as they stand.
        var result = GameProcess.Run([.. arguments.Split(' '), "--data-dir", Path.Combine(folder, "data")], underXvfb: false,
            start => MoveDataDirectoryFirst(start));

        Assert.True(result.ExitCode == 2, $"exit code {result.ExitCode}: {result.Error}");
        var lines = result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One complaint is expected even where a row offers several: "--replay /etc/hostname
        // --level 3" must be refused for the options that clash, although that file is no replay
        // either.
        var line = Assert.Single(lines);
        // The fragment tells the kinds of fault apart: 63x960 has to be refused for its range,
        // 99999999999x960 for its form.
        Assert.Contains(message, line, StringComparison.Ordinal);
        // .NET starts the frames of a printed stack trace this way, so an unhandled exception
        // cannot pass for a message.
        Assert.DoesNotContain("   at ", result.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The three texts go wrong at different depths: the first has no header, the second stops
    /// after its level line, and the third has its lines through to the taps but carries the
    /// fingerprint of other levels.
    /// </summary>
    [Theory]
    [InlineData("garbage\n", "not a replay file of this game")]
    [InlineData("quarterturn-replay 1\nmeta 0123456789abcdef\nlevel 7\n", "the file ends before its \"seed\" line")]
    [InlineData("quarterturn-replay 1\nmeta 0123456789abcdef\nlevel 3\nseed 1 16\nfailures 0\nheight 0\npath 0 0 0 0 0 0 1\nrunner 0 0 0 0 0 0 1\nend finished 10 0 0 0 0\ntaps 0\n",
        "it was recorded with other levels (meta fingerprint 0123456789abcdef")]
    public void A_replay_that_cannot_be_played_is_one_line_and_exit_code_1(string text, string message)
    {
        Directory.CreateDirectory(folder);
        var replay = Path.Combine(folder, "bad.replay");
        File.WriteAllText(replay, text);
        foreach (var window in new[] { false, true })
        {
            // Without Xvfb only the headless half is checked, and the test can still pass.
            if (window && !GameProcess.XvfbAvailable)
            {
                continue;
            }
            string[] arguments = window ? ["--replay", replay] : ["--replay", replay, "--headless"];
            var result = GameProcess.Run([.. arguments, "--data-dir", Path.Combine(folder, "data")], underXvfb: window);
            Assert.True(result.ExitCode == 1, $"exit code {result.ExitCode}: {result.Error}");
            var line = Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(message, line, StringComparison.Ordinal);
            // The line has to name the option and the file before the reason, the same with a
            // window and without.
            Assert.StartsWith($"quarterturn: --replay {replay}: ", line, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void An_empty_data_directory_name_is_refused()
    {
        // The table above cannot hold this case, since each of its rows already gets a --data-dir
        // with a real path.
        var result = GameProcess.Run(["--headless", "--frames", "1", "--data-dir", ""], underXvfb: false);

        Assert.Equal(2, result.ExitCode);
        Assert.Equal("quarterturn: --data-dir needs a directory", result.Error.Trim());
    }

    [Theory]
    [InlineData("read-only directory")]
    [InlineData("read-only data folder inside it")]
    public void A_data_directory_the_player_cannot_write_is_one_clear_line_and_exit_code_1(string shape)
    {
        // In the first shape the target does not exist yet and its parent refuses new entries. In
        // the second the target itself is writable and only the "data" folder inside it is not.
        var target = Path.Combine(folder, "game");
        if (shape == "read-only directory")
        {
            Directory.CreateDirectory(folder);
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
                | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        }
        else
        {
            target = folder;
            // C# has no octal literals: 0x1FF is 0777, everything for everyone, and 0x16D below is
            // 0555, read and enter without write. A new temporary directory is private to its
            // owner, so without this the user "nobody" could not even enter it.
            File.SetUnixFileMode(folder, (UnixFileMode)0x1FF);
            Directory.CreateDirectory(Path.Combine(folder, "data"));
            File.SetUnixFileMode(Path.Combine(folder, "data"), (UnixFileMode)0x16D);
        }
        try
        {
            // Root may write anywhere; the game is run as an ordinary user instead where that can be done.
            var asUser = Environment.UserName == "root";
            // Permission bits do not stop root, so without setpriv the expected refusal would not
            // come and the case ends here without checking anything. The finally block still runs.
            if (asUser && !File.Exists("/usr/bin/setpriv"))
            {
                return;
            }
            var result = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", target], underXvfb: false, start =>
            {
                if (asUser)
                {
                    AsNobody(start);
                }
            });

            Assert.Equal(1, result.ExitCode);
            var line = Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("quarterturn: cannot use the data directory ", line, StringComparison.Ordinal);
            // Ties the refusal to permissions, so that another fault with the directory does not
            // satisfy the test.
            Assert.Contains("denied", line, StringComparison.Ordinal);
        }
        finally
        {
            // Gives the write permission back however the test ended, because Dispose deletes the
            // entries of these folders afterwards and an ordinary user could not.
            File.SetUnixFileMode(folder, (UnixFileMode)0x1FF);
            if (Directory.Exists(Path.Combine(folder, "data")))
            {
                File.SetUnixFileMode(Path.Combine(folder, "data"), (UnixFileMode)0x1FF);
            }
        }
    }

    // The table's own --data-dir goes first, so that a case may end on an option that wants a value.
    private static void MoveDataDirectoryFirst(ProcessStartInfo start)
    {
        var arguments = start.ArgumentList;
        var count = arguments.Count;
        // Takes the last two arguments off, from the end so that the indexes still fit, and puts
        // them back behind the first: [P, --frames, 1, --size, --data-dir, D] becomes [P,
        // --data-dir, D, --frames, 1, --size]. Left at the end, "--data-dir" would follow --size
        // and could be read as its value.
        var directory = arguments[count - 1];
        arguments.RemoveAt(count - 1);
        arguments.RemoveAt(count - 2);
        arguments.Insert(1, "--data-dir");
        arguments.Insert(2, directory);
    }

    // Runs the game as the unprivileged user "nobody" (the built game and dotnet are readable by everyone).
    private static void AsNobody(ProcessStartInfo start)
    {
        var program = start.FileName;
        // A copy, because Clear below empties the very list the start information holds.
        var arguments = start.ArgumentList.ToList();
        start.FileName = "/usr/bin/setpriv";
        start.ArgumentList.Clear();
        // The options belong to setpriv and end at the program's name; what follows is passed on
        // to the program. Clearing the groups drops root's supplementary groups, which a change of
        // user and group id alone would leave in place.
        foreach (var argument in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", program })
        {
            start.ArgumentList.Add(argument);
        }
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        // setpriv keeps the environment, so HOME would still be root's, where this user normally
        // may not write. The temporary folder is open to it.
        start.Environment["HOME"] = Path.GetTempPath();
        start.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
    }
}
