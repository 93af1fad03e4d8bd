namespace Quarterturn.Game.World;

/// <summary>
/// A stack-backed pool of objects made from one template. It starts empty; a derived class says how a
/// fresh object is made, and the pool hands back the most recently returned one first.
/// </summary>
/// <typeparam name="T">The pooled object type.</typeparam>
public abstract class ObjectsPool<T>
{
    /// <summary>The idle objects, most recently added on top.</summary>
    protected readonly Stack<T> poolObjects;

    /// <summary>The pool size given at construction; the pool does not fill itself up to it.</summary>
    protected readonly int initialPoolObjectsCount;

    /// <summary>An empty pool meant to hold about <paramref name="poolSize"/> objects.</summary>
    protected ObjectsPool(int poolSize)
    {
        poolObjects = new Stack<T>(Math.Max(0, poolSize));
        initialPoolObjectsCount = poolSize;
    }

    /// <summary>Number of idle objects waiting in the pool.</summary>
    public int Count => poolObjects.Count;

    /// <summary>Creates a fresh object; the pool does not keep it.</summary>
    public abstract T GetNonCachedObject();

    /// <summary>An idle object when the pool holds one, otherwise a fresh one (which is not put into the pool).</summary>
    public T GetCachedObject() => poolObjects.Count > 0 ? RemoveFromPool() : GetNonCachedObject();

    /// <summary>Takes the most recently added idle object out of the pool.</summary>
    public T RemoveFromPool() => poolObjects.Pop();

    /// <summary>Puts an object back into the pool.</summary>
    public void AddToPool(T poolObject) => poolObjects.Push(poolObject);
}
