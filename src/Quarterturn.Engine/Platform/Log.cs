namespace Quarterturn.Engine.Platform;

/// <summary>Where log lines go besides the in-memory tail.</summary>
public interface ILogSink
{
    /// <summary>Writes one line of the log.</summary>
    void WriteLine(string line);

    /// <summary>Writes out whatever is buffered.</summary>
    void Flush();

    /// <summary>Called once a frame: a buffering sink writes out lines that have waited long enough.</summary>
    void FlushIfDue()
    {
    }
}

/// <summary>
/// The diagnostic log: plain lines without levels. The last lines are kept in memory (tests read them);
/// sinks (a buffered file, the console) get every line.
/// </summary>
public static class Log
{
    private static readonly object WriteLock = new();

    private const int TailCapacity = 512;
    private static readonly string[] Tail = new string[TailCapacity];
    private static readonly List<ILogSink> Sinks = new(2);
    private static int tailHead;
    private static int tailCount;

    /// <summary>How many lines have been written since the last reset.</summary>
    public static long LineCount { get; private set; }

    /// <summary>Adds a line to the tail and hands it to every sink; safe from any thread.</summary>
    public static void Write(string line)
    {
        lock (WriteLock)
        {
            WriteLocked(line);
        }
    }

    private static void WriteLocked(string line)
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

    /// <summary>Sends every later line to <paramref name="sink"/> too.</summary>
    public static void AddSink(ILogSink sink) => Sinks.Add(sink);

    /// <summary>Stops sending lines to <paramref name="sink"/>.</summary>
    public static void RemoveSink(ILogSink sink) => Sinks.Remove(sink);

    /// <summary>Writes what every sink holds; safe from any thread.</summary>
    public static void Flush()
    {
        lock (WriteLock)
        {
            FlushLocked();
        }
    }

    /// <summary>
    /// Once a frame: lines that have waited in a buffer for a while are written out, so that the last lines
    /// before a quiet spell (a paused game, a dialog) reach the file without waiting for the next line.
    /// </summary>
    public static void FlushIfDue()
    {
        lock (WriteLock)
        {
            for (var i = 0; i < Sinks.Count; i++)
            {
                Sinks[i].FlushIfDue();
            }
        }
    }

    private static void FlushLocked()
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
