using System.Runtime.InteropServices;

namespace Quarterturn.Desktop.Audio;

/// <summary>
/// Keeps the ALSA library quiet while the audio device is probed: on a machine without a sound card it
/// would otherwise print a screenful of errors, where the game says it once in its own words.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static delegate* unmanaged<IntPtr, int> setHandler;

    /// <summary>Runs <paramref name="probe"/> with ALSA's error messages switched off (where ALSA is present).</summary>
    public static void Quietly(Action probe)
    {
        if (!OperatingSystem.IsLinux() || !TryBind())
        {
            probe();
            return;
        }
        setHandler((IntPtr)(delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
        try
        {
            probe();
        }
        finally
        {
            // Back to ALSA's own handler.
            setHandler(IntPtr.Zero);
        }
    }

    private static bool TryBind()
    {
        if (setHandler != null)
        {
            return true;
        }
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export))
        {
            return false;
        }
        setHandler = (delegate* unmanaged<IntPtr, int>)export;
        return true;
    }

    // ALSA's handler is variadic; the fixed arguments are all it ever needs to read, and it reads none.
    [UnmanagedCallersOnly]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
