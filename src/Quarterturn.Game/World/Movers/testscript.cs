using System.Numerics;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Game.World.Movers;

/// <summary>
/// A physics toy: every frame the first body is pushed along +X by <see cref="speed"/>, every other one
/// along +X or −X, chosen anew each frame with equal chance.
/// </summary>
// The scenes know the component by this name.
#pragma warning disable CS8981
public sealed class testscript : Behaviour
#pragma warning restore CS8981
{
    public Rigidbody[]? rb;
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
