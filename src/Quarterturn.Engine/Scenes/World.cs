using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.UI;

namespace Quarterturn.Engine.Scenes;

/// <summary>Everything alive in the engine, in the orders the frame loop walks it.</summary>
internal static class World
{
    public static readonly List<GameObject> Objects = new(1024);
    public static readonly List<Behaviour> Behaviours = new(512);

    /// <summary>The behaviours whose kind has an <c>Update</c> of its own, in the same order as <see cref="Behaviours"/>.</summary>
    public static readonly List<Behaviour> Updaters = new(256);
    public static readonly List<Behaviour> PendingStart = new(64);
    public static readonly List<EngineObject> PendingDestruction = new(64);
    public static readonly List<Collider> Colliders = new(512);
    public static readonly List<Rigidbody> Rigidbodies = new(8);
    public static readonly List<ParticleSystem> ParticleSystems = new(16);
    public static readonly List<TrailRenderer> Trails = new(4);
    public static readonly List<Canvas> Canvases = new(4);
    public static readonly List<Camera> Cameras = new(2);
    public static readonly List<SceneLoadOperation> SceneLoads = new(1);
    public static readonly List<Behaviour> PendingAwake = new(256);
    public static bool BehavioursRemoved;

    /// <summary>Set when a game object was destroyed: <see cref="Objects"/> still holds it until <see cref="CompactObjects"/>.</summary>
    public static bool ObjectsRemoved;

    /// <summary>Drops destroyed game objects from <see cref="Objects"/>, if any were destroyed since the last time.</summary>
    public static void CompactObjects()
    {
        if (ObjectsRemoved)
        {
            ObjectsRemoved = false;
            Compact(Objects);
        }
    }
    private static int awakeDeferral;

    /// <summary>True inside a scene build or prefab instantiation: Awake waits for its end.</summary>
    public static bool AwakeDeferred => awakeDeferral > 0;

    /// <summary>
    /// Holds back Awake of the behaviours added until the returned scope ends; the outermost scope then
    /// wakes them in the order they were added. A scope begun inside one of those Awakes wakes its own.
    /// </summary>
    public static AwakeScope DeferAwake()
    {
        awakeDeferral++;
        return new AwakeScope(PendingAwake.Count);
    }

    internal readonly struct AwakeScope : IDisposable
    {
        private readonly int first;

        public AwakeScope(int first)
        {
            this.first = first;
        }

        public void Dispose()
        {
            if (--awakeDeferral > 0)
            {
                return;
            }
            for (var i = first; i < PendingAwake.Count; i++)
            {
                PendingAwake[i].RunPendingAwake();
            }
            PendingAwake.RemoveRange(first, PendingAwake.Count - first);
        }
    }

    public static void Reset()
    {
        Objects.Clear();
        Behaviours.Clear();
        Updaters.Clear();
        PendingStart.Clear();
        PendingDestruction.Clear();
        Colliders.Clear();
        Rigidbodies.Clear();
        ParticleSystems.Clear();
        Trails.Clear();
        Canvases.Clear();
        Cameras.Clear();
        SceneLoads.Clear();
        PendingAwake.Clear();
        awakeDeferral = 0;
        BehavioursRemoved = false;
        ObjectsRemoved = false;
        RenderSet.Forget();
    }

    /// <summary>Removes <paramref name="item"/> itself (destroyed objects all compare equal, so Remove would not do).</summary>
    public static void RemoveReference<T>(List<T> list, T item) where T : class
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>The index of <paramref name="item"/> itself in <paramref name="list"/>, or −1.</summary>
    public static int IndexOfReference<T>(List<T> list, T item) where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Drops destroyed entries from a list without allocating.</summary>
    public static void Compact<T>(List<T> list) where T : EngineObject
    {
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var item = list[read];
            if (!item.IsDestroyed)
            {
                list[write++] = item;
            }
        }
        if (write < list.Count)
        {
            list.RemoveRange(write, list.Count - write);
        }
    }
}
