using System.Numerics;

namespace Quarterturn.Engine.Scenes;

/// <summary>
/// The world values of a transform, kept between changes. A change to a local value marks the transform
/// and everything below it stale; the next read recomposes them through the parent chain exactly as an
/// uncached read would. A stale transform's children are always stale too, so marking stops early.
/// </summary>
public partial class Transform
{
    private Vector3 worldPosition;
    private Quaternion worldRotation;
    private Vector3 worldScale;
    private Matrix4x4 worldMatrix;
    private bool worldStale = true;
    private bool uncached;
    private int worldVersion;
    // Nearly every object has one collider at most; a list only for more.
    private Physics.Collider? collider;
    private List<Physics.Collider>? moreColliders;

    /// <summary>Bumped every time the world values of this transform may have changed.</summary>
    internal int WorldVersion => worldVersion;

    /// <summary>True when the world values are never kept (at or below a rect transform).</summary>
    internal bool IsUncached => uncached;

    /// <summary>
    /// The world values are current and <see cref="WorldVersion"/> names them; a reader may keep
    /// what it derived from them until the version moves on.
    /// </summary>
    internal bool IsWorldCurrent => !worldStale && !uncached;

    /// <summary>Bring the world values up to date (no-op when they are, or when this transform is never cached).</summary>
    internal void EnsureWorld()
    {
        if (!worldStale || uncached)
        {
            return;
        }
        var p = parentTransform;
        var local = Matrix4x4.CreateScale(localScaleValue) * Matrix4x4.CreateFromQuaternion(localRotationValue);
        local.Translation = localPositionValue;
        if (p is null)
        {
            worldPosition = localPositionValue;
            worldRotation = localRotationValue;
            worldScale = localScaleValue;
            worldMatrix = local;
        }
        else
        {
            p.EnsureWorld();
            worldPosition = Vector3.Transform(localPositionValue, p.worldMatrix);
            worldRotation = p.worldRotation * localRotationValue;
            worldScale = p.worldScale * localScaleValue;
            worldMatrix = local * p.worldMatrix;
        }
        worldStale = false;
    }

    private void MarkWorldDirty()
    {
        if (worldStale)
        {
            return;
        }
        worldStale = true;
        worldVersion++;
        NoteCollidersMoved();
        for (var i = 0; i < children.Count; i++)
        {
            children[i].MarkWorldDirty();
        }
    }

    // A moved subtree takes on its new parent's caching and is stale from top to bottom.
    private void OnParentChanged()
    {
        HierarchyVersion++;
        ForceStale(parentTransform is not null && parentTransform.uncached);
    }

    private void ForceStale(bool parentUncached)
    {
        uncached = parentUncached || this is UI.RectTransform;
        worldStale = true;
        worldVersion++;
        NoteCollidersMoved();
        for (var i = 0; i < children.Count; i++)
        {
            children[i].ForceStale(uncached);
        }
    }

    internal void AddCollider(Physics.Collider added)
    {
        if (collider is null)
        {
            collider = added;
            return;
        }
        (moreColliders ??= new List<Physics.Collider>(2)).Add(added);
    }

    internal void RemoveCollider(Physics.Collider removed)
    {
        if (ReferenceEquals(collider, removed))
        {
            collider = null;
            if (moreColliders is { Count: > 0 })
            {
                collider = moreColliders[0];
                moreColliders.RemoveAt(0);
            }
            return;
        }
        if (moreColliders is not null)
        {
            World.RemoveReference(moreColliders, removed);
        }
    }

    private void NoteCollidersMoved()
    {
        if (collider is null)
        {
            return;
        }
        Physics.ColliderGrid.MarkMoved(collider);
        if (moreColliders is null)
        {
            return;
        }
        for (var i = 0; i < moreColliders.Count; i++)
        {
            Physics.ColliderGrid.MarkMoved(moreColliders[i]);
        }
    }

    /// <summary>Bumped whenever any transform changes parent: whatever was found by walking up a chain may be out of date.</summary>
    internal static int HierarchyVersion { get; set; }

    private Vector3 ComposePosition() => parentTransform is null ? localPosition : parentTransform.TransformPoint(localPosition);

    private Quaternion ComposeRotation() => parentTransform is null ? localRotation : parentTransform.rotation * localRotation;

    private Vector3 ComposeScale() => parentTransform is null ? localScale : parentTransform.lossyScale * localScale;
}
