/*
 * Does the exact box tests that follow the grid's coarse search. A collider builds its box in
 * world space, the grid files it by the world-aligned half size, and the physics queries then call
 * the ray or overlap test. The ray test narrows one entry-exit interval through three slabs; the
 * overlap test looks for an axis that separates two boxes. Both rely on perpendicular unit axes
 * and non-negative half extents, which the constructor stores unchecked.
 */
using System.Numerics;

namespace Quarterturn.Engine.Physics;

/// <summary>A box in world space: centre, three unit axes and the half extent along each.</summary>
internal readonly struct OrientedBox
{
    public readonly Vector3 Center;
    public readonly Vector3 AxisX;
    public readonly Vector3 AxisY;
    public readonly Vector3 AxisZ;
    public readonly Vector3 HalfExtents;

    public OrientedBox(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 halfExtents)
    {
        Center = center;
        AxisX = axisX;
        AxisY = axisY;
        AxisZ = axisZ;
        HalfExtents = halfExtents;
    }

    /// <summary>Half the size of the world-aligned box around this one.</summary>
    public Vector3 AabbHalf => new(
        MathF.Abs(AxisX.X) * HalfExtents.X + MathF.Abs(AxisY.X) * HalfExtents.Y + MathF.Abs(AxisZ.X) * HalfExtents.Z,
        MathF.Abs(AxisX.Y) * HalfExtents.X + MathF.Abs(AxisY.Y) * HalfExtents.Y + MathF.Abs(AxisZ.Y) * HalfExtents.Z,
        MathF.Abs(AxisX.Z) * HalfExtents.X + MathF.Abs(AxisY.Z) * HalfExtents.Y + MathF.Abs(AxisZ.Z) * HalfExtents.Z);

    /// <summary>The distance along the ray to where it enters the box, or −1 when it misses (or starts inside).</summary>
    public float Raycast(Vector3 origin, Vector3 direction, float maxDistance)
    {
        var delta = origin - Center;
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        if (!Slab(AxisX, HalfExtents.X, delta, direction, ref tMin, ref tMax)
            || !Slab(AxisY, HalfExtents.Y, delta, direction, ref tMin, ref tMax)
            || !Slab(AxisZ, HalfExtents.Z, delta, direction, ref tMin, ref tMax))
        {
            return -1f;
        }
        // A negative entry means the ray starts inside the box or the box lies behind it. The
        // result is a distance only for a unit direction.
        if (tMin < 0f || tMin > maxDistance)
        {
            return -1f;
        }
        return tMin;
    }

    /// <summary>
    /// Intersects the running interval with the stretch between two opposite faces. With e = -5, f
    /// = 1 and half = 1 the ray enters at 4 and leaves at 6.
    /// </summary>
    private static bool Slab(Vector3 axis, float half, Vector3 delta, Vector3 direction, ref float tMin, ref float tMax)
    {
        var e = Vector3.Dot(axis, delta);
        var f = Vector3.Dot(axis, direction);
        // A ray parallel to the faces never crosses them, so it passes only if it starts between
        // them, and the interval stays as it was.
        if (MathF.Abs(f) < 1e-9f)
        {
            return -e - half <= 0f && -e + half >= 0f;
        }
        var t1 = (-e - half) / f;
        var t2 = (-e + half) / f;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }
        tMin = MathF.Max(tMin, t1);
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }

    /// <summary>Separating-axis test between two oriented boxes.</summary>
    public bool Overlaps(in OrientedBox other)
    {
        var d = other.Center - Center;
        var ha = AabbHalf;
        var hb = other.AabbHalf;
        // Cheap rejection by world-aligned boxes before up to fifteen axis tests.
        if (MathF.Abs(d.X) > ha.X + hb.X || MathF.Abs(d.Y) > ha.Y + hb.Y || MathF.Abs(d.Z) > ha.Z + hb.Z)
        {
            return false;
        }
        Span<Vector3> a = stackalloc Vector3[3] { AxisX, AxisY, AxisZ };
        Span<Vector3> b = stackalloc Vector3[3] { other.AxisX, other.AxisY, other.AxisZ };
        for (var i = 0; i < 3; i++)
        {
            if (Separated(a[i], d, other))
            {
                return false;
            }
            if (Separated(b[i], d, other))
            {
                return false;
            }
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a[i], b[j]);
                // Parallel edges give a cross product near zero, which names no direction; the
                // face axes already cover that case.
                if (axis.LengthSquared() > 1e-10f && Separated(axis, d, other))
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// The axis need not be unit length, as both sides scale with it. Boxes that just touch count
    /// as overlapping.
    /// </summary>
    private bool Separated(Vector3 axis, Vector3 d, in OrientedBox other) =>
        MathF.Abs(Vector3.Dot(d, axis)) > Project(axis) + other.Project(axis) + 1e-6f;

    private float Project(Vector3 axis) =>
        MathF.Abs(Vector3.Dot(AxisX, axis)) * HalfExtents.X
        + MathF.Abs(Vector3.Dot(AxisY, axis)) * HalfExtents.Y
        + MathF.Abs(Vector3.Dot(AxisZ, axis)) * HalfExtents.Z;
}
