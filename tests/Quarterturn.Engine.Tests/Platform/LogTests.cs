/*
 * Checks the path of a log line from Log through its sinks to the text in the file and back
 * through the parser. Log is static, so the constructor and Dispose clear its tail and set the
 * level to Info, and a test that adds a sink takes it off again in a finally block. FileLogSink is
 * tried in a temporary folder of the test's own, also with directories where its files should go.
 * KeptLines is a sink in memory that shows what Log hands on.
 */
using Quarterturn.Engine.Platform;

namespace Quarterturn.Engine.Tests.Platform;

/// <summary>Log levels, the line a person reads, and the log file at its cap and with things in its way.</summary>
public sealed class LogTests : IDisposable
{
    /// <summary>
    /// Milliseconds and an offset other than zero, so that losing either one shows in the text and
    /// in the parsed time.
    /// </summary>
    private static readonly DateTimeOffset Moment = new(2027, 1, 5, 6, 10, 0, 250, TimeSpan.FromHours(1));

    private readonly string folder = Directory.CreateTempSubdirectory("quarterturn-log-").FullName;

    public LogTests()
    {
        Log.ClearTail();
        Log.MinimumLevel = LogLevel.Info;
    }

    public void Dispose()
    {
        Log.MinimumLevel = LogLevel.Info;
        Log.ClearTail();
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData(LogLevel.Info, "level 3 started", "2027-01-05T06:10:00.250+01:00 INFO  level 3 started")]
    [InlineData(LogLevel.Debug, "MovePlayer", "2027-01-05T06:10:00.250+01:00 DEBUG MovePlayer")]
    [InlineData(LogLevel.Warning, "", "2027-01-05T06:10:00.250+01:00 WARN  ")]
    // Every line of a message carries the time and level, whatever ends its lines; a closing break adds no empty line.
    [InlineData(LogLevel.Error, "stopped\n   at Run()", "2027-01-05T06:10:00.250+01:00 ERROR stopped\n2027-01-05T06:10:00.250+01:00 ERROR    at Run()")]
    [InlineData(LogLevel.Info, "a\r\nb\rc\n", "2027-01-05T06:10:00.250+01:00 INFO  a\n2027-01-05T06:10:00.250+01:00 INFO  b\n2027-01-05T06:10:00.250+01:00 INFO  c")]
    public void A_line_reads_time_level_message_and_the_file_holds_the_same_bytes(LogLevel level, string message, string expected)
    {
        // The level is padded to five characters and followed by a space, which is why an empty
        // warning ends in two spaces after WARN.
        Assert.Equal(expected, LogLine.Format(level, Moment, message));

        using var bytes = new MemoryStream();
        // A single byte is too small for any of these lines, so WriteUtf8 has to manage with a
        // buffer that starts out short; it is passed by ref so that a larger one can take its
        // place.
        var scratch = new byte[1];
        LogLine.WriteUtf8(bytes, level, Moment, message, ref scratch);
        Assert.Equal(expected + "\n", System.Text.Encoding.UTF8.GetString(bytes.ToArray()));

        foreach (var line in expected.Split('\n'))
        {
            // Each line of a split message must parse by itself, with the time and level of the
            // whole.
            Assert.True(LogLine.TryParse(line, out var time, out var parsedLevel, out _), line);
            Assert.Equal((Moment, level), (time, parsedLevel));
        }
    }

    /// <summary>
    /// The three fail for different reasons: no time at all, a time in another form, and a good
    /// time before a level that is not known.
    /// </summary>
    [Theory]
    [InlineData("MovePlayer")]
    [InlineData("2027-01-05 06:10:00 INFO  no T and no offset")]
    [InlineData("2027-01-05T06:10:00.250+01:00 NOTE  an unknown level")]
    public void What_is_not_a_log_line_does_not_parse_as_one(string line) =>
        Assert.False(LogLine.TryParse(line, out _, out _, out _));

    [Fact]
    public void Debug_lines_reach_nothing_by_default_and_everything_once_asked_for()
    {
        var sink = new KeptLines();
        Log.AddSink(sink);
        try
        {
            Log.Debug("MovePlayer");
            Log.Write("level 0 started");
            Assert.False(Log.Contains("MovePlayer"));
            // The list holds the Info line alone, so the debug line before it was stopped ahead of
            // the sink and not just kept out of the tail.
            Assert.Equal([(LogLevel.Info, "level 0 started")], sink.Lines);

            Log.MinimumLevel = LogLevel.Debug;
            Log.Debug("MovePlayer");
            Assert.True(Log.Contains("MovePlayer"));
            Assert.Equal((LogLevel.Debug, "MovePlayer"), sink.Lines[^1]);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void A_line_into_the_log_file_allocates_nothing_once_warm()
    {
        using var file = new FileLogSink(Path.Combine(folder, "quarterturn.log"));
        Log.AddSink(file);
        try
        {
            // The first 100 lines pay for what is allocated once, such as buffers growing to size;
            // the measured 1000 must then add exactly 0 bytes. The counter covers this thread
            // only.
            for (var i = 0; i < 100; i++)
            {
                Log.Write("MovePlayer Bridge");
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 1000; i++)
            {
                Log.Write("MovePlayer Bridge");
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            Log.RemoveSink(file);
        }
    }

    [Fact]
    public void Past_the_cap_with_a_directory_at_the_rolled_name_logging_goes_on_and_says_what_it_dropped()
    {
        var path = Path.Combine(folder, "quarterturn.log");
        var rolled = FileLogSink.RolledPath(path);
        // A directory with a file in it stands where the full log would be moved, so rolling
        // cannot succeed and must not harm what is inside.
        Directory.CreateDirectory(rolled);
        File.WriteAllText(Path.Combine(rolled, "keep.txt"), "the player's");
        const int Lines = 400;
        // A line takes 46 bytes with its time, level and break, so 400 lines come to about 18 kB
        // against a cap of 4096 and the cap is reached several times. The block closes the sink
        // before the file is read.
        using (var sink = new FileLogSink(path, capBytes: 4096))
        {
            for (var i = 0; i < Lines; i++)
            {
                sink.WriteLine($"line {i:D4}");
                sink.Flush();
            }
        }

        // A line that does not parse is kept with a prefix instead of being skipped, so it breaks
        // the comparison below and shows up in the failure.
        var messages = File.ReadAllLines(path).Select(line => LogLine.TryParse(line, out _, out _, out var message) ? message : "unparsed: " + line).ToList();
        // The last lines are all there, in order, after a note that says how many went before them.
        Assert.Equal($"line {Lines - 1:D4}", messages[^1]);
        var note = Assert.Single(messages, message => message.Contains("dropped", StringComparison.Ordinal));
        // The note comes first in the file and opens with the number of dropped lines, which is
        // what the parse below reads up to the first space.
        Assert.Equal(0, messages.IndexOf(note));
        Assert.Contains("is a directory", note, StringComparison.Ordinal);
        var dropped = int.Parse(note.AsSpan(0, note.IndexOf(' ', StringComparison.Ordinal)), System.Globalization.CultureInfo.InvariantCulture);
        // Nothing goes unsaid: after the note every line from the first one kept to the last is there.
        var first = int.Parse(messages[1].AsSpan("line ".Length), System.Globalization.CultureInfo.InvariantCulture);
        // The first kept number is read from the file, as it depends on where the cap fell; from
        // there to 399 no line may be missing or out of order.
        Assert.Equal(Enumerable.Range(first, Lines - first).Select(i => $"line {i:D4}"), messages.Skip(1));
        Assert.True(dropped > 0, note);
        Assert.Equal("the player's", File.ReadAllText(Path.Combine(rolled, "keep.txt")));
    }

    [Fact]
    public void A_directory_at_the_log_s_name_leaves_the_launch_without_a_file_and_says_why()
    {
        var path = Path.Combine(folder, "quarterturn.log");
        Directory.CreateDirectory(path);
        using var sink = new FileLogSink(path);

        // The constructor does not throw when the file cannot be opened; it leaves the reason in
        // OpenProblem, and the sink still takes lines and a flush.
        Assert.Contains("is a directory", sink.OpenProblem, StringComparison.Ordinal);
        for (var i = 0; i < 10_000; i++)
        {
            sink.WriteLine("nowhere to go");
        }
        sink.Flush();
        Assert.True(Directory.Exists(path));
        // Nothing may be written inside the directory in place of the log either.
        Assert.Empty(Directory.GetFileSystemEntries(path));
    }

    /// <summary>
    /// Keeps level and message and drops the time, which changes from run to run. Lines are in
    /// memory at once, so Flush has nothing to do.
    /// </summary>
    private sealed class KeptLines : ILogSink
    {
        public List<(LogLevel, string)> Lines { get; } = [];

        public void WriteLine(string line) => Lines.Add((LogLevel.Info, line));

        public void Write(LogLevel level, DateTimeOffset time, string message) => Lines.Add((level, message));

        public void Flush()
        {
        }
    }
}
