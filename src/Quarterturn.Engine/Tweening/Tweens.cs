using System.Numerics;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Tweening;

/// <summary>
/// The tweening library's front door: makes tweens and sequences, and acts on the running ones. Tweens
/// advance once a frame in the frame loop's tween step, in the order they were made; one made during that
/// step (from a callback) starts on the next frame.
/// </summary>
public static class Tweens
{
    private static readonly List<Tween> Running = new(256);

    /// <summary>A new empty sequence, playing.</summary>
    public static Sequence Sequence() => Register(Tweening.Sequence.Take(false));

    /// <summary>
    /// A new empty sequence, playing; a <paramref name="recyclable"/> one comes from a pool and goes back to
    /// it when it ends, with the recyclable tweens in it (hold no reference to it or to them).
    /// </summary>
    public static Sequence Sequence(bool recyclable) => Register(Tweening.Sequence.Take(recyclable));

    /// <summary>A tween of any float from the value <paramref name="getter"/> gives at start-up to <paramref name="endValue"/>.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Register(new FloatTweener(getter, setter, endValue, duration));

    /// <summary>
    /// Tweens whatever <paramref name="getter"/> reads and <paramref name="setter"/> writes to
    /// <paramref name="endValue"/> over <paramref name="duration"/> seconds.
    /// </summary>
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Register(new Vector2Tweener(getter, setter, endValue, duration));

    /// <summary>
    /// Tweens whatever <paramref name="getter"/> reads and <paramref name="setter"/> writes to
    /// <paramref name="endValue"/> over <paramref name="duration"/> seconds.
    /// </summary>
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Register(new Vector3Tweener(getter, setter, endValue, duration));

    /// <summary>
    /// Tweens whatever <paramref name="getter"/> reads and <paramref name="setter"/> writes to
    /// <paramref name="endValue"/> over <paramref name="duration"/> seconds.
    /// </summary>
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Register(new ColorTweener(getter, setter, endValue, duration));

    /// <summary>A rotation tween along the shortest arc.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Register(new QuaternionTweener(getter, setter, endValue, duration));

    /// <summary>Kills the top-level tweens and sequences whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        var count = Running.Count;
        for (var i = 0; i < count && i < Running.Count; i++)
        {
            var tween = Running[i];
            if (tween.isActive && tween.parent is null && ReferenceEquals(tween.target, target))
            {
                tween.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    /// <summary>Completes the top-level tweens and sequences whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Complete(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var completed = 0;
        var count = Running.Count;
        for (var i = 0; i < count && i < Running.Count; i++)
        {
            var tween = Running[i];
            if (tween.isActive && tween.parent is null && !tween.isComplete && tween.loops >= 0 && ReferenceEquals(tween.target, target))
            {
                tween.Complete();
                completed++;
            }
        }
        return completed;
    }

    /// <summary>Kills every tween (completing each first when asked); returns how many.</summary>
    public static int KillAll(bool complete = false)
    {
        var killed = 0;
        var count = Running.Count;
        for (var i = 0; i < count && i < Running.Count; i++)
        {
            var tween = Running[i];
            if (tween.isActive && tween.parent is null)
            {
                tween.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    /// <summary>True while a top-level tween or sequence with this target is alive and not complete (paused ones count).</summary>
    public static bool IsTweening(object target)
    {
        for (var i = 0; i < Running.Count; i++)
        {
            var tween = Running[i];
            if (tween.isActive && tween.parent is null && !tween.isComplete && ReferenceEquals(tween.target, target))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Top-level tweens and sequences that are playing (alive, not paused, not complete).</summary>
    public static int TotalPlayingTweens()
    {
        var playing = 0;
        for (var i = 0; i < Running.Count; i++)
        {
            var tween = Running[i];
            if (tween.parent is null && tween.IsPlaying())
            {
                playing++;
            }
        }
        return playing;
    }

    internal static T Register<T>(T tween) where T : Tween
    {
        Running.Add(tween);
        return tween;
    }

    /// <summary>The tween step of the frame loop: game-time tweens by <paramref name="deltaTime"/>, independent ones by <paramref name="unscaledDeltaTime"/>.</summary>
    internal static void Update(float deltaTime, float unscaledDeltaTime)
    {
        // Only the tweens that existed when the step began; those made by callbacks wait for the next frame.
        var count = Running.Count;
        for (var i = 0; i < count && i < Running.Count; i++)
        {
            var tween = Running[i];
            if (!tween.isActive || tween.parent is not null || tween.isPaused || tween.isComplete)
            {
                continue;
            }
            if (tween.target is EngineObject engineObject && engineObject.IsDestroyed)
            {
                tween.MarkKilled();
                continue;
            }
            tween.Advance(tween.independentUpdate ? unscaledDeltaTime : deltaTime);
        }
        Compact();
    }

    /// <summary>Forgets every tween (they are killed, without callbacks).</summary>
    internal static void Reset()
    {
        for (var i = 0; i < Running.Count; i++)
        {
            Running[i].MarkKilled();
        }
        Running.Clear();
        TweenPool.ClearAll();
    }

    private static void Compact()
    {
        var kept = 0;
        var count = Running.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = Running[i];
            if (tween.isActive && tween.parent is null)
            {
                // Most frames nothing ends: the list is only written where it closes up.
                if (kept != i)
                {
                    Running[kept] = tween;
                }
                kept++;
            }
            else if (!tween.isActive && tween.parent is null && tween.recyclable)
            {
                tween.Recycle();
            }
        }
        if (kept < count)
        {
            Running.RemoveRange(kept, count - kept);
        }
    }
}
