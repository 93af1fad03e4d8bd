using System.Diagnostics;
using System.Globalization;
using Quarterturn.Desktop.Platform;
using Quarterturn.Engine.Platform;

namespace Quarterturn.Desktop.Hosting;

/// <summary>
/// Gives back the managed memory that start-up leaves behind, once it has settled: painting the sprites,
/// reading the content and building the first level leave a heap several times the size of what play
/// keeps alive, and play itself allocates nothing a frame, so without a collection now those pages would
/// stay resident for the whole session. The C heap's free whole pages go back at the same moment.
/// </summary>
internal sealed class StartupMemory
{
    private bool given;

    /// <summary>True until start-up's garbage has been given back; the frame loop asks nothing more once it is.</summary>
    public bool Pending => !given;

    /// <summary>Once, on the first call where <paramref name="settled"/> holds: one full, compacting collection that returns the freed pages to the system, and the C heap's free pages with them.</summary>
    public void GiveBackWhen(bool settled)
    {
        if (given || !settled)
        {
            return;
        }
        given = true;
        var start = Stopwatch.GetTimestamp();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.GiveBackFreePages();
        Log.Write(string.Create(CultureInfo.InvariantCulture, $"memory: start-up garbage given back in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0} ms, {GC.GetTotalMemory(false) / 1024} KB kept"));
    }
}
