using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Data;
using System.Data.Common;
using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.Win32.SafeHandles;

namespace Quarterturn.Server.Storage;

/// <summary>
/// The embedded database: one SQLite file in the data directory. Writers of this process take turns
/// before they reach the file; other processes (a publish command) wait for the file's lock.
/// </summary>
/// <remarks>
/// The file keeps a rollback journal, not a write-ahead log: the log's index is a file mapped into memory
/// that anyone able to touch the data directory could make unwritable (chattr +i) or cut short, and a
/// write to such a mapping kills the process with SIGBUS before any handler runs. Without the mapping a
/// damaged directory is an error on the request (503), never the end of the server.
/// Connections are opened and set up once and kept for the next request; what changed the file since
/// the title data was last read shows in the change counter of the file's header, which every commit
/// by any process moves.
/// </remarks>
public sealed class SqliteContentStore : ContentStore
{
    /// <summary>Below this much free space on its disk the database is reported full.</summary>
    public const long LowSpaceBytes = 1 << 20;

    /// <summary>Most connections kept open between requests.</summary>
    public const int KeptConnections = 64;

    private static readonly byte[] Header = Encoding.ASCII.GetBytes("SQLite format 3\0");

    // The header's change counter: four bytes, big-endian, moved by every commit in rollback-journal mode.
    private const int ChangeCounterOffset = 24;

    private readonly string connectionString;
    private readonly string path;
    private readonly SemaphoreSlim writer = new(1, 1);
    private readonly ConcurrentQueue<SqliteConnection> kept = new();
    private int keptCount;
    private volatile bool disposed;
    private SafeFileHandle? held;
    private string heldEntry = "";

    public SqliteContentStore(string path)
    {
        this.path = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(this.path);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = this.path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // This store keeps its own connections, set up once; one it lets go is closed.
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
    }

    public override string Description => "SQLite " + path;

    protected override string BlobType => "BLOB";

    protected override string SchemaTableCountSql => "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'schema_version'";

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel)
    {
        if (FileProblem(checkSpace: false) is { } problem)
        {
            throw new StoreFault(problem.Detail);
        }
        if (kept.TryDequeue(out var ready))
        {
            Interlocked.Decrement(ref keptCount);
            return ready;
        }
        var connection = new SqliteConnection(connectionString);
        try
        {
            await connection.OpenAsync(cancel).ConfigureAwait(false);
            await using var setup = connection.CreateCommand();
            // The journal mode stays with the file (a file an older server left in write-ahead mode is turned
            // back the first time it is opened alone); the others hold for this connection. A crash loses
            // no committed transaction; a power cut may lose the last few, never the file.
            setup.CommandText = "PRAGMA busy_timeout = 10000; PRAGMA journal_mode = TRUNCATE; PRAGMA synchronous = NORMAL; PRAGMA mmap_size = 0; PRAGMA foreign_keys = ON;";
            await setup.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    protected override ValueTask GiveBackAsync(DbConnection connection)
    {
        // Kept only when it is open and left no transaction behind (a rollback that failed on a damaged
        // file would otherwise leave the next request inside it).
        if (!disposed && connection is SqliteConnection { State: ConnectionState.Open } sqlite
            && SQLitePCL.raw.sqlite3_get_autocommit(sqlite.Handle) != 0)
        {
            if (Interlocked.Increment(ref keptCount) <= KeptConnections)
            {
                kept.Enqueue(sqlite);
                if (!disposed)
                {
                    return ValueTask.CompletedTask;
                }
                CloseKept();
                return ValueTask.CompletedTask;
            }
            Interlocked.Decrement(ref keptCount);
        }
        return connection.DisposeAsync();
    }

    protected override long? ChangeStamp()
    {
        var handle = held;
        if (handle is null || handle.IsClosed)
        {
            return null;
        }
        if (FileProblem(checkSpace: false) is { } problem)
        {
            throw new StoreFault(problem.Detail);
        }
        Span<byte> counter = stackalloc byte[4];
        try
        {
            return RandomAccess.Read(handle, counter, ChangeCounterOffset) == counter.Length ? BinaryPrimitives.ReadUInt32BigEndian(counter) : null;
        }
        catch (IOException e)
        {
            throw new StoreFault($"the database file {path} cannot be read: {e.Message}");
        }
    }

    // BEGIN IMMEDIATE: the write lock is taken at the start, so two writers never deadlock on an upgrade.
    protected override async Task<DbTransaction> BeginExclusiveAsync(DbConnection connection, CancellationToken cancel) =>
        await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);

    protected override async ValueTask<IDisposable?> EnterWriterAsync(CancellationToken cancel)
    {
        await writer.WaitAsync(cancel).ConfigureAwait(false);
        return new Release(writer);
    }

    /// <remarks>
    /// The handle stays open until the store is disposed: closing any handle of the file would let go of
    /// the locks SQLite holds on it in this process.
    /// </remarks>
    public override void HoldFile()
    {
        if (held is null && File.Exists(path))
        {
            held = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            heldEntry = "/proc/self/fd/" + held.DangerousGetHandle();
        }
    }

    public override StoreProblem? FileProblem(bool checkSpace)
    {
        var handle = held;
        if (handle is null || handle.IsClosed)
        {
            return null;
        }
        if (OperatingSystem.IsLinux())
        {
            // What the held handle's entry in /proc names: the path while the file stands there, another
            // path once it was moved, and "(deleted)" once it was removed or replaced by another file.
            string? now;
            try
            {
                now = new FileInfo(heldEntry).LinkTarget;
            }
            catch (IOException)
            {
                now = null;
            }
            if (now is not null && now != path)
            {
                return new StoreProblem("database file replaced", $"the database file {path} was deleted, moved or replaced while the server ran") { FileLost = true };
            }
        }
        Span<byte> start = stackalloc byte[16];
        int read;
        try
        {
            read = RandomAccess.Read(handle, start, 0);
        }
        catch (IOException e)
        {
            return new StoreProblem("database unreachable", $"the database file {path} cannot be read: {e.Message}");
        }
        if (read > 0 && !start[..read].SequenceEqual(Header.AsSpan(0, read)))
        {
            return new StoreProblem("database damaged", $"the database file {path} no longer holds a database (overwritten?)");
        }
        if (checkSpace)
        {
            try
            {
                if (new DriveInfo(Path.GetDirectoryName(path)!).AvailableFreeSpace < LowSpaceBytes)
                {
                    return new StoreProblem("disk full", $"less than {LowSpaceBytes >> 20} MiB free on the disk of {path}");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                // No figure for the disk: the write probe tells whether it takes writes.
            }
        }
        return null;
    }

    public override void Dispose()
    {
        StopSignIns();
        disposed = true;
        CloseKept();
        writer.Dispose();
        SqliteConnection.ClearAllPools();
        held?.Dispose();
        base.Dispose();
    }

    private void CloseKept()
    {
        while (kept.TryDequeue(out var connection))
        {
            Interlocked.Decrement(ref keptCount);
            connection.Dispose();
        }
    }

    private sealed class Release(SemaphoreSlim gate) : IDisposable
    {
        public void Dispose() => gate.Release();
    }
}
