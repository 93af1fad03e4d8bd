using System.Numerics;
using Quarterturn.Engine.Rendering;

namespace Quarterturn.Desktop.Rendering;

/// <summary>
/// The matrices of one camera for one frame. The engine is left-handed and OpenGL right-handed, so world
/// positions are mirrored in Z on the way in: what the game calls +X stays on the right of the screen for a
/// camera looking along +Z. Matrices are System.Numerics (row vectors) and are transposed for raylib.
/// </summary>
internal readonly struct ViewSetup
{
    /// <summary>The mirror from engine space into the renderer's space.</summary>
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public ViewSetup(Camera camera, float aspect)
    {
        var t = camera.transform;
        Eye = Mirror(t.position);
        Forward = Vector3.Normalize(Mirror(t.forward));
        Up = Vector3.Normalize(Mirror(t.up));
        Right = Vector3.Normalize(Vector3.Cross(Forward, Up));
        View = Matrix4x4.CreateLookAt(Eye, Eye + Forward, Up);
        var near = MathF.Max(camera.nearClipPlane, 0.01f);
        var far = MathF.Max(camera.farClipPlane, near + 0.01f);
        Projection = camera.orthographic
            ? Orthographic(camera.orthographicSize * aspect, camera.orthographicSize, near, far)
            : Perspective(camera.fieldOfView * MathF.PI / 180f, aspect, near, far);
    }

    public Vector3 Eye { get; }

    public Vector3 Forward { get; }

    public Vector3 Up { get; }

    /// <summary>The screen's right in renderer space.</summary>
    public Vector3 Right { get; }

    public Matrix4x4 View { get; }

    public Matrix4x4 Projection { get; }

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>How far in front of the camera a renderer-space point lies.</summary>
    public float DepthOf(Vector3 rendererPoint) => Vector3.Dot(rendererPoint - Eye, Forward);

    // OpenGL's perspective (depth -1..1), written for row vectors.
    private static Matrix4x4 Perspective(float fovY, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovY / 2f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    private static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) => new(
        1f / halfWidth, 0f, 0f, 0f,
        0f, 1f / halfHeight, 0f, 0f,
        0f, 0f, -2f / (far - near), 0f,
        0f, 0f, -(far + near) / (far - near), 1f);
}
