using System.Numerics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Rendering;

/// <summary>A camera looking along its object's +Z, perspective or orthographic.</summary>
public sealed class Camera : Component
{
    public bool enabled = true;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public bool orthographic;

    /// <summary>Half the vertical size of the view, in world units, when orthographic.</summary>
    public float orthographicSize = 5f;

    public float nearClipPlane = 0.3f;

    public float farClipPlane = 1000f;

    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    public int depth;

    /// <summary>The enabled camera with the lowest depth on an active object, or null.</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            var cameras = World.Cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                var camera = cameras[i];
                if (camera.IsDestroyed || !camera.enabled || !camera.gameObject.activeInHierarchy)
                {
                    continue;
                }
                if (best is null || camera.depth < best.depth)
                {
                    best = camera;
                }
            }
            return best;
        }
    }

    public float aspect => Screen.width / (float)Screen.height;

    internal override void OnAttached() => World.Cameras.Add(this);

    /// <summary>
    /// A world point in screen pixels: x from the left, y from the bottom, z the distance in front of the
    /// camera.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var viewport = WorldToViewportPoint(world);
        return new Vector3(viewport.X * Screen.width, viewport.Y * Screen.height, viewport.Z);
    }

    /// <summary>A world point in viewport space (0..1 across the screen, bottom-left origin).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = transform.InverseTransformDirection(world - transform.position);
        if (orthographic)
        {
            var halfHeight = orthographicSize;
            var halfWidth = halfHeight * aspect;
            return new Vector3(0.5f + local.X / (2f * halfWidth), 0.5f + local.Y / (2f * halfHeight), local.Z);
        }
        var tanHalf = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        var depthAhead = MathF.Max(local.Z, 1e-5f);
        var x = local.X / (depthAhead * tanHalf * aspect);
        var y = local.Y / (depthAhead * tanHalf);
        return new Vector3(0.5f + x * 0.5f, 0.5f + y * 0.5f, local.Z);
    }

    /// <summary>The world point at screen pixel (x, y from the bottom) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var vx = screen.X / Screen.width * 2f - 1f;
        var vy = screen.Y / Screen.height * 2f - 1f;
        Vector3 local;
        if (orthographic)
        {
            local = new Vector3(vx * orthographicSize * aspect, vy * orthographicSize, screen.Z);
        }
        else
        {
            var tanHalf = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
            local = new Vector3(vx * tanHalf * aspect * screen.Z, vy * tanHalf * screen.Z, screen.Z);
        }
        return transform.position + transform.TransformDirection(local);
    }
}

/// <summary>A light. The renderer uses the first directional light it finds and the ambient colour.</summary>
public sealed class Light : Component
{
    public bool enabled = true;

    public Color color = Color.white;

    public float intensity = 1f;

    internal override void OnAttached() => RenderSet.Attached(this);
}

/// <summary>Scene-wide drawing settings.</summary>
public static class RenderSettings
{
    public static Color ambientLight = new(0.55f, 0.55f, 0.6f);
}
