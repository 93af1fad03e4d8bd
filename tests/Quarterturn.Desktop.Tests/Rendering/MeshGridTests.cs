using System.Numerics;
using Quarterturn.Desktop.Rendering;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Desktop.Tests.Rendering;

/// <summary>The grid the scene is drawn from: it must find exactly what a test of every mesh would find.</summary>
public sealed class MeshGridTests
{
    [Fact]
    public void The_grid_finds_what_testing_every_mesh_finds_as_meshes_come_move_and_go()
    {
        EngineLoop.Reset();
        var material = new Quarterturn.Engine.Rendering.Material("plane", ShaderKind.Lit);
        var camera = new GameObject("camera").AddComponent<Quarterturn.Engine.Rendering.Camera>();
        camera.transform.position = new Vector3(0f, 12f, -20f);
        camera.transform.eulerAngles = new Vector3(30f, 0f, 0f);
        camera.farClipPlane = 120f;
        var grid = new MeshGrid();
        try
        {
            // A long path of pieces with a deck each, of which only the first few are in view.
            var pieces = new List<Transform>();
            for (var i = 0; i < 300; i++)
            {
                var piece = new GameObject("piece", null).transform;
                piece.position = new Vector3(0f, 0f, i * 4f);
                AddMesh(piece, material, new Vector3(3f, 0.4f, 4f));
                AddMesh(piece, material, new Vector3(0.5f, 0.5f, 0.5f)).transform.localPosition = new Vector3(0f, 1f, 0f);
                pieces.Add(piece);
            }
            AssertSameAsEveryMesh(grid, camera, expectSome: true);

            // A far piece is brought into view, a near one sent far away, a deck made huge, one piece goes,
            // another comes, a child is moved under a far piece: each moved the way the game moves things.
            pieces[250].position = new Vector3(2f, 0f, 10f);
            pieces[3].position = new Vector3(0f, 0f, 5000f);
            pieces[4].GetChild(0).localScale = new Vector3(40f, 1f, 40f);
            EngineObject.DestroyImmediate(pieces[5].gameObject);
            var late = new GameObject("late").transform;
            late.position = new Vector3(-3f, 0f, 30f);
            AddMesh(late, material, Vector3.One);
            pieces[6].GetChild(1).SetParent(pieces[280], worldPositionStays: false);
            AddMesh(new GameObject("no material yet").transform, null, Vector3.One);
            AssertSameAsEveryMesh(grid, camera, expectSome: true);

            // The camera turns to look along the path the other way: nothing but what it sees now.
            camera.transform.position = new Vector3(0f, 12f, 1300f);
            camera.transform.eulerAngles = new Vector3(30f, 180f, 0f);
            AssertSameAsEveryMesh(grid, camera, expectSome: true);

            // The path goes: its cells close, and the grid is as small as what is left.
            foreach (var piece in pieces)
            {
                EngineObject.DestroyImmediate(piece.gameObject);
            }
            grid.Update();
            Assert.Equal(2, grid.Count);
            Assert.Equal(1, grid.CellCount);
        }
        finally
        {
            grid.Clear();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_view_keeps_every_point_the_camera_shows_and_turns_away_points_well_outside(bool orthographic)
    {
        EngineLoop.Reset();
        var camera = new GameObject("camera").AddComponent<Quarterturn.Engine.Rendering.Camera>();
        camera.orthographic = orthographic;
        camera.orthographicSize = 40f;
        camera.transform.position = new Vector3(3f, 10f, -4f);
        camera.transform.eulerAngles = new Vector3(35f, -45f, 0f);
        var setup = new ViewSetup(camera, 540f / 960f);
        var toClip = ViewSetup.MirrorZ * setup.View * setup.Projection;
        var frustum = new ViewFrustum(toClip);
        var random = new Random(17);
        var inside = 0;
        for (var i = 0; i < 20000; i++)
        {
            var point = new Vector3(random.NextSingle() * 200f - 100f, random.NextSingle() * 200f - 100f, random.NextSingle() * 200f - 100f);
            var clip = Vector4.Transform(new Vector4(point, 1f), toClip);
            var margin = MathF.Abs(clip.W) * 0.01f;
            var shown = clip.W > 0f && MathF.Abs(clip.X) <= clip.W && MathF.Abs(clip.Y) <= clip.W && MathF.Abs(clip.Z) <= clip.W;
            var wellOutside = clip.W <= 0f || MathF.Abs(clip.X) > clip.W + margin || MathF.Abs(clip.Y) > clip.W + margin || MathF.Abs(clip.Z) > clip.W + margin;
            if (shown)
            {
                inside++;
                Assert.True(frustum.Sees(point, 0f), $"{point} is on screen but turned away");
            }
            else if (wellOutside && !orthographic || wellOutside && clip.W > 0f)
            {
                Assert.False(frustum.Sees(point, 0f), $"{point} is off screen but kept");
            }
        }
        Assert.True(inside > 50, $"only {inside} points on screen: the test looks at the wrong place");
    }

    private static MeshRenderer AddMesh(Transform parent, Quarterturn.Engine.Rendering.Material? material, Vector3 scale)
    {
        var visual = new GameObject("mesh", parent);
        visual.transform.localScale = scale;
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.material = material;
        return renderer;
    }

    private static void AssertSameAsEveryMesh(MeshGrid grid, Quarterturn.Engine.Rendering.Camera camera, bool expectSome)
    {
        var setup = new ViewSetup(camera, 540f / 960f);
        var frustum = new ViewFrustum(ViewSetup.MirrorZ * setup.View * setup.Projection);
        grid.Update();
        var found = new List<MeshGrid.Seen>();
        grid.Query(frustum, found);
        var expected = new List<MeshRenderer>();
        foreach (var renderer in Find.ObjectsOfType<MeshRenderer>())
        {
            renderer.GetWorldSphere(out var centre, out var radius);
            if (renderer.material is null || frustum.Sees(centre, radius))
            {
                expected.Add(renderer);
            }
        }
        // In the order the scene made them, which is the order Find walks the objects in.
        Assert.Equal(expected, found.Select(s => s.Renderer));
        Assert.True(!expectSome || expected.Count is > 4 and < 200, $"{expected.Count} meshes in view: the test looks at the wrong place");
    }
}
