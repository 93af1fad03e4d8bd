using System.Numerics;

namespace Quarterturn.Engine.Rendering;

/// <summary>An axis-aligned box in world space: its centre and its full size.</summary>
public readonly struct Bounds
{
    /// <summary>A box around <paramref name="center"/> of <paramref name="size"/>.</summary>
    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        this.size = size;
    }

    /// <summary>The middle of the box.</summary>
    public Vector3 center { get; }

    /// <summary>The full size along each axis.</summary>
    public Vector3 size { get; }

    /// <summary>Half the size.</summary>
    public Vector3 extents => size * 0.5f;

    /// <summary>The corner with the smallest coordinates.</summary>
    public Vector3 min => center - extents;

    /// <summary>The corner with the largest coordinates.</summary>
    public Vector3 max => center + extents;
}
