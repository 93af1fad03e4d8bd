using System.Globalization;

namespace Quarterturn.Server.Storage;

public abstract partial class ContentStore
{
    /// <summary>
    /// The schema, one step per version; a database is brought up to the last step at start, whichever
    /// database it is. Steps are only ever added at the end. "{blob}" is the column type of file contents.
    /// </summary>
    private static readonly string[][] Steps =
    [
        [
            "CREATE TABLE players (id TEXT PRIMARY KEY, custom_id TEXT NOT NULL UNIQUE, created_at BIGINT NOT NULL)",
            "CREATE TABLE sessions (ticket_hash TEXT PRIMARY KEY, player_id TEXT NOT NULL REFERENCES players (id), expires_at BIGINT NOT NULL)",
            "CREATE INDEX sessions_by_expiry ON sessions (expires_at)",
            "CREATE TABLE meta_files (version BIGINT PRIMARY KEY, content {blob} NOT NULL, sha256 TEXT NOT NULL, size BIGINT NOT NULL, levels BIGINT NOT NULL, source TEXT NOT NULL, published_at BIGINT NOT NULL)",
            "CREATE TABLE title_data (name TEXT PRIMARY KEY, value TEXT NOT NULL)",
            // A player who has a meta file from an earlier publish gets the next one too.
            "INSERT INTO title_data (name, value) VALUES ('" + ReplaceCachedMetaKey + "', 'true')",
        ],
        [
            // One row the health check rewrites, to prove the database still takes writes.
            "CREATE TABLE health_probe (id BIGINT PRIMARY KEY, checked_at BIGINT NOT NULL)",
        ],
    ];

    /// <summary>The schema version this server knows.</summary>
    public static int SchemaVersion => Steps.Length;

    /// <summary>The query that counts the schema's own table; 0 when the database was never set up.</summary>
    protected abstract string SchemaTableCountSql { get; }

    /// <summary>True when this database was set up by a server or a command before (it has the schema's table).</summary>
    public async Task<bool> HasSchemaAsync(CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var count = Command(connection, null, SchemaTableCountSql);
        return Convert.ToInt64(await count.ExecuteScalarAsync(cancel).ConfigureAwait(false), CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>
    /// Creates the tables or brings them up to date, in one transaction that other processes starting on
    /// the same database wait for. Refuses a database made by a newer server.
    /// </summary>
    public async Task MigrateAsync(CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var transaction = await BeginExclusiveAsync(connection, cancel).ConfigureAwait(false);
        await using (var create = Command(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL)"))
        {
            await create.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        long current;
        await using (var read = Command(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_version"))
        {
            current = Convert.ToInt64(await read.ExecuteScalarAsync(cancel).ConfigureAwait(false), CultureInfo.InvariantCulture);
        }
        if (current > Steps.Length)
        {
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
                $"the database has schema version {current}, made by a newer server; this one knows up to {Steps.Length}"));
        }
        for (var step = (int)current; step < Steps.Length; step++)
        {
            foreach (var statement in Steps[step])
            {
                await using var command = Command(connection, transaction, statement.Replace("{blob}", BlobType, StringComparison.Ordinal));
                await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
            }
            await using var mark = Command(connection, transaction, "INSERT INTO schema_version (version) VALUES (@version)");
            Add(mark, "@version", (long)(step + 1));
            await mark.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
    }
}
