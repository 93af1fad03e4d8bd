using Quarterturn.Engine.Resources;

namespace Quarterturn.Engine.Scenes;

/// <summary>
/// Base of everything that lives in a scene. Once destroyed, an object compares equal to null for anyone
/// still holding it, so "the object no longer exists" reads as a plain null check.
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    /// <summary>Gives the new object its instance id.</summary>
    protected EngineObject()
    {
        InstanceId = ++nextInstanceId;
    }

    /// <summary>A number unique to this object for the life of the process.</summary>
    public int InstanceId { get; }

    /// <summary>True once the object has been destroyed at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from a call to <see cref="Destroy"/> until the object is gone.</summary>
    public bool IsMarkedForDestruction { get; internal set; }

    /// <summary>Marks the object (a game object or a component) to be destroyed at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsMarkedForDestruction)
        {
            return;
        }
        RefuseTransform(obj);
        obj.IsMarkedForDestruction = true;
        World.PendingDestruction.Add(obj);
    }

    /// <summary>Destroys the object at once, without waiting for the end of the frame.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        RefuseTransform(obj);
        obj.DestroyNow();
        World.CompactObjects();
    }

    private static void RefuseTransform(EngineObject obj)
    {
        if (obj is Transform transform)
        {
            throw new InvalidOperationException(
                $"the transform of \"{transform.gameObject.name}\" cannot be destroyed on its own; destroy its game object");
        }
    }

    /// <summary>A fresh copy of <paramref name="prefab"/> under <paramref name="parent"/>, keeping its local placement.</summary>
    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) => prefab.Instantiate(parent);

    /// <summary>
    /// A copy of <paramref name="original"/>, the root of a prefab copy, under <paramref name="parent"/>: the
    /// prefab builds it afresh, and it takes the original's name, tag, active flag and local placement.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        var prefab = original.sourcePrefab ?? throw new InvalidOperationException(
            $"\"{original.name}\" was not made from a prefab, so it cannot be copied");
        using (World.DeferAwake())
        {
            var copy = prefab.Instantiate(parent);
            var from = original.transform;
            var to = copy.transform;
            to.localPosition = from.localPosition;
            to.localRotation = from.localRotation;
            to.localScale = from.localScale;
            copy.name = original.name;
            copy.tag = original.tag;
            copy.SetActive(original.activeSelf);
            return copy;
        }
    }

    /// <summary>Copies the object that carries <paramref name="original"/> and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.gameObject, parent);
        var index = World.IndexOfReference(original.gameObject.ComponentList, original);
        return (T)copy.ComponentList[index];
    }

    internal abstract void DestroyNow();

    /// <summary>Equal when both are the same object, or when each is either null or destroyed.</summary>
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aNone = a is null || a.IsDestroyed;
        var bNone = b is null || b.IsDestroyed;
        if (aNone || bNone)
        {
            return aNone && bNone;
        }
        return ReferenceEquals(a, b);
    }

    /// <summary>The opposite of equality: a destroyed object equals null.</summary>
    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>True while the object exists.</summary>
    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>The same as ==: a destroyed object equals null.</summary>
    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;

    /// <summary>The instance id.</summary>
    public override int GetHashCode() => InstanceId;
}
