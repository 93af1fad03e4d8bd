namespace Quarterturn.Engine.Platform;

/// <summary>Every log line on standard error (for --verbose).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void WriteLine(string line) => Console.Error.WriteLine(line);

    public void Flush() => Console.Error.Flush();
}
