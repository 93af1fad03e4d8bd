using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.UI;

/// <summary>Makes UI elements: game objects whose transform is a <see cref="RectTransform"/>.</summary>
public static class UIElement
{
    /// <summary>
    /// A new object called <paramref name="name"/> with a rectangle transform, under <paramref name="parent"/>.
    /// </summary>
    public static GameObject Create(string name, Transform? parent = null)
    {
        var obj = new GameObject(name, static owner => new RectTransform(owner));
        if (parent is not null)
        {
            obj.transform.SetParent(parent, false);
        }
        return obj;
    }

    /// <summary>The element's transform as a <see cref="RectTransform"/>.</summary>
    public static RectTransform Rect(this GameObject obj) =>
        obj.transform as RectTransform ?? throw new InvalidOperationException($"\"{obj.name}\" is not a UI element");

    /// <summary>The rectangle transform of the component's object.</summary>
    public static RectTransform Rect(this Component component) => component.gameObject.Rect();
}
