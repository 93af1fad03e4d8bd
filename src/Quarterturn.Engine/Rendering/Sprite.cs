namespace Quarterturn.Engine.Rendering;

/// <summary>What a sprite shows.</summary>
public enum SpriteKind
{
    /// <summary>A line of text rasterised once from the game's font.</summary>
    Text,
    /// <summary>A named picture ("hand", "logo", "gem", ...), painted by the host from the recipe the game registers under that name in <see cref="SpriteCatalog"/>.</summary>
    Icon,
}

/// <summary>A handle naming a picture; the renderer rasterises it once and keeps it.</summary>
public sealed record Sprite(string name, SpriteKind kind, string text = "")
{
    /// <summary>A sprite of a line of text.</summary>
    public static Sprite Text(string text) => new("text:" + text, SpriteKind.Text, text);

    /// <summary>A sprite of one digit 0–9.</summary>
    public static Sprite Digit(int digit) => Digits[Math.Clamp(digit, 0, 9)];

    /// <summary>A named picture.</summary>
    public static Sprite Icon(string name) => new(name, SpriteKind.Icon);

    private static readonly Sprite[] Digits = [Text("0"), Text("1"), Text("2"), Text("3"), Text("4"), Text("5"), Text("6"), Text("7"), Text("8"), Text("9")];
}
