using System.Runtime.InteropServices;
using System.Text;

namespace Quarterturn.Engine.Storage;

/// <summary>The few C library calls this needs, for Linux on x64 and arm64 (elsewhere the managed calls are used).</summary>
internal static class Posix
{
    public const int ReadOnly = 0;
    public const int WriteOnly = 1;
    public const int ReadWrite = 2;
    public const int Create = 0x40;
    public const int Exclusive = 0x80;
    public const int NonBlocking = 0x800;
    public const int CloseOnExec = 0x80000;
    public const int PathOnly = 0x200000;
    public const int NoEntry = 2;
    public const int RegularFile = 0x8000;

    private const int TypeMask = 0xF000;
    private const int Loop = 40;
    private const int IsDirectoryError = 21;
    public const int ExistsError = 17;
    private const int DeviceOrAddress = 6;
    private const int NoSpace = 28;
    private const int Access = 13;

    public static readonly bool Available = OperatingSystem.IsLinux()
        && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

    private static readonly bool Arm = RuntimeInformation.ProcessArchitecture == Architecture.Arm64;

    /// <summary>
    /// This flag and Directory have different bits on the two architectures, so neither can be a
    /// constant like the flags above.
    /// </summary>
    public static int NoFollow => Arm ? 0x8000 : 0x20000;

    public static int Directory => Arm ? 0x4000 : 0x10000;

    // Where st_mode sits in struct stat: after dev, ino and nlink on x64, after dev and ino on arm64.
    private static int ModeOffset => Arm ? 16 : 24;

    public static int Open(string path, int flags, int mode) => open(Zero(path), flags, mode);

    public static int Unlink(string path) => unlink(Zero(path));

    public static int Fsync(int fd) => fsync(fd);

    /// <summary>
    /// Replaces the saved P/Invoke error, so read the error of an earlier failure before calling
    /// this.
    /// </summary>
    public static void Close(int fd) => _ = close(fd);

    /// <summary>
    /// Gives only the type bits of the mode, or 0 when fstat fails; 0 matches no type, so a check
    /// against RegularFile then refuses the file.
    /// </summary>
    public static int FileType(int fd)
    {
        // Must be at least as large as struct stat, since fstat writes the whole struct without
        // knowing the array's length.
        var status = new byte[256];
        if (fstat(fd, status) != 0)
        {
            return 0;
        }
        // A plain file with mode 0x81A4 (rw-r--r--) gives 0x8000 once the mask drops the
        // permission bits.
        return BitConverter.ToInt32(status, ModeOffset) & TypeMask;
    }

    /// <summary>The device and inode number of an open file (what tells two names of one file apart from two files), or null.</summary>
    public static (ulong Device, ulong Inode)? FileIdentity(int fd)
    {
        var status = new byte[256];
        if (fstat(fd, status) != 0)
        {
            return null;
        }
        // st_dev and st_ino lead struct stat on x64 and arm64 alike.
        return (BitConverter.ToUInt64(status, 0), BitConverter.ToUInt64(status, 8));
    }

    /// <summary>The major and minor number of a device number as the C library packs it.</summary>
    public static (uint Major, uint Minor) DeviceNumbers(ulong device) =>
        ((uint)(((device >> 8) & 0xFFF) | ((device >> 32) & ~0xFFFUL)), (uint)((device & 0xFF) | ((device >> 12) & ~0xFFUL)));

    public static string TypeName(int type) => type switch
    {
        0x1000 => "a named pipe",
        0x2000 or 0x6000 => "a device",
        0x4000 => "a directory",
        0xC000 => "a socket",
        0xA000 => "a link",
        _ => "not a plain file",
    };

    /// <summary>
    /// A missing file gets its own exception type so callers can tell it apart, yet one catch of
    /// IOException covers every case.
    /// </summary>
    public static IOException Failure(int error, string path) => error switch
    {
        NoEntry => new FileNotFoundException($"{path} does not exist", path),
        Loop => new IOException($"{path} is a symbolic link; the game does not follow links at its own files"),
        IsDirectoryError => new IOException($"{path} is a directory"),
        ExistsError => new IOException($"{path} is in the way and could not be replaced"),
        DeviceOrAddress => new IOException($"{path} is not a plain file"),
        NoSpace => new IOException($"no space left on the disk for {path}"),
        Access => new IOException($"{path}: permission denied"),
        _ => new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(error)}"),
    };

    /// <summary>
    /// GetMaxByteCount is an upper bound, so the array is longer than the path needs; C stops at
    /// the zero byte. For "ab" the array has 10 bytes and the zero is at index 2.
    /// </summary>
    private static byte[] Zero(string path)
    {
        var bytes = new byte[Encoding.UTF8.GetMaxByteCount(path.Length) + 1];
        var count = Encoding.UTF8.GetBytes(path, bytes);
        bytes[count] = 0;
        return bytes;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open(byte[] path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int unlink(byte[] path);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int fstat(int fd, byte[] status);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    /// <summary>
    /// Signal 0 delivers nothing and only tests whether the process can be signalled.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>Takes the exclusive lock of an open file without waiting; false when another process holds it.</summary>
    public static bool TryLockExclusive(int fd) => flock(fd, 2 | 4) == 0;

    /// <summary>Sends a signal to a process; false when there is no such process (or it is not ours).</summary>
    public static bool Signal(int pid, int signal) => kill(pid, signal) == 0;
}
