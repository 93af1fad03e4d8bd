namespace Quarterturn.Engine.Platform;

/// <summary>A buffered log file, flushed every second of writing and at exit.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;
    private long lastFlush = Environment.TickCount64;

    /// <summary>Appends to the log file at <paramref name="path"/>, making its directory when needed.</summary>
    public FileLogSink(string path)
    {
        var directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }
        writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), bufferSize: 1 << 16);
    }

    /// <summary>Appends the line to the file's buffer.</summary>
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

    /// <summary>Writes the buffered lines to the file.</summary>
    public void Flush() => writer.Flush();

    /// <summary>Flushes and closes the file.</summary>
    public void Dispose() => writer.Dispose();
}
