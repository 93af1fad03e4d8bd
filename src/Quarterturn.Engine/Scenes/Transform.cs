using System.Numerics;
using Quarterturn.Engine.Mathematics;

namespace Quarterturn.Engine.Scenes;

/// <summary>
/// Position, rotation and scale of a game object, relative to its parent, and its place among its
/// siblings. World position, rotation and scale are composed through the parent chain when first read
/// after a change anywhere up the chain, and kept until the next one.
/// </summary>
public partial class Transform : Component
{
    private readonly List<Transform> children = new();
    private Transform? parentTransform;

    // What the renderer's walk up from here found (the root, or null under a UI canvas) and the versions
    // it was found at; see RenderSet.IsDrawnInWorld.
    internal Transform? drawWalkRoot;
    internal int drawWalkHierarchy = -1;
    internal int drawWalkCanvases = -1;

    internal Transform(GameObject owner)
    {
        Bind(owner);
        // A rect transform's local position follows its parent's rectangle and its own anchors, which
        // change without telling anyone, so nothing at or below one is ever cached.
        uncached = this is UI.RectTransform;
    }

    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;

    /// <summary>Position relative to the parent (for a UI element: its pivot, in the parent's units).</summary>
    public virtual Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            localPositionValue = value;
            MarkWorldDirty();
        }
    }

    /// <summary>The rotation relative to the parent.</summary>
    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            localRotationValue = value;
            MarkWorldDirty();
        }
    }

    /// <summary>The scale relative to the parent.</summary>
    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            localScaleValue = value;
            MarkWorldDirty();
        }
    }

    /// <summary>The parent transform, or null at the scene root; setting it keeps the world position.</summary>
    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    /// <summary>The top of this transform's hierarchy.</summary>
    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null)
            {
                t = t.parentTransform;
            }
            return t;
        }
    }

    /// <summary>How many children the transform has.</summary>
    public int childCount => children.Count;

    internal List<Transform> ChildList => children;

    /// <summary>The child at <paramref name="index"/> in sibling order.</summary>
    public Transform GetChild(int index) => children[index];

    /// <summary>The direct children in sibling order, for <c>foreach</c> without allocating.</summary>
    public ChildEnumerator GetEnumerator() => new(this);

    /// <summary>The position in world space.</summary>
    public Vector3 position
    {
        get
        {
            if (uncached)
            {
                return ComposePosition();
            }
            EnsureWorld();
            return worldPosition;
        }
        set => localPosition = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
    }

    /// <summary>The rotation in world space.</summary>
    public Quaternion rotation
    {
        get
        {
            if (uncached)
            {
                return ComposeRotation();
            }
            EnsureWorld();
            return worldRotation;
        }
        set => localRotation = parentTransform is null
            ? Quaternion.Normalize(value)
            : Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * value);
    }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 eulerAngles
    {
        get => EulerAngles.FromQuaternion(rotation);
        set => rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>Local rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 localEulerAngles
    {
        get => EulerAngles.FromQuaternion(localRotation);
        set => localRotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>The scale in world space, as the product of the scales up the chain.</summary>
    public Vector3 lossyScale
    {
        get
        {
            if (uncached)
            {
                return ComposeScale();
            }
            EnsureWorld();
            return worldScale;
        }
    }

    /// <summary>Local +X in world space.</summary>
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    /// <summary>Local +Y in world space.</summary>
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>Local +Z in world space.</summary>
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    /// <summary>A point in this transform's local space, in world space.</summary>
    public Vector3 TransformPoint(Vector3 point)
    {
        if (!uncached)
        {
            EnsureWorld();
            return Vector3.Transform(point, worldMatrix);
        }
        var inParent = Vector3.Transform(point * localScale, localRotation) + localPosition;
        return parentTransform is null ? inParent : parentTransform.TransformPoint(inParent);
    }

    /// <summary>A world point in this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        var inParent = parentTransform is null ? point : parentTransform.InverseTransformPoint(point);
        var unrotated = Vector3.Transform(inParent - localPosition, Quaternion.Conjugate(localRotation));
        return SafeDivide(unrotated, localScale);
    }

    /// <summary><paramref name="direction"/> turned from local space to world space (scale not applied).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    /// <summary><paramref name="direction"/> turned from world space to local space (scale not applied).</summary>
    public Vector3 InverseTransformDirection(Vector3 direction) =>
        Vector3.Transform(direction, Quaternion.Conjugate(rotation));

    /// <summary>Sets the world position and rotation in one call.</summary>
    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    /// <summary>Moves by <paramref name="translation"/> in world space.</summary>
    public void Translate(Vector3 translation) => position += translation;

    /// <summary>Turns by Euler angles about the object's own axes.</summary>
    public void Rotate(Vector3 eulers) => localRotation = Quaternion.Normalize(localRotation * EulerAngles.ToQuaternion(eulers));

    /// <summary>Turns about the world axes.</summary>
    public void RotateWorld(Vector3 eulers) => rotation = EulerAngles.ToQuaternion(eulers) * rotation;

    /// <summary>Turns the object so that its +Z points at <paramref name="target"/>, with +Y as up unless given.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var direction = target - position;
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }
        rotation = EulerAngles.LookRotation(direction, worldUp ?? Vector3.UnitY);
    }

    /// <summary>Turns the transform so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: to the scene root), at the end of the
    /// new parent's children. With <paramref name="worldPositionStays"/> the world position, rotation and
    /// scale are kept; otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parentTransform))
        {
            return;
        }
        for (var t = newParent; t is not null; t = t.parentTransform)
        {
            if (ReferenceEquals(t, this))
            {
                throw new InvalidOperationException("a transform cannot become a child of its own descendant");
            }
        }
        Vector3 worldPosition = default, worldScale = default;
        Quaternion worldRotation = default;
        if (worldPositionStays)
        {
            worldPosition = position;
            worldRotation = rotation;
            worldScale = lossyScale;
        }
        if (parentTransform is null)
        {
            gameObject.scene.RemoveRoot(gameObject);
        }
        else
        {
            World.RemoveReference(parentTransform.children, this);
        }
        parentTransform = newParent;
        if (newParent is null)
        {
            gameObject.scene.AddRoot(gameObject);
        }
        else
        {
            newParent.children.Add(this);
            // A child lives and dies with its parent's scene.
            SetSceneOfTree(newParent.gameObject.scene);
        }
        OnParentChanged();
        if (worldPositionStays)
        {
            rotation = worldRotation;
            position = worldPosition;
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            localScale = SafeDivide(worldScale, parentScale);
        }
        gameObject.RefreshActiveInHierarchy();
    }

    /// <summary>The transform's place among its parent's children.</summary>
    public int GetSiblingIndex()
    {
        var list = parentTransform is null ? null : parentTransform.children;
        return list is null ? gameObject.scene.RootIndexOf(gameObject) : World.IndexOfReference(list, this);
    }

    /// <summary>
    /// Moves the transform to place <paramref name="index"/> among its siblings (kept within their count).
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (parentTransform is null)
        {
            gameObject.scene.MoveRoot(gameObject, index);
            return;
        }
        var list = parentTransform.children;
        World.RemoveReference(list, this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>Moves the transform first among its siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves the transform last among its siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>True when this transform is <paramref name="other"/> or below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentTransform)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }
        return false;
    }

    internal void DetachForDestroy()
    {
        if (parentTransform is not null)
        {
            World.RemoveReference(parentTransform.children, this);
        }
    }

    private void SetSceneOfTree(Scene scene)
    {
        gameObject.scene = scene;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SetSceneOfTree(scene);
        }
    }

    /// <summary>Walks the direct children of a transform in sibling order.</summary>
    public struct ChildEnumerator
    {
        private readonly Transform owner;
        private int index;

        internal ChildEnumerator(Transform owner)
        {
            this.owner = owner;
            index = -1;
        }

        /// <summary>The child at the enumerator's place.</summary>
        public readonly Transform Current => owner.children[index];

        /// <summary>Moves to the next child; false after the last.</summary>
        public bool MoveNext() => ++index < owner.children.Count;
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) => new(
        b.X == 0 ? 0 : a.X / b.X,
        b.Y == 0 ? 0 : a.Y / b.Y,
        b.Z == 0 ? 0 : a.Z / b.Z);
}
