using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quarterturn.Desktop.UI;

/// <summary>
/// Font atlases kept by the driver with one byte a texel instead of two. An atlas is white everywhere and
/// only its alpha (the glyphs' coverage) says anything, so it is sent as a single channel that the texture
/// hands out as alpha under white: the same values are filtered the same way, in half the memory.
/// Where the driver's texture swizzle cannot be reached the atlases stay as they were made.
/// </summary>
internal static unsafe class CoverageAtlas
{
    private const int Texture2DTarget = 0x0DE1;
    private const int SwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;

    private static readonly Lazy<IntPtr> TexParameterIv = new(FindTexParameterIv);

    /// <summary>True when atlases can be kept with one channel (the driver's texture swizzle is within reach).</summary>
    public static bool Available => TexParameterIv.Value != IntPtr.Zero;

    /// <summary>
    /// The coverage of a white, grey-and-alpha atlas (with all its mipmaps) as a one-channel image; the atlas
    /// given is freed. CPU work only, safe on any thread.
    /// </summary>
    public static Image FromWhiteGrayAlpha(Image atlas)
    {
        var texels = 0;
        int width = atlas.Width, height = atlas.Height;
        for (var level = 0; level < atlas.Mipmaps; level++)
        {
            texels += width * height;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        var source = (byte*)atlas.Data;
        var coverage = (byte*)Raylib.MemAlloc((uint)texels);
        for (var i = 0; i < texels; i++)
        {
            coverage[i] = source[2 * i + 1];
        }
        var result = new Image
        {
            Data = coverage,
            Width = atlas.Width,
            Height = atlas.Height,
            Mipmaps = atlas.Mipmaps,
            Format = PixelFormat.UncompressedGrayscale,
        };
        Raylib.UnloadImage(atlas);
        return result;
    }

    /// <summary>Makes a texture uploaded from <see cref="FromWhiteGrayAlpha"/> read as white with its one channel as alpha.</summary>
    public static void ShowAsAlpha(Texture2D texture)
    {
        var swizzle = stackalloc int[] { One, One, One, Red };
        Rlgl.EnableTexture(texture.Id);
        ((delegate* unmanaged<int, int, int*, void>)TexParameterIv.Value)(Texture2DTarget, SwizzleRgba, swizzle);
        Rlgl.DisableTexture();
    }

    // The window's OpenGL comes through GLX, whose own lookup gives the entry point (it needs no context).
    private static IntPtr FindTexParameterIv()
    {
        if (!NativeLibrary.TryLoad("libGLX.so.0", out var glx) || !NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out var lookup))
        {
            return IntPtr.Zero;
        }
        fixed (byte* name = "glTexParameteriv\0"u8)
        {
            return ((delegate* unmanaged<byte*, IntPtr>)lookup)(name);
        }
    }
}
