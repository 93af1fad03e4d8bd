namespace Quarterturn.Engine.Scenes;

/// <summary>A loaded scene: a name and the root objects made while it was current, in sibling order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    /// <summary>The scene's name, by which it is loaded.</summary>
    public string name { get; }

    /// <summary>The scene's place in the list of registered scenes.</summary>
    public int buildIndex { get; }

    /// <summary>The objects at the root of the scene.</summary>
    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void AddRoot(GameObject obj)
    {
        if (World.IndexOfReference(roots, obj) < 0)
        {
            roots.Add(obj);
        }
    }

    internal void RemoveRoot(GameObject obj) => World.RemoveReference(roots, obj);

    internal int RootIndexOf(GameObject obj) => World.IndexOfReference(roots, obj);

    internal void MoveRoot(GameObject obj, int index)
    {
        World.RemoveReference(roots, obj);
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }

    internal void DestroyAll()
    {
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (i < roots.Count)
            {
                roots[i].DestroyNow();
            }
        }
        roots.Clear();
        World.CompactObjects();
    }
}
