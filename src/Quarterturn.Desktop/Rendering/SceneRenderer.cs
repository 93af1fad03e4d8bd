using System.Numerics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Scenes;
using Raylib_cs;
using Material = Quarterturn.Engine.Rendering.Material;
using Transform = Quarterturn.Engine.Scenes.Transform;
using EngineCamera = Quarterturn.Engine.Rendering.Camera;
using EngineColor = Quarterturn.Engine.Rendering.Color;

namespace Quarterturn.Desktop.Rendering;

/// <summary>
/// Draws the current scene through its main camera: the background gradient first, then the opaque meshes
/// in view in the order the scene made them, then everything blended (see-through meshes, sprites,
/// particles, trails) from back to front. Meshes come from a grid of where they are, so a frame's work
/// follows what is in view rather than the length of the level. UI canvases and what lies under them are
/// left to the canvas renderer.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Comparison<RenderItem> BackToFront = CompareBackToFront;
    // The unit quad scaled to clip space's -1..1 square.
    private static readonly Matrix4x4 WholeWindow = Matrix4x4.CreateScale(2f, 2f, 1f);
    private readonly ShaderLibrary shaders = new();
    private readonly MeshLibrary meshes = new();
    private readonly MeshBatches batches;
    private readonly SpriteTextures sprites;
    private readonly List<RenderItem> opaque = new(512);
    private readonly List<RenderItem> blended = new(128);
    private readonly MeshGrid grid = new();
    private readonly List<MeshGrid.Seen> seen = new(512);
    private readonly Sprite particleSprite = Sprite.Icon("circle");
    private Light? light;
    private Material? gradient;

    public SceneRenderer(SpriteTextures sprites)
    {
        this.sprites = sprites;
        batches = new MeshBatches(meshes);
    }

    /// <summary>Draws the scene into the current frame (between BeginDrawing and EndDrawing).</summary>
    public void Draw()
    {
        var camera = EngineCamera.main;
        grid.Update();
        var background = camera?.backgroundColor ?? EngineColor.black;
        Raylib.ClearBackground(RenderColors.ToRaylib(background.WithAlpha(1f)));
        if (camera is null)
        {
            return;
        }
        var view = new ViewSetup(camera, Screen.width / (float)Screen.height);
        Collect(view);
        var top = gradient?.GetColor("_Color0") ?? background;
        var bottom = gradient?.GetColor("_ColorBottom") ?? background;
        var lightDirection = light is null ? Vector3.Normalize(new Vector3(0.4f, 1f, 0.6f)) : -ViewSetup.Mirror(light.transform.forward);
        var lightColor = light is null ? Vector3.One : RenderColors.Rgb(light.color) * light.intensity;
        shaders.SetFrameUniforms(Vector3.Normalize(lightDirection), lightColor, RenderColors.Rgb(RenderSettings.ambientLight),
            RenderColors.Rgb(top), RenderColors.Rgb(bottom), Raylib.GetRenderHeight());
        SkyDraws = gradient is null ? 0 : 1;

        Raylib.BeginMode3D(new Camera3D(Vector3.UnitZ, Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective));
        // Quads and sprites are seen from both sides; only the opaque pass hides the far sides of solids.
        Rlgl.DisableBackfaceCulling();
        if (gradient is not null)
        {
            DrawSky();
        }
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        DrawOpaque();
        DrawBlended(view);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    /// <summary>Meshes drawn in the last frame (opaque and see-through), for --bench.</summary>
    public int MeshDraws { get; private set; }

    /// <summary>Draw calls of the last frame's meshes (the opaque ones go one per look), for --bench.</summary>
    public int MeshDrawCalls { get; private set; }

    /// <summary>Triangles of the last frame's meshes handed to the driver (before back faces are culled), for --bench.</summary>
    public int MeshTriangles { get; private set; }

    /// <summary>Full-window sky gradients drawn in the last frame (none or one), for --bench.</summary>
    public int SkyDraws { get; private set; }

    /// <summary>Blended quads of the last frame's world (sprites, particles, trail segments), for --bench.</summary>
    public int WorldQuadDraws { get; private set; }

    /// <summary>Mesh renderers in the scene, drawn or not, for --bench.</summary>
    public int MeshesInScene => grid.Count;

    public void Dispose()
    {
        grid.Clear();
        shaders.Dispose();
        batches.Dispose();
        meshes.Dispose();
    }

    // The sky's gradient over the whole window, behind everything: one quad straight in clip space, no
    // depth, with nothing sent to the driver but the draw.
    private void DrawSky()
    {
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Raylib.DrawMesh(meshes.Get(MeshKind.Quad), shaders.GradientMaterial, WholeWindow);
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    // Opaque meshes need no order but the depth test's; they go merged, one draw for all but those seen from both sides.
    private void DrawOpaque()
    {
        batches.Begin();
        for (var i = 0; i < opaque.Count; i++)
        {
            var renderer = (MeshRenderer)opaque[i].Source;
            batches.Add(renderer.material!, renderer.mesh, opaque[i].Model);
        }
        for (var i = 0; i < batches.Count; i++)
        {
            var mesh = batches.Upload(i, out var look);
            MeshTriangles += mesh.TriangleCount;
            if (look.TwoSided)
            {
                Rlgl.DisableBackfaceCulling();
            }
            else
            {
                Rlgl.EnableBackfaceCulling();
            }
            // The colours and shadings are the vertices' (the material stays white over the default texture).
            Raylib.DrawMesh(mesh, shaders.MergedMaterial, Matrix4x4.Identity);
        }
        Rlgl.DisableBackfaceCulling();
        MeshDrawCalls = batches.Count + (MeshDraws - opaque.Count);
    }

    private void DrawBlended(in ViewSetup view)
    {
        for (var i = 0; i < blended.Count; i++)
        {
            var item = blended[i];
            item.Depth = view.DepthOf(new Vector3(item.Model.M41, item.Model.M42, item.Model.M43));
            blended[i] = item;
        }
        blended.Sort(BackToFront);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(shaders.Unlit);
        WorldQuadDraws = 0;
        for (var i = 0; i < blended.Count; i++)
        {
            var item = blended[i];
            switch (item.Source)
            {
                case MeshRenderer:
                    Rlgl.DrawRenderBatchActive();
                    DrawMesh(item);
                    break;
                case SpriteRenderer sprite:
                    var texture = sprites.Get(sprite.sprite!);
                    // Blended at no opacity a sprite leaves every pixel as it was (the texts that
                    // wait faded out over the start of a level): it costs no draw and no texture switch.
                    if (RenderColors.ToByte(sprite.color.a) == 0)
                    {
                        break;
                    }
                    WorldQuads.DrawSprite(texture, item.Model, sprite.size, sprite.color);
                    WorldQuadDraws++;
                    break;
                case ParticleSystem system:
                    WorldQuads.DrawParticles(system, sprites.Get(particleSprite), view);
                    WorldQuadDraws += system.Particles.Length;
                    break;
                case TrailRenderer trail:
                    WorldQuads.DrawTrail(trail, sprites.Get(particleSprite), view);
                    WorldQuadDraws += Math.Max(0, trail.PositionCount - 1);
                    break;
            }
        }
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
    }

    private void DrawMesh(in RenderItem item)
    {
        var renderer = (MeshRenderer)item.Source;
        var material = renderer.material!;
        var fogged = material.shader == ShaderKind.Lit && material.HasFloat("_HeightFogStart") && material.HasFloat("_HeightFogEnd");
        var drawWith = Prepare(material.shader, fogged, material.GetFloat("_HeightFogStart"), material.GetFloat("_HeightFogEnd"), RenderColors.ToRaylib(material.color));
        var mesh = meshes.Get(renderer.mesh);
        MeshTriangles += mesh.TriangleCount;
        Raylib.DrawMesh(mesh, drawWith, Matrix4x4.Transpose(item.Model));
    }

    // The game's shader, with its colour (and fog, when lit) set for the next draw.
    private Raylib_cs.Material Prepare(ShaderKind shader, bool fogged, float fogStart, float fogEnd, Raylib_cs.Color color)
    {
        var drawWith = shader == ShaderKind.Lit ? shaders.LitMaterial : shaders.UnlitMaterial;
        if (shader == ShaderKind.Lit)
        {
            shaders.SetHeightFog(fogged, fogStart, fogEnd);
        }
        drawWith.Maps[0].Color = color;
        drawWith.Maps[0].Texture.Id = Rlgl.GetTextureIdDefault();
        return drawWith;
    }

    private void Collect(in ViewSetup view)
    {
        opaque.Clear();
        blended.Clear();
        seen.Clear();
        light = null;
        gradient = null;
        var scene = SceneManager.CurrentScene;
        grid.Query(new ViewFrustum(ViewSetup.MirrorZ * view.View * view.Projection), seen);
        for (var i = 0; i < seen.Count; i++)
        {
            var mesh = seen[i].Renderer;
            if (!mesh.enabled || mesh.material is null || !RenderSet.IsDrawnInWorld(mesh, scene))
            {
                continue;
            }
            if (mesh.material.shader == ShaderKind.BackgroundGradient)
            {
                gradient ??= mesh.material;
                continue;
            }
            (mesh.material.IsTransparent ? blended : opaque).Add(new RenderItem(mesh, RendererModel(mesh.transform), 0));
        }
        MeshDraws = opaque.Count + blended.Count;
        MeshTriangles = 0;
        RenderSet.CompactOthers();
        var others = RenderSet.Others;
        for (var i = 0; i < others.Count; i++)
        {
            var other = others[i];
            if (other.IsDestroyed || !RenderSet.IsDrawnInWorld(other, scene))
            {
                continue;
            }
            switch (other)
            {
                case SpriteRenderer { enabled: true, sprite: not null } sprite:
                    blended.Add(new RenderItem(sprite, RendererModel(sprite.transform), sprite.sortingOrder));
                    break;
                case ParticleSystem system when system.Particles.Length > 0:
                    blended.Add(new RenderItem(system, RendererModel(system.transform), 0));
                    break;
                case TrailRenderer { enabled: true, PositionCount: > 1 } trail:
                    blended.Add(new RenderItem(trail, RendererModel(trail.transform), 0));
                    break;
                case Light { enabled: true } found:
                    light ??= found;
                    break;
            }
        }
    }

    // The object's world matrix followed by the mirror into renderer space.
    private static Matrix4x4 RendererModel(Transform transform) => transform.localToWorldMatrix * ViewSetup.MirrorZ;

    private static int CompareBackToFront(RenderItem a, RenderItem b)
    {
        if (a.Order != b.Order)
        {
            return a.Order.CompareTo(b.Order);
        }
        return b.Depth.CompareTo(a.Depth);
    }

    private struct RenderItem
    {
        public RenderItem(Component source, in Matrix4x4 model, int order)
        {
            Source = source;
            Model = model;
            Order = order;
            Depth = 0f;
        }

        public Component Source;
        public Matrix4x4 Model;
        public int Order;
        public float Depth;
    }
}
