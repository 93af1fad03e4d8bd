using System.Numerics;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Physics;

// Ray queries: the nearest solid collider along a ray.
public static partial class PhysicsWorld
{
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

    /// <summary>The nearest solid hit along one ray; the collider placed first wins a tie.</summary>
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
}
