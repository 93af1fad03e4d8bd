/*
 * Plays headless runs in a temporary folder and reads the log file once the process has ended,
 * taking each line apart with LogLine.TryParse. The tests cover the default level, the two ways to
 * ask for debug lines, and a log path that cannot be opened as a file.
 */
using Quarterturn.Engine.Platform;

namespace Quarterturn.Desktop.Tests;

/// <summary>The game's log file as a person reads it after a run: times, levels, a line per level, no per-frame noise.</summary>
public sealed class GameLogTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quarterturn-log-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string LogPath => Path.Combine(folder, "data", "quarterturn.log");

    [Fact]
    public void Every_line_has_its_time_and_level_and_the_default_log_has_the_levels_but_not_the_runner_s_steps()
    {
        // A second of margin on both sides allows for coarser times in the log: 12:00:05.8 written
        // as 12:00:05 would still be in range.
        var before = DateTimeOffset.Now.AddSeconds(-1);
        var result = GameProcess.Run(["--headless", "--autoplay", "--levels", "0-1", "--data-dir", folder], underXvfb: false);
        var after = DateTimeOffset.Now.AddSeconds(1);

        Assert.True(result.ExitCode == 0, result.Error);
        var messages = new List<string>();
        foreach (var line in File.ReadAllLines(LogPath))
        {
            // Every line must parse, so a message that ran over several lines would fail here.
            Assert.True(LogLine.TryParse(line, out var time, out var level, out var message), "not a log line: " + line);
            Assert.InRange(time, before, after);
            Assert.NotEqual(LogLevel.Debug, level);
            messages.Add(message);
        }
        Assert.DoesNotContain(messages, message => message.StartsWith("MovePlayer", StringComparison.Ordinal));
        Assert.Contains("level 0 started", messages);
        Assert.Contains(messages, message => message.StartsWith("level 1 finished: ", StringComparison.Ordinal) && message.EndsWith(", 100%", StringComparison.Ordinal));
    }

    /// <summary>
    /// The setting comes in two forms: an option, added to the arguments, or NAME=value, put into
    /// the child's environment.
    /// </summary>
    [Theory]
    [InlineData("--verbose")]
    [InlineData("QUARTERTURN_LOG_LEVEL=debug")]
    public void Verbose_or_the_setting_puts_the_runner_s_steps_in_as_debug_lines(string asked)
    {
        var arguments = new List<string> { "--headless", "--autoplay", "--levels", "0-0", "--data-dir", folder };
        if (asked.StartsWith("--", StringComparison.Ordinal))
        {
            arguments.Add(asked);
        }
        var result = GameProcess.Run(arguments, underXvfb: false, start =>
        {
            if (asked.Contains('=', StringComparison.Ordinal))
            {
                // Split at the first equals sign: the name is QUARTERTURN_LOG_LEVEL and the value
                // debug.
                start.Environment[asked[..asked.IndexOf('=', StringComparison.Ordinal)]] = asked[(asked.IndexOf('=', StringComparison.Ordinal) + 1)..];
            }
        });

        Assert.True(result.ExitCode == 0, result.Error);
        var steps = Array.FindAll(File.ReadAllLines(LogPath), line => LogLine.TryParse(line, out _, out var level, out var message) && level == LogLevel.Debug && message == "MovePlayer");
        // A run of one level logs a step again and again, so a handful of lines would not be
        // enough.
        Assert.True(steps.Length > 100, $"{steps.Length} steps logged");
    }

    [Fact]
    public void A_directory_at_the_log_s_name_is_played_around_with_one_line_saying_so()
    {
        // This makes the data folder as well, with a directory where the log file belongs. The
        // file inside shows afterwards whether the game cleared the directory away to make room.
        Directory.CreateDirectory(LogPath);
        File.WriteAllText(Path.Combine(LogPath, "keep.txt"), "the player's");

        var result = GameProcess.Run(["--headless", "--autoplay", "--frames", "600", "--data-dir", folder], underXvfb: false);

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("no log file this time", result.Error, StringComparison.Ordinal);
        // Lines of a .NET stack trace start with this text.
        Assert.DoesNotContain("   at ", result.Error, StringComparison.Ordinal);
        Assert.Equal("the player's", File.ReadAllText(Path.Combine(LogPath, "keep.txt")));
        // The game played and saved as ever.
        Assert.True(File.Exists(Path.Combine(folder, "data", "prefs.json")));
    }
}
