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
    // Likewise for the mesh renderers, which a window's renderer files by where they are.
    private Rendering.MeshRenderer? meshRenderer;
    private List<Rendering.MeshRenderer>? moreMeshRenderers;

    /// <summary>
    /// The matrix from this transform's space to world space (row vectors: a point times it), kept with the
    /// other world values.
    /// </summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (!uncached)
            {
                EnsureWorld();
                return worldMatrix;
            }
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation);
            local.Translation = localPosition;
            return parentTransform is null ? local : local * parentTransform.localToWorldMatrix;
        }
    }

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
        NoteRenderersMoved();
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
        NoteRenderersMoved();
        for (var i = 0; i < children.Count; i++)
        {
            children[i].ForceStale(uncached);
        }
    }

    internal void AddCollider(Physics.Collider added) => AddTo(ref collider, ref moreColliders, added);

    internal void RemoveCollider(Physics.Collider removed) => RemoveFrom(ref collider, ref moreColliders, removed);

    internal void AddMeshRenderer(Rendering.MeshRenderer added) => AddTo(ref meshRenderer, ref moreMeshRenderers, added);

    internal void RemoveMeshRenderer(Rendering.MeshRenderer removed) => RemoveFrom(ref meshRenderer, ref moreMeshRenderers, removed);

    // One component of a kind in a field of its own, any more in a list made only when needed.
    private static void AddTo<T>(ref T? first, ref List<T>? more, T added) where T : Component
    {
        if (first is null)
        {
            first = added;
            return;
        }
        (more ??= new List<T>(2)).Add(added);
    }

    private static void RemoveFrom<T>(ref T? first, ref List<T>? more, T removed) where T : Component
    {
        if (ReferenceEquals(first, removed))
        {
            first = null;
            if (more is { Count: > 0 })
            {
                first = more[0];
                more.RemoveAt(0);
            }
            return;
        }
        if (more is not null)
        {
            World.RemoveReference(more, removed);
        }
    }

    private void NoteRenderersMoved()
    {
        if (meshRenderer is null || !Rendering.RenderSet.Tracking)
        {
            return;
        }
        Rendering.RenderSet.NoteChanged(meshRenderer);
        if (moreMeshRenderers is null)
        {
            return;
        }
        for (var i = 0; i < moreMeshRenderers.Count; i++)
        {
            Rendering.RenderSet.NoteChanged(moreMeshRenderers[i]);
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
