/*
 * Drives one StartupMemory through unsettled, settled and repeated calls, and reads the effect
 * from the Log and the runtime's generation 2 collection count.
 */
using Quarterturn.Desktop.Hosting;
using Quarterturn.Engine.Platform;

namespace Quarterturn.Desktop.Tests.Hosting;

/// <summary>Start-up's garbage is collected once, when start-up has settled, and never again in play.</summary>
public sealed class StartupMemoryTests
{
    [Fact]
    public void Collects_once_and_only_after_start_up_settled()
    {
        var memory = new StartupMemory();
        var lines = Log.LineCount;

        memory.GiveBackWhen(false);
        Assert.Equal(lines, Log.LineCount);

        var collections = GC.CollectionCount(2);
        memory.GiveBackWhen(true);
        memory.GiveBackWhen(true);
        memory.GiveBackWhen(false);
        Assert.Equal(1, Log.LineCount - lines);
        Assert.StartsWith("memory: start-up garbage given back", Log.RecentLines()[^1], StringComparison.Ordinal);
        // A lower bound only: the runtime may collect generation 2 by itself meanwhile, so the
        // single log line above proves "once".
        Assert.True(GC.CollectionCount(2) > collections);
    }
}
