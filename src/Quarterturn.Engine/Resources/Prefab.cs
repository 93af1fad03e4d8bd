using System.Numerics;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Resources;

/// <summary>
/// A template: a named factory that builds a fresh object tree each time it is instantiated, so every
/// reference inside a copy points into that copy.
/// </summary>
public sealed class Prefab
{
    private readonly Func<Transform?, GameObject> build;

    /// <summary>
    /// A template called <paramref name="name"/> whose copies <paramref name="build"/> makes under the parent it is
    /// given.
    /// </summary>
    public Prefab(string name, Func<Transform?, GameObject> build)
    {
        this.name = name;
        this.build = build;
    }

    /// <summary>The template's name.</summary>
    public string name { get; }

    /// <summary>
    /// Builds a copy under <paramref name="parent"/> (keeping the template's local placement). The copy's
    /// behaviours wake once the whole copy is built, in the order they were added.
    /// </summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        using (World.DeferAwake())
        {
            return Build(parent);
        }
    }

    /// <summary>Builds a copy at a world position and rotation (set before its behaviours wake).</summary>
    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        using (World.DeferAwake())
        {
            var obj = Build(parent);
            obj.transform.SetPositionAndRotation(position, rotation);
            return obj;
        }
    }

    private GameObject Build(Transform? parent)
    {
        var obj = build(parent) ?? throw new InvalidOperationException($"prefab \"{name}\" built nothing");
        if (parent is not null && !ReferenceEquals(obj.transform.parent, parent))
        {
            obj.transform.SetParent(parent, false);
        }
        obj.sourcePrefab = this;
        return obj;
    }

    /// <summary>The template's name.</summary>
    public override string ToString() => name;
}
