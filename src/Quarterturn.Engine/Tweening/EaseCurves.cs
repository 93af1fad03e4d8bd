/*
 * Maps a tween's elapsed fraction to its eased fraction with one pure formula per curve, keeping
 * no state. Each curve goes from 0 at t = 0 to 1 at t = 1, up to float rounding. The fraction is
 * not clamped here, so the caller must keep it in 0..1.
 */
namespace Quarterturn.Engine.Tweening;

/// <summary>The easing functions, from elapsed fraction (0..1) to eased fraction (back eases leave 0..1).</summary>
public static class EaseCurves
{
    /// <summary>The overshoot of the back eases unless a tween sets its own.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>The eased fraction of <paramref name="t"/> (0..1); <see cref="Ease.Unset"/> and <see cref="Ease.Default"/> are out-quad.</summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad:
                return t * t;
            case Ease.InOutQuad:
                // The halves meet at 0.5; t = 0.75 gives 1 - 0.25 / 2 = 0.875, the mirror of 0.125
                // at t = 0.25.
                return t < 0.5f ? 2f * t * t : 1f - Square(-2f * t + 2f) / 2f;
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                {
                    var u = 1f - t;
                    return 1f - u * u * u;
                }
            case Ease.InOutCubic:
                {
                    if (t < 0.5f)
                    {
                        return 4f * t * t * t;
                    }
                    var u = -2f * t + 2f;
                    return 1f - u * u * u / 2f;
                }
            case Ease.InBack:
                // Negative while t is below overshoot / (overshoot + 1), about 0.63 by default; t
                // = 0.5 gives about -0.088.
                return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack:
                {
                    var u = t - 1f;
                    // Here u runs from -1 to 0, which mirrors InBack: t = 0.5 gives about 1.088.
                    return u * u * ((overshoot + 1f) * u + overshoot) + 1f;
                }
            case Ease.InOutBack:
                {
                    // Each half is halved below; the larger s keeps the default pull-back near 0.1
                    // of the change, as in InBack.
                    var s = overshoot * 1.525f;
                    if (t < 0.5f)
                    {
                        var u = 2f * t;
                        return u * u * ((s + 1f) * u - s) / 2f;
                    }
                    var v = 2f * t - 2f;
                    return (v * v * ((s + 1f) * v + s) + 2f) / 2f;
                }
            default:
                // OutQuad has no case of its own and lands here with Unset, Default and any
                // undefined value.
                return 1f - Square(1f - t);
        }
    }

    private static float Square(float x) => x * x;
}
