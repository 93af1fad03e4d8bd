using System.Globalization;

namespace Quarterturn.Engine.Rendering;

/// <summary>A linear RGBA colour with components in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    /// <summary>Red, 0 to 1.</summary>
    public float r;

    /// <summary>Green, 0 to 1.</summary>
    public float g;

    /// <summary>Blue, 0 to 1.</summary>
    public float b;

    /// <summary>Opacity, 0 (invisible) to 1.</summary>
    public float a;

    /// <summary>A colour of the given components, opaque unless <paramref name="a"/> says otherwise.</summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Opaque white.</summary>
    public static Color white => new(1f, 1f, 1f);

    /// <summary>Opaque black.</summary>
    public static Color black => new(0f, 0f, 0f);

    /// <summary>Fully transparent black.</summary>
    public static Color clear => new(0f, 0f, 0f, 0f);

    /// <summary>Opaque red.</summary>
    public static Color red => new(1f, 0f, 0f);

    /// <summary>Opaque green.</summary>
    public static Color green => new(0f, 1f, 0f);

    /// <summary>Opaque blue.</summary>
    public static Color blue => new(0f, 0f, 1f);

    /// <summary>Opaque yellow.</summary>
    public static Color yellow => new(1f, 0.92f, 0.016f);

    /// <summary>Opaque middle grey.</summary>
    public static Color gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>The same colour with another alpha.</summary>
    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>
    /// The colour <paramref name="t"/> of the way from <paramref name="x"/> to <paramref name="y"/>, with
    /// <paramref name="t"/> kept within 0 and 1.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(x, y, t);
    }

    /// <summary>
    /// The colour <paramref name="t"/> of the way from <paramref name="x"/> to <paramref name="y"/>, extrapolated
    /// outside 0..1.
    /// </summary>
    public static Color LerpUnclamped(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var text = hex.StartsWith('#') ? hex[1..] : hex;
        if (text.Length is not (6 or 8))
        {
            throw new FormatException($"not a colour: \"{hex}\"");
        }
        var value = uint.Parse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        if (text.Length == 6)
        {
            value = (value << 8) | 0xFF;
        }
        return new Color(((value >> 24) & 0xFF) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
    }

    /// <summary>The two colours multiplied component by component.</summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>Every component multiplied by <paramref name="f"/>.</summary>
    public static Color operator *(Color x, float f) => new(x.r * f, x.g * f, x.b * f, x.a * f);

    /// <summary>The two colours added component by component.</summary>
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);

    /// <summary>Whether all four components are equal.</summary>
    public static bool operator ==(Color x, Color y) => x.Equals(y);

    /// <summary>Whether any component differs.</summary>
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>Whether all four components are equal.</summary>
    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;

    /// <summary>Whether <paramref name="obj"/> is a colour with all four components equal.</summary>
    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    /// <summary>A hash of the four components.</summary>
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <summary>The four components as text, for the log.</summary>
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
