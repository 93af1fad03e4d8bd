using System.Numerics;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Physics;

/// <summary>What a ray query hit.</summary>
public struct RaycastHit
{
    /// <summary>Where the ray entered the collider, in world space.</summary>
    public Vector3 point;

    /// <summary>How far along the ray the hit lies.</summary>
    public float distance;

    /// <summary>The collider that was hit.</summary>
    public Collider collider;

    /// <summary>The object of the collider that was hit.</summary>
    public readonly GameObject gameObject => collider.gameObject;

    /// <summary>The transform of the collider that was hit.</summary>
    public readonly Transform transform => collider.transform;

    /// <summary>The tag of the object that was hit.</summary>
    public readonly string tag => collider.gameObject.tag;
}
