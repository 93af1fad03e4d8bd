using Quarterturn.Server.Storage;

namespace Quarterturn.Server.Web;

/// <summary>
/// Brings the database schema up to date before the server takes its first request, forgets expired
/// sessions every ten minutes while it runs, and watches the database file every second: when it is
/// deleted, moved or replaced the server says so in one line and stops, rather than take sign-ins into a
/// file no one will find again.
/// </summary>
public sealed partial class StoreLifetime(ContentStore store, TimeProvider clock, IHostApplicationLifetime host, ILogger<StoreLifetime> logger, ServerMetrics metrics) : IHostedLifecycleService, IDisposable
{
    private static readonly TimeSpan SweepEvery = TimeSpan.FromMinutes(10);
    private static readonly TimeSpan WatchEvery = TimeSpan.FromSeconds(1);
    private CancellationTokenSource? stop;
    private Task? sweeper;
    private Task? watcher;

    /// <summary>Why the server stopped by itself (its database file lost), or null.</summary>
    public string? Failure { get; private set; }

    public async Task StartingAsync(CancellationToken cancellationToken)
    {
        await store.MigrateAsync(cancellationToken).ConfigureAwait(false);
        store.HoldFile();
        Ready(logger, store.Description, ContentStore.SchemaVersion);
    }

    public Task StartAsync(CancellationToken cancellationToken)
    {
        stop = new CancellationTokenSource();
        sweeper = SweepAsync(stop.Token);
        watcher = WatchAsync(stop.Token);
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
        foreach (var task in new[] { sweeper, watcher })
        {
            if (task is not null)
            {
                await task.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            }
        }
        running.Dispose();
    }

    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    /// <summary>Lets go of the background work's stop signal if the host never stopped this service.</summary>
    public void Dispose() => Interlocked.Exchange(ref stop, null)?.Dispose();

    private async Task SweepAsync(CancellationToken cancel)
    {
        using var timer = new PeriodicTimer(SweepEvery, clock);
        while (await timer.WaitForNextTickAsync(cancel).ConfigureAwait(false))
        {
            try
            {
                var gone = await store.DeleteExpiredSessionsAsync(clock.GetUtcNow(), cancel).ConfigureAwait(false);
                Swept(logger, gone);
            }
            catch (System.Data.Common.DbException e)
            {
                SweepFailed(logger, Printable.Escape(e.Message));
                metrics.DatabaseFailed("sweep");
            }
        }
    }

    // On the real clock whatever the tests move: a lost file is noticed within a second or two.
    private async Task WatchAsync(CancellationToken cancel)
    {
        using var timer = new PeriodicTimer(WatchEvery);
        while (await timer.WaitForNextTickAsync(cancel).ConfigureAwait(false))
        {
            if (store.FileProblem(checkSpace: false) is { FileLost: true } problem)
            {
                Failure = problem.Detail;
                var reason = Printable.Escape(problem.Detail);
                FileLost(logger, reason);
                host.StopApplication();
                return;
            }
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "database ready: {Database}, schema version {Schema}")]
    private static partial void Ready(ILogger logger, string database, int schema);

    [LoggerMessage(Level = LogLevel.Information, Message = "forgot {Count} expired sessions")]
    private static partial void Swept(ILogger logger, int count);

    [LoggerMessage(Level = LogLevel.Warning, Message = "expired sessions not swept: {Reason}")]
    private static partial void SweepFailed(ILogger logger, string reason);

    [LoggerMessage(Level = LogLevel.Critical, Message = "stopping: {Reason}; start the server again once the file is back in place")]
    private static partial void FileLost(ILogger logger, string reason);
}
