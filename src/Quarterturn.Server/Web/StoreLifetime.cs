/*
 * Ties the store's upkeep to the host's lifetime. The host runs StartingAsync before the
 * StartAsync of its services, so the schema is migrated before the sweep loop begins. StopAsync
 * cancels that loop and waits for it to end. StopAsync and Dispose both take the stop field by
 * atomic exchange, so just one of them gets to dispose the source.
 */
using Quarterturn.Server.Storage;

namespace Quarterturn.Server.Web;

/// <summary>
/// Brings the database schema up to date before the server takes its first request, and forgets expired
/// sessions every ten minutes while it runs.
/// </summary>
public sealed partial class StoreLifetime(ContentStore store, TimeProvider clock, ILogger<StoreLifetime> logger) : IHostedLifecycleService, IDisposable
{
    private static readonly TimeSpan SweepEvery = TimeSpan.FromMinutes(10);
    private CancellationTokenSource? stop;
    private Task? sweeper;

    public async Task StartingAsync(CancellationToken cancellationToken)
    {
        // A migration that throws ends the startup, so the server does not run on an unmigrated
        // schema.
        await store.MigrateAsync(cancellationToken).ConfigureAwait(false);
        Ready(logger, store.Description, ContentStore.SchemaVersion);
    }

    public Task StartAsync(CancellationToken cancellationToken)
    {
        stop = new CancellationTokenSource();
        // Not awaited, since the loop runs until shutdown and would hold up the start. It gets its
        // own token because the one passed in only concerns the startup.
        sweeper = SweepAsync(stop.Token);
        return Task.CompletedTask;
    }

    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        // Stopped once, however often the host asks.
        var running = Interlocked.Exchange(ref stop, null);
        if (running is null)
        {
            return;
        }
        await running.CancelAsync().ConfigureAwait(false);
        if (sweeper is not null)
        {
            // Cancelling makes the timer wait throw, which is the loop's normal end, so the
            // exception is suppressed. Waiting here also keeps the source alive until the loop has
            // let go of its token.
            await sweeper.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        }
        running.Dispose();
    }

    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    /// <summary>Lets go of the sweeper's stop signal if the host never stopped this service.</summary>
    public void Dispose() => Interlocked.Exchange(ref stop, null)?.Dispose();

    private async Task SweepAsync(CancellationToken cancel)
    {
        // The first sweep comes ten minutes after the start, not at once. Timer and expiry check
        // share the injected clock.
        using var timer = new PeriodicTimer(SweepEvery, clock);
        while (await timer.WaitForNextTickAsync(cancel).ConfigureAwait(false))
        {
            // A database error costs one sweep: it is logged and the next tick tries again. Other
            // exceptions, cancellation among them, leave the loop.
            try
            {
                var gone = await store.DeleteExpiredSessionsAsync(clock.GetUtcNow(), cancel).ConfigureAwait(false);
                Swept(logger, gone);
            }
            catch (System.Data.Common.DbException e)
            {
                SweepFailed(logger, e.Message);
            }
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "database ready: {Database}, schema version {Schema}")]
    private static partial void Ready(ILogger logger, string database, int schema);

    [LoggerMessage(Level = LogLevel.Information, Message = "forgot {Count} expired sessions")]
    private static partial void Swept(ILogger logger, int count);

    [LoggerMessage(Level = LogLevel.Warning, Message = "expired sessions not swept: {Reason}")]
    private static partial void SweepFailed(ILogger logger, string reason);
}
