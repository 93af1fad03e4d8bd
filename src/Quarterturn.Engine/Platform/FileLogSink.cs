namespace Quarterturn.Engine.Platform;

/// <summary>
/// The log file of one launch. The file of the launch before is kept beside it as "NAME.previous.log"-style
/// <see cref="PreviousPath"/>; when the file reaches <see cref="DefaultCapBytes"/> (or the cap it is given) it moves to "NAME.1" and a new one
/// begins, so a long session never holds more than two caps' worth. Lines are buffered and written at least
/// every quarter of a second of logging, at <see cref="Flush"/> and at exit. A failed write (a full disk)
/// never throws: the buffered lines are dropped and counted, the log is reduced to a few lines held and
/// one try a second, and the count is written once lines fit again. The log also stops growing while the disk is nearly full,
/// so that the saved game keeps the room it needs. The file is opened without following a link at its name.
/// Whatever stands at "NAME.1" (a directory, say), logging goes on at the cap: the earlier part that could
/// not move aside is let go, and the new file begins by saying how many lines went. When the file itself
/// cannot be made (a directory at its name), the launch goes on without one: <see cref="OpenProblem"/> says why.
/// Every line carries its time and level (<see cref="LogLine"/>).
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Size at which the file is moved aside and a new one begun.</summary>
    public const long DefaultCapBytes = 4L << 20;

    private const int FlushMilliseconds = 250;
    private const int ReducedLineMilliseconds = 1000;
    private const int ReducedBufferBytes = 4096;
    private const int SpaceCheckMilliseconds = 2000;

    private readonly string path;
    private readonly string directory;
    private readonly long capBytes;
    private readonly MemoryStream buffer = new(1 << 16);
    private FileStream? file;
    private readonly MemoryStream note = new(256);
    private byte[] scratch = new byte[256];
    private long fileBytes;
    private long fileLines;
    private long lastFlush = Environment.TickCount64;
    private long lastReducedLine = long.MinValue;
    private long dropped;
    private bool reduced;
    private bool disposed;
    private bool lowSpace;
    private long nextSpaceCheck;
    private long allowance;

    /// <summary>Opens a new log at <paramref name="path"/>, keeping the last launch's file beside it.</summary>
    public FileLogSink(string path, long capBytes = DefaultCapBytes)
    {
        this.path = path;
        this.capBytes = capBytes;
        directory = Path.GetDirectoryName(Path.GetFullPath(path)) ?? "/";
        Directory.CreateDirectory(directory);
        KeepPrevious(path);
        try
        {
            file = Storage.SafeFile.Create(path, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game is played without a log file rather than not at all (a directory at the log's name).
            OpenProblem = Directory.Exists(path) ? $"{path} is a directory" : e.Message;
            disposed = true;
        }
    }

    /// <summary>Why this launch has no log file (null when it has one); its lines are then kept in memory only.</summary>
    public string? OpenProblem { get; }

    /// <summary>Where the file of the launch before this one is kept.</summary>
    public static string PreviousPath(string path) => Path.ChangeExtension(path, null) + ".previous" + Path.GetExtension(path);

    /// <summary>Where the earlier part of this launch's log goes once the file reached its cap.</summary>
    public static string RolledPath(string path) => path + ".1";

    /// <summary>True while writes fail and the log is reduced.</summary>
    public bool IsReduced => reduced;

    /// <summary>Lines lost to failed writes since the last one that succeeded.</summary>
    public long DroppedLines => dropped;

    /// <summary>Writes <paramref name="line"/> as an info line of this moment.</summary>
    public void WriteLine(string line) => Write(LogLevel.Info, DateTimeOffset.Now, line);

    /// <inheritdoc/>
    public void Write(LogLevel level, DateTimeOffset time, string message)
    {
        if (disposed)
        {
            return;
        }
        var now = Environment.TickCount64;
        if (reduced)
        {
            // While writes fail: a few lines are held, and the file is tried once a second.
            if (buffer.Length >= ReducedBufferBytes)
            {
                // The newest lines are the ones worth holding.
                dropped += CountLines();
                buffer.SetLength(0);
            }
            Append(level, time, message);
            if (now - lastReducedLine >= ReducedLineMilliseconds)
            {
                lastReducedLine = now;
                WriteBuffer(recheckSpace: false);
            }
            return;
        }
        Append(level, time, message);
        if (now - lastFlush > FlushMilliseconds)
        {
            lastFlush = now;
            WriteBuffer(recheckSpace: false);
        }
    }

    /// <summary>Writes what is buffered to the file (looking at the free space afresh); never throws.</summary>
    public void Flush() => WriteBuffer(recheckSpace: true);

    /// <inheritdoc/>
    public void FlushIfDue()
    {
        if (buffer.Length == 0 || reduced)
        {
            return;
        }
        var now = Environment.TickCount64;
        if (now - lastFlush > FlushMilliseconds)
        {
            lastFlush = now;
            WriteBuffer(recheckSpace: false);
        }
    }

    private void WriteBuffer(bool recheckSpace, bool atExit = false)
    {
        if (disposed || (buffer.Length == 0 && dropped == 0))
        {
            return;
        }
        if (recheckSpace)
        {
            nextSpaceCheck = 0;
        }
        if (SpaceIsLow() && !(atExit && buffer.Length <= ReducedBufferBytes))
        {
            // What is left on the disk is kept for the saved game; a few lines are held, and at exit, once the
            // game is saved, they may go into it.
            if (buffer.Length > ReducedBufferBytes)
            {
                dropped += CountLines();
                buffer.SetLength(0);
            }
            reduced = true;
            return;
        }
        try
        {
            // A file that could not be made again after a move aside is tried again here.
            file ??= Reopen();
            WriteCapped(buffer.GetBuffer(), (int)buffer.Length);
            buffer.SetLength(0);
            if (reduced)
            {
                reduced = false;
                var lost = $"{dropped} log lines dropped: the log could not be written";
                dropped = 0;
                Append(LogLevel.Warning, DateTimeOffset.Now, lost);
                WriteCapped(buffer.GetBuffer(), (int)buffer.Length);
                buffer.SetLength(0);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk: the lines are let go rather than the game.
            dropped += CountLines();
            buffer.SetLength(0);
            reduced = true;
        }
    }

    /// <summary>Writes what is buffered and closes the file.</summary>
    public void Dispose()
    {
        WriteBuffer(recheckSpace: true, atExit: true);
        disposed = true;
        file?.Dispose();
        file = null;
    }

    private void Append(LogLevel level, DateTimeOffset time, string line) => LogLine.WriteUtf8(buffer, level, time, line, ref scratch);

    // Below a quarter of the disk (at least 16 KiB, at most 8 MiB) free, the log stops growing.
    // Looked at every two seconds, and whenever the lines written since the last look have used up the room above the reserve.
    private bool SpaceIsLow()
    {
        var now = Environment.TickCount64;
        if (now < nextSpaceCheck && buffer.Length <= allowance)
        {
            allowance -= buffer.Length;
            return lowSpace;
        }
        nextSpaceCheck = now + SpaceCheckMilliseconds;
        try
        {
            var drive = new DriveInfo(directory);
            var reserve = Math.Clamp(drive.TotalSize / 4, 16L << 10, 8L << 20);
            allowance = drive.AvailableFreeSpace - reserve - buffer.Length;
            lowSpace = allowance < 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            allowance = long.MaxValue;
            lowSpace = false;
        }
        return lowSpace;
    }

    // Whole lines into the file until the cap, then the file moves aside and the rest goes into a new one.
    private void WriteCapped(byte[] bytes, int length)
    {
        var start = 0;
        while (start < length)
        {
            var room = capBytes - fileBytes;
            var end = length - start <= room ? length : LineEndWithin(bytes, start, (int)Math.Min(room, length - start));
            if (end <= start)
            {
                if (fileBytes > 0)
                {
                    Roll();
                    continue;
                }
                // One line longer than the cap goes in whole.
                var first = Array.IndexOf(bytes, (byte)'\n', start, length - start);
                end = first < 0 ? length : first + 1;
            }
            file!.Write(bytes, start, end - start);
            fileBytes += end - start;
            fileLines += bytes.AsSpan(start, end - start).Count((byte)'\n');
            start = end;
        }
    }

    // The position after the last line feed in bytes[start .. start + count), or start when there is none.
    private static int LineEndWithin(byte[] bytes, int start, int count)
    {
        var at = Array.LastIndexOf(bytes, (byte)'\n', start + count - 1, count);
        return at < 0 ? start : at + 1;
    }

    private long CountLines()
    {
        var bytes = buffer.GetBuffer();
        long lines = 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                lines++;
            }
        }
        return lines;
    }

    private void Roll()
    {
        file!.Dispose();
        file = null;
        var rolled = RolledPath(path);
        string? refused = null;
        try
        {
            // The rename replaces a file or a link at the rolled name (the link itself), never what it points at.
            File.Move(path, rolled, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Something that cannot be replaced stands there: the earlier part goes, and the new file says so.
            refused = Directory.Exists(rolled) ? $"{rolled} is a directory" : e.Message;
        }
        var lostLines = fileLines;
        file = Reopen();
        if (refused is not null)
        {
            note.SetLength(0);
            LogLine.WriteUtf8(note, LogLevel.Warning, DateTimeOffset.Now,
                $"{lostLines} earlier log lines dropped at the size cap: they could not be moved aside ({refused})", ref scratch);
            file.Write(note.GetBuffer(), 0, (int)note.Length);
            fileBytes = note.Length;
            fileLines = 1;
        }
    }

    // A new, empty log file at the log's name.
    private FileStream Reopen()
    {
        var made = Storage.SafeFile.Create(path, bufferSize: 0);
        fileBytes = 0;
        fileLines = 0;
        return made;
    }

    private static void KeepPrevious(string path)
    {
        if (!Storage.SafeFile.EntryExists(path))
        {
            return;
        }
        try
        {
            // The rename moves whatever stands there (a link stays a link), so nothing is followed.
            File.Move(path, PreviousPath(path), overwrite: true);
            Storage.SafeFile.TryRemove(RolledPath(path));
        }
        catch (IOException)
        {
            // The old log is replaced below instead.
        }
    }
}
