/*
 * Casts rays through the static physics queries at boxes with known places and sizes, and checks
 * which collider is reported and at what distance. Each test first resets the engine through
 * Probe.FreshEngine, because placed boxes live in shared engine state, then builds its scene with
 * the Box helper and asks without stepping a frame. The expected distances are worked out by hand
 * from the top faces of the boxes. Together the tests cover rotation, inherited scale, centre
 * offset, ties, and colliders that must be passed over.
 */
using System.Numerics;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Scenes;
using PhysicsQueries = Quarterturn.Engine.Physics.PhysicsWorld;

namespace Quarterturn.Engine.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>
    /// Position and rotation are set in world terms and scale in local terms, so a scaled parent
    /// still stretches the finished box. The name doubles as the tag, which lets a test recognise a
    /// hit by either.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3 euler, Vector3 scale, Vector3 size, Transform? parent = null)
    {
        var obj = new GameObject(name, parent) { tag = name };
        obj.transform.position = position;
        obj.transform.eulerAngles = euler;
        obj.transform.localScale = scale;
        var box = obj.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    // A long thin plank along local X: turned 90° about Y it lies along world Z.
    [Theory]
    [InlineData(0f, 0f, 0f, true)]    // along X: the ray at x = 3 meets it
    [InlineData(0f, 90f, 0f, false)]  // along Z: x = 3 is off its side
    [InlineData(0f, 0f, 90f, false)]  // stood on end along Y: thin in X
    public void A_downward_ray_meets_a_turned_plank_only_where_it_lies(float x, float y, float z, bool hits)
    {
        Probe.FreshEngine();
        Box("Bridge", Vector3.Zero, new Vector3(x, y, z), Vector3.One, new Vector3(8f, 0.2f, 1f));
        // The plank is 8 long, so it reaches x = 4 and the ray at x = 3 is over it. It is 0.2
        // thick, so its top is at y = 0.1 and a ray from y = 5 travels 4.9. Turned about Y, only
        // its width of 1 lies along X, reaching 0.5.
        var hit = PhysicsQueries.Raycast(new Vector3(3f, 5f, 0f), -Vector3.UnitY, out var result, 10f);
        Assert.Equal(hits, hit);
        if (hits)
        {
            Assert.Equal(4.9f, result.distance, 4);
            Assert.Equal("Bridge", result.tag);
        }
    }

    [Fact]
    public void Of_two_equally_near_boxes_the_one_placed_first_wins_and_a_renewed_one_is_placed_last()
    {
        Probe.FreshEngine();
        var older = Box("Older", Vector3.Zero, Vector3.Zero, Vector3.One, Vector3.One);
        var newer = Box("Newer", Vector3.Zero, Vector3.Zero, Vector3.One, Vector3.One);
        Assert.Same(older, Hit());
        // Both boxes fill the same space, so distance can't decide between them. Renewing gives
        // the older one a PlacementOrder above the newer one's, and the tie turns over.
        older.RenewOrder();
        Assert.Same(newer, Hit());
        Assert.True(older.PlacementOrder > newer.PlacementOrder);

        static Collider Hit()
        {
            Assert.True(PhysicsQueries.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
            return hit.collider;
        }
    }

    [Fact]
    public void The_nearest_live_solid_box_wins_and_triggers_disabled_and_inactive_ones_are_ignored()
    {
        Probe.FreshEngine();
        var parent = new GameObject("scaled").transform;
        parent.localScale = new Vector3(1f, 4f, 1f);
        Box("Plane", new Vector3(0f, 0f, 0f), Vector3.Zero, Vector3.One, Vector3.One, parent);       // top at y = 2
        var trigger = Box("Gem", new Vector3(0f, 3f, 0f), Vector3.Zero, Vector3.One, Vector3.One);
        trigger.isTrigger = true;
        var disabled = Box("Off", new Vector3(0f, 4f, 0f), Vector3.Zero, Vector3.One, Vector3.One);
        disabled.enabled = false;
        var inactive = Box("Hidden", new Vector3(0f, 5f, 0f), Vector3.Zero, Vector3.One, Vector3.One);
        inactive.gameObject.SetActive(false);

        // The direction has length 2 on purpose: the expected 8 is a distance in world units, from
        // y = 10 to the top at y = 2, and not a multiple of the vector passed in, which would be
        // 4.
        Assert.True(PhysicsQueries.Raycast(new Vector3(0f, 10f, 0f), new Vector3(0f, -2f, 0f), 20f, out var hit));
        Assert.Equal("Plane", hit.gameObject.name);
        Assert.Equal(8f, hit.distance, 4);
        Assert.Equal(new Vector3(0f, 2f, 0f), hit.point);
        Assert.Same(hit.collider, parent.GetChild(0).GetComponent<BoxCollider>());

        // The top face is 8 away, so a limit of 7.9 falls just short of it.
        Assert.False(PhysicsQueries.Raycast(new Ray(new Vector3(0f, 10f, 0f), -Vector3.UnitY), out _, 7.9f));
        Assert.False(PhysicsQueries.Raycast(new Vector3(0f, 10f, 0f), Vector3.UnitY, out _, 100f));
        // Starting inside a box does not hit that box.
        Assert.False(PhysicsQueries.Raycast(new Vector3(0f, 1f, 0f), -Vector3.UnitY, out _, 0.5f));
    }

    [Fact]
    public void Nearest_of_several_boxes_along_the_ray_and_the_box_centre_offset_counts()
    {
        Probe.FreshEngine();
        var far = Box("far", new Vector3(0f, 0f, 0f), Vector3.Zero, Vector3.One, Vector3.One);
        var near = Box("near", new Vector3(0f, -3f, 0f), Vector3.Zero, Vector3.One, Vector3.One);
        // The offset puts the top of "near" at 1.5, which is 3.5 below the ray's start, while
        // "far" has its top at 0.5. Judged by transform position alone, "far" would be met first.
        near.center = new Vector3(0f, 4f, 0f); // its box sits at y = 1, above "far"
        Assert.True(PhysicsQueries.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(near, hit.collider);
        Assert.Equal(3.5f, hit.distance, 4);
        near.enabled = false;
        Assert.True(PhysicsQueries.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out hit, 10f));
        Assert.Same(far, hit.collider);
    }
}
