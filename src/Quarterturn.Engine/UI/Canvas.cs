using System.Numerics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.UI;

/// <summary>
/// The root of a UI tree, laid out in canvas units. The canvas is at least <see cref="ReferenceWidth"/>
/// wide and <see cref="ReferenceHeight"/> tall, scaled as a whole to fit the window: in a portrait window
/// it is exactly 640 units wide, in a landscape one wider. Canvas units have x to the right and y up,
/// with the origin at the centre of the window.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Canvas units across the screen, whatever its width in pixels.</summary>
    public const float ReferenceWidth = 640f;

    /// <summary>Canvas units down a screen of the reference shape.</summary>
    public const float ReferenceHeight = 1136f;

    /// <summary>Canvases with a higher order are drawn later, on top, and get the pointer first.</summary>
    public int sortingOrder;

    /// <summary>Canvas units to window pixels.</summary>
    public static float ScaleFactor => MathF.Min(Screen.width / ReferenceWidth, Screen.height / ReferenceHeight);

    /// <summary>The size of every canvas in canvas units.</summary>
    public static Vector2 CanvasSize => new(Screen.width / ScaleFactor, Screen.height / ScaleFactor);

    /// <summary>A window pixel (x from the left, y from the bottom) in canvas units.</summary>
    public static Vector2 ScreenToCanvas(Vector2 screen)
    {
        var scale = ScaleFactor;
        return new Vector2((screen.X - Screen.width / 2f) / scale, (screen.Y - Screen.height / 2f) / scale);
    }

    /// <summary>A point in canvas units in window pixels (x from the left, y from the bottom).</summary>
    public static Vector2 CanvasToScreen(Vector2 canvas)
    {
        var scale = ScaleFactor;
        return new Vector2(canvas.X * scale + Screen.width / 2f, canvas.Y * scale + Screen.height / 2f);
    }

    /// <summary>Makes a canvas object whose rectangle covers the window.</summary>
    public static Canvas Create(string name, int sortingOrder = 0)
    {
        var obj = UIElement.Create(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.FitToScreen();
        return canvas;
    }

    /// <summary>Keeps the canvas rectangle the size of the window.</summary>
    public void FitToScreen()
    {
        if (transform is RectTransform rect && transform.parent is null)
        {
            rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
            rect.sizeDelta = CanvasSize;
            rect.localPosition = Vector3.Zero;
        }
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        World.Canvases.Add(this);
        Rendering.RenderSet.CanvasVersion++;
    }

    internal override void OnDetached()
    {
        base.OnDetached();
        Rendering.RenderSet.CanvasVersion++;
    }

    /// <summary>Live canvases in drawing order (lowest sorting order first).</summary>
    public static void GetCanvasesInDrawOrder(List<Canvas> results)
    {
        results.Clear();
        var canvases = World.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsDestroyed && canvas.isActiveAndEnabled)
            {
                results.Add(canvas);
            }
        }
        // A stable insertion sort: canvases of equal order keep their creation order.
        for (var i = 1; i < results.Count; i++)
        {
            var item = results[i];
            var j = i - 1;
            while (j >= 0 && results[j].sortingOrder > item.sortingOrder)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = item;
        }
    }

    internal static void FitAll()
    {
        var canvases = World.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            if (!canvases[i].IsDestroyed)
            {
                canvases[i].FitToScreen();
            }
        }
    }
}
