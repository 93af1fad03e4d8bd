using System.Numerics;

namespace Quarterturn.Engine.Rendering;

/// <summary>An axis-aligned box in world space: its centre and its full size.</summary>
public readonly struct Bounds
{
    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        this.size = size;
    }

    public Vector3 center { get; }

    public Vector3 size { get; }

    public Vector3 extents => size * 0.5f;

    public Vector3 min => center - extents;

    public Vector3 max => center + extents;
}
