namespace Quarterturn.Engine.Platform;

/// <summary>Every log line on standard error, with its time and level (for --verbose).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Writes the message to standard error as an info line.</summary>
    public void WriteLine(string line) => Write(LogLevel.Info, DateTimeOffset.Now, line);

    /// <summary>Writes the message to standard error with its time and level.</summary>
    public void Write(LogLevel level, DateTimeOffset time, string message) => Console.Error.WriteLine(LogLine.Format(level, time, message));

    /// <summary>Flushes standard error.</summary>
    public void Flush() => Console.Error.Flush();
}
