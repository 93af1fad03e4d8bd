using System.Data.Common;
using Npgsql;

namespace Quarterturn.Server.Storage;

/// <summary>
/// A PostgreSQL database that several server processes share. Publishing, rollback and migration take a
/// transaction-scoped advisory lock, so they run one after the other across every process.
/// </summary>
public sealed class PostgresContentStore : ContentStore
{
    // Any fixed number: the lock that orders the writers of versions and schema.
    private const long WriterLock = 0x5154_5345_5256;

    private readonly NpgsqlDataSource source;
    private readonly string description;

    public PostgresContentStore(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        description = $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}";
        source = NpgsqlDataSource.Create(builder);
    }

    public override string Description => description;

    protected override string BlobType => "BYTEA";

    protected override string SchemaTableCountSql => "SELECT COUNT(*) FROM information_schema.tables WHERE table_schema = current_schema() AND table_name = 'schema_version'";

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel) =>
        await source.OpenConnectionAsync(cancel).ConfigureAwait(false);

    protected override async Task<DbTransaction> BeginExclusiveAsync(DbConnection connection, CancellationToken cancel)
    {
        var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        try
        {
            await using var command = Command(connection, transaction, "SELECT pg_advisory_xact_lock(@lock)");
            Add(command, "@lock", WriterLock);
            await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
            return transaction;
        }
        catch
        {
            await transaction.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    public override void Dispose()
    {
        source.Dispose();
        base.Dispose();
    }
}
