using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.UI;

namespace Quarterturn.Engine.Scenes;

/// <summary>Everything alive in the engine, in the orders the frame loop walks it.</summary>
internal static class World
{
    public static readonly List<GameObject> Objects = new(1024);
    public static readonly List<Behaviour> Behaviours = new(512);
    public static readonly List<Behaviour> PendingStart = new(64);
    public static readonly List<EngineObject> PendingDestruction = new(64);
    public static readonly List<Collider> Colliders = new(512);
    public static readonly List<Rigidbody> Rigidbodies = new(8);
    public static readonly List<ParticleSystem> ParticleSystems = new(16);
    public static readonly List<TrailRenderer> Trails = new(4);
    public static readonly List<Canvas> Canvases = new(4);
    public static readonly List<Camera> Cameras = new(2);
    public static readonly List<SceneLoadOperation> SceneLoads = new(1);
    public static bool BehavioursRemoved;

    public static void Reset()
    {
        Objects.Clear();
        Behaviours.Clear();
        PendingStart.Clear();
        PendingDestruction.Clear();
        Colliders.Clear();
        Rigidbodies.Clear();
        ParticleSystems.Clear();
        Trails.Clear();
        Canvases.Clear();
        Cameras.Clear();
        SceneLoads.Clear();
        BehavioursRemoved = false;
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
