using System.Runtime.InteropServices;
using Quarterturn.Engine.Platform;

namespace Quarterturn.Desktop.Platform;

/// <summary>
/// The C library's allocator, as the window uses it. Every thread that allocates while another holds the heap
/// (the font and sprite painters, the driver's rasteriser threads, the sound thread) gets an arena of its own,
/// and what is freed in an arena stays resident there: about 10 MB of pages that only start-up ever used.
/// Large blocks (painted images and their mipmaps, the driver's copies of textures, glyph atlases) are
/// mapped on their own and given back whole when freed. Left to itself the allocator raises that size to
/// the largest block freed so far, so after the first big image is let go every later one lands in the
/// heap, where what start-up painted and freed stays resident for good (about 6 MB).
/// </summary>
internal static partial class NativeHeap
{
    /// <summary>Arenas the window's threads share; two keep the painters from queueing on one lock.</summary>
    public const int ArenaLimit = 2;

    /// <summary>Blocks of this size and up are mapped on their own (the allocator's own starting size).</summary>
    public const int MappedBlockSize = 128 * 1024;

    /// <summary>
    /// Free space the top of a heap keeps before it is given back. With the mapped size fixed, the allocator
    /// no longer grows this either; at its own 128 KiB the driver's frame-to-frame blocks were given back and
    /// faulted in again every frame.
    /// </summary>
    public const int KeptTop = 1024 * 1024;

    // mallopt's parameter numbers.
    private const int ArenaMaxParameter = -8;
    private const int MmapThresholdParameter = -3;
    private const int TrimThresholdParameter = -1;

    /// <summary>
    /// Caps the allocator's arenas at <see cref="ArenaLimit"/> and fixes the size of the blocks it maps on their
    /// own, before the window's threads start; a C library other than glibc is left as it is (logged).
    /// </summary>
    public static void Configure()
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
            if (Mallopt(MmapThresholdParameter, MappedBlockSize) == 0 || Mallopt(TrimThresholdParameter, KeptTop) == 0)
            {
                Log.Write("native heap: the C library refused the size of mapped blocks");
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Write("native heap: no arena limit on this C library (" + e.Message + ")");
        }
    }

    /// <summary>
    /// Gives the free whole pages inside the heaps back to the system: once, when start-up has settled and
    /// let go of what only it used (glyph images, painters' working memory) in blocks too small to be mapped
    /// on their own. Nothing on a C library other than glibc.
    /// </summary>
    public static void GiveBackFreePages()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Write("native heap: free pages not given back on this C library (" + e.Message + ")");
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int Mallopt(int parameter, int value);
}
