using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Quarterturn.Floor;

/// <summary>
/// The floor the game's window is measured against: a plain Raylib program with the game's window (size,
/// resizable, 4x multisampling, 60 Hz) that draws each frame what the game's frame draws, kind by kind, the
/// plain Raylib way: a full-window vertical gradient for the sky, boxes with Raylib's own DrawMesh and
/// default material, billboards for the world's sprites, particles and trail, and glyphs of the default
/// font for the UI; or nothing at all (--bare). It prints the same "bench:" lines as the game's --bench,
/// timed the same way: a frame's CPU time runs from its start to the last draw handed to the driver,
/// before the swap.
/// With --triangles T the meshes are spheres cut so that together they have about T triangles (the game's
/// meshes' count), instead of boxes of 12 each.
/// Usage: quarterturn-floor [--meshes N] [--triangles T] [--sky N] [--world-quads N] [--ui-quads N] | --bare [--frames N] [--size WxH]
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var meshes = 0;
        var triangles = 0;
        var sky = 0;
        var worldQuads = 0;
        var uiQuads = 0;
        var frames = 600;
        int width = 540, height = 960;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : "";
            switch (args[i])
            {
                case "--bare":
                    meshes = sky = worldQuads = uiQuads = 0;
                    continue;
                case "--meshes" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out meshes):
                case "--triangles" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out triangles):
                case "--sky" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out sky):
                case "--world-quads" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out worldQuads):
                case "--ui-quads" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out uiQuads):
                case "--frames" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames > 0:
                    i++;
                    continue;
                case "--size" when TryParseSize(value, out width, out height):
                    i++;
                    continue;
                default:
                    Console.Error.WriteLine($"quarterturn-floor: cannot use \"{args[i]}\"; usage: [--meshes N] [--triangles T] [--sky N] [--world-quads N] [--ui-quads N] | --bare [--frames N] [--size WxH]");
                    return 2;
            }
        }
        return Run(new Counts(meshes, triangles, sky, worldQuads, uiQuads), frames, width, height);
    }

    /// <summary>What one frame draws, kind by kind.</summary>
    private readonly record struct Counts(int Meshes, int Triangles, int Sky, int WorldQuads, int UiQuads);

    private static int Run(in Counts counts, int frames, int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "floor");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("quarterturn-floor: no display");
            return 3;
        }
        Raylib.SetTargetFPS(60);
        var (box, finer, finerCount) = Shapes(counts);
        var shapes = new Mesh[counts.Meshes];
        for (var i = 0; i < shapes.Length; i++)
        {
            shapes[i] = i < finerCount ? finer : box;
        }
        var triangles = box.TriangleCount * (counts.Meshes - finerCount) + finer.TriangleCount * finerCount;
        var material = Raylib.LoadMaterialDefault();
        var models = Placements(counts.Meshes);
        var spot = Raylib.GenImageGradientRadial(64, 64, 0f, Color.White, Color.Blank);
        var sprite = Raylib.LoadTextureFromImage(spot);
        Raylib.UnloadImage(spot);
        var font = Raylib.GetFontDefault();
        var camera = new Camera3D(new Vector3(0f, 14f, 18f), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
        var drawsAnything = counts.Meshes + counts.Sky + counts.WorldQuads + counts.UiQuads > 0;
        var cpu = new double[frames];
        var firstFrame = 0.0;
        for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(142, 197, 252, 255));
            if (drawsAnything)
            {
                DrawFrame(counts, camera, shapes, material, models, sprite, font, width, height);
            }
            Rlgl.DrawRenderBatchActive();
            cpu[frame] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Raylib.EndDrawing();
            if (frame == 0)
            {
                firstFrame = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            }
        }
        Raylib.UnloadTexture(sprite);
        Raylib.UnloadMaterial(material);
        Raylib.UnloadMesh(box);
        if (finerCount > 0)
        {
            Raylib.UnloadMesh(finer);
        }
        Raylib.CloseWindow();

        Array.Sort(cpu);
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"bench: {frames} frames, each {counts.Sky} sky, {counts.Meshes} mesh draws of {triangles} triangles, {counts.WorldQuads} world quads, {counts.UiQuads} ui quads"));
        Console.WriteLine(string.Create(c, $"bench: cpu per frame median {cpu[frames / 2]:0.000} ms, p99 {cpu[Math.Min(frames - 1, (int)Math.Ceiling(0.99 * frames) - 1)]:0.000} ms"));
        Console.WriteLine(string.Create(c, $"bench: peak resident memory {PeakResidentMegabytes():0.0} MB"));
        Console.WriteLine(string.Create(c, $"bench: process start to first frame {firstFrame:0} ms"));
        return 0;
    }

    // The game's order: the sky behind everything, the meshes, the blended quads of the world over them
    // (without depth writes), then the UI.
    private static void DrawFrame(in Counts counts, Camera3D camera, Mesh[] shapes, Material material, Matrix4x4[] models, Texture2D sprite, Font font, int width, int height)
    {
        for (var i = 0; i < counts.Sky; i++)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, height, new Color(120, 170, 250, 255), new Color(250, 200, 220, 255));
        }
        Raylib.BeginMode3D(camera);
        for (var i = 0; i < models.Length; i++)
        {
            Raylib.DrawMesh(shapes[i], material, models[i]);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (var i = 0; i < counts.WorldQuads; i++)
        {
            var at = new Vector3(i % 16 - 8f, 1f + i / 16 % 8, -(i / 128));
            Raylib.DrawBillboard(camera, sprite, at, 0.8f, new Color(255, 255, 255, 200));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        for (var i = 0; i < counts.UiQuads; i++)
        {
            var at = new Vector2(20 + i % 40 * 12, 20 + i / 40 % 60 * 16);
            Raylib.DrawTextCodepoint(font, 'A' + i % 26, at, 20f, Color.White);
        }
    }

    // The meshes to draw: boxes (12 triangles each), or with a triangle count spheres of c and c + 1 cuts
    // (2c² and 2(c + 1)² triangles), as many of the finer ones as bring the total nearest the count.
    private static (Mesh Coarse, Mesh Finer, int FinerCount) Shapes(in Counts counts)
    {
        if (counts.Triangles <= 0 || counts.Meshes <= 0)
        {
            return (Raylib.GenMeshCube(1f, 1f, 1f), default, 0);
        }
        var cuts = Math.Max(2, (int)MathF.Floor(MathF.Sqrt(counts.Triangles / (2f * counts.Meshes))));
        var coarse = 2 * cuts * cuts;
        var step = 2 * (cuts + 1) * (cuts + 1) - coarse;
        var finerCount = Math.Clamp((int)MathF.Round((counts.Triangles - counts.Meshes * coarse) / (float)step), 0, counts.Meshes);
        var finer = finerCount > 0 ? Raylib.GenMeshSphere(0.5f, cuts + 1, cuts + 1) : default;
        return (Raylib.GenMeshSphere(0.5f, cuts, cuts), finer, finerCount);
    }

    // Boxes in rows on the ground in front of the camera, each a model matrix ready for raylib.
    private static Matrix4x4[] Placements(int count)
    {
        var models = new Matrix4x4[count];
        var perRow = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count)));
        var spacing = 16f / perRow;
        for (var i = 0; i < count; i++)
        {
            var x = (i % perRow - perRow / 2f) * spacing;
            var z = (i / perRow - perRow / 2f) * spacing;
            var placement = Matrix4x4.CreateScale(spacing * 0.8f, 0.4f, spacing * 0.8f) * Matrix4x4.CreateTranslation(x, 0f, z);
            models[i] = Matrix4x4.Transpose(placement);
        }
        return models;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var cross = text.IndexOf('x', StringComparison.Ordinal);
        return cross > 0
            && int.TryParse(text.AsSpan(0, cross), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(cross + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width >= 64 && height >= 64;
    }

    private static double PeakResidentMegabytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        return double.NaN;
    }
}
