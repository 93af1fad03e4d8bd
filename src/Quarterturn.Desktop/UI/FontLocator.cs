using System.Runtime.InteropServices;
using Quarterturn.Engine.Platform;

namespace Quarterturn.Desktop.UI;

/// <summary>Finds the game's bold sans font file through fontconfig.</summary>
/// <remarks>
/// The library is asked in the process the way fc-match asks it (the pattern substituted by the
/// configuration and the defaults, then the best match's file), and let go again afterwards: starting
/// fc-match would bring the process, pipe and socket machinery (and a thread watching sockets) into a
/// window that never uses them otherwise.
/// </remarks>
internal static unsafe class FontLocator
{
    private const string Pattern = "DejaVu Sans:bold";
    private static ReadOnlySpan<byte> PatternText => "DejaVu Sans:bold\0"u8;
    private const string Library = "libfontconfig.so.1";
    // FcMatchPattern in FcConfigSubstitute; FcResultMatch from FcPatternGetString.
    private const int MatchPattern = 0;
    private const int ResultMatch = 0;

    /// <summary>The path of a TrueType/OpenType bold sans, or null (with one log line) when there is none.</summary>
    public static string? FindBoldSans()
    {
        if (!NativeLibrary.TryLoad(Library, out var library))
        {
            return NotFound("fontconfig is not installed");
        }
        try
        {
            var output = Match(library);
            if (output is null)
            {
                return NotFound("fontconfig found no font for " + Pattern);
            }
            var extension = Path.GetExtension(output);
            if (output.Length > 0 && File.Exists(output)
                && (extension.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || extension.Equals(".otf", StringComparison.OrdinalIgnoreCase)))
            {
                return output;
            }
            return NotFound("fontconfig found no TrueType bold sans");
        }
        catch (EntryPointNotFoundException e)
        {
            return NotFound("fontconfig could not be used (" + e.Message + ")");
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }

    // The file of fontconfig's best match for the pattern, or null when it has none; fontconfig's own state
    // is given back before the library is let go.
    private static string? Match(IntPtr library)
    {
        var init = (delegate* unmanaged<int>)NativeLibrary.GetExport(library, "FcInit");
        var fini = (delegate* unmanaged<void>)NativeLibrary.GetExport(library, "FcFini");
        var nameParse = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(library, "FcNameParse");
        var substitute = (delegate* unmanaged<IntPtr, IntPtr, int, int>)NativeLibrary.GetExport(library, "FcConfigSubstitute");
        var defaults = (delegate* unmanaged<IntPtr, void>)NativeLibrary.GetExport(library, "FcDefaultSubstitute");
        var fontMatch = (delegate* unmanaged<IntPtr, IntPtr, int*, IntPtr>)NativeLibrary.GetExport(library, "FcFontMatch");
        var getString = (delegate* unmanaged<IntPtr, byte*, int, byte**, int>)NativeLibrary.GetExport(library, "FcPatternGetString");
        var destroy = (delegate* unmanaged<IntPtr, void>)NativeLibrary.GetExport(library, "FcPatternDestroy");
        if (init() == 0)
        {
            return null;
        }
        try
        {
            var pattern = IntPtr.Zero;
            var match = IntPtr.Zero;
            try
            {
                fixed (byte* name = PatternText)
                {
                    pattern = nameParse(name);
                }
                if (pattern == IntPtr.Zero || substitute(IntPtr.Zero, pattern, MatchPattern) == 0)
                {
                    return null;
                }
                defaults(pattern);
                int result;
                match = fontMatch(IntPtr.Zero, pattern, &result);
                byte* file = null;
                fixed (byte* property = "file\0"u8)
                {
                    if (match == IntPtr.Zero || getString(match, property, 0, &file) != ResultMatch || file == null)
                    {
                        return null;
                    }
                }
                return Marshal.PtrToStringUTF8((IntPtr)file);
            }
            finally
            {
                if (match != IntPtr.Zero)
                {
                    destroy(match);
                }
                if (pattern != IntPtr.Zero)
                {
                    destroy(pattern);
                }
            }
        }
        finally
        {
            fini();
        }
    }

    private static string? NotFound(string reason)
    {
        Log.Write($"font: {reason}; using the built-in font");
        return null;
    }
}
