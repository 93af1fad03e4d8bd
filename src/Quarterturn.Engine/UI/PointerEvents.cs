using System.Numerics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.UI;

/// <summary>
/// Delivers the pointer to the UI: a press goes to the top-most selectable under it (through the graphic
/// that catches it), and a release over the same selectable clicks it.
/// </summary>
public static class PointerEvents
{
    private static readonly List<Canvas> Canvases = new(4);
    private static Selectable? pressed;
    private static Graphic? lastHit;

    /// <summary>True when the pointer is over a graphic that catches it.</summary>
    public static bool IsPointerOverUI() => HitTest(Input.pointerCanvasPosition) is not null;

    /// <summary>The selectable being held down, if any.</summary>
    public static Selectable? Pressed => pressed;

    /// <summary>The selectable a resting mouse is over, if any.</summary>
    public static Selectable? Hovered => hovered;

    private static Selectable? hovered;

    internal static void Process()
    {
        var point = Input.pointerCanvasPosition;
        if (Input.pointerMoved)
        {
            Hover(point);
        }
        else if (hovered is not null && (hovered.IsDestroyed || !hovered.IsInteractable()))
        {
            SetHovered(null);
        }
        if (Input.pointerDown)
        {
            var hit = HitTest(point);
            lastHit = hit;
            var selectable = hit is null ? null : SelectableOf(hit);
            if (selectable is not null && selectable.IsInteractable())
            {
                pressed = selectable;
                selectable.PointerDown(point);
            }
        }
        else if (pressed is not null && Input.pointerHeld)
        {
            if (pressed.IsDestroyed || !pressed.isActiveAndEnabled)
            {
                pressed.isPressed = false;
                pressed = null;
            }
            else
            {
                pressed.PointerDrag(point);
            }
        }
        if (Input.pointerUp && pressed is not null)
        {
            var target = pressed;
            pressed = null;
            if (!target.IsDestroyed)
            {
                var hit = HitTest(point);
                var inside = hit is not null && ReferenceEquals(SelectableOf(hit), target);
                target.PointerUp(point, inside);
            }
        }
    }

    // The mouse moved: what is under it is hovered and, in the front-most focus scope, takes the focus, so that
    // keys go on from where the mouse was.
    private static void Hover(Vector2 point)
    {
        var hit = HitTest(point);
        var selectable = hit is null ? null : SelectableOf(hit);
        SetHovered(selectable is not null && selectable.IsInteractable() ? selectable : null);
        if (hovered is not null && hovered.focusFollowsPointer)
        {
            FocusNavigation.FocusFromPointer(hovered);
        }
    }

    private static void SetHovered(Selectable? selectable)
    {
        if (ReferenceEquals(selectable, hovered))
        {
            return;
        }
        if (hovered is not null)
        {
            hovered.isHovered = false;
        }
        hovered = selectable;
        if (selectable is not null)
        {
            selectable.isHovered = true;
        }
    }

    /// <summary>The top-most graphic under a canvas point that catches the pointer.</summary>
    public static Graphic? HitTest(Vector2 canvasPoint)
    {
        Canvas.GetCanvasesInDrawOrder(Canvases);
        for (var c = Canvases.Count - 1; c >= 0; c--)
        {
            var found = HitTestTree(Canvases[c].transform, canvasPoint);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static Graphic? HitTestTree(Transform node, Vector2 point)
    {
        var obj = node.gameObject;
        if (!obj.activeInHierarchy)
        {
            return null;
        }
        var group = obj.GetComponent<CanvasGroup>();
        if (group is not null && !group.blocksRaycasts)
        {
            return null;
        }
        // Children are drawn after their parent, so they are tested first, last child first.
        for (var i = node.childCount - 1; i >= 0; i--)
        {
            var found = HitTestTree(node.GetChild(i), point);
            if (found is not null)
            {
                return found;
            }
        }
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic graphic && graphic.raycastTarget && graphic.isActiveAndEnabled
                && node is RectTransform rect && rect.ContainsCanvasPoint(point))
            {
                return graphic;
            }
        }
        return null;
    }

    private static Selectable? SelectableOf(Graphic graphic)
    {
        for (var t = graphic.transform; t is not null; t = t.parent)
        {
            var selectable = t.gameObject.GetComponent<Selectable>();
            if (selectable is not null && selectable.isActiveAndEnabled)
            {
                return selectable;
            }
        }
        return null;
    }

    /// <summary>The graphic the last press landed on (for tests and diagnostics).</summary>
    public static Graphic? LastPressHit => lastHit;

    internal static void Reset()
    {
        pressed = null;
        lastHit = null;
        hovered = null;
        Canvases.Clear();
    }
}
