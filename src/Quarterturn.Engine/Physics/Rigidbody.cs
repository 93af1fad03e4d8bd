using System.Numerics;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Physics;

/// <summary>Marks the object that takes part in trigger contacts; a non-kinematic one moves by its velocity.</summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic;

    public bool useGravity = true;

    public Vector3 velocity;

    /// <summary>Adds a change of velocity at once (the only force the game needs).</summary>
    public void AddVelocityChange(Vector3 change) => velocity += change;

    /// <summary>Bumped whenever a rigidbody is added or destroyed, so colliders look for theirs again.</summary>
    internal static int SetVersion { get; private set; }

    internal override void OnAttached()
    {
        SetVersion++;
        World.Rigidbodies.Add(this);
    }

    internal override void OnDetached() => SetVersion++;
}
