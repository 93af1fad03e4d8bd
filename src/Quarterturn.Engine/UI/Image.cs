using Quarterturn.Engine.Rendering;

namespace Quarterturn.Engine.UI;

/// <summary>A coloured (optionally rounded) rectangle, or a sprite, optionally filled part-way.</summary>
public sealed class Image : Graphic
{
    /// <summary>The sprite drawn; without one the image is a plain rectangle of its colour.</summary>
    public Sprite? sprite;

    /// <summary>Drawn whole, or filled part-way.</summary>
    public ImageType type = ImageType.Simple;

    /// <summary>Which way a filled image grows.</summary>
    public FillMethod fillMethod = FillMethod.Horizontal;

    private float fill = 1f;

    /// <summary>How much is drawn when <see cref="type"/> is <see cref="ImageType.Filled"/>, kept in 0..1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Corner radius in canvas units; 0 for square corners.</summary>
    public float cornerRadius;

    /// <summary>Keep the sprite's own aspect inside the rectangle.</summary>
    public bool preserveAspect = true;
}
