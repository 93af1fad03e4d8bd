/*
 * Supplies the arithmetic that the generic tweener needs for each value type it can animate. Along
 * gives the value at a fraction of the way, while Add and Difference combine and separate two
 * values. Four types work linearly from startValue and changeValue; rotations interpolate between
 * their two end orientations instead.
 */
using System.Numerics;
using Quarterturn.Engine.Rendering;

namespace Quarterturn.Engine.Tweening;

internal sealed class FloatTweener(Func<float> getter, Action<float> setter, float endValue, float duration)
    : Tweener<float>(getter, setter, endValue, duration)
{
    /// <summary>
    /// The amount is not clamped: from 10 with a change of 20, 0.5 gives 20 and 1.2 overshoots to
    /// 34.
    /// </summary>
    internal override float Along(float amount) => startValue + changeValue * amount;

    internal override float Add(float a, float b) => a + b;

    internal override float Difference(float a, float b) => a - b;
}

internal sealed class Vector2Tweener(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
    : Tweener<Vector2>(getter, setter, endValue, duration)
{
    internal override Vector2 Along(float amount) => startValue + changeValue * amount;

    internal override Vector2 Add(Vector2 a, Vector2 b) => a + b;

    internal override Vector2 Difference(Vector2 a, Vector2 b) => a - b;
}

internal sealed class Vector3Tweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    : Tweener<Vector3>(getter, setter, endValue, duration)
{
    internal override Vector3 Along(float amount) => startValue + changeValue * amount;

    internal override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    internal override Vector3 Difference(Vector3 a, Vector3 b) => a - b;
}

internal sealed class ColorTweener(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    : Tweener<Color>(getter, setter, endValue, duration)
{
    internal override Color Along(float amount) => startValue + changeValue * amount;

    internal override Color Add(Color a, Color b) => a + b;

    /// <summary>
    /// Alpha is subtracted like the other channels, so 0.25 minus 1 passes -0.75.
    /// </summary>
    internal override Color Difference(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
}

/// <summary>Turns along the shortest arc; a relative end value is a turn applied after the start rotation.</summary>
internal sealed class QuaternionTweener(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
    : Tweener<Quaternion>(getter, setter, endValue, duration)
{
    /// <summary>
    /// Slerp works from the end rotation itself, so changeValue plays no part here.
    /// </summary>
    internal override Quaternion Along(float amount) => Quaternion.Normalize(Quaternion.Slerp(startValue, endValue, amount));

    /// <summary>
    /// The right-hand factor turns first, so a is applied before b; swapping them changes the
    /// result.
    /// </summary>
    internal override Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(b * a);

    /// <summary>
    /// Undoes b, then applies a, so Add(b, Difference(a, b)) gives a back.
    /// </summary>
    internal override Quaternion Difference(Quaternion a, Quaternion b) => Quaternion.Normalize(a * Quaternion.Inverse(b));
}
