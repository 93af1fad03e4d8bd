using System.Numerics;
using System.Runtime.InteropServices;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Physics;

/// <summary>Ray queries against box colliders, and trigger contacts between rigidbodies and triggers.</summary>
public static class Physics
{
    private static Dictionary<long, Contact> current = new(64);
    private static Dictionary<long, Contact> previous = new(64);
    private static readonly List<Contact> Ended = new(16);
    private static readonly List<Behaviour> Receivers = new(8);
    private static readonly List<LiveCollider> Live = new(512);

    public static Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>
    /// The nearest enabled, active, non-trigger collider that the ray from <paramref name="origin"/> along
    /// <paramref name="direction"/> enters within <paramref name="maxDistance"/>.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f)
        {
            return false;
        }
        direction = Vector3.Normalize(direction);
        var best = float.PositiveInfinity;
        Collider? bestCollider = null;
        var colliders = World.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (collider.isTrigger || !collider.IsLive)
            {
                continue;
            }
            var distance = collider.WorldBox().Raycast(origin, direction, maxDistance);
            if (distance >= 0f && distance < best)
            {
                best = distance;
                bestCollider = collider;
            }
        }
        if (bestCollider is null)
        {
            return false;
        }
        hit = new RaycastHit { point = origin + direction * best, distance = best, collider = bestCollider };
        return true;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, out hit, maxDistance);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(ray.origin, ray.direction, out hit, maxDistance);

    /// <summary>Moves non-kinematic rigidbodies by their velocity.</summary>
    internal static void Integrate()
    {
        var dt = Time.deltaTime;
        var bodies = World.Rigidbodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsDestroyed || body.isKinematic || !body.gameObject.activeInHierarchy)
            {
                continue;
            }
            if (body.useGravity)
            {
                body.velocity += gravity * dt;
            }
            body.transform.position += body.velocity * dt;
        }
    }

    /// <summary>Finds the overlaps of this frame and reports those that began and ended.</summary>
    internal static void UpdateContacts()
    {
        (previous, current) = (current, previous);
        current.Clear();
        GatherLive();
        var live = CollectionsMarshal.AsSpan(Live);
        for (var i = 0; i < live.Length; i++)
        {
            ref readonly var a = ref live[i];
            if (a.Body is null)
            {
                continue;
            }
            for (var j = 0; j < live.Length; j++)
            {
                ref readonly var b = ref live[j];
                if (i == j || !(a.Collider.isTrigger || b.Collider.isTrigger) || ReferenceEquals(a.Body, b.Body))
                {
                    continue;
                }
                var key = Key(a.Collider, b.Collider);
                if (current.ContainsKey(key) || !a.Box.Overlaps(b.Box))
                {
                    continue;
                }
                current[key] = new Contact(a.Collider, b.Collider);
            }
        }
        Live.Clear();
        Ended.Clear();
        foreach (var pair in previous)
        {
            if (!current.ContainsKey(pair.Key))
            {
                Ended.Add(pair.Value);
            }
        }
        for (var i = 0; i < Ended.Count; i++)
        {
            var contact = Ended[i];
            // A contact ends quietly when one side has gone away or been switched off.
            if (contact.A.IsLive && contact.B.IsLive)
            {
                Dispatch(contact, entering: false);
            }
        }
        foreach (var pair in current)
        {
            if (!previous.ContainsKey(pair.Key))
            {
                Dispatch(pair.Value, entering: true);
            }
        }
    }

    // Every live collider once, with its rigidbody and world box, so the pair loop reads them for free.
    private static void GatherLive()
    {
        Live.Clear();
        var colliders = World.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (collider.IsLive)
            {
                Live.Add(new LiveCollider(collider, collider.attachedRigidbody, collider.WorldBox()));
            }
        }
    }

    private static long Key(Collider a, Collider b)
    {
        var low = Math.Min(a.InstanceId, b.InstanceId);
        var high = Math.Max(a.InstanceId, b.InstanceId);
        return ((long)low << 32) | (uint)high;
    }

    private static void Dispatch(Contact contact, bool entering)
    {
        Send(contact.A, contact.B, entering);
        Send(contact.B, contact.A, entering);
    }

    /// <summary>Tells the behaviours of <paramref name="self"/>'s object (and of its rigidbody's object) about <paramref name="other"/>.</summary>
    private static void Send(Collider self, Collider other, bool entering)
    {
        if (self.IsDestroyed)
        {
            return;
        }
        Receivers.Clear();
        Collect(self.gameObject);
        var body = self.attachedRigidbody;
        if (body is not null && !ReferenceEquals(body.gameObject, self.gameObject))
        {
            Collect(body.gameObject);
        }
        for (var i = 0; i < Receivers.Count; i++)
        {
            var receiver = Receivers[i];
            if (entering)
            {
                receiver.OnTriggerEnter(other);
            }
            else
            {
                receiver.OnTriggerExit(other);
            }
        }
    }

    private static void Collect(GameObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour && !behaviour.IsDestroyed)
            {
                Receivers.Add(behaviour);
            }
        }
    }

    internal static void Reset()
    {
        current.Clear();
        previous.Clear();
        Ended.Clear();
        Receivers.Clear();
        Live.Clear();
    }

    private readonly record struct Contact(Collider A, Collider B);

    private readonly record struct LiveCollider(Collider Collider, Rigidbody? Body, OrientedBox Box);
}
