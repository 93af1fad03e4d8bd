namespace Quarterturn.Engine.UI;

/// <summary>A text label in the game's bold sans font.</summary>
public sealed class Text : Graphic
{
    public Text()
    {
        raycastTarget = false;
    }

    public string text = "";

    /// <summary>Height of a line in canvas units.</summary>
    public float fontSize = 32f;

    public TextAnchor alignment = TextAnchor.MiddleCenter;

    /// <summary>A soft shadow under the letters, for legibility over the scene.</summary>
    public bool shadow;
}
