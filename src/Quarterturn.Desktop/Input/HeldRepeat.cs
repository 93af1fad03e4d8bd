using Quarterturn.Engine.Platform;

namespace Quarterturn.Desktop.Input;

/// <summary>
/// Turns a direction held on the gamepad (d-pad or left stick) into focus steps as a held arrow key gives
/// them: one step when it is first held, then, after a pause, steady repeats while it stays held.
/// </summary>
internal sealed class HeldRepeat
{
    /// <summary>How long a direction is held before it starts repeating, in seconds.</summary>
    public const float FirstDelay = 0.4f;

    /// <summary>Time between two repeats, in seconds.</summary>
    public const float Interval = 0.12f;

    private NavigateDirection held;
    private float untilNext;

    /// <summary>The step for this frame, given what is held now and the time since the last frame.</summary>
    public NavigateDirection Update(NavigateDirection now, float deltaTime)
    {
        if (now != held)
        {
            held = now;
            untilNext = FirstDelay;
            return now;
        }
        if (now == NavigateDirection.None)
        {
            return NavigateDirection.None;
        }
        untilNext -= deltaTime;
        if (untilNext > 0f)
        {
            return NavigateDirection.None;
        }
        // A long frame gives one step, not a burst.
        untilNext = Math.Max(untilNext + Interval, Interval * 0.5f);
        return now;
    }

    /// <summary>
    /// The direction a stick points to, or None near its centre: the axis that is out furthest wins. The stick
    /// must be pushed past <paramref name="press"/> to count, and counts until it comes back inside
    /// <paramref name="release"/>, so that a stick resting at the threshold does not flicker.
    /// </summary>
    public static NavigateDirection StickDirection(float x, float y, NavigateDirection before, float press = 0.5f, float release = 0.3f)
    {
        var threshold = before == NavigateDirection.None ? press : release;
        var ax = MathF.Abs(x);
        var ay = MathF.Abs(y);
        if (MathF.Max(ax, ay) < threshold)
        {
            return NavigateDirection.None;
        }
        // Screen axes: the stick's y grows downwards.
        if (ax > ay)
        {
            return x > 0f ? NavigateDirection.Right : NavigateDirection.Left;
        }
        return y > 0f ? NavigateDirection.Down : NavigateDirection.Up;
    }
}
