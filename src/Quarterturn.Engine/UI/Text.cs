namespace Quarterturn.Engine.UI;

/// <summary>A text label in the game's bold sans font.</summary>
public sealed class Text : Graphic
{
    /// <summary>A text that catches no pointer.</summary>
    public Text()
    {
        raycastTarget = false;
    }

    /// <summary>The words shown.</summary>
    public string text = "";

    /// <summary>Height of a line in canvas units.</summary>
    public float fontSize = 32f;

    /// <summary>Where in its rectangle the text sits.</summary>
    public TextAnchor alignment = TextAnchor.MiddleCenter;

    /// <summary>A soft shadow under the letters, for legibility over the scene.</summary>
    public bool shadow;
}
