using System.Globalization;
using Microsoft.Extensions.Hosting.Systemd;

namespace Quarterturn.Server.Web;

/// <summary>
/// Under a systemd unit with WatchdogSec, tells systemd twice per watchdog interval that the server still
/// runs. The beat comes from the thread pool that answers requests, so a server whose pool is starved or
/// stuck misses it and systemd restarts it. Outside systemd (no WATCHDOG_USEC) it does nothing.
/// </summary>
public sealed partial class SystemdWatchdog(ISystemdNotifier notifier, ILogger<SystemdWatchdog> logger) : BackgroundService
{
    private static readonly ServiceState Beat = new("WATCHDOG=1");

    /// <summary>Half the interval systemd asked for, or null when no watchdog is asked for this process.</summary>
    public static TimeSpan? Period(string? watchdogUsec, string? watchdogPid, int processId)
    {
        if (!long.TryParse(watchdogUsec, NumberStyles.None, CultureInfo.InvariantCulture, out var usec) || usec <= 0)
        {
            return null;
        }
        // WATCHDOG_PID names the process systemd watches; a child that inherited the variable is not it.
        if (!string.IsNullOrEmpty(watchdogPid) && watchdogPid != processId.ToString(CultureInfo.InvariantCulture))
        {
            return null;
        }
        return TimeSpan.FromMicroseconds(usec / 2.0);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var period = Period(Environment.GetEnvironmentVariable("WATCHDOG_USEC"), Environment.GetEnvironmentVariable("WATCHDOG_PID"), Environment.ProcessId);
        if (period is null || !notifier.IsEnabled)
        {
            return;
        }
        Watching(logger, period.Value.TotalSeconds * 2);
        notifier.Notify(Beat);
        using var timer = new PeriodicTimer(period.Value);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false))
            {
                notifier.Notify(Beat);
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping: systemd knows from STOPPING=1.
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "systemd watchdog: a beat every half of {Seconds:0.###} s")]
    private static partial void Watching(ILogger logger, double seconds);
}
