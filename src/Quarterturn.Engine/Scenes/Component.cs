namespace Quarterturn.Engine.Scenes;

/// <summary>Something attached to a <see cref="GameObject"/>; it shares the object's life.</summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject => owner ?? throw new InvalidOperationException("component is not attached");

    /// <summary>The transform of the component's object.</summary>
    public Transform transform => gameObject.transform;

    /// <summary>The tag of the component's object.</summary>
    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    /// <summary>The name of the component's object.</summary>
    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    /// <summary>Whether the component's object carries the tag <paramref name="value"/>.</summary>
    public bool CompareTag(string value) => gameObject.tag == value;

    /// <summary>The first component of type <typeparamref name="T"/> on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>
    /// The first component of type <typeparamref name="T"/> on the object or below it, depth first; inactive objects
    /// only with <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// Every component of type <typeparamref name="T"/> on the object and below it, depth first; inactive objects only
    /// with <paramref name="includeInactive"/>.
    /// </summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>
    /// The first component of type <typeparamref name="T"/> on the object or one of its parents, nearest first.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    internal void Bind(GameObject target)
    {
        if (owner is not null)
        {
            throw new InvalidOperationException("component is attached already");
        }
        owner = target;
    }

    /// <summary>Called right after the component is added to its object.</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>Called when the component (or its object) is destroyed.</summary>
    internal virtual void OnDetached()
    {
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }
        OnDetached();
        IsDestroyed = true;
        if (this is not Transform)
        {
            owner?.RemoveComponent(this);
        }
    }
}
