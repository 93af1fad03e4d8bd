using Quarterturn.Engine.Rendering;

namespace Quarterturn.Game.Content.UI;

/// <summary>The colours of the game's screens: deep indigo ink, warm coral and fresh accents on white cards.</summary>
public static class Palette
{
    public static readonly Color Ink = Color.FromHex("#2D2A4A");
    public static readonly Color InkSoft = Color.FromHex("#6B6889");
    public static readonly Color Card = Color.FromHex("#FFFFFF");
    public static readonly Color CardShade = Color.FromHex("#EDEAF7");
    public static readonly Color Coral = Color.FromHex("#FF6B57");
    public static readonly Color Blue = Color.FromHex("#5468FF");
    public static readonly Color Green = Color.FromHex("#2FBF71");
    public static readonly Color Slate = Color.FromHex("#8C93B5");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color Track = Color.FromHex("#4A4670");
    public static readonly Color Glass = Color.FromHex("#1E1B3ACC");
    public static readonly Color Backdrop = Color.FromHex("#0D0B1F8C");
    public static readonly Color White = Color.white;

    /// <summary>The outline round the button that has keyboard or gamepad focus.</summary>
    public static readonly Color Focus = Color.FromHex("#FFC83D");
}
