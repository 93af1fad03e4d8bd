using System.Numerics;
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
    private static readonly List<Collider> Candidates = new(32);
    private static readonly List<Collider> BodyColliderList = new(8);
    private static readonly List<Transform> Walk = new(32);
    private static int bodyHierarchyVersion = -1;
    private static int bodySetVersion = -1;
    private static int colliderSetVersion = -1;

    /// <summary>The acceleration of non-kinematic rigidbodies and of particles (scaled by their gravity modifier), in units per second squared.</summary>
    public static Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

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
        ColliderGrid.Sync();
        var probe = new RayProbe(origin, direction, maxDistance);
        var stamp = ColliderGrid.NextStamp();
        var end = origin + direction * maxDistance;
        if (!ColliderGrid.Query(Vector3.Min(origin, end), Vector3.Max(origin, end), stamp, ref probe))
        {
            // A long ray crosses too many cells: test every collider.
            var colliders = World.Colliders;
            for (var i = 0; i < colliders.Count; i++)
            {
                if (!colliders[i].gridAlways && !colliders[i].gridBody)
                {
                    probe.Visit(colliders[i]);
                }
            }
        }
        var always = ColliderGrid.Always;
        for (var i = 0; i < always.Count; i++)
        {
            probe.Visit(always[i]);
        }
        var bodyColliders = BodyColliders();
        for (var i = 0; i < bodyColliders.Count; i++)
        {
            probe.Visit(bodyColliders[i]);
        }
        if (probe.Best is null)
        {
            return false;
        }
        hit = new RaycastHit { point = origin + direction * probe.Distance, distance = probe.Distance, collider = probe.Best };
        return true;
    }

    /// <summary>
    /// As <see cref="Raycast(Vector3, Vector3, out RaycastHit, float)"/>, with the distance before the hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, out hit, maxDistance);

    /// <summary>
    /// As <see cref="Raycast(Vector3, Vector3, out RaycastHit, float)"/>, along <paramref name="ray"/>.
    /// </summary>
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
        ColliderGrid.Sync();
        var bodyColliders = BodyColliders();
        // Pairs are found in creation order of both sides, so enter and exit calls keep their order.
        for (var i = 0; i < bodyColliders.Count; i++)
        {
            var a = bodyColliders[i];
            if (!a.IsLive)
            {
                continue;
            }
            var body = a.attachedRigidbody;
            if (body is null)
            {
                continue;
            }
            var aBox = a.WorldBox();
            var search = new ContactSearch(a, body, Candidates);
            Candidates.Clear();
            var half = aBox.AabbHalf;
            if (!ColliderGrid.Query(aBox.Center - half, aBox.Center + half, ColliderGrid.NextStamp(), ref search))
            {
                var colliders = World.Colliders;
                for (var j = 0; j < colliders.Count; j++)
                {
                    if (!colliders[j].gridAlways && !colliders[j].gridBody)
                    {
                        search.Visit(colliders[j]);
                    }
                }
            }
            var always = ColliderGrid.Always;
            for (var j = 0; j < always.Count; j++)
            {
                search.Visit(always[j]);
            }
            // The colliders of the other rigidbodies are not in the grid; they are tested directly.
            for (var j = 0; j < bodyColliders.Count; j++)
            {
                search.Visit(bodyColliders[j]);
            }
            SortBySequence(Candidates);
            for (var j = 0; j < Candidates.Count; j++)
            {
                var b = Candidates[j];
                var key = Key(a, b);
                if (current.ContainsKey(key) || !aBox.Overlaps(b.WorldBox()))
                {
                    continue;
                }
                current[key] = new Contact(a, b);
            }
        }
        Candidates.Clear();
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

    // The colliders that move with a rigidbody, in creation order; found again only when a parent, a
    // rigidbody or a collider changed somewhere, by walking the rigidbodies' own subtrees.
    private static List<Collider> BodyColliders()
    {
        if (bodyHierarchyVersion != Transform.HierarchyVersion
            || bodySetVersion != Rigidbody.SetVersion
            || colliderSetVersion != Collider.SetVersion)
        {
            bodyHierarchyVersion = Transform.HierarchyVersion;
            bodySetVersion = Rigidbody.SetVersion;
            colliderSetVersion = Collider.SetVersion;
            BodyColliderList.Clear();
            var bodies = World.Rigidbodies;
            for (var i = 0; i < bodies.Count; i++)
            {
                var body = bodies[i];
                if (!body.IsDestroyed)
                {
                    GatherBodyColliders(body);
                }
            }
            SortBySequence(BodyColliderList);
        }
        return BodyColliderList;
    }

    private static void GatherBodyColliders(Rigidbody body)
    {
        Walk.Clear();
        Walk.Add(body.transform);
        while (Walk.Count > 0)
        {
            var node = Walk[^1];
            Walk.RemoveAt(Walk.Count - 1);
            var components = node.gameObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                // A collider below a nearer rigidbody belongs to that one.
                if (components[i] is Collider collider && !collider.IsDestroyed
                    && ReferenceEquals(collider.attachedRigidbody, body))
                {
                    BodyColliderList.Add(collider);
                }
            }
            var children = node.ChildList;
            for (var i = 0; i < children.Count; i++)
            {
                Walk.Add(children[i]);
            }
        }
        Walk.Clear();
    }

    private static void SortBySequence(List<Collider> list)
    {
        // Sequences are unique, so any sort gives the one order; a long list (a runner holding many
        // balloons) would make the insertion sort below quadratic.
        if (list.Count > 16)
        {
            list.Sort(BySequence.Instance);
            return;
        }
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].Sequence > item.Sequence)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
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
        Candidates.Clear();
        BodyColliderList.Clear();
        bodyHierarchyVersion = -1;
        ColliderGrid.Reset();
    }

    private readonly record struct Contact(Collider A, Collider B);

    private sealed class BySequence : IComparer<Collider>
    {
        public static readonly BySequence Instance = new();

        public int Compare(Collider? x, Collider? y) => x!.Sequence.CompareTo(y!.Sequence);
    }

    /// <summary>The nearest solid hit along one ray; the older collider wins a tie.</summary>
    private struct RayProbe : IColliderVisitor
    {
        private readonly Vector3 origin;
        private readonly Vector3 direction;
        private readonly float maxDistance;
        public Collider? Best;
        public float Distance;

        public RayProbe(Vector3 origin, Vector3 direction, float maxDistance)
        {
            this.origin = origin;
            this.direction = direction;
            this.maxDistance = maxDistance;
            Best = null;
            Distance = float.PositiveInfinity;
        }

        public void Visit(Collider collider)
        {
            if (collider.isTrigger || !collider.IsLive)
            {
                return;
            }
            var distance = collider.WorldBox().Raycast(origin, direction, maxDistance);
            if (distance < 0f)
            {
                return;
            }
            if (distance < Distance || (distance == Distance && Best is not null && collider.Sequence < Best.Sequence))
            {
                Distance = distance;
                Best = collider;
            }
        }
    }

    /// <summary>Gathers the colliders that could touch one of a rigidbody's colliders.</summary>
    private readonly struct ContactSearch : IColliderVisitor
    {
        private readonly Collider self;
        private readonly Rigidbody body;
        private readonly List<Collider> found;

        public ContactSearch(Collider self, Rigidbody body, List<Collider> found)
        {
            this.self = self;
            this.body = body;
            this.found = found;
        }

        public void Visit(Collider collider)
        {
            if (ReferenceEquals(collider, self) || !collider.IsLive || !(self.isTrigger || collider.isTrigger)
                || ReferenceEquals(collider.attachedRigidbody, body))
            {
                return;
            }
            found.Add(collider);
        }
    }
}
