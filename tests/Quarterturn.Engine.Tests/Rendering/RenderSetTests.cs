/*
 * Pins down three things about renderers: a world sphere that holds the mesh, whether a mesh is
 * drawn in the world or belongs to a canvas, and the list of renderers changed since it was last
 * taken. The first two are answered from kept results, so the tests ask, change the hierarchy and
 * ask again. The last depends on the static RenderSet.Tracking switch, which the test must turn
 * off again. Each test resets the engine loop first.
 */
using System.Numerics;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.UI;

namespace Quarterturn.Engine.Tests.Rendering;

public sealed class RenderSetTests
{
    [Theory]
    [InlineData(MeshKind.Box)]
    [InlineData(MeshKind.Capsule)]
    [InlineData(MeshKind.Cone)]
    [InlineData(MeshKind.Quad)]
    public void The_world_sphere_holds_the_mesh_and_follows_a_parent_that_moves_turns_and_scales(MeshKind kind)
    {
        EngineLoop.Reset();
        var parent = new GameObject("parent").transform;
        var child = new GameObject("child", parent);
        // A turn together with an uneven scale of 0.5, 3 and 1.5 makes the box's reach differ by
        // axis, so a radius taken from the wrong axis would leave corners outside.
        child.transform.localPosition = new Vector3(1f, 2f, -3f);
        child.transform.localEulerAngles = new Vector3(20f, 40f, 60f);
        child.transform.localScale = new Vector3(0.5f, 3f, 1.5f);
        var mesh = child.AddComponent<MeshRenderer>();
        mesh.mesh = kind;

        // This first check also makes the mesh work out its sphere before the parent moves;
        // without it the second check would not test a kept one.
        AssertHolds(mesh);
        // The sphere is kept; a change above it must still reach it.
        parent.position = new Vector3(40f, -5f, 12f);
        parent.eulerAngles = new Vector3(0f, 90f, 0f);
        parent.localScale = new Vector3(2f, 2f, 2f);
        AssertHolds(mesh);
    }

    [Fact]
    public void A_renderer_is_drawn_in_the_world_only_while_no_canvas_is_above_it_however_the_hierarchy_changes()
    {
        EngineLoop.Reset();
        var scene = SceneManager.CurrentScene;
        var holder = new GameObject("holder").transform;
        var mesh = new GameObject("mesh", holder).AddComponent<MeshRenderer>();
        var ui = Canvas.Create("ui");
        var steps = new (string Step, Action Change, bool Drawn)[]
        {
            ("at first", () => { }, true),
            ("moved under a canvas", () => holder.SetParent(ui.transform), false),
            ("moved out again", () => holder.SetParent(null), true),
            ("a canvas added to its parent", () => holder.gameObject.AddComponent<Canvas>(), false),
            ("that canvas destroyed", () => EngineObject.DestroyImmediate(holder.gameObject.GetComponent<Canvas>()), true),
            ("its parent switched off", () => holder.gameObject.SetActive(false), false),
            ("switched on again", () => holder.gameObject.SetActive(true), true),
        };
        foreach (var (step, change, drawn) in steps)
        {
            change();
            // Asked twice: the second answer comes from what the first walk kept.
            Assert.True(drawn == RenderSet.IsDrawnInWorld(mesh, scene), step);
            Assert.True(drawn == RenderSet.IsDrawnInWorld(mesh, scene), step + ", asked again");
        }
        // The last step left the mesh drawn, so the false here comes from the scene alone: a
        // renderer counts only in the scene it is in.
        Assert.False(RenderSet.IsDrawnInWorld(mesh, new Scene("elsewhere", 99)));
    }

    [Fact]
    public void While_tracking_every_attached_moved_or_destroyed_renderer_is_reported_once_and_nothing_while_not()
    {
        EngineLoop.Reset();
        var changed = new List<MeshRenderer>();
        // Made and moved while tracking is off, so the next take yields nothing, yet it must head
        // the first report once tracking starts.
        var early = new GameObject("early").AddComponent<MeshRenderer>();
        early.transform.position = Vector3.One;
        RenderSet.TakeChanged(changed);
        Assert.Empty(changed);

        RenderSet.Tracking = true;
        try
        {
            var light = new GameObject("sun").AddComponent<Light>();
            var row = new GameObject("row").transform;
            var a = new GameObject("a", row).AddComponent<MeshRenderer>();
            var b = new GameObject("b", row).AddComponent<MeshRenderer>();
            RenderSet.TakeChanged(changed);
            // Turning tracking on takes in the renderer that was already there. The light is no
            // MeshRenderer and is listed under Others instead.
            Assert.Equal([early, a, b], changed);
            Assert.Contains(light, RenderSet.Others);

            changed.Clear();
            RenderSet.TakeChanged(changed);
            Assert.Empty(changed);

            // Read after each report, as the renderer does every frame: each move is told again.
            a.GetWorldSphere(out _, out _);
            b.GetWorldSphere(out _, out _);
            // The row moves twice with only a read between, and b is also scaled itself; each
            // renderer still appears once, in the order a, b.
            row.position = new Vector3(5f, 0f, 0f);
            a.GetWorldSphere(out _, out _);
            row.position = new Vector3(6f, 0f, 0f);
            b.transform.localScale = new Vector3(2f, 2f, 2f);
            RenderSet.TakeChanged(changed);
            Assert.Equal([a, b], changed);

            changed.Clear();
            EngineObject.DestroyImmediate(a.gameObject);
            EngineObject.DestroyImmediate(light.gameObject);
            RenderSet.TakeChanged(changed);
            // A destroyed renderer is reported like a moved one, so whoever reads the list must
            // check IsDestroyed to tell them apart.
            Assert.Equal([a], changed);
            Assert.True(a.IsDestroyed);
            // The destroyed light is looked for only after compaction, the step by which it must
            // have left Others.
            RenderSet.CompactOthers();
            Assert.DoesNotContain(light, RenderSet.Others);
        }
        finally
        {
            // Tracking is static and would carry over into later tests if a failed assertion
            // skipped this.
            RenderSet.Tracking = false;
        }
        Assert.Empty(RenderSet.Others);
    }

    // Every corner of the primitive's box (the capsule's is twice as tall) lies inside the sphere.
    private static void AssertHolds(MeshRenderer mesh)
    {
        mesh.GetWorldSphere(out var centre, out var radius);
        var matrix = mesh.transform.localToWorldMatrix;
        Assert.Equal(mesh.transform.position.X, matrix.Translation.X, 4);
        var halfHeight = mesh.mesh == MeshKind.Capsule ? 1f : 0.5f;
        // The three low bits of corner pick the sign on x, y and z: corner 5 is binary 101, giving
        // x 0.5, y -halfHeight and z 0.5.
        for (var corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -halfHeight : halfHeight, (corner & 4) == 0 ? -0.5f : 0.5f);
            var world = mesh.transform.TransformPoint(local);
            // The factor leaves a ten-thousandth of the radius for float rounding, since a corner
            // may lie right on the sphere.
            Assert.True(Vector3.Distance(world, centre) <= radius * 1.0001f, $"{mesh.mesh} corner {local} at {world} is outside the sphere of {radius} about {centre}");
        }
    }
}
