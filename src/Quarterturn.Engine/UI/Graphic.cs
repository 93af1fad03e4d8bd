using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.UI;

/// <summary>Something drawn on a canvas, with a colour whose alpha fades it.</summary>
public abstract class Graphic : Behaviour
{
    /// <summary>The tint and opacity of the graphic.</summary>
    public Color color = Color.white;

    /// <summary>Whether the graphic catches the pointer (and so blocks what lies under it).</summary>
    public bool raycastTarget = true;

    /// <summary>The graphic's rectangle on the canvas.</summary>
    public RectTransform rectTransform => this.Rect();

    /// <summary>The opacity of <see cref="color"/>.</summary>
    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }
}
