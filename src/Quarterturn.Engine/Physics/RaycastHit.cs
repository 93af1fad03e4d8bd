using System.Numerics;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Physics;

/// <summary>What a ray query hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public float distance;
    public Collider collider;

    public readonly GameObject gameObject => collider.gameObject;

    public readonly Transform transform => collider.transform;

    public readonly string tag => collider.gameObject.tag;
}
