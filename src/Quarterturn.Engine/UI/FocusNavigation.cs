using System.Numerics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.UI;

/// <summary>
/// Keyboard and gamepad on the UI. Once a frame, before submit presses can become taps, it finds the
/// front-most focus scope (the active, enabled one drawn last: highest canvas sorting order, then latest in
/// the hierarchy), moves its focus by this frame's navigation and lets submit presses press its focused
/// button (each press it takes is not a tap any more). A scope that comes to the front starts with the focus
/// on its primary button. Allocates nothing per frame.
/// </summary>
public static class FocusNavigation
{
    private static readonly List<FocusScope> Scopes = new(16);
    private static FocusScope? current;

    /// <summary>The scope that keyboard and gamepad reach now (as of the last frame's step), if any.</summary>
    public static FocusScope? Current => current;

    internal static void Register(FocusScope scope) => Scopes.Add(scope);

    /// <summary>The mouse came over <paramref name="selectable"/>: when it is a member of the front-most scope, the focus goes there.</summary>
    internal static void FocusFromPointer(Selectable selectable)
    {
        var scope = current;
        if (scope is null || scope.IsDestroyed || ReferenceEquals(scope.focused, selectable) || !FocusScope.CanFocus(selectable))
        {
            return;
        }
        var members = scope.Members;
        for (var i = 0; i < members.Count; i++)
        {
            if (ReferenceEquals(members[i], selectable))
            {
                scope.Focus(selectable);
                return;
            }
        }
    }

    internal static void Process()
    {
        Refresh();
        if (current is null)
        {
            return;
        }
        var direction = Input.navigate;
        if (direction != NavigateDirection.None)
        {
            Move(current, direction);
        }
        // A press may close the screen or open another one: the front is looked up again after each.
        var presses = Input.submitPresses;
        for (var i = 0; i < presses && current is not null; i++)
        {
            var target = current.SubmitTarget();
            if (target is null || !Input.TakeSubmitPress())
            {
                break;
            }
            current.Focus(target);
            target.Submit();
            Refresh();
        }
    }

    /// <summary>Finds the front-most scope; a scope that has just come to the front gets its starting focus.</summary>
    private static void Refresh()
    {
        var front = FrontMost();
        if (!ReferenceEquals(front, current))
        {
            if (current is not null && !current.IsDestroyed)
            {
                current.Focus(null);
            }
            current = front;
            if (front is not null)
            {
                front.startAfresh = true;
            }
        }
        if (current is null)
        {
            return;
        }
        if (current.startAfresh)
        {
            current.startAfresh = false;
            current.Focus(current.primary is not null ? current.StartMember() : null);
        }
        else if (current.focused is not null && !FocusScope.CanFocus(current.focused))
        {
            // The focused button went away (hidden, made not interactable): the focus falls back to the start.
            current.Focus(current.takesUnfocusedSubmit ? current.StartMember() : null);
        }
    }

    private static FocusScope? FrontMost()
    {
        FocusScope? best = null;
        var bestOrder = 0;
        for (var i = Scopes.Count - 1; i >= 0; i--)
        {
            var scope = Scopes[i];
            if (scope.IsDestroyed)
            {
                Scopes.RemoveAt(i);
                continue;
            }
            if (!scope.isActiveAndEnabled)
            {
                continue;
            }
            var order = SortingOrderOf(scope.transform);
            if (best is null || order > bestOrder || (order == bestOrder && IsDrawnAfter(scope.transform, best.transform)))
            {
                best = scope;
                bestOrder = order;
            }
        }
        return best;
    }

    private static void Move(FocusScope scope, NavigateDirection direction)
    {
        var from = scope.focused;
        if (!FocusScope.CanFocus(from))
        {
            // The first step only shows where the focus is.
            scope.Focus(scope.StartMember());
            return;
        }
        var next = direction switch
        {
            NavigateDirection.Next => Cycle(scope, from!, 1),
            NavigateDirection.Previous => Cycle(scope, from!, -1),
            _ => Nearest(scope, from!, DirectionVector(direction)),
        };
        if (next is not null)
        {
            scope.Focus(next);
        }
    }

    private static Selectable? Cycle(FocusScope scope, Selectable from, int step)
    {
        var members = scope.Members;
        var count = members.Count;
        var start = 0;
        for (var i = 0; i < count; i++)
        {
            if (ReferenceEquals(members[i], from))
            {
                start = i;
                break;
            }
        }
        for (var k = 1; k <= count; k++)
        {
            var candidate = members[((start + k * step) % count + count) % count];
            if (FocusScope.CanFocus(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>The usable member nearest in <paramref name="direction"/>: distance along it plus twice the sideways offset.</summary>
    private static Selectable? Nearest(FocusScope scope, Selectable from, Vector2 direction)
    {
        var origin = CentreOf(from);
        Selectable? best = null;
        var bestScore = float.MaxValue;
        var members = scope.Members;
        for (var i = 0; i < members.Count; i++)
        {
            var candidate = members[i];
            if (ReferenceEquals(candidate, from) || !FocusScope.CanFocus(candidate))
            {
                continue;
            }
            var delta = CentreOf(candidate) - origin;
            var along = Vector2.Dot(delta, direction);
            if (along <= 1f)
            {
                continue;
            }
            var sideways = MathF.Abs(delta.X * direction.Y - delta.Y * direction.X);
            var score = along + 2f * sideways;
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        return best;
    }

    private static Vector2 DirectionVector(NavigateDirection direction) => direction switch
    {
        NavigateDirection.Up => Vector2.UnitY,
        NavigateDirection.Down => -Vector2.UnitY,
        NavigateDirection.Left => -Vector2.UnitX,
        _ => Vector2.UnitX,
    };

    /// <summary>The centre of a selectable in canvas units.</summary>
    public static Vector2 CentreOf(Selectable selectable)
    {
        if (selectable.transform is not RectTransform rect)
        {
            var p = selectable.transform.position;
            return new Vector2(p.X, p.Y);
        }
        var r = rect.rect;
        var centre = rect.TransformPoint(new Vector3(r.x + r.width / 2f, r.y + r.height / 2f, 0f));
        return new Vector2(centre.X, centre.Y);
    }

    private static int SortingOrderOf(Transform node)
    {
        for (Transform? t = node; t is not null; t = t.parent)
        {
            var canvas = t.gameObject.GetComponent<Canvas>();
            if (canvas is not null)
            {
                return canvas.sortingOrder;
            }
        }
        return 0;
    }

    /// <summary>True when <paramref name="a"/> is drawn after <paramref name="b"/> in one tree: a descendant, or a later branch.</summary>
    private static bool IsDrawnAfter(Transform a, Transform b)
    {
        var depthA = Depth(a);
        var depthB = Depth(b);
        var x = a;
        var y = b;
        while (depthA > depthB)
        {
            x = x.parent!;
            depthA--;
        }
        while (depthB > depthA)
        {
            y = y.parent!;
            depthB--;
        }
        if (ReferenceEquals(x, y))
        {
            // One lies inside the other: children are drawn after their parent.
            return Depth(a) > Depth(b);
        }
        while (!ReferenceEquals(x.parent, y.parent))
        {
            x = x.parent!;
            y = y.parent!;
        }
        // Different roots (two canvases of one order): the one made later is drawn later.
        if (x.parent is null)
        {
            return x.gameObject.InstanceId > y.gameObject.InstanceId;
        }
        return x.GetSiblingIndex() > y.GetSiblingIndex();
    }

    private static int Depth(Transform node)
    {
        var depth = 0;
        for (var t = node.parent; t is not null; t = t.parent)
        {
            depth++;
        }
        return depth;
    }

    internal static void Reset()
    {
        Scopes.Clear();
        current = null;
    }
}
