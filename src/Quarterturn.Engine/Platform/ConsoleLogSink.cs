namespace Quarterturn.Engine.Platform;

/// <summary>Every log line on standard error (for --verbose).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Writes the line to standard error.</summary>
    public void WriteLine(string line) => Console.Error.WriteLine(line);

    /// <summary>Flushes standard error.</summary>
    public void Flush() => Console.Error.Flush();
}
