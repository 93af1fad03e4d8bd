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

    // How many of the components hear of a change of activeInHierarchy (behaviours, and colliders left
    // unfiled while off when they come back on): an object with none is switched on and off without a
    // look at its components, so a long path goes off and on touching little more than its objects and
    // transforms.
    private int behaviourCount;
    internal int deferredColliders;

    /// <summary>
    /// A new active object called <paramref name="name"/> at the scene root, with only its transform.
    /// </summary>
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

    /// <summary>
    /// A new object called <paramref name="name"/> under <paramref name="parent"/>, keeping a local position of zero.
    /// </summary>
    public GameObject(string name, Transform? parent) : this(name)
    {
        if (parent is not null)
        {
            transform.SetParent(parent, false);
        }
    }

    /// <summary>The object's name.</summary>
    public string name;

    /// <summary>The engine tag ("Untagged" unless set).</summary>
    public string tag = "Untagged";

    /// <summary>How the object shows in the scene hierarchy.</summary>
    public HideFlags hideFlags;

    /// <summary>The prefab this object is a copy of, if it is the root of one; copying the object rebuilds it.</summary>
    public Prefab? sourcePrefab { get; internal set; }

    /// <summary>The object's transform, made with it.</summary>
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

    /// <summary>Whether the object carries the tag <paramref name="value"/>.</summary>
    public bool CompareTag(string value) => tag == value;

    /// <summary>Activates or deactivates the object itself; its children follow in the hierarchy.</summary>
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
        if (behaviourCount > 0 || (now && deferredColliders > 0))
        {
            // The first component is always the transform.
            for (var i = 1; i < components.Count; i++)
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

    /// <summary>
    /// Adds a new component of type <typeparamref name="T"/>; a behaviour on an active object wakes at once.
    /// </summary>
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
        Count(component, 1);
        component.OnAttached();
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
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

    /// <summary>
    /// The first component of type <typeparamref name="T"/> on this object, and whether there is one.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// The first component of type <typeparamref name="T"/> on this object or below it, depth first; inactive objects
    /// only with <paramref name="includeInactive"/>.
    /// </summary>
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

    /// <summary>
    /// Every component of type <typeparamref name="T"/> on this object and below it, depth first; inactive objects only
    /// with <paramref name="includeInactive"/>.
    /// </summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// As the other form, into <paramref name="results"/> (cleared first) so that nothing is allocated.
    /// </summary>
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

    /// <summary>
    /// The first component of type <typeparamref name="T"/> on this object or one of its parents, nearest first.
    /// </summary>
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

    internal void RemoveComponent(Component component)
    {
        var before = components.Count;
        World.RemoveReference(components, component);
        if (components.Count < before)
        {
            Count(component, -1);
        }
    }

    private void Count(Component component, int by)
    {
        if (component is Behaviour)
        {
            behaviourCount += by;
        }
    }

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

    /// <summary>The object's name.</summary>
    public override string ToString() => name;
}
