using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Quarterturn.Engine.Storage;

/// <summary>
/// One game per data directory: the first to start holds an exclusive lock on "quarterturn.lock" there (the
/// lock goes with the process, however it ends) and writes its process id into it, so a second one can
/// name it and ask it to come to the front.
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
    /// process's id in <paramref name="holder"/> when it could be read (else 0).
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
            holder = ReadHolder(file);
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
