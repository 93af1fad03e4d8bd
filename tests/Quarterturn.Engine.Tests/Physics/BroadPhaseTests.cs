/*
 * Moves, turns, scales, reparents, resizes, switches off and destroys boxes, and checks that rays
 * and trigger contacts follow. Rays are mostly asked straight after a change with no step between,
 * so the query itself has to notice the change. Contacts arise in host.Step and are read back as
 * text lines from Probe, so a test steps first and takes the lines afterwards. Every test begins
 * with a fresh engine.
 */
using System.Numerics;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.UI;
using PhysicsQueries = Quarterturn.Engine.Physics.PhysicsWorld;

namespace Quarterturn.Engine.Tests.Physics;

/// <summary>Rays and contacts must see every change of a collider's place, size and hierarchy at once, however far it goes.</summary>
public sealed class BroadPhaseTests
{
    /// <summary>
    /// Taking the lines has to empty the log as well: the bobbing test expects nothing on a quiet
    /// frame that follows one with an Enter.
    /// </summary>
    private static string[] Contacts() =>
        Probe.Take().Where(line => line.Contains(".Enter(") || line.Contains(".Exit(")).ToArray();

    /// <summary>
    /// The ray runs from 5 above the point to 5 below it, so this checks the place in x and z
    /// closely but the height only loosely.
    /// </summary>
    private static bool HitsBelow(Vector3 point, out RaycastHit hit) =>
        PhysicsQueries.Raycast(point + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out hit, 10f);

    /// <summary>
    /// The names select the arms of the switch in the test below. "recentred" is served by the
    /// default arm, so a new name without an arm of its own would run Recentre too.
    /// </summary>
    public static TheoryData<string> Changes => new() { "parent moved", "parent moved while off", "parent turned", "parent scaled", "reparented", "resized", "recentred" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_ray_finds_a_box_where_its_last_change_put_it_and_no_longer_where_it_was(string change)
    {
        Probe.FreshEngine();
        var holder = new GameObject("holder").transform;
        var other = new GameObject("other").transform;
        other.position = new Vector3(40f, 0f, 0f);
        var box = new GameObject("box", holder).AddComponent<BoxCollider>();
        box.transform.localPosition = new Vector3(10f, 0f, 0f);
        // Asking before the change makes sure the box has been found at its old place, so an entry
        // left behind there would show up in the last assertion.
        Assert.True(HitsBelow(new Vector3(10f, 0f, 0f), out _));

        // Each helper makes its change and returns a world point that the box must now cover.
        var expected = change switch
        {
            "parent moved" => Move(holder, new Vector3(-30f, 0f, 7f)),
            "parent moved while off" => MoveWhileOff(holder, new Vector3(-30f, 0f, 7f)),
            "parent turned" => Turn(holder),
            "parent scaled" => Scale(holder),
            "reparented" => Reparent(box.transform, other),
            "resized" => Resize(box),
            _ => Recentre(box),
        };

        Assert.True(HitsBelow(expected, out var hit), $"not found at {expected}");
        Assert.Same(box, hit.collider);
        // A longer box still covers its old middle; everything else has left it.
        Assert.Equal(change == "resized", HitsBelow(new Vector3(10f, 0f, 0f), out _));
    }

    private static Vector3 Move(Transform holder, Vector3 by)
    {
        holder.position += by;
        return new Vector3(10f, 0f, 0f) + by;
    }

    // As a reused piece goes: switched off (and queried so), moved while off, switched on again.
    private static Vector3 MoveWhileOff(Transform holder, Vector3 by)
    {
        holder.gameObject.SetActive(false);
        Assert.False(HitsBelow(new Vector3(10f, 0f, 0f), out _));
        holder.position += by;
        // The box is asked for between the move and the switching on. It must stay hidden, yet
        // this query must not use up the news of the move, or the box would come back at its old
        // place.
        Assert.False(HitsBelow(new Vector3(10f, 0f, 0f) + by, out _));
        holder.gameObject.SetActive(true);
        return new Vector3(10f, 0f, 0f) + by;
    }

    private static Vector3 Turn(Transform holder)
    {
        holder.eulerAngles = new Vector3(0f, 90f, 0f);
        // A quarter turn about Y carries +X onto -Z, so the box ends up near (0, 0, -10).
        return holder.TransformPoint(new Vector3(10f, 0f, 0f));
    }

    private static Vector3 Scale(Transform holder)
    {
        holder.localScale = new Vector3(3f, 1f, 1f);
        // The parent's scale stretches the offset as well as the box: 10 becomes 30, and the box
        // now spans 28.5 to 31.5 in x, clear of its old place.
        return new Vector3(30f, 0f, 0f);
    }

    private static Vector3 Reparent(Transform box, Transform other)
    {
        box.SetParent(other, worldPositionStays: false);
        // The local offset of 10 is kept under the new parent at 40, which gives 50.
        return new Vector3(50f, 0f, 0f);
    }

    private static Vector3 Resize(BoxCollider box)
    {
        box.size = new Vector3(1f, 1f, 60f);
        // The box now reaches from -30 to 30 in z. The point at 27 lies near its end, where an
        // index still using the old half length of 0.5 would miss it.
        return new Vector3(10f, 0f, 27f);
    }

    private static Vector3 Recentre(BoxCollider box)
    {
        box.center = new Vector3(-31f, 0f, 9f);
        // The transform stays at x = 10 and only the box shifts within it: 10 - 31 = -21.
        return new Vector3(-21f, 0f, 9f);
    }

    [Fact]
    public void Equally_near_boxes_give_the_older_one_and_rays_of_any_length_agree()
    {
        Probe.FreshEngine();
        // Two planes with the same top, overlapping where the ray comes down; the other one made later
        // but listed first in the grid once the older one has been refiled after a move.
        var older = new GameObject("older").AddComponent<BoxCollider>();
        older.size = new Vector3(4f, 1f, 4f);
        var younger = new GameObject("younger").AddComponent<BoxCollider>();
        younger.size = new Vector3(4f, 1f, 4f);
        younger.transform.position = new Vector3(1f, 0f, 0f);
        older.transform.position = new Vector3(100f, 0f, 0f);
        // This query sits between the two moves so that the older box is seen at 100 first.
        // Without it the moves could cancel out, and the box might not be refiled at all.
        Assert.True(HitsBelow(new Vector3(100f, 0f, 0f), out _));
        older.transform.position = Vector3.Zero;

        // Both tops are at 0.5 and the ray starts at 5, so both boxes are 4.5 away and only age
        // decides. The answer must not depend on the length, even an infinite one.
        foreach (var length in new[] { 10f, 1000f, float.PositiveInfinity })
        {
            Assert.True(PhysicsQueries.Raycast(new Vector3(0.5f, 5f, 0f), -Vector3.UnitY, out var hit, length));
            Assert.Same(older, hit.collider);
            Assert.Equal(4.5f, hit.distance, 4);
        }
        // Along the whole row: a long ray crosses many cells and still finds the nearest.
        Assert.True(PhysicsQueries.Raycast(new Vector3(-500f, 0f, 0f), Vector3.UnitX, out var along, 2000f));
        // There is no tie here: the older box's left face is at -2 and the younger one's at -1.
        Assert.Same(older, along.collider);
    }

    [Fact]
    public void A_destroyed_box_is_gone_from_rays_and_a_box_under_a_rect_transform_follows_its_anchors()
    {
        var host = Probe.FreshEngine();
        var doomed = new GameObject("doomed").AddComponent<BoxCollider>();
        Assert.True(HitsBelow(Vector3.Zero, out _));
        EngineObject.Destroy(doomed.gameObject);
        // The box is required to be gone only after this step; nothing is asserted about a ray
        // between Destroy and the step.
        host.Step();
        Assert.False(HitsBelow(Vector3.Zero, out _));

        var canvas = Canvas.Create("canvas");
        var panel = UIElement.Create("panel", canvas.transform).Rect();
        var box = new GameObject("box", panel.transform).AddComponent<BoxCollider>();
        var before = box.transform.position;
        Assert.True(HitsBelow(before, out _));
        // Changing the anchors moves the panel and the box below it without any position being
        // set, so this path has to reach the colliders too.
        panel.anchorMin = panel.anchorMax = new Vector2(0f, 0f);
        var after = box.transform.position;
        // Guards the check that follows: if the anchors had not moved the box, finding it would
        // prove nothing.
        Assert.NotEqual(before, after);
        Assert.True(HitsBelow(after, out var hit));
        Assert.Same(box, hit.collider);
    }

    [Fact]
    public void A_runner_carried_far_by_its_container_meets_a_trigger_there_and_leaves_the_one_it_was_in()
    {
        var host = Probe.FreshEngine();
        var container = new GameObject("container").transform;
        var model = new GameObject("Player", container);
        model.AddComponent<Rigidbody>().isKinematic = true;
        model.AddComponent<BoxCollider>();
        Probe.On(model, "runner");
        foreach (var x in new[] { 0f, 200f })
        {
            var gem = new GameObject($"Gem{x}");
            gem.transform.position = new Vector3(x, 0f, 0f);
            gem.AddComponent<BoxCollider>().isTrigger = true;
        }
        host.Step();
        Assert.Contains("runner.Enter(Gem0)", Probe.Take());
        // Only the container moves; the runner's local position stays the same. The next step must
        // report both the Exit from one gem and the Enter into the other, in either order.
        container.position = new Vector3(200f, 0f, 0f);
        host.Step();
        var lines = Probe.Take();
        Assert.Contains("runner.Exit(Gem0)", lines);
        Assert.Contains("runner.Enter(Gem200)", lines);
    }
    [Fact]
    public void Boxes_moving_with_a_rigidbody_are_hit_by_rays_and_meet_other_bodies_wherever_they_go()
    {
        var host = Probe.FreshEngine();
        var container = new GameObject("container").transform;
        var model = new GameObject("Player", container);
        model.AddComponent<Rigidbody>().isKinematic = true;
        var solid = model.AddComponent<BoxCollider>();
        Probe.On(model, "runner");
        var held = new GameObject("held", model.transform).AddComponent<BoxCollider>();
        held.isTrigger = true;
        // Off from the start, so it takes part in neither rays nor contacts while the runner is
        // carried to 300.
        held.enabled = false;
        var other = new GameObject("Other");
        other.AddComponent<Rigidbody>().isKinematic = true;
        other.AddComponent<BoxCollider>().isTrigger = true;
        other.transform.position = new Vector3(300f, 0f, 0f);
        Probe.On(other, "other");
        host.Step();
        Assert.True(HitsBelow(Vector3.Zero, out var hit));
        Assert.Same(solid, hit.collider);
        Assert.Empty(Contacts());

        // Carried far, the runner's box is hit there and no longer where it was, and it meets the other body.
        container.position = new Vector3(300f, 0f, 0f);
        host.Step();
        Assert.Contains("runner.Enter(Other)", Contacts());
        Assert.False(HitsBelow(Vector3.Zero, out _));
        Assert.True(HitsBelow(new Vector3(300f, 0f, 0f), out hit));
        Assert.Same(solid, hit.collider);

        // The switched-off box, switched on after it moved, meets the other body too (its side reports to the runner).
        held.enabled = true;
        host.Step();
        Assert.Contains("runner.Enter(Other)", Contacts());

        // Without its rigidbody the other box is an ordinary one in the grid: still hit where it is.
        other.GetComponent<BoxCollider>()!.isTrigger = false;
        EngineObject.Destroy(other.GetComponent<Rigidbody>()!);
        host.Step();
        // Moved after the step and with none to follow, so the ray has to pick up the new place by
        // itself. At z = 20 the box is also clear of the runner's.
        other.transform.position = new Vector3(300f, 0f, 20f);
        Assert.True(HitsBelow(new Vector3(300f, 0f, 20f), out hit));
        Assert.Same(other.GetComponent<BoxCollider>(), hit.collider);
    }

    // Unit cubes in the same cell: the gem sits this far to the runner's right, turned about y, with a solid
    // cube as far below it; a ray runs down the runner's right face.
    public static TheoryData<float, float, bool> Neighbours => new()
    {
        { 1f, 0f, true },
        { 0.9999995f, 0f, true },
        { 1.0000005f, 0f, false },
        { 1.01f, 0f, false },
        { 1.2f, 45f, true },
        { 1.8f, 45f, false },
    };

    /// <summary>
    /// Unturned cubes meet up to a gap of 0.5 + 0.5 = 1, and exactly 1 counts as touching. Turned
    /// by 45 degrees the gem reaches about 0.707 sideways, so the limit is about 1.207: 1.2 touches
    /// and 1.8 does not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Neighbours))]
    public void Boxes_side_by_side_in_one_cell_meet_and_are_hit_exactly_as_their_own_tests_say(float gap, float turn, bool touching)
    {
        var host = Probe.FreshEngine();
        var model = new GameObject("Player");
        model.transform.position = new Vector3(1.5f, 1.5f, 1.5f);
        model.AddComponent<Rigidbody>().isKinematic = true;
        var runnerBox = model.AddComponent<BoxCollider>();
        runnerBox.isTrigger = true;
        Probe.On(model, "runner");
        var turned = Quaternion.CreateFromYawPitchRoll(turn * MathF.PI / 180f, 0f, 0f);
        var gem = new GameObject("Gem");
        gem.transform.SetPositionAndRotation(model.transform.position + new Vector3(gap, 0f, 0f), turned);
        var gemBox = gem.AddComponent<BoxCollider>();
        gemBox.isTrigger = true;
        var solid = new GameObject("Solid");
        solid.transform.SetPositionAndRotation(gem.transform.position + new Vector3(0f, -3f, 0f), turned);
        var solidBox = solid.AddComponent<BoxCollider>();
        // The ray starts on the runner's right face, at x = 2. With a gap of 1 the solid cube's
        // left face is at 2 as well, so the ray just grazes it; at 1.01 it passes by. The cube's
        // top is 2.5 below the start, within the length of 5.
        var origin = model.transform.position + new Vector3(0.5f, 0f, 0f);
        host.Step();

        // The expected contact comes from the boxes' own overlap test, so the engine's search must
        // neither lose nor add a pair. The last assertion then ties that test to the table.
        var meets = runnerBox.WorldBox().Overlaps(gemBox.WorldBox());
        Assert.Equal(meets ? ["runner.Enter(Gem)"] : Array.Empty<string>(), Contacts());
        // The box's own ray test gives a distance, and a negative one means a miss. On the
        // engine's side a hit on another box counts as not reaching this one.
        var reaches = solidBox.WorldBox().Raycast(origin, -Vector3.UnitY, 5f) >= 0f;
        Assert.Equal(reaches, PhysicsQueries.Raycast(origin, -Vector3.UnitY, out var hit, 5f) && hit.collider == solidBox);
        // The table holds cases on either side of touching.
        Assert.Equal(touching, meets);
    }

    [Fact]
    public void A_trigger_bobbing_over_a_cell_border_is_met_only_while_it_overlaps()
    {
        var host = Probe.FreshEngine();
        var model = new GameObject("Player");
        model.AddComponent<Rigidbody>().isKinematic = true;
        model.AddComponent<BoxCollider>();
        model.transform.position = new Vector3(1f, 3f, 1f);
        Probe.On(model, "runner");
        var gem = new GameObject("Gem");
        gem.AddComponent<BoxCollider>().isTrigger = true;
        // Up and down over the border between two cells, then far away, then back beside the runner.
        var heights = new[] { 3.2f, 3.9f, 3.4f, 3.95f, 4.6f, 20f, 3.9f, 8f };
        // The runner's box spans 2.5 to 3.5 in y, so the unit gem overlaps it at 3.95 but not at
        // 4.6. A null means the state did not change on that step.
        var expected = new[] { "Enter", null, null, null, "Exit", null, "Enter", "Exit" };
        for (var i = 0; i < heights.Length; i++)
        {
            gem.transform.position = new Vector3(1f, heights[i], 1f);
            host.Step();
            var lines = Contacts();
            if (expected[i] is null)
            {
                // An overlap that lasts must not report Enter again, and crossing the cell border
                // within it must not show up as an Exit and a new Enter.
                Assert.Empty(lines);
            }
            else
            {
                Assert.Equal([$"runner.{expected[i]}(Gem)"], lines);
            }
        }

        // Moved from far away while switched off, it is met where it is once switched on.
        gem.transform.position = new Vector3(1f, 100f, 1f);
        host.Step();
        var box = gem.GetComponent<BoxCollider>()!;
        box.enabled = false;
        host.Step();
        gem.transform.position = new Vector3(1f, 3.2f, 1f);
        // This step runs with the gem within the runner's reach but its box off, so the move lies
        // a whole step before the switching on and must still count then.
        host.Step();
        Assert.Empty(Contacts());
        box.enabled = true;
        host.Step();
        Assert.Equal(["runner.Enter(Gem)"], Contacts());
    }
}
