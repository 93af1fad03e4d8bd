using System.Data.Common;
using System.Globalization;

namespace Quarterturn.Server.Storage;

/// <summary>A player found or created by a sign-in.</summary>
public sealed record SignedInPlayer(string PlayerId, DateTimeOffset Created, bool IsNew);

/// <summary>The player a ticket belongs to, or why it does not count.</summary>
public sealed record SessionLookup(string? PlayerId, bool Expired)
{
    public bool Valid => PlayerId is not null && !Expired;
}

/// <summary>Why the store cannot serve: a short status for the health answer and the detail for the log.</summary>
public sealed record StoreProblem(string Status, string Detail)
{
    /// <summary>True when the database file the server opened is gone from its place, so the server must stop.</summary>
    public bool FileLost { get; init; }
}

/// <summary>One published meta file.</summary>
public sealed record MetaVersion(long Version, string Sha256, long Size, int Levels, string Source, DateTimeOffset Published);

/// <summary>
/// Everything the server keeps: players, session tickets (as hashes only), title data and the published
/// meta files. The same tables and statements serve SQLite and PostgreSQL; every value reaches the
/// database as a parameter. Publishing and rollback change the files and the title data that points at
/// them in one transaction, so a player never reads title data naming a file that is not there.
/// </summary>
public abstract partial class ContentStore : IDisposable
{
    /// <summary>The title-data keys the game reads for its meta file; only publish and rollback write them.</summary>
    public const string MetaPathKey = "MetaDataPath";
    public const string MetaVersionKey = "MetaDataVersion";

    /// <summary>Title-data key that tells the game to replace a meta file it already has when the version differs.</summary>
    public const string ReplaceCachedMetaKey = "downloadMetaBeforeGameStart";

    /// <summary>The content key of a published meta file: "metaData/" and its version.</summary>
    public const string MetaKeyPrefix = "metaData/";

    /// <summary>The database for <paramref name="options"/>: PostgreSQL when a connection string is given, else SQLite in the data directory.</summary>
    public static ContentStore Open(ServerOptions options) =>
        options.UsesPostgres ? new PostgresContentStore(options.PostgresConnection) : new SqliteContentStore(options.SqlitePath);

    /// <summary>Which database this is, for the log; never the password.</summary>
    public abstract string Description { get; }

    /// <summary>The column type of file contents.</summary>
    protected abstract string BlobType { get; }

    /// <summary>A new open connection, set up for this store's work.</summary>
    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancel);

    /// <summary>An open connection for one piece of work: kept ones first, given back when the lease is disposed.</summary>
    protected virtual async ValueTask<Lease> RentAsync(CancellationToken cancel) => new(this, await OpenAsync(cancel).ConfigureAwait(false));

    /// <summary>Takes back a connection lent by <see cref="RentAsync"/>; by default it is closed.</summary>
    protected virtual ValueTask GiveBackAsync(DbConnection connection) => connection.DisposeAsync();

    /// <summary>Adds to a transaction that changes the title data or the files whatever tells other servers to read them again.</summary>
    protected virtual Task AnnounceContentChangeAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel) => Task.CompletedTask;

    /// <summary>A connection lent for one piece of work; disposing it gives the connection back.</summary>
    protected readonly struct Lease(ContentStore owner, DbConnection connection) : IAsyncDisposable
    {
        public DbConnection Connection => connection;

        public ValueTask DisposeAsync() => owner.GiveBackAsync(connection);
    }

    /// <summary>
    /// Begins a transaction that no other writer of versions or schema runs beside: publishing, rollback
    /// and migration on any process sharing the database take their turn.
    /// </summary>
    protected abstract Task<DbTransaction> BeginExclusiveAsync(DbConnection connection, CancellationToken cancel);

    /// <summary>Begins the transaction of one sign-in.</summary>
    protected virtual async Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken cancel) =>
        await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);

    /// <summary>Lets one in-process writer at a time through, where the database would only make the others wait.</summary>
    protected virtual ValueTask<IDisposable?> EnterWriterAsync(CancellationToken cancel) => ValueTask.FromResult<IDisposable?>(null);

    public virtual void Dispose()
    {
        StopSignIns();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Why the store cannot serve, or null when it can: the database file is still the one opened at
    /// start, a read goes through and so does a small write (a disk that is full or read-only, a file
    /// overwritten with noise or a database that went away all show here).
    /// </summary>
    public async Task<StoreProblem?> CheckHealthAsync(CancellationToken cancel)
    {
        var file = FileProblem(checkSpace: true);
        if (file is not null)
        {
            return file;
        }
        Lease lease;
        try
        {
            lease = await RentAsync(cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is DbException or IOException or TimeoutException)
        {
            return new StoreProblem("database unreachable", e.Message);
        }
        await using (lease)
        {
            var connection = lease.Connection;
            try
            {
                await using var read = Command(connection, null, "SELECT COALESCE(MAX(version), 0) FROM schema_version");
                await read.ExecuteScalarAsync(cancel).ConfigureAwait(false);
            }
            catch (Exception e) when (e is DbException or IOException or TimeoutException)
            {
                return new StoreProblem("database unreachable", e.Message);
            }
            try
            {
                using var gate = await EnterWriterAsync(cancel).ConfigureAwait(false);
                await using var probe = Command(connection, null,
                    "INSERT INTO health_probe (id, checked_at) VALUES (1, @now) ON CONFLICT (id) DO UPDATE SET checked_at = excluded.checked_at");
                Add(probe, "@now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
                await probe.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
            }
            catch (Exception e) when (e is DbException or IOException or TimeoutException)
            {
                return new StoreProblem("database cannot be written", e.Message);
            }
        }
        return null;
    }

    /// <summary>
    /// Remembers which file the database is (SQLite), so that a file deleted, moved or replaced under a
    /// running server is noticed rather than served from. Called once the schema is in place.
    /// </summary>
    public virtual void HoldFile()
    {
    }

    /// <summary>What is wrong with the database file itself, or null (always null where there is no file).</summary>
    public virtual StoreProblem? FileProblem(bool checkSpace) => null;

    /// <summary>
    /// Finds the player with <paramref name="customId"/>, creating it when asked and missing, and stores a
    /// session for it under the ticket's hash. Null when the player is missing and not to be created.
    /// </summary>
    /// <remarks>
    /// Sign-ins that arrive while a group is being written wait and go together in the next transaction;
    /// each one is answered only once its group has committed.
    /// </remarks>
    public Task<SignedInPlayer?> SignInAsync(string customId, bool create, string ticketHash, DateTimeOffset now, DateTimeOffset expires, CancellationToken cancel)
    {
        cancel.ThrowIfCancellationRequested();
        var pending = new PendingSignIn(customId, create, ticketHash, now, expires, cancel);
        QueueSignIn(pending);
        return pending.Task;
    }

    /// <summary>The session stored under <paramref name="ticketHash"/>; no player when there is none.</summary>
    /// <remarks>
    /// A session is never changed once stored and only ever removed when it has expired, so one this
    /// server stored or found is kept in memory (up to <see cref="KeptSessions"/>) and answered from there.
    /// </remarks>
    public async Task<SessionLookup> FindSessionAsync(string ticketHash, DateTimeOffset now, CancellationToken cancel)
    {
        if (knownSessions.TryGetValue(ticketHash, out var known))
        {
            return new SessionLookup(known.PlayerId, known.ExpiresAt <= now.ToUnixTimeSeconds());
        }
        await using var lease = await RentAsync(cancel).ConfigureAwait(false);
        var connection = lease.Connection;
        await using var command = Command(connection, null, "SELECT player_id, expires_at FROM sessions WHERE ticket_hash = @hash");
        Add(command, "@hash", ticketHash);
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancel).ConfigureAwait(false))
        {
            return new SessionLookup(null, false);
        }
        var playerId = reader.GetString(0);
        var expiresAt = reader.GetInt64(1);
        KeepSession(ticketHash, playerId, expiresAt);
        return new SessionLookup(playerId, expiresAt <= now.ToUnixTimeSeconds());
    }

    /// <summary>Most sessions kept in memory; when there would be more, the kept ones are forgotten and found again.</summary>
    public const int KeptSessions = 200_000;

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (string PlayerId, long ExpiresAt)> knownSessions = new(StringComparer.Ordinal);

    private void KeepSession(string ticketHash, string playerId, long expiresAt)
    {
        if (knownSessions.Count >= KeptSessions)
        {
            knownSessions.Clear();
        }
        knownSessions[ticketHash] = (playerId, expiresAt);
    }

    /// <summary>Forgets the sessions that have expired; returns how many.</summary>
    public async Task<int> DeleteExpiredSessionsAsync(DateTimeOffset now, CancellationToken cancel)
    {
        using var gate = await EnterWriterAsync(cancel).ConfigureAwait(false);
        await using var lease = await RentAsync(cancel).ConfigureAwait(false);
        var connection = lease.Connection;
        await using var command = Command(connection, null, "DELETE FROM sessions WHERE expires_at <= @now");
        var cutoff = now.ToUnixTimeSeconds();
        Add(command, "@now", cutoff);
        var gone = await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        foreach (var (hash, session) in knownSessions)
        {
            if (session.ExpiresAt <= cutoff)
            {
                knownSessions.TryRemove(hash, out _);
            }
        }
        return gone;
    }

    /// <summary>All title data.</summary>
    public async Task<Dictionary<string, string>> TitleDataAsync(CancellationToken cancel)
    {
        await using var lease = await RentAsync(cancel).ConfigureAwait(false);
        var connection = lease.Connection;
        return await ReadTitleDataAsync(connection, null, cancel).ConfigureAwait(false);
    }

    /// <summary>Sets the title-data entry <paramref name="name"/>, or removes it when <paramref name="value"/> is null.</summary>
    public async Task SetTitleDataAsync(string name, string? value, CancellationToken cancel)
    {
        await using var lease = await RentAsync(cancel).ConfigureAwait(false);
        var connection = lease.Connection;
        await using var transaction = await BeginExclusiveAsync(connection, cancel).ConfigureAwait(false);
        if (value is null)
        {
            await using var delete = Command(connection, transaction, "DELETE FROM title_data WHERE name = @name");
            Add(delete, "@name", name);
            await delete.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        else
        {
            await PutTitleDataAsync(connection, transaction, name, value, cancel).ConfigureAwait(false);
        }
        await AnnounceContentChangeAsync(connection, transaction, cancel).ConfigureAwait(false);
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
        DropSnapshot();
    }

    /// <summary>The stored meta file <paramref name="version"/> and its hash, or null.</summary>
    public async Task<(byte[] Content, string Sha256)?> MetaFileAsync(long version, CancellationToken cancel)
    {
        await using var lease = await RentAsync(cancel).ConfigureAwait(false);
        var connection = lease.Connection;
        await using var command = Command(connection, null, "SELECT content, sha256 FROM meta_files WHERE version = @version");
        Add(command, "@version", version);
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancel).ConfigureAwait(false))
        {
            return null;
        }
        return ((byte[])reader.GetValue(0), reader.GetString(1));
    }

    /// <summary>True when meta file <paramref name="version"/> is stored.</summary>
    public async Task<bool> HasMetaFileAsync(long version, CancellationToken cancel)
    {
        await using var lease = await RentAsync(cancel).ConfigureAwait(false);
        var connection = lease.Connection;
        await using var command = Command(connection, null, "SELECT COUNT(*) FROM meta_files WHERE version = @version");
        Add(command, "@version", version);
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel).ConfigureAwait(false), CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>
    /// Stores <paramref name="content"/> as the next version and points the title data at it, in one
    /// transaction; returns the new version.
    /// </summary>
    public async Task<long> PublishAsync(byte[] content, string sha256, int levels, string source, DateTimeOffset now, CancellationToken cancel)
    {
        await using var lease = await RentAsync(cancel).ConfigureAwait(false);
        var connection = lease.Connection;
        await using var transaction = await BeginExclusiveAsync(connection, cancel).ConfigureAwait(false);
        long version;
        await using (var last = Command(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM meta_files"))
        {
            version = Convert.ToInt64(await last.ExecuteScalarAsync(cancel).ConfigureAwait(false), CultureInfo.InvariantCulture) + 1;
        }
        await using (var insert = Command(connection, transaction,
            "INSERT INTO meta_files (version, content, sha256, size, levels, source, published_at) VALUES (@version, @content, @sha, @size, @levels, @source, @now)"))
        {
            Add(insert, "@version", version);
            Add(insert, "@content", content);
            Add(insert, "@sha", sha256);
            Add(insert, "@size", (long)content.Length);
            Add(insert, "@levels", (long)levels);
            Add(insert, "@source", source);
            Add(insert, "@now", now.ToUnixTimeSeconds());
            await insert.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        await PointAtAsync(connection, transaction, version, cancel).ConfigureAwait(false);
        await AnnounceContentChangeAsync(connection, transaction, cancel).ConfigureAwait(false);
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
        DropSnapshot();
        return version;
    }

    /// <summary>Points the title data at the stored <paramref name="version"/>; false when there is no such version.</summary>
    public async Task<bool> RollbackAsync(long version, CancellationToken cancel)
    {
        await using var lease = await RentAsync(cancel).ConfigureAwait(false);
        var connection = lease.Connection;
        await using var transaction = await BeginExclusiveAsync(connection, cancel).ConfigureAwait(false);
        await using (var find = Command(connection, transaction, "SELECT COUNT(*) FROM meta_files WHERE version = @version"))
        {
            Add(find, "@version", version);
            if (Convert.ToInt64(await find.ExecuteScalarAsync(cancel).ConfigureAwait(false), CultureInfo.InvariantCulture) == 0)
            {
                return false;
            }
        }
        await PointAtAsync(connection, transaction, version, cancel).ConfigureAwait(false);
        await AnnounceContentChangeAsync(connection, transaction, cancel).ConfigureAwait(false);
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
        DropSnapshot();
        return true;
    }

    /// <summary>Every stored version, oldest first, and the one the title data points at (0: none).</summary>
    public async Task<(IReadOnlyList<MetaVersion> Versions, long Current)> ListAsync(CancellationToken cancel)
    {
        await using var lease = await RentAsync(cancel).ConfigureAwait(false);
        var connection = lease.Connection;
        var versions = new List<MetaVersion>();
        await using (var command = Command(connection, null,
            "SELECT version, sha256, size, levels, source, published_at FROM meta_files ORDER BY version"))
        {
            await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
            while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            {
                versions.Add(new MetaVersion(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), (int)reader.GetInt64(3),
                    reader.GetString(4), DateTimeOffset.FromUnixTimeSeconds(reader.GetInt64(5))));
            }
        }
        var data = await ReadTitleDataAsync(connection, null, cancel).ConfigureAwait(false);
        var current = data.TryGetValue(MetaVersionKey, out var text) && long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 0;
        return (versions, current);
    }

    /// <summary>How many players there are.</summary>
    public async Task<long> CountPlayersAsync(CancellationToken cancel)
    {
        await using var lease = await RentAsync(cancel).ConfigureAwait(false);
        var connection = lease.Connection;
        await using var command = Command(connection, null, "SELECT COUNT(*) FROM players");
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel).ConfigureAwait(false), CultureInfo.InvariantCulture);
    }

    /// <summary>The content key of meta file <paramref name="version"/>.</summary>
    public static string MetaKey(long version) => MetaKeyPrefix + version.ToString(CultureInfo.InvariantCulture);

    /// <summary>The version a content key names, or 0 when it names no meta file.</summary>
    public static long VersionOfKey(string key) =>
        key.StartsWith(MetaKeyPrefix, StringComparison.Ordinal)
        && long.TryParse(key.AsSpan(MetaKeyPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var version)
        && version > 0 ? version : 0;

    protected static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }

    protected static void Add(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }

    private static async Task<Dictionary<string, string>> ReadTitleDataAsync(DbConnection connection, DbTransaction? transaction, CancellationToken cancel)
    {
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        await using var command = Command(connection, transaction, "SELECT name, value FROM title_data");
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
        {
            data[reader.GetString(0)] = reader.GetString(1);
        }
        return data;
    }

    private static async Task PointAtAsync(DbConnection connection, DbTransaction transaction, long version, CancellationToken cancel)
    {
        await PutTitleDataAsync(connection, transaction, MetaPathKey, MetaKey(version), cancel).ConfigureAwait(false);
        await PutTitleDataAsync(connection, transaction, MetaVersionKey, version.ToString(CultureInfo.InvariantCulture), cancel).ConfigureAwait(false);
    }

    private static async Task PutTitleDataAsync(DbConnection connection, DbTransaction transaction, string name, string value, CancellationToken cancel)
    {
        await using var command = Command(connection, transaction,
            "INSERT INTO title_data (name, value) VALUES (@name, @value) ON CONFLICT (name) DO UPDATE SET value = excluded.value");
        Add(command, "@name", name);
        Add(command, "@value", value);
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    private static string NewPlayerId() => Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8));
}
