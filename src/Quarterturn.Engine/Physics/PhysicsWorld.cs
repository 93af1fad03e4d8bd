using System.Numerics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Physics;

/// <summary>Ray queries against box colliders, and trigger contacts between rigidbodies and triggers.</summary>
public static partial class PhysicsWorld
{
    /// <summary>
    /// Keyed by collider pair, whichever comes first. UpdateContacts swaps the two dictionaries: a
    /// key only in current has begun, one only in previous has ended.
    /// </summary>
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

    /// <summary>Moves non-kinematic rigidbodies by their velocity.</summary>
    internal static void Integrate()
    {
        var dt = Time.deltaTime;
        if (dt == 0f)
        {
            // Game time stands still (a paused level): nothing moves, and no transform is touched.
            return;
        }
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

    internal static void Reset()
    {
        current.Clear();
        previous.Clear();
        Ended.Clear();
        Receivers.Clear();
        Candidates.Clear();
        BodyColliderList.Clear();
        // One mismatched version is enough to make BodyColliders rebuild its emptied list.
        bodyHierarchyVersion = -1;
        ColliderGrid.Reset();
    }

    private sealed class BySequence : IComparer<Collider>
    {
        public static readonly BySequence Instance = new();

        /// <summary>
        /// Ascending creation order, matching the insertion sort used for lists of up to 16.
        /// </summary>
        public int Compare(Collider? x, Collider? y) => x!.Sequence.CompareTo(y!.Sequence);
    }
}
