namespace Quarterturn.Engine.Platform;

/// <summary>Where log lines go besides the in-memory tail.</summary>
public interface ILogSink
{
    void WriteLine(string line);

    void Flush();
}

/// <summary>
/// The diagnostic log: plain lines without levels. The last lines are kept in memory (tests read them);
/// sinks (a buffered file, the console) get every line.
/// </summary>
public static class Log
{
    private const int TailCapacity = 512;
    private static readonly string[] Tail = new string[TailCapacity];
    private static readonly List<ILogSink> Sinks = new(2);
    private static int tailHead;
    private static int tailCount;

    /// <summary>How many lines have been written since the last reset.</summary>
    public static long LineCount { get; private set; }

    public static void Write(string line)
    {
        LineCount++;
        Tail[tailHead] = line;
        tailHead = (tailHead + 1) % TailCapacity;
        if (tailCount < TailCapacity)
        {
            tailCount++;
        }
        for (var i = 0; i < Sinks.Count; i++)
        {
            Sinks[i].WriteLine(line);
        }
    }

    /// <summary>The most recent lines, oldest first.</summary>
    public static List<string> RecentLines()
    {
        var lines = new List<string>(tailCount);
        for (var i = 0; i < tailCount; i++)
        {
            lines.Add(Tail[(tailHead - tailCount + i + TailCapacity) % TailCapacity]);
        }
        return lines;
    }

    /// <summary>True when one of the recent lines equals <paramref name="line"/>.</summary>
    public static bool Contains(string line)
    {
        for (var i = 0; i < tailCount; i++)
        {
            if (Tail[(tailHead - tailCount + i + TailCapacity) % TailCapacity] == line)
            {
                return true;
            }
        }
        return false;
    }

    public static void AddSink(ILogSink sink) => Sinks.Add(sink);

    public static void RemoveSink(ILogSink sink) => Sinks.Remove(sink);

    public static void Flush()
    {
        for (var i = 0; i < Sinks.Count; i++)
        {
            Sinks[i].Flush();
        }
    }

    /// <summary>Forgets the tail (sinks stay).</summary>
    public static void ClearTail()
    {
        Array.Clear(Tail);
        tailHead = 0;
        tailCount = 0;
        LineCount = 0;
    }
}

/// <summary>A buffered log file, flushed every second of writing and at exit.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;
    private long lastFlush = Environment.TickCount64;

    public FileLogSink(string path)
    {
        var directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }
        writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), bufferSize: 1 << 16);
    }

    public void WriteLine(string line)
    {
        writer.Write(line);
        writer.Write('\n');
        var now = Environment.TickCount64;
        if (now - lastFlush > 1000)
        {
            lastFlush = now;
            writer.Flush();
        }
    }

    public void Flush() => writer.Flush();

    public void Dispose() => writer.Dispose();
}

/// <summary>Every log line on standard error (for --verbose).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void WriteLine(string line) => Console.Error.WriteLine(line);

    public void Flush() => Console.Error.Flush();
}
