using System.Runtime.InteropServices;
using Quarterturn.Engine.Platform;

namespace Quarterturn.Desktop.Platform;

/// <summary>
/// The C library's allocator, as the window uses it. Every thread that allocates while another holds the heap
/// (the font and sprite painters, the driver's rasteriser threads, the sound thread) gets an arena of its own,
/// and what is freed in an arena stays resident there: about 10 MB of pages that only start-up ever used.
/// </summary>
internal static partial class NativeHeap
{
    /// <summary>Arenas the window's threads share; two keep the painters from queueing on one lock.</summary>
    public const int ArenaLimit = 2;

    // mallopt's parameter number for the arena limit.
    private const int ArenaMaxParameter = -8;

    /// <summary>
    /// Caps the allocator's arenas at <see cref="ArenaLimit"/>, before the window's threads start; a C library
    /// other than glibc is left as it is (logged).
    /// </summary>
    public static void ShareArenas()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            if (Mallopt(ArenaMaxParameter, ArenaLimit) == 0)
            {
                Log.Write("native heap: the C library refused the arena limit");
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Write("native heap: no arena limit on this C library (" + e.Message + ")");
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int Mallopt(int parameter, int value);
}
