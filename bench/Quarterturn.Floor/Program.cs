using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Quarterturn.Floor;

/// <summary>
/// The floor the game's window is measured against: a plain Raylib program with the game's window (size,
/// resizable, 4x multisampling, 60 Hz) that draws a number of boxes each frame with Raylib's own DrawMesh
/// and default material, or nothing at all (--bare). It prints the same "bench:" lines as the game's
/// --bench, timed the same way: a frame's CPU time runs from its start to the last draw handed to the
/// driver, before the swap.
/// Usage: quarterturn-floor [--meshes N | --bare] [--frames N] [--size WxH]
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var meshes = 0;
        var frames = 600;
        int width = 540, height = 960;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : "";
            switch (args[i])
            {
                case "--bare":
                    meshes = 0;
                    continue;
                case "--meshes" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out meshes):
                case "--frames" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames > 0:
                    i++;
                    continue;
                case "--size" when TryParseSize(value, out width, out height):
                    i++;
                    continue;
                default:
                    Console.Error.WriteLine($"quarterturn-floor: cannot use \"{args[i]}\"; usage: [--meshes N | --bare] [--frames N] [--size WxH]");
                    return 2;
            }
        }
        return Run(meshes, frames, width, height);
    }

    private static int Run(int meshCount, int frames, int width, int height)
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
        var box = Raylib.GenMeshCube(1f, 1f, 1f);
        var material = Raylib.LoadMaterialDefault();
        var models = Placements(meshCount);
        var camera = new Camera3D(new Vector3(0f, 14f, 18f), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
        var cpu = new double[frames];
        var firstFrame = 0.0;
        for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(142, 197, 252, 255));
            if (models.Length > 0)
            {
                Raylib.BeginMode3D(camera);
                for (var i = 0; i < models.Length; i++)
                {
                    Raylib.DrawMesh(box, material, models[i]);
                }
                Raylib.EndMode3D();
            }
            Rlgl.DrawRenderBatchActive();
            cpu[frame] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Raylib.EndDrawing();
            if (frame == 0)
            {
                firstFrame = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            }
        }
        Raylib.UnloadMaterial(material);
        Raylib.UnloadMesh(box);
        Raylib.CloseWindow();

        Array.Sort(cpu);
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"bench: {frames} frames, {meshCount} mesh draws each"));
        Console.WriteLine(string.Create(c, $"bench: cpu per frame median {cpu[frames / 2]:0.000} ms, p99 {cpu[Math.Min(frames - 1, (int)Math.Ceiling(0.99 * frames) - 1)]:0.000} ms"));
        Console.WriteLine(string.Create(c, $"bench: peak resident memory {PeakResidentMegabytes():0.0} MB"));
        Console.WriteLine(string.Create(c, $"bench: process start to first frame {firstFrame:0} ms"));
        return 0;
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
