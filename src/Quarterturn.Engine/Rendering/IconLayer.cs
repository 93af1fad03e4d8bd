namespace Quarterturn.Engine.Rendering;

/// <summary>One step of painting an icon; the host paints the layers of an <see cref="IconRecipe"/> in order, each over the last.</summary>
public abstract record IconLayer;

/// <summary>Blends a colour over the picture wherever the shape is, with smooth edges.</summary>
/// <param name="Shape">Where to paint.</param>
/// <param name="Color">What to paint; its alpha is how much of what lies below shows through.</param>
public sealed record IconFill(IconShape Shape, Color Color) : IconLayer;

/// <summary>Makes the picture see-through wherever the shape is (a hole), with smooth edges.</summary>
/// <param name="Shape">Where to cut.</param>
public sealed record IconCut(IconShape Shape) : IconLayer;

/// <summary>
/// A line of text in the game's largest font, centred across the picture, over a soft shadow. Text is
/// measured in pixels of the picture, as font sizes are.
/// </summary>
/// <param name="Text">The text.</param>
/// <param name="Size">The font size in pixels.</param>
/// <param name="CentreY">Where the middle of the line lies, in pixels from the top.</param>
/// <param name="ShiftX">How far right of centre the line is moved, in pixels.</param>
/// <param name="Color">The text's colour.</param>
/// <param name="ShadowColor">The shadow's colour.</param>
/// <param name="ShadowDrop">How far below the text the shadow falls, as a share of <paramref name="Size"/>.</param>
public sealed record IconText(string Text, float Size, float CentreY, float ShiftX, Color Color, Color ShadowColor, float ShadowDrop) : IconLayer
{
    /// <summary>A picture drawn just before the line's first letter, ending where the text begins; none when null.</summary>
    public IconRecipe? Leading { get; init; }

    /// <summary>Where the top of <see cref="Leading"/> lies, in pixels from the top.</summary>
    public float LeadingTop { get; init; }
}
