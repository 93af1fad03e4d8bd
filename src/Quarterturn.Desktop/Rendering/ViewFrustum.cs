using System.Numerics;

namespace Quarterturn.Desktop.Rendering;

/// <summary>
/// The six planes of what a camera sees, in engine world space, taken from its world-to-clip matrix
/// (row vectors). A sphere or box is outside only when it lies wholly behind one plane, so the tests
/// never turn away anything that could show; a few things just outside a corner are kept.
/// </summary>
internal readonly struct ViewFrustum
{
    private readonly Vector4 left, right, bottom, top, near, far;

    public ViewFrustum(in Matrix4x4 worldToClip)
    {
        var m = worldToClip;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Normalised(w + x);
        right = Normalised(w - x);
        bottom = Normalised(w + y);
        top = Normalised(w - y);
        near = Normalised(w + z);
        far = Normalised(w - z);
    }

    /// <summary>False when the sphere lies wholly outside.</summary>
    public bool Sees(Vector3 centre, float radius) =>
        Distance(left, centre) >= -radius && Distance(right, centre) >= -radius
        && Distance(bottom, centre) >= -radius && Distance(top, centre) >= -radius
        && Distance(near, centre) >= -radius && Distance(far, centre) >= -radius;

    /// <summary>False when the box lies wholly behind one of the planes.</summary>
    public bool Sees(Vector3 min, Vector3 max) =>
        Reaches(left, min, max) && Reaches(right, min, max) && Reaches(bottom, min, max)
        && Reaches(top, min, max) && Reaches(near, min, max) && Reaches(far, min, max);

    private static float Distance(Vector4 plane, Vector3 point) => plane.X * point.X + plane.Y * point.Y + plane.Z * point.Z + plane.W;

    // The corner of the box furthest along the plane's normal is in front of it.
    private static bool Reaches(Vector4 plane, Vector3 min, Vector3 max) => Distance(plane, new Vector3(
        plane.X >= 0f ? max.X : min.X, plane.Y >= 0f ? max.Y : min.Y, plane.Z >= 0f ? max.Z : min.Z)) >= 0f;

    private static Vector4 Normalised(Vector4 plane)
    {
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : new Vector4(0f, 0f, 0f, 1f);
    }
}
