using System.Data.Common;
using Npgsql;

namespace Quarterturn.Server.Storage;

/// <summary>
/// A PostgreSQL database that several server processes share. Publishing, rollback and migration take a
/// transaction-scoped advisory lock, so they run one after the other across every process. A change of
/// the title data or the files is announced on a notification channel as it commits; every server
/// listens on it and reads its copy in memory again.
/// </summary>
public sealed class PostgresContentStore : ContentStore
{
    // Any fixed number: the lock that orders the writers of versions and schema.
    private const long WriterLock = 0x5154_5345_5256;

    // The channel on which changes of the title data and the files are announced.
    private const string ContentChannel = "quarterturn_content";

    private readonly NpgsqlDataSource source;
    private readonly NpgsqlDataSource listenSource;
    private readonly string description;
    private readonly CancellationTokenSource stopListening = new();
    private Task? listener;
    private int listenerStarted;
    private volatile bool listening;
    private long changes;

    public PostgresContentStore(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        description = $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}";
        source = NpgsqlDataSource.Create(builder);
        // The listening connection is the store's own, and a dead one is found within half a minute.
        listenSource = NpgsqlDataSource.Create(new NpgsqlConnectionStringBuilder(builder.ConnectionString) { Pooling = false, KeepAlive = 15 });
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

    protected override int SignInWriters => 4;

    protected override async Task AnnounceContentChangeAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel)
    {
        await using var notify = Command(connection, transaction, "SELECT pg_notify(@channel, '')");
        Add(notify, "@channel", ContentChannel);
        await notify.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    protected override long? ChangeStamp()
    {
        if (Interlocked.Exchange(ref listenerStarted, 1) == 0)
        {
            listener = Task.Run(() => ListenAsync(stopListening.Token));
        }
        // Nothing is kept while the server does not hear the announcements.
        return listening ? Interlocked.Read(ref changes) : null;
    }

    // Listens on the channel while the store is open; a lost connection is opened again a second later,
    // and everything kept is read again once it listens.
    private async Task ListenAsync(CancellationToken cancel)
    {
        while (!cancel.IsCancellationRequested)
        {
            try
            {
                await using var connection = await listenSource.OpenConnectionAsync(cancel).ConfigureAwait(false);
                connection.Notification += (_, _) => Interlocked.Increment(ref changes);
                await using (var listen = new NpgsqlCommand("LISTEN " + ContentChannel, connection))
                {
                    await listen.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
                }
                Interlocked.Increment(ref changes);
                listening = true;
                while (true)
                {
                    await connection.WaitAsync(cancel).ConfigureAwait(false);
                }
            }
#pragma warning disable CA1031 // Any failure of the listening connection only means listening again.
            catch (Exception) when (!cancel.IsCancellationRequested)
            {
            }
            catch (OperationCanceledException)
            {
                return;
            }
#pragma warning restore CA1031
            finally
            {
                listening = false;
                Interlocked.Increment(ref changes);
            }
            try
            {
                await Task.Delay(TimeSpan.FromSeconds(1), cancel).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    public override void Dispose()
    {
        StopSignIns();
        stopListening.Cancel();
        listener?.Wait(TimeSpan.FromSeconds(5));
        stopListening.Dispose();
        listenSource.Dispose();
        source.Dispose();
        base.Dispose();
    }
}
