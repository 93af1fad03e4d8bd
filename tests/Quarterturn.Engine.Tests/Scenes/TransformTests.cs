/*
 * Checks how a Transform turns local position, yaw and scale into world values, and how it orders
 * its children. The two reparenting tests share TurnedScaledPair, which hands back two unlinked
 * objects, so the effect of SetParent can be read with and without worldPositionStays. The sibling
 * tests read the order through Names or GetSiblingIndex. Probe.FreshEngine must run before the
 * GameObjects are made, because sibling indices among roots depend on which other roots exist.
 */
using System.Numerics;
using Quarterturn.Engine.Scenes;
using static Quarterturn.Engine.Tests.Mathematics.EulerAnglesTests;

namespace Quarterturn.Engine.Tests.Scenes;

public sealed class TransformTests
{
    /// <summary>
    /// Leaves the child unparented on purpose: its local and world values agree until the test
    /// itself calls SetParent. The parent differs from the identity in position, rotation and
    /// scale, so skipping any of the three conversions changes the expected numbers.
    /// </summary>
    private static (Transform Parent, Transform Child) TurnedScaledPair()
    {
        Probe.FreshEngine();
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10f, 0f, 5f);
        parent.eulerAngles = new Vector3(0f, 90f, 0f);
        parent.localScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject("child").transform;
        child.position = new Vector3(1f, 2f, 3f);
        child.eulerAngles = new Vector3(0f, 30f, 0f);
        return (parent, child);
    }

    [Fact]
    public void Reparenting_with_world_position_kept_keeps_world_placement()
    {
        var (parent, child) = TurnedScaledPair();
        child.SetParent(parent, worldPositionStays: true);

        AssertNear(new Vector3(1f, 2f, 3f), child.position, 1e-4f);
        AssertNear(new Vector3(0f, 30f, 0f), child.eulerAngles, 0.01f);
        AssertNear(Vector3.One, child.lossyScale, 1e-5f);
        // (1,2,3) − (10,0,5) = (−9,2,−2); undoing the 90° yaw gives (2,2,−9), undoing the scale of 2 halves it.
        AssertNear(new Vector3(1f, 1f, -4.5f), child.localPosition, 1e-4f);

        // With no parent left, local and world space coincide, so both must read (1,2,3). A
        // conversion that lost precision or skipped the scale on the way in or out would show
        // here.
        child.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector3(1f, 2f, 3f), child.position, 1e-4f);
        AssertNear(new Vector3(1f, 2f, 3f), child.localPosition, 1e-4f);
    }

    [Fact]
    public void Reparenting_without_keeping_world_position_keeps_the_local_values()
    {
        var (parent, child) = TurnedScaledPair();
        child.SetParent(parent, worldPositionStays: false);

        AssertNear(new Vector3(1f, 2f, 3f), child.localPosition, 1e-5f);
        // Local (1,2,3) scaled by 2 → (2,4,6), turned +90° about Y → (6,4,−2), plus (10,0,5).
        AssertNear(new Vector3(16f, 4f, 3f), child.position, 1e-4f);
        // Yaws about the same axis add up: 90 from the parent plus 30 kept locally.
        AssertNear(new Vector3(0f, 120f, 0f), child.eulerAngles, 0.01f);
        AssertNear(new Vector3(2f, 2f, 2f), child.lossyScale, 1e-5f);
    }

    [Fact]
    public void World_position_follows_a_moving_parent_chain()
    {
        Probe.FreshEngine();
        var root = new GameObject("root").transform;
        var middle = new GameObject("middle", root).transform;
        var leaf = new GameObject("leaf", middle).transform;
        middle.localPosition = new Vector3(0f, 0f, 1f);
        leaf.localPosition = new Vector3(0f, 0f, 1f);
        // The parent turns after the children were placed, so a cached leaf position would be
        // stale. The two unit offsets along Z add to (0,0,2), which a yaw of 90° carries to
        // (2,0,0).
        root.eulerAngles = new Vector3(0f, 90f, 0f);
        AssertNear(new Vector3(2f, 0f, 0f), leaf.position, 1e-5f);
        root.position = new Vector3(0f, 3f, 0f);
        AssertNear(new Vector3(2f, 3f, 0f), leaf.position, 1e-5f);
        // Writing the world position must go back through both ancestors: (0,0,0) − (0,3,0) =
        // (0,−3,0), which the yaw leaves alone, then minus middle's (0,0,1) gives (0,−3,−1).
        leaf.position = Vector3.Zero;
        AssertNear(new Vector3(0f, -3f, -1f), leaf.localPosition, 1e-5f);
    }

    [Fact]
    public void Children_keep_sibling_order_and_can_be_moved_within_it()
    {
        Probe.FreshEngine();
        var parent = new GameObject("parent").transform;
        var a = new GameObject("a", parent).transform;
        var b = new GameObject("b", parent).transform;
        var c = new GameObject("c", parent).transform;
        Assert.Equal("a b c", Names(parent));

        a.SetAsLastSibling();
        Assert.Equal("b c a", Names(parent));
        c.SetSiblingIndex(0);
        Assert.Equal("c b a", Names(parent));
        Assert.Equal(2, a.GetSiblingIndex());

        b.SetParent(null);
        Assert.Equal("c a", Names(parent));
        // Coming back puts b at the end and not in its former middle place.
        b.SetParent(parent);
        Assert.Equal("c a b", Names(parent));
        // b is a child of parent at this point, so the call would close a cycle and must throw.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(b));
    }

    [Fact]
    public void Root_objects_keep_their_own_sibling_order()
    {
        Probe.FreshEngine();
        var first = new GameObject("first").transform;
        var second = new GameObject("second").transform;
        second.SetAsFirstSibling();
        Assert.Equal(0, second.GetSiblingIndex());
        Assert.Equal(1, first.GetSiblingIndex());
    }

    private static string Names(Transform parent)
    {
        var names = new List<string>();
        foreach (var child in parent)
        {
            names.Add(child.name);
        }
        return string.Join(' ', names);
    }
}
