using System.Numerics;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Game.World.Movers;

/// <summary>
/// A random push mover: every frame the first body of <see cref="rb"/> is pushed along +X by
/// <see cref="speed"/>, every other one along +X or −X, chosen anew for each body in each frame with equal
/// chance. No scene of the game places it.
/// </summary>
// The component's given name is lower-case.
#pragma warning disable CS8981
public sealed class testscript : Behaviour
#pragma warning restore CS8981
{
    /// <summary>The bodies pushed; the first always along +X.</summary>
    public Rigidbody[]? rb;

    /// <summary>The change of velocity each body receives per frame.</summary>
    public float speed;

    protected override void Update()
    {
        var bodies = rb;
        if (bodies is null)
        {
            return;
        }
        for (var i = 0; i < bodies.Length; i++)
        {
            var body = bodies[i];
            if (body is null)
            {
                continue;
            }
            var sign = i == 0 || GameRandom.value < 0.5f ? 1f : -1f;
            body.AddVelocityChange(new Vector3(sign * speed, 0f, 0f));
        }
    }
}
