using System.Numerics;

namespace Quarterturn.Engine.Mathematics;

/// <summary>
/// Euler angles in degrees in the game's convention: left-handed, Y up, applied Z, then X, then Y; a
/// positive turn about Y takes +Z onto +X. Angles read back lie in [0, 360).
/// </summary>
public static class EulerAngles
{
    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    /// <summary>The rotation of Euler angles in degrees, applied Z, then X, then Y.</summary>
    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DegToRad, degrees.X * DegToRad, degrees.Z * DegToRad);

    /// <summary>The rotation of Euler angles in degrees, applied Z, then X, then Y.</summary>
    public static Quaternion ToQuaternion(float x, float y, float z) => ToQuaternion(new Vector3(x, y, z));

    /// <summary>
    /// The Euler angles in degrees (each in 0–360) of a rotation, as the inverse of
    /// <see cref="ToQuaternion(Vector3)"/>.
    /// </summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix entries (column-vector convention) of R = Ry * Rx * Rz.
        var r02 = 2f * (q.X * q.Z + q.Y * q.W);
        var r12 = 2f * (q.Y * q.Z - q.X * q.W);
        var r22 = 1f - 2f * (q.X * q.X + q.Y * q.Y);
        var r10 = 2f * (q.X * q.Y + q.Z * q.W);
        var r11 = 1f - 2f * (q.X * q.X + q.Z * q.Z);
        // cos X from the two entries it scales, so that X stays exact close to straight up or down.
        var cosX = MathF.Sqrt(r02 * r02 + r22 * r22);
        var x = MathF.Atan2(-r12, cosX);
        float y, z;
        if (cosX > 1e-5f)
        {
            y = MathF.Atan2(r02, r22);
            z = MathF.Atan2(r10, r11);
        }
        else
        {
            // Looking straight up or down: the Y and Z turns share an axis, so all of it goes to Y.
            var r00 = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
            var r20 = 2f * (q.X * q.Z - q.Y * q.W);
            y = MathF.Atan2(-r20, r00);
            z = 0f;
        }
        return new Vector3(Wrap360(x * RadToDeg), Wrap360(y * RadToDeg), Wrap360(z * RadToDeg));
    }

    /// <summary>The rotation whose +Z points along <paramref name="forward"/> and whose +Y leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Columns r, u, f form the rotation; System.Numerics matrices are row-vector, so they are its rows.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap360(float degrees)
    {
        var a = degrees % 360f;
        if (a < 0f)
        {
            a += 360f;
        }
        // Values a hair below 360 print and compare as 360; they are 0.
        return a >= 359.9999f ? 0f : a;
    }
}
