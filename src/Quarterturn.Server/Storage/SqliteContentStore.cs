using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Quarterturn.Server.Storage;

/// <summary>
/// The embedded database: one SQLite file in the data directory, in write-ahead mode so that reads go on
/// while a sign-in writes. Writers of this process take turns before they reach the file; other processes
/// (a publish command) wait for the file's lock.
/// </summary>
public sealed class SqliteContentStore : ContentStore
{
    private readonly string connectionString;
    private readonly string path;
    private readonly SemaphoreSlim writer = new(1, 1);

    public SqliteContentStore(string path)
    {
        this.path = path;
        var directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public override string Description => "SQLite " + path;

    protected override string BlobType => "BLOB";

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            await connection.OpenAsync(cancel).ConfigureAwait(false);
            await using var setup = connection.CreateCommand();
            // Write-ahead mode stays with the file; the others hold for this connection. A crash loses no
            // committed transaction; a power cut may lose the last few, never the file.
            setup.CommandText = "PRAGMA busy_timeout = 10000; PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON;";
            await setup.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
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

    public override void Dispose()
    {
        writer.Dispose();
        SqliteConnection.ClearAllPools();
        base.Dispose();
    }

    private sealed class Release(SemaphoreSlim gate) : IDisposable
    {
        public void Dispose() => gate.Release();
    }
}
