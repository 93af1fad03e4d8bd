using System.Numerics;
using EngineColor = Quarterturn.Engine.Rendering.Color;

namespace Quarterturn.Desktop.Rendering;

/// <summary>Conversions from the engine's colours (0..1 floats) to what raylib and the shaders take.</summary>
internal static class RenderColors
{
    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static Raylib_cs.Color ToRaylib(EngineColor c, float alphaScale) =>
        new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a * alphaScale));

    public static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    public static byte ToByte(float value) => (byte)(Math.Clamp(value, 0f, 1f) * 255f + 0.5f);
}
