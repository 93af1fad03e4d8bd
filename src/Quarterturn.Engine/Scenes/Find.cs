namespace Quarterturn.Engine.Scenes;

/// <summary>Looks up live components of a type in the loaded scene.</summary>
public static class Find
{
    /// <summary>The first component of type <typeparamref name="T"/> on an object active in the hierarchy.</summary>
    public static T? ObjectOfType<T>() where T : class
    {
        var objects = World.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed || !obj.activeInHierarchy)
            {
                continue;
            }
            var found = obj.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on objects active in the hierarchy.</summary>
    public static List<T> ObjectsOfType<T>() where T : class
    {
        var results = new List<T>();
        var objects = World.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed || !obj.activeInHierarchy)
            {
                continue;
            }
            var components = obj.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is T found && !components[c].IsDestroyed)
                {
                    results.Add(found);
                }
            }
        }
        return results;
    }

    /// <summary>The number of live game objects, for leak checks.</summary>
    public static int LiveObjectCount
    {
        get
        {
            World.CompactObjects();
            return World.Objects.Count;
        }
    }
}
