using System.Numerics;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Physics;

/// <summary>A collision volume. Only boxes exist; a mesh collider is a box around the mesh.</summary>
public abstract class Collider : Component
{
    private bool enabledValue = true;

    /// <summary>A switched-off collider takes part in no query and no contact.</summary>
    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value)
            {
                return;
            }
            enabledValue = value;
            if (value)
            {
                // It was not filed while it was switched off.
                ColliderGrid.MarkMoved(this);
            }
        }
    }

    /// <summary>A trigger reports contacts and is invisible to ray queries.</summary>
    public bool isTrigger;

    private Rigidbody? cachedBody;
    private int bodyHierarchyVersion = -1;
    private int bodySetVersion = -1;

    /// <summary>The rigidbody this collider moves with: one on its object or the nearest parent.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            // Found again only when some parent changed or some rigidbody came or went.
            if (bodyHierarchyVersion != Transform.HierarchyVersion
                || bodySetVersion != Rigidbody.SetVersion
                || (cachedBody is not null && cachedBody.IsDestroyed))
            {
                cachedBody = gameObject.GetComponentInParent<Rigidbody>();
                bodyHierarchyVersion = Transform.HierarchyVersion;
                bodySetVersion = Rigidbody.SetVersion;
            }
            return cachedBody;
        }
    }

    /// <summary>True when the collider takes part in queries and contacts this frame.</summary>
    public bool IsLive => enabled && !IsDestroyed && gameObject.activeInHierarchy;

    private static int nextSequence;

    // Broad-phase bookkeeping, owned by ColliderGrid.
    internal bool gridMoved;
    internal bool gridFiled;
    internal bool gridAlways;
    private bool deferred;

    /// <summary>
    /// Left unfiled while switched off; its object counts such colliders, so that switching it on looks at
    /// its components only when one of them has to be filed.
    /// </summary>
    internal bool gridDeferred
    {
        get => deferred;
        set
        {
            if (deferred == value)
            {
                return;
            }
            deferred = value;
            gameObject.deferredColliders += value ? 1 : -1;
        }
    }
    internal bool gridBody;
    internal int gridStamp;
    internal Vector3 gridMin;
    internal Vector3 gridMax;
    internal ColliderGrid.Cell gridLow;
    internal ColliderGrid.Cell gridHigh;

    /// <summary>
    /// Order of placement: a collider is placed when it is made and again when a reused piece is laid anew
    /// (<see cref="RenewOrder"/>). Of two equally near hits, the one placed first wins.
    /// </summary>
    internal int Sequence { get; private set; }

    /// <summary>
    /// Where the collider stands in the order of placement that breaks ties between equally near hits and
    /// orders trigger calls; a larger value was placed later.
    /// </summary>
    public int PlacementOrder => Sequence;

    /// <summary>
    /// Places the collider last in the order of placement, as if it had just been made: a piece that is
    /// reused settles ties exactly as a fresh copy made at the same moment would.
    /// </summary>
    public void RenewOrder()
    {
        Sequence = ++nextSequence;
        SetVersion++;
    }

    /// <summary>Bumped whenever a collider is added or destroyed.</summary>
    internal static int SetVersion { get; private set; }

    internal override void OnAttached()
    {
        Sequence = ++nextSequence;
        SetVersion++;
        World.Colliders.Add(this);
        transform.AddCollider(this);
        ColliderGrid.MarkMoved(this);
    }

    internal override void OnDetached()
    {
        gridDeferred = false;
        SetVersion++;
        transform.RemoveCollider(this);
        ColliderGrid.Remove(this);
    }

    internal abstract OrientedBox WorldBox();
}

/// <summary>An oriented box: <see cref="center"/> and <see cref="size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 centerValue;
    private Vector3 sizeValue = Vector3.One;

    /// <summary>The middle of the box in the object's local space.</summary>
    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            ColliderGrid.MarkMoved(this);
        }
    }

    /// <summary>The size of the box in the object's local space.</summary>
    public Vector3 size
    {
        get => sizeValue;
        set
        {
            sizeValue = value;
            ColliderGrid.MarkMoved(this);
        }
    }

    private OrientedBox cachedBox;
    private Vector3 cachedCenter;
    private Vector3 cachedSize;
    private int cachedVersion;
    private bool hasCachedBox;

    internal override OrientedBox WorldBox()
    {
        var t = transform;
        if (hasCachedBox && t.IsWorldCurrent && cachedVersion == t.WorldVersion && cachedCenter == center && cachedSize == size)
        {
            return cachedBox;
        }
        var scale = t.lossyScale;
        var rotation = t.rotation;
        var box = new OrientedBox(
            t.TransformPoint(center),
            Vector3.Transform(Vector3.UnitX, rotation),
            Vector3.Transform(Vector3.UnitY, rotation),
            Vector3.Transform(Vector3.UnitZ, rotation),
            Vector3.Abs(size * scale) * 0.5f);
        // Reading the scale brought the transform up to date, so its version now names this box.
        hasCachedBox = t.IsWorldCurrent;
        cachedBox = box;
        cachedVersion = t.WorldVersion;
        cachedCenter = center;
        cachedSize = size;
        return box;
    }
}
