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
