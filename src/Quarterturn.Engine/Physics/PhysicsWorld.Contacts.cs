using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Physics;

// Trigger contacts: the overlaps of rigidbodies and triggers that began or ended this frame.
public static partial class PhysicsWorld
{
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

    private readonly record struct Contact(Collider A, Collider B);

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
