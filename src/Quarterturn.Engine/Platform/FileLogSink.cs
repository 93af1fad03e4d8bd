namespace Quarterturn.Engine.Platform;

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
