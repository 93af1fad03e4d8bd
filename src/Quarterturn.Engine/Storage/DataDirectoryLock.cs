using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Quarterturn.Engine.Storage;

/// <summary>
/// One game per data directory: the first to start holds an exclusive lock on "quarterturn.lock" there (the
/// lock goes with the process, however it ends) and writes its process id into it, so a second one can
/// name it and ask it to come to the front. The id in the file is only a claim (anyone may write one there):
/// it is believed only when the system says that very process holds the lock.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    /// <summary>Name of the lock file in the data directory.</summary>
    public const string FileName = "quarterturn.lock";

    private readonly FileStream stream;

    private DataDirectoryLock(FileStream stream)
    {
        this.stream = stream;
    }

    /// <summary>
    /// Takes the lock of <paramref name="directory"/>; null when another process holds it, with that
    /// process's id in <paramref name="holder"/> when the file names it and that process really holds the
    /// lock (else 0: a stale or planted id names nobody).
    /// </summary>
    public static DataDirectoryLock? TryAcquire(string directory, out int holder)
    {
        holder = 0;
        var path = Path.Combine(directory, FileName);
        if (!Posix.Available)
        {
            try
            {
                return new DataDirectoryLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException)
            {
                return null;
            }
        }
        var fd = OpenRegular(path);
        if (fd < 0)
        {
            // A link, a pipe or the like in its place is not another game's lock: it goes, and the lock is made afresh.
            SafeFile.TryRemove(path);
            fd = OpenRegular(path);
            if (fd < 0)
            {
                throw Posix.Failure(-fd, path);
            }
        }
        var file = new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.ReadWrite, 0);
        if (!Posix.TryLockExclusive(fd))
        {
            var named = ReadHolder(file);
            holder = named > 0 && HoldsLock(named, fd) ? named : 0;
            file.Dispose();
            return null;
        }
        try
        {
            var id = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            file.SetLength(0);
            file.Write(id);
            file.Flush();
        }
        catch (IOException)
        {
            // A full disk: the lock holds all the same, only a second start cannot name this process.
        }
        return new DataDirectoryLock(file);
    }

    /// <summary>Asks the game holding the lock to bring its window to the front (a signal it listens for); false if it could not be reached.</summary>
    public static bool AskToComeForward(int holder) => holder > 0 && Posix.Available && Posix.Signal(holder, ComeForwardSignal);

    /// <summary>The signal a running game takes as "come to the front" (SIGUSR1 on Linux).</summary>
    public static int ComeForwardSignal => 10;

    /// <summary>Lets go of the data directory for the next start.</summary>
    public void Dispose() => stream.Dispose();

    // The descriptor of a regular file at the path (made when missing), or minus the error.
    private static int OpenRegular(string path)
    {
        var fd = Posix.Open(path, Posix.ReadWrite | Posix.Create | Posix.NoFollow | Posix.NonBlocking | Posix.CloseOnExec, 0b110_100_100);
        if (fd < 0)
        {
            return -Marshal.GetLastPInvokeError();
        }
        if (Posix.FileType(fd) != Posix.RegularFile)
        {
            Posix.Close(fd);
            return -Posix.ExistsError;
        }
        return fd;
    }

    /// <summary>
    /// True when process <paramref name="pid"/> holds the lock on the file open as <paramref name="fd"/>:
    /// the system's table of locks names it for this file, or, where that table does not show the file
    /// (a file system that reports other numbers there), the process has the file itself open.
    /// </summary>
    internal static bool HoldsLock(int pid, int fd)
    {
        if (Posix.FileIdentity(fd) is not { } file)
        {
            return false;
        }
        return LockTableHolders(file) switch
        {
            null => HasOpen(pid, file),
            var holders => holders.Contains(pid),
        };
    }

    // The processes holding a lock on the file, by /proc/locks ("1: FLOCK  ADVISORY  WRITE 1234 fe:00:5678 0 EOF",
    // waiters marked "->" left out): the locks on this device and inode, else (a file system whose files
    // report another device than their locks, as btrfs subvolumes do) the locks on this inode; null when
    // the table cannot be read or lists no lock on the file.
    private static List<int>? LockTableHolders((ulong Device, ulong Inode) file)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines("/proc/locks");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var device = Posix.DeviceNumbers(file.Device);
        List<int>? onTheFile = null;
        List<int>? onTheInode = null;
        foreach (var line in lines)
        {
            var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 6 || fields[1] == "->")
            {
                continue;
            }
            var where = fields[5].Split(':');
            if (where.Length != 3
                || !ulong.TryParse(where[2], NumberStyles.None, CultureInfo.InvariantCulture, out var inode) || inode != file.Inode
                || !int.TryParse(fields[4], NumberStyles.None, CultureInfo.InvariantCulture, out var pid))
            {
                continue;
            }
            (onTheInode ??= []).Add(pid);
            if (uint.TryParse(where[0], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var major) && major == device.Major
                && uint.TryParse(where[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var minor) && minor == device.Minor)
            {
                (onTheFile ??= []).Add(pid);
            }
        }
        return onTheFile ?? onTheInode;
    }

    // True when one of the process's open files (/proc/PID/fd) is this very file.
    private static bool HasOpen(int pid, (ulong Device, ulong Inode) file)
    {
        string[] entries;
        try
        {
            entries = Directory.GetFileSystemEntries("/proc/" + pid.ToString(CultureInfo.InvariantCulture) + "/fd");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        foreach (var entry in entries)
        {
            // Opened as a path only: nothing is read, and a pipe or a device there is not waited on.
            var fd = Posix.Open(entry, Posix.PathOnly | Posix.CloseOnExec, 0);
            if (fd < 0)
            {
                continue;
            }
            var identity = Posix.FileIdentity(fd);
            Posix.Close(fd);
            if (identity == file)
            {
                return true;
            }
        }
        return false;
    }

    private static int ReadHolder(FileStream file)
    {
        try
        {
            var bytes = new byte[32];
            var count = file.Read(bytes, 0, bytes.Length);
            return int.TryParse(Encoding.ASCII.GetString(bytes, 0, count).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }
}
