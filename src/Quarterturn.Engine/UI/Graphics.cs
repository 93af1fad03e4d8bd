using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.UI;

/// <summary>Something drawn on a canvas, with a colour whose alpha fades it.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;

    /// <summary>Whether the graphic catches the pointer (and so blocks what lies under it).</summary>
    public bool raycastTarget = true;

    public RectTransform rectTransform => this.Rect();

    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }
}

public enum ImageType
{
    Simple,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>A coloured (optionally rounded) rectangle, or a sprite, optionally filled part-way.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;

    public ImageType type = ImageType.Simple;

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

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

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

/// <summary>Fades (and can switch off) a whole subtree of UI.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;

    public bool interactable = true;

    public bool blocksRaycasts = true;

    /// <summary>False when a group on <paramref name="node"/> or above it forbids interaction.</summary>
    public static bool AllowsInteraction(Transform node)
    {
        for (Transform? t = node; t is not null; t = t.parent)
        {
            var group = t.gameObject.GetComponent<CanvasGroup>();
            if (group is not null && !group.interactable)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The product of the alphas of the groups on <paramref name="node"/> and above it (what the renderer fades by).</summary>
    public static float AlphaAt(Transform node)
    {
        var alpha = 1f;
        for (Transform? t = node; t is not null; t = t.parent)
        {
            var group = t.gameObject.GetComponent<CanvasGroup>();
            if (group is not null)
            {
                alpha *= group.alpha;
            }
        }
        return alpha;
    }
}
