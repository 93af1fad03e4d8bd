using Quarterturn.Server.Web;

namespace Quarterturn.Server.Tests.Web;

/// <summary>How often the server tells systemd it is alive (the beats themselves: ServiceTests).</summary>
public sealed class SystemdWatchdogTests
{
    [Theory]
    [InlineData("400000", null, 1234, 200.0)]
    [InlineData("60000000", "1234", 1234, 30_000.0)]
    [InlineData("60000000", "99", 1234, null)] // the variable is another process's, inherited
    [InlineData(null, null, 1234, null)]
    [InlineData("0", null, 1234, null)]
    [InlineData("soon", null, 1234, null)]
    public void The_watchdog_beats_at_half_the_interval_asked_for_this_process_only(string? usec, string? pid, int processId, double? milliseconds)
    {
        Assert.Equal(milliseconds, SystemdWatchdog.Period(usec, pid, processId)?.TotalMilliseconds);
    }
}
