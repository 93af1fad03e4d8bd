namespace Quarterturn.Engine.Platform;

/// <summary>Where log lines go besides the in-memory tail.</summary>
public interface ILogSink
{
    /// <summary>Writes one message of the log (a sink that shows levels and times takes <see cref="Write"/>).</summary>
    void WriteLine(string line);

    /// <summary>Writes one message with its level and time; by default the message alone.</summary>
    void Write(LogLevel level, DateTimeOffset time, string message) => WriteLine(message);

    /// <summary>Writes out whatever is buffered.</summary>
    void Flush();

    /// <summary>Called once a frame: a buffering sink writes out lines that have waited long enough.</summary>
    void FlushIfDue()
    {
    }
}

/// <summary>
/// The diagnostic log. Every message has a level; those below <see cref="MinimumLevel"/> (by default the
/// per-frame debug lines) cost one comparison and are kept nowhere. The last messages are kept in memory
/// (tests read them); sinks (a buffered file, the console) get every message with its level and time.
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

    /// <summary>The least level written; <see cref="LogLevel.Info"/> unless --verbose or the settings ask for more.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>True when debug lines are written (a caller may skip building one otherwise).</summary>
    public static bool IsDebugEnabled => MinimumLevel <= LogLevel.Debug;

    /// <summary>Writes an info line; safe from any thread.</summary>
    public static void Write(string line) => Write(LogLevel.Info, line);

    /// <summary>Writes a debug line (what happens every frame), when debug lines are on.</summary>
    public static void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>Writes a warning: something went wrong and the game played around it.</summary>
    public static void Warn(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error: something went wrong that the game could not play around.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Adds a message at <paramref name="level"/> to the tail and hands it to every sink; safe from any thread.</summary>
    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }
        lock (WriteLock)
        {
            WriteLocked(level, message);
        }
    }

    private static void WriteLocked(LogLevel level, string line)
    {
        LineCount++;
        Tail[tailHead] = line;
        tailHead = (tailHead + 1) % TailCapacity;
        if (tailCount < TailCapacity)
        {
            tailCount++;
        }
        if (Sinks.Count == 0)
        {
            return;
        }
        var now = DateTimeOffset.Now;
        for (var i = 0; i < Sinks.Count; i++)
        {
            Sinks[i].Write(level, now, line);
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
