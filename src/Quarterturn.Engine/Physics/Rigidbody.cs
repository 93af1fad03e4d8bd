using System.Numerics;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Physics;

/// <summary>Marks the object that takes part in trigger contacts; a non-kinematic one moves by its velocity.</summary>
public sealed class Rigidbody : Component
{
    /// <summary>A kinematic body is moved only by its transform; it still takes part in trigger contacts.</summary>
    public bool isKinematic;

    /// <summary>Whether gravity adds to the velocity of a non-kinematic body.</summary>
    public bool useGravity = true;

    /// <summary>Units per second that a non-kinematic body moves by each frame.</summary>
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
