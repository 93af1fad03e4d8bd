namespace Quarterturn.Engine.Scenes;

/// <summary>Something attached to a <see cref="GameObject"/>; it shares the object's life.</summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject => owner ?? throw new InvalidOperationException("component is not attached");

    public Transform transform => gameObject.transform;

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public bool CompareTag(string value) => gameObject.tag == value;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentsInChildren<T>(includeInactive);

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
