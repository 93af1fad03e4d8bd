using Quarterturn.Engine.Resources;
using Quarterturn.Engine.Routines;

namespace Quarterturn.Engine.Scenes;

/// <summary>
/// A scene node: a name, a tag, an active flag, a <see cref="Transform"/> and the components added to it.
/// New objects belong to the scene that is current when they are made.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> components = new(4);
    private bool activeSelfFlag = true;

    public GameObject(string name = "GameObject") : this(name, static owner => new Transform(owner))
    {
    }

    /// <summary>Makes an object whose transform is built by <paramref name="makeTransform"/> (UI elements).</summary>
    internal GameObject(string name, Func<GameObject, Transform> makeTransform)
    {
        this.name = name;
        transform = makeTransform(this);
        components.Add(transform);
        activeInHierarchy = true;
        scene = SceneManager.CurrentScene;
        scene.AddRoot(this);
        World.Objects.Add(this);
    }

    public GameObject(string name, Transform? parent) : this(name)
    {
        if (parent is not null)
        {
            transform.SetParent(parent, false);
        }
    }

    public string name;

    /// <summary>The engine tag ("Untagged" unless set).</summary>
    public string tag = "Untagged";

    public HideFlags hideFlags;

    /// <summary>The prefab this object is a copy of, if it is the root of one; copying the object rebuilds it.</summary>
    public Prefab? sourcePrefab { get; internal set; }

    public Transform transform { get; }

    /// <summary>The scene this object was made in; it goes away when that scene is unloaded.</summary>
    public Scene scene { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => activeSelfFlag;

    /// <summary>True when the object and all of its parents are active.</summary>
    public bool activeInHierarchy { get; private set; }

    /// <summary>Components in the order they were added; the transform is first.</summary>
    public IReadOnlyList<Component> Components => components;

    internal List<Component> ComponentList => components;

    public bool CompareTag(string value) => tag == value;

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value)
        {
            return;
        }
        activeSelfFlag = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = transform.parent;
        var now = activeSelfFlag && (parent is null || parent.gameObject.activeInHierarchy);
        if (now == activeInHierarchy)
        {
            return;
        }
        activeInHierarchy = now;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour)
            {
                behaviour.OnHierarchyActiveChanged(now);
            }
            else if (now && components[i] is Physics.Collider { gridDeferred: true } collider)
            {
                // It was not filed while it was switched off.
                Physics.ColliderGrid.MarkMoved(collider);
            }
        }
        if (!now)
        {
            RoutineScheduler.StopAllOn(this);
        }
        var children = transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].gameObject.RefreshActiveInHierarchy();
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Adds a component made by the caller (for components with constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component component)
    {
        component.Bind(this);
        components.Add(component);
        component.OnAttached();
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T found && !components[i].IsDestroyed)
            {
                return found;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        var children = transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T found && !components[i].IsDestroyed)
            {
                results.Add(found);
            }
        }
        var children = transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].gameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    internal void RemoveComponent(Component component) => World.RemoveReference(components, component);

    internal override void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }
        // Children go first, so that a parent still exists while its children's OnDestroy runs.
        var children = transform.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            children[i].gameObject.DestroyNow();
        }
        RoutineScheduler.StopAllOn(this);
        for (var i = components.Count - 1; i >= 0; i--)
        {
            components[i].DestroyNow();
        }
        transform.DetachForDestroy();
        scene.RemoveRoot(this);
        // Left in the object list until the next compaction: taking each of thousands out one by one
        // (a long path going at once) would move the rest of the list every time.
        World.ObjectsRemoved = true;
        IsDestroyed = true;
    }

    public override string ToString() => name;
}
