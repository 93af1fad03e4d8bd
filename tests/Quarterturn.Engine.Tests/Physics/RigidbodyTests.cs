/*
 * Steps the engine's own rigidbody motion and compares it with the same motion written out by
 * hand. MakeBody and MakeParent build a body under a turned, unevenly scaled parent, and a twin
 * without a rigidbody gets an identical parent, so both go through the same conversion between
 * world and local space. A second test checks that a resting body leaves the cached world state of
 * its children untouched until it gets a velocity.
 */
using System.Numerics;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Tests.Physics;

/// <summary>A non-kinematic body moves by its velocity each frame, to the bit as setting its world position would move it.</summary>
public sealed class RigidbodyTests
{
    public static TheoryData<string, bool> Bodies => new()
    {
        { "at rest", false },
        { "walking", false },
        { "falling", true },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_body_under_a_turned_and_scaled_parent_lands_where_adding_its_velocity_to_its_position_puts_it(string body, bool gravity)
    {
        var host = Probe.FreshEngine();
        // Only "walking" starts with a speed; "falling" starts from zero and gains its speed from
        // gravity alone.
        var velocity = body == "walking" ? new Vector3(1.7f, 0f, -0.3f) : Vector3.Zero;
        var moving = MakeBody("moving", velocity, gravity);
        // The twin has no rigidbody: the test moves it the plain way.
        var twin = MakeParent("twin").transform;
        var twinBody = new GameObject("twin body", twin).transform;
        twinBody.localPosition = moving.transform.localPosition;
        var twinVelocity = velocity;

        for (var frame = 0; frame < 90; frame++)
        {
            host.Step();
            // Gravity goes into the velocity before the velocity goes into the position. In the
            // other order the twin would trail by one frame of gravity and differ from the first
            // frame on. Time.deltaTime is read after the step, so it is the length of the frame
            // just run.
            if (gravity)
            {
                twinVelocity += PhysicsWorld.gravity * Time.deltaTime;
            }
            twinBody.position += twinVelocity * Time.deltaTime;
            // Local positions are compared because that is where rounding from the parent's
            // rotation and scale ends up.
            Assert.Equal(Bits(twinBody.localPosition), Bits(moving.transform.localPosition));
        }
        Assert.Equal(Bits(twinVelocity), Bits(moving.velocity));
    }

    [Fact]
    public void A_body_at_rest_leaves_the_world_values_below_it_kept()
    {
        var host = Probe.FreshEngine();
        var root = new GameObject("body");
        root.transform.position = new Vector3(3f, 1f, -2f);
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var hand = new GameObject("hand", root.transform).transform;
        hand.localPosition = new Vector3(0f, 1f, 0f);
        // Reading the position first makes sure the world values have been asked for before their
        // version is noted.
        _ = hand.position;
        var kept = hand.WorldVersion;

        host.Step(10);
        Assert.Equal(kept, hand.WorldVersion);

        rb.velocity = new Vector3(0f, 0f, 2f);
        host.Step();
        Assert.NotEqual(kept, hand.WorldVersion);
        // The hand sits 1 above the body at y = 1, hence 2; z moves by one frame at speed 2. The
        // comparison is exact.
        Assert.Equal(new Vector3(3f, 2f, -2f + 2f * Time.deltaTime), hand.position);
    }

    private static Rigidbody MakeBody(string name, Vector3 velocity, bool gravity)
    {
        var parent = MakeParent(name);
        var obj = new GameObject(name + " body", parent.transform);
        obj.transform.localPosition = new Vector3(0.3f, 0.7f, -1.1f);
        var rb = obj.AddComponent<Rigidbody>();
        rb.velocity = velocity;
        rb.useGravity = gravity;
        return rb;
    }

    private static GameObject MakeParent(string name)
    {
        var parent = new GameObject(name + " parent");
        parent.transform.localPosition = new Vector3(12.37f, -4.1f, 7.9f);
        parent.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, -0.4f);
        parent.transform.localScale = new Vector3(1.3f, 0.9f, 1.1f);
        return parent;
    }

    /// <summary>
    /// Comparing raw bits admits no tolerance, and even tells 0 from -0, which float equality does
    /// not.
    /// </summary>
    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}
