using System.Numerics;

namespace Quarterturn.Engine.Mathematics;

/// <summary>Vector helpers that System.Numerics leaves out.</summary>
public static class Vectors
{
    /// <summary>
    /// <paramref name="current"/> moved in a straight line towards <paramref name="target"/> by at most
    /// <paramref name="maxDistanceDelta"/>, never past it.
    /// </summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var delta = target - current;
        var distance = delta.Length();
        if (distance <= maxDistanceDelta || distance == 0f)
        {
            return target;
        }
        return current + delta / distance * maxDistanceDelta;
    }

    /// <summary>
    /// The point <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>, with
    /// <paramref name="t"/> kept within 0 and 1.
    /// </summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// The point <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>, extrapolated
    /// outside 0..1.
    /// </summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    /// <summary>The vector form of <see cref="Mathf.SmoothDamp"/>.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime,
        float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTarget = target;
        var maxChange = maxSpeed * smoothTime;
        var lengthSquared = change.LengthSquared();
        if (lengthSquared > maxChange * maxChange)
        {
            change = change / MathF.Sqrt(lengthSquared) * maxChange;
        }
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * k;
        var result = target + (change + temp) * k;
        if (Vector3.Dot(originalTarget - current, result - originalTarget) > 0f)
        {
            result = originalTarget;
            velocity = Vector3.Zero;
        }
        return result;
    }

    /// <summary>The distance between two points.</summary>
    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    /// <summary>The two vectors multiplied component by component.</summary>
    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    /// <summary>A vector with all three components <paramref name="value"/>.</summary>
    public static Vector3 Uniform(float value) => new(value, value, value);
}
