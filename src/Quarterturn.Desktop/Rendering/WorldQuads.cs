using System.Numerics;
using Quarterturn.Engine.Rendering;
using Raylib_cs;
using EngineColor = Quarterturn.Engine.Rendering.Color;

namespace Quarterturn.Desktop.Rendering;

/// <summary>
/// The blended things of the world drawn through raylib's batch in renderer space: sprites as flat
/// textured quads, particles as camera-facing quads, trails as camera-facing ribbons.
/// </summary>
internal static class WorldQuads
{
    private const int Quads = 0x0007;

    // The middle of a texture whose middle texels are solid white: sampled at one point, with no slope for
    // a smaller mip level, it reads exactly white, as raylib's 1x1 white texture does.
    private const float SolidMiddle = 0.5f;

    /// <summary>A sprite's quad: <paramref name="model"/> takes the quad's local corners to renderer space.</summary>
    public static void DrawSprite(Texture2D texture, in Matrix4x4 model, float height, EngineColor color)
    {
        var halfHeight = height / 2f;
        var halfWidth = halfHeight * texture.Width / MathF.Max(1f, texture.Height);
        var topLeft = Vector3.Transform(new Vector3(-halfWidth, halfHeight, 0f), model);
        var bottomLeft = Vector3.Transform(new Vector3(-halfWidth, -halfHeight, 0f), model);
        var bottomRight = Vector3.Transform(new Vector3(halfWidth, -halfHeight, 0f), model);
        var topRight = Vector3.Transform(new Vector3(halfWidth, halfHeight, 0f), model);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(Quads);
        SetColor(color, 1f);
        Vertex(topLeft, 0f, 0f);
        Vertex(bottomLeft, 0f, 1f);
        Vertex(bottomRight, 1f, 1f);
        Vertex(topRight, 1f, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Every live particle of <paramref name="system"/>, fading and shrinking over its life.</summary>
    public static void DrawParticles(ParticleSystem system, Texture2D texture, in ViewSetup view)
    {
        var particles = system.Particles;
        if (particles.Length == 0)
        {
            return;
        }
        Rlgl.CheckRenderBatchLimit(particles.Length * 4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(Quads);
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var life = p.lifetime <= 0f ? 1f : Math.Clamp(p.age / p.lifetime, 0f, 1f);
            var size = p.size * (1f + (system.sizeOverLifetime - 1f) * life);
            // Held, then faded over the last part of the life.
            var fade = MathF.Min(1f, (1f - life) * 3f);
            var centre = ViewSetup.Mirror(p.position);
            var right = view.Right * (size / 2f);
            var up = view.Up * (size / 2f);
            SetColor(p.color, fade);
            Vertex(centre - right + up, 0f, 0f);
            Vertex(centre - right - up, 0f, 1f);
            Vertex(centre + right - up, 1f, 1f);
            Vertex(centre + right + up, 1f, 0f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The trail as a ribbon facing the camera, from its oldest point to the object's position, in plain
    /// colour: every corner samples the solid white middle of <paramref name="solid"/> (the particles'
    /// circle), so that the ribbon and the particles beside it go to the driver in one draw.
    /// </summary>
    public static void DrawTrail(TrailRenderer trail, Texture2D solid, in ViewSetup view)
    {
        var count = trail.PositionCount;
        if (count < 2 || trail.time <= 0f)
        {
            return;
        }
        Rlgl.CheckRenderBatchLimit(count * 4);
        Rlgl.SetTexture(solid.Id);
        Rlgl.Begin(Quads);
        var (previous, previousAge) = trail.GetPoint(0);
        var previousPoint = ViewSetup.Mirror(previous);
        var previousSide = Side(trail, 0, count, view);
        for (var i = 1; i < count; i++)
        {
            var (position, age) = trail.GetPoint(i);
            var point = ViewSetup.Mirror(position);
            var side = Side(trail, i, count, view);
            var t0 = Math.Clamp(previousAge / trail.time, 0f, 1f);
            var t1 = Math.Clamp(age / trail.time, 0f, 1f);
            var w0 = (trail.startWidth + (trail.endWidth - trail.startWidth) * t0) / 2f;
            var w1 = (trail.startWidth + (trail.endWidth - trail.startWidth) * t1) / 2f;
            var c0 = EngineColor.Lerp(trail.startColor, trail.endColor, t0);
            var c1 = EngineColor.Lerp(trail.startColor, trail.endColor, t1);
            SetColor(c0, 1f);
            Vertex(previousPoint + previousSide * w0, SolidMiddle, SolidMiddle);
            Vertex(previousPoint - previousSide * w0, SolidMiddle, SolidMiddle);
            SetColor(c1, 1f);
            Vertex(point - side * w1, SolidMiddle, SolidMiddle);
            Vertex(point + side * w1, SolidMiddle, SolidMiddle);
            previousPoint = point;
            previousSide = side;
            previousAge = age;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // The ribbon's sideways direction at point i: across its run and across the line of sight.
    private static Vector3 Side(TrailRenderer trail, int i, int count, in ViewSetup view)
    {
        var before = ViewSetup.Mirror(trail.GetPoint(Math.Max(0, i - 1)).Position);
        var after = ViewSetup.Mirror(trail.GetPoint(Math.Min(count - 1, i + 1)).Position);
        var along = after - before;
        var toEye = view.Eye - ViewSetup.Mirror(trail.GetPoint(i).Position);
        var side = Vector3.Cross(along, toEye);
        var length = side.Length();
        return length < 1e-6f ? view.Up : side / length;
    }

    private static void SetColor(EngineColor c, float alphaScale) =>
        Rlgl.Color4ub(RenderColors.ToByte(c.r), RenderColors.ToByte(c.g), RenderColors.ToByte(c.b), RenderColors.ToByte(c.a * alphaScale));

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
