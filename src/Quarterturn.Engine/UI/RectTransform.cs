using System.Numerics;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.UI;

/// <summary>
/// The transform of a UI element. Its rectangle is placed by anchors in the parent's rectangle, an offset
/// of its pivot from the anchors (<see cref="anchoredPosition"/>), a size and a pivot; everything is in
/// canvas units. The anchored position is what is kept: when the parent's rectangle changes (the window is
/// resized) or the anchors move (a slider's fill), the element follows, and its local position is derived.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchored;
    private float depth;

    internal RectTransform(GameObject owner) : base(owner)
    {
    }

    /// <summary>The lower-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);

    /// <summary>The upper-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that sits at its anchored position, as a fraction of its size.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Size beyond what the anchors span (the plain size when both anchors are equal).</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The pivot's offset from the anchor reference point (the anchors mixed by the pivot).</summary>
    public Vector2 anchoredPosition
    {
        get => anchored;
        set => anchored = value;
    }

    /// <summary>The pivot in the parent's local units: the anchor reference point plus the anchored position.</summary>
    public override Vector3 localPosition
    {
        get
        {
            var reference = AnchorReference();
            return new Vector3(anchored.X + reference.X, anchored.Y + reference.Y, depth);
        }
        set
        {
            var reference = AnchorReference();
            anchored = new Vector2(value.X - reference.X, value.Y - reference.Y);
            depth = value.Z;
        }
    }

    /// <summary>The rectangle relative to the pivot, in local units.</summary>
    public Rect rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The size in local units.</summary>
    public Vector2 Size => (anchorMax - anchorMin) * ParentSize() + sizeDelta;

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchored - sizeDelta * pivot;
        set
        {
            var change = value - offsetMin;
            sizeDelta -= change;
            anchored += change * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchored + sizeDelta * (Vector2.One - pivot);
        set
        {
            var change = value - offsetMax;
            sizeDelta += change;
            anchored += change * pivot;
        }
    }

    /// <summary>Stretches the rectangle over the whole parent, with the given margins.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        offsetMin = new Vector2(left, bottom);
        offsetMax = new Vector2(-right, -top);
    }

    /// <summary>The four corners in world (canvas) units: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = rect;
        corners[0] = TransformPoint(new Vector3(r.x, r.y, 0f));
        corners[1] = TransformPoint(new Vector3(r.x, r.yMax, 0f));
        corners[2] = TransformPoint(new Vector3(r.xMax, r.yMax, 0f));
        corners[3] = TransformPoint(new Vector3(r.xMax, r.y, 0f));
    }

    /// <summary>True when a point in canvas units lies inside the rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 point)
    {
        var local = InverseTransformPoint(new Vector3(point, 0f));
        return rect.Contains(new Vector2(local.X, local.Y));
    }

    private Vector2 ParentSize() => parent is RectTransform rectParent ? rectParent.Size : Vector2.Zero;

    private Vector2 AnchorReference()
    {
        if (parent is not RectTransform rectParent)
        {
            return Vector2.Zero;
        }
        var parentSize = rectParent.Size;
        var parentMin = -rectParent.pivot * parentSize;
        var anchorPoint = Vector2.Lerp(anchorMin, anchorMax, pivot);
        return parentMin + anchorPoint * parentSize;
    }
}

