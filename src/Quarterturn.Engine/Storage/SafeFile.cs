using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Quarterturn.Engine.Storage;

/// <summary>
/// Opens the game's own files the careful way: only regular files, never blocking (a named pipe or a
/// device at the path is refused at once instead of freezing the game), and never written through a
/// symbolic link at the file's own name. New files are made afresh (whatever non-directory entry stood at the name is removed
/// first), so a link planted at a file's name cannot send the game's writes elsewhere. Every failure is an
/// <see cref="IOException"/> with a message fit for the log.
/// </summary>
public static class SafeFile
{
    /// <summary>
    /// Opens an existing regular file for reading, following a link to it (reading through a link changes
    /// nothing outside); throws <see cref="FileNotFoundException"/> when nothing is there.
    /// </summary>
    public static FileStream OpenRead(string path)
    {
        if (!Posix.Available)
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        var fd = Posix.Open(path, Posix.ReadOnly | Posix.NonBlocking | Posix.CloseOnExec, 0);
        if (fd < 0)
        {
            throw Posix.Failure(Marshal.GetLastPInvokeError(), path);
        }
        return Wrap(fd, path, FileAccess.Read);
    }

    /// <summary>
    /// The whole of a regular file, refused when it is larger than <paramref name="maxBytes"/>: the size
    /// is asked of the open file before a byte is read, so a huge file costs no memory, and a pipe or a
    /// device (which has no size and might never end) is refused as it is opened, without waiting on it.
    /// This is the reader for any file handed to the game or its tools from outside.
    /// </summary>
    public static byte[] ReadAllBytes(string path, int maxBytes = 64 << 20)
    {
        using var stream = OpenRead(path);
        var length = stream.Length;
        if (length > maxBytes)
        {
            throw new IOException(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{path} is {length} bytes, more than the {maxBytes} it may be"));
        }
        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// The whole of a regular file as UTF-8 text (a byte-order mark is skipped), under the same rules as
    /// <see cref="ReadAllBytes"/>.
    /// </summary>
    public static string ReadAllText(string path, int maxBytes = 64 << 20)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>True when anything (a file, a link, even a broken one, a pipe, a directory) stands at <paramref name="path"/>.</summary>
    public static bool EntryExists(string path)
    {
        if (!Posix.Available)
        {
            return File.Exists(path) || Directory.Exists(path);
        }
        var fd = Posix.Open(path, Posix.PathOnly | Posix.NoFollow | Posix.CloseOnExec, 0);
        if (fd < 0)
        {
            return false;
        }
        Posix.Close(fd);
        return true;
    }

    /// <summary>True when a regular file (not a pipe, device or directory; possibly through a link) stands at <paramref name="path"/>.</summary>
    public static bool IsRegularFile(string path)
    {
        if (!Posix.Available)
        {
            return File.Exists(path);
        }
        var fd = Posix.Open(path, Posix.ReadOnly | Posix.NonBlocking | Posix.CloseOnExec, 0);
        if (fd < 0)
        {
            return false;
        }
        try
        {
            return Posix.FileType(fd) == Posix.RegularFile;
        }
        finally
        {
            Posix.Close(fd);
        }
    }

    /// <summary>
    /// Makes a new, empty regular file at <paramref name="path"/> for writing (owner read and write only
    /// when <paramref name="privateToUser"/>); a file, link or pipe already there is removed first, a
    /// directory there makes it fail.
    /// </summary>
    public static FileStream Create(string path, bool privateToUser = false, int bufferSize = 4096)
    {
        if (!Posix.Available)
        {
            return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize);
        }
        RemoveEntry(path);
        var mode = privateToUser ? 0b110_000_000 : 0b110_100_100;
        var fd = Posix.Open(path, Posix.WriteOnly | Posix.Create | Posix.Exclusive | Posix.NoFollow | Posix.CloseOnExec, mode);
        if (fd < 0)
        {
            throw Posix.Failure(Marshal.GetLastPInvokeError(), path);
        }
        return Wrap(fd, path, FileAccess.Write, bufferSize);
    }

    /// <summary>
    /// Replaces <paramref name="path"/> by a file holding <paramref name="bytes"/> in one step: written to
    /// "path.tmp", flushed to the disk, renamed over the old file and the directory flushed, so a crash or a
    /// power cut leaves the old file or the new one. Throws <see cref="IOException"/> (the old file stays).
    /// </summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes, bool privateToUser = false)
    {
        var temporary = path + ".tmp";
        var directory = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        try
        {
            using (var stream = Create(temporary, privateToUser))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryRemove(temporary);
            throw e as IOException ?? new IOException(e.Message, e);
        }
        FlushDirectory(directory);
    }

    /// <summary>Flushes a directory's entries (a rename in it) to the disk; quietly does nothing where that is not possible.</summary>
    public static void FlushDirectory(string directory)
    {
        if (!Posix.Available)
        {
            return;
        }
        var fd = Posix.Open(directory, Posix.ReadOnly | Posix.Directory | Posix.CloseOnExec, 0);
        if (fd < 0)
        {
            return;
        }
        _ = Posix.Fsync(fd);
        Posix.Close(fd);
    }

    /// <summary>Removes whatever non-directory entry is at <paramref name="path"/> (a link itself, not what it points at); false if it could not.</summary>
    public static bool TryRemove(string path)
    {
        try
        {
            RemoveEntry(path);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static void RemoveEntry(string path)
    {
        if (!Posix.Available)
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
            return;
        }
        if (Posix.Unlink(path) != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            if (error != Posix.NoEntry)
            {
                throw Posix.Failure(error, path);
            }
        }
    }

    private static FileStream Wrap(int fd, string path, FileAccess access, int bufferSize = 4096)
    {
        var type = Posix.FileType(fd);
        if (type != Posix.RegularFile)
        {
            Posix.Close(fd);
            throw new IOException($"{path} is not a regular file ({Posix.TypeName(type)})");
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), access, bufferSize);
    }
}
