using System.Globalization;

namespace Quarterturn.Game.UI;

/// <summary>
/// The text of a count as the HUD shows it ("0", "17", "-3"), each made once: a counter that goes up during
/// play shows a new number without making a new string every time.
/// </summary>
public static class NumberText
{
    private const int Cached = 4096;
    private static readonly string?[] Texts = new string?[Cached];

    /// <summary>The invariant decimal text of <paramref name="value"/>; the same string object every time below 4096.</summary>
    public static string Of(int value)
    {
        if ((uint)value >= Cached)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }
        return Texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
