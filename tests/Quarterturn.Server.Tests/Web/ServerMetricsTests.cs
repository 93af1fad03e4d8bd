using System.Diagnostics.Metrics;
using Microsoft.Extensions.DependencyInjection;
using Quarterturn.Server.Web;

namespace Quarterturn.Server.Tests.Web;

/// <summary>What the server's counters count (the scrape itself: ServiceTests).</summary>
public sealed class ServerMetricsTests
{
    // Versions as requests read them one after the other, and the publishes and rollbacks counted.
    [Theory]
    [InlineData(new long[] { 3, 3, 3 }, 0, 0)] // what was current at start is no publish
    [InlineData(new long[] { 0, 1, 1, 2 }, 2, 0)] // the first publish of all, then another
    [InlineData(new long[] { 2, 3, 2, 2 }, 1, 1)]
    [InlineData(new long[] { 5, 0 }, 0, 1)] // back to nothing published
    public void A_change_of_the_current_version_counts_once_by_its_direction(long[] seen, int publishes, int rollbacks)
    {
        using var services = new ServiceCollection().AddMetrics().BuildServiceProvider();
        var factory = services.GetRequiredService<IMeterFactory>();
        var counted = new Dictionary<string, long>();
        using var listener = new MeterListener();
        listener.InstrumentPublished = (instrument, own) =>
        {
            if (instrument.Meter.Scope == factory && instrument.Name == "quarterturn.publishes")
            {
                own.EnableMeasurementEvents(instrument);
            }
        };
        listener.SetMeasurementEventCallback<long>((_, value, tags, _) =>
        {
            var kind = (string)tags[0].Value!;
            counted[kind] = counted.GetValueOrDefault(kind) + value;
        });
        listener.Start();
        var metrics = new ServerMetrics(factory);

        foreach (var version in seen)
        {
            metrics.Serving(version);
        }

        Assert.Equal(publishes, counted.GetValueOrDefault("publish"));
        Assert.Equal(rollbacks, counted.GetValueOrDefault("rollback"));
    }
}
