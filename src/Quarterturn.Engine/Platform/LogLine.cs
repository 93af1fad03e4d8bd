using System.Text;

namespace Quarterturn.Engine.Platform;

/// <summary>
/// How a log line reads on disk and on the console: the local time to the millisecond with its offset from
/// UTC, the level, the message ("2027-01-05T06:10:00.250+01:00 INFO  level 3 started"). A message of several
/// lines gets the same time and level on each, so that every line of the log says when and how much it
/// matters, and no text inside a message can pass itself off as a line of its own.
/// </summary>
public static class LogLine
{
    /// <summary>The characters before the message: time, a space, the level padded to five, a space.</summary>
    public const int PrefixLength = 29 + 1 + 5 + 1;

    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fffzzz";

    /// <summary>The level's name as it stands in a line, padded to five characters.</summary>
    public static string Name(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };

    /// <summary>The whole text of <paramref name="message"/> as lines, each with its time and level.</summary>
    public static string Format(LogLevel level, DateTimeOffset time, string message)
    {
        var text = new StringBuilder(PrefixLength + message.Length + 1);
        var prefix = Prefix(level, time);
        var start = 0;
        while (true)
        {
            var end = message.AsSpan(start).IndexOfAny('\r', '\n');
            text.Append(prefix).Append(message.AsSpan(start, end < 0 ? message.Length - start : end));
            if (end < 0)
            {
                return text.ToString();
            }
            start += end + (message[start + end] == '\r' && start + end + 1 < message.Length && message[start + end + 1] == '\n' ? 2 : 1);
            if (start >= message.Length)
            {
                return text.ToString();
            }
            text.Append('\n');
        }
    }

    /// <summary>
    /// Writes <paramref name="message"/> as UTF-8 lines into <paramref name="output"/>, each with its time and level
    /// and a closing line feed; allocates nothing once <paramref name="scratch"/> is large enough for the message.
    /// </summary>
    public static void WriteUtf8(Stream output, LogLevel level, DateTimeOffset time, string message, ref byte[] scratch)
    {
        Span<byte> prefix = stackalloc byte[PrefixLength + 8];
        var prefixLength = Utf8Prefix(prefix, level, time);
        var start = 0;
        while (true)
        {
            var end = message.AsSpan(start).IndexOfAny('\r', '\n');
            var part = message.AsSpan(start, end < 0 ? message.Length - start : end);
            output.Write(prefix[..prefixLength]);
            var most = Encoding.UTF8.GetMaxByteCount(part.Length);
            if (scratch.Length < most)
            {
                scratch = new byte[Math.Max(most, scratch.Length * 2)];
            }
            var count = Encoding.UTF8.GetBytes(part, scratch);
            output.Write(scratch, 0, count);
            output.WriteByte((byte)'\n');
            if (end < 0)
            {
                return;
            }
            start += end + (message[start + end] == '\r' && start + end + 1 < message.Length && message[start + end + 1] == '\n' ? 2 : 1);
            if (start >= message.Length)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Splits a line of the log into its time, level and message; false for a line that is not one
    /// (for the tools and tests that read the log back).
    /// </summary>
    public static bool TryParse(string line, out DateTimeOffset time, out LogLevel level, out string message)
    {
        time = default;
        level = LogLevel.Info;
        message = "";
        if (line.Length < PrefixLength || line[29] != ' ' || line[35] != ' '
            || !DateTimeOffset.TryParseExact(line.AsSpan(0, 29), TimeFormat, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out time))
        {
            return false;
        }
        var name = line.AsSpan(30, 5);
        for (var candidate = LogLevel.Debug; candidate <= LogLevel.Error; candidate++)
        {
            if (name.SequenceEqual(Name(candidate)))
            {
                level = candidate;
                message = line[PrefixLength..];
                return true;
            }
        }
        return false;
    }

    private static string Prefix(LogLevel level, DateTimeOffset time) =>
        time.ToString(TimeFormat, System.Globalization.CultureInfo.InvariantCulture) + " " + Name(level) + " ";

    private static int Utf8Prefix(Span<byte> prefix, LogLevel level, DateTimeOffset time)
    {
        time.TryFormat(prefix, out var written, TimeFormat, System.Globalization.CultureInfo.InvariantCulture);
        prefix[written++] = (byte)' ';
        foreach (var c in Name(level))
        {
            prefix[written++] = (byte)c;
        }
        prefix[written++] = (byte)' ';
        return written;
    }
}
