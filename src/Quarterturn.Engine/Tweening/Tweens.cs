using System.Numerics;
using Quarterturn.Engine.Rendering;

namespace Quarterturn.Engine.Tweening;

/// <summary>
/// The tweening library's front door: makes tweens and sequences, and acts on the running ones. Tweens
/// advance once a frame in the frame loop's tween step, in the order they were made; one made during that
/// step (from a callback) starts on the next frame.
/// </summary>
public static class Tweens
{
    private static readonly List<Tween> Running = new(256);

    // Alive but out of the frame's work; in no particular order (a slot is filled from the end when freed).
    private static readonly List<Tween> Sleeping = new(256);
    private static bool sleeperKilled;
    private static double clock;

    /// <summary>Seconds of tween time played since the engine started: the sum of every tween step's frame time.</summary>
    public static double Clock => clock;

    /// <summary>Tweens that are asleep (alive, out of the frame's work).</summary>
    public static int SleepingCount => Sleeping.Count;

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
        for (var i = 0; i < Sleeping.Count; i++)
        {
            var tween = Sleeping[i];
            if (tween.isActive && ReferenceEquals(tween.target, target))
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
        for (var i = 0; i < Sleeping.Count; i++)
        {
            var tween = Sleeping[i];
            if (tween.isActive)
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
        for (var i = 0; i < Sleeping.Count; i++)
        {
            if (Sleeping[i].isActive && ReferenceEquals(Sleeping[i].target, target))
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

    /// <summary>
    /// True when a top-level tween or sequence is playing and moves with the frame's time: one on unscaled
    /// time always, the others only while game time runs (<paramref name="gameTimeRuns"/>).
    /// </summary>
    public static bool AnyMoving(bool gameTimeRuns)
    {
        for (var i = 0; i < Running.Count; i++)
        {
            var tween = Running[i];
            if (tween.parent is null && (gameTimeRuns || tween.independentUpdate) && tween.IsPlaying())
            {
                return true;
            }
        }
        return false;
    }

    internal static T Register<T>(T tween) where T : Tween
    {
        Running.Add(tween);
        tween.inRunning = true;
        return tween;
    }

    internal static void PutToSleep(Tween tween)
    {
        tween.asleep = true;
        tween.sleptAt = clock;
        tween.sleepSlot = Sleeping.Count;
        Sleeping.Add(tween);
    }

    internal static void WakeUp(Tween tween)
    {
        RemoveSleeper(tween);
        // Put to sleep and woken before the running list closed up: it is still in its old place.
        if (!tween.inRunning)
        {
            Running.Add(tween);
            tween.inRunning = true;
        }
    }

    /// <summary>A sleeping tween was killed: it leaves the sleeping list at the end of the next tween step.</summary>
    internal static void NoteSleeperKilled() => sleeperKilled = true;

    private static void RemoveSleeper(Tween tween)
    {
        var slot = tween.sleepSlot;
        var last = Sleeping.Count - 1;
        if (slot != last)
        {
            var moved = Sleeping[last];
            Sleeping[slot] = moved;
            moved.sleepSlot = slot;
        }
        Sleeping.RemoveAt(last);
        tween.sleepSlot = -1;
        tween.asleep = false;
    }

    /// <summary>The tween step of the frame loop: game-time tweens by <paramref name="deltaTime"/>, independent ones by <paramref name="unscaledDeltaTime"/>.</summary>
    internal static void Update(float deltaTime, float unscaledDeltaTime)
    {
        clock += deltaTime;
        // Only the tweens that existed when the step began; those made by callbacks wait for the next frame.
        var count = Running.Count;
        for (var i = 0; i < count && i < Running.Count; i++)
        {
            var tween = Running[i];
            if (!tween.isActive || tween.parent is not null || tween.isPaused || tween.isComplete || tween.asleep)
            {
                continue;
            }
            if (tween.TargetObject is { IsDestroyed: true })
            {
                tween.MarkKilled();
                continue;
            }
            tween.Advance(tween.independentUpdate ? unscaledDeltaTime : deltaTime);
        }
        Compact();
        if (sleeperKilled)
        {
            CompactSleeping();
        }
    }

    /// <summary>Forgets every tween (they are killed, without callbacks).</summary>
    internal static void Reset()
    {
        for (var i = 0; i < Sleeping.Count; i++)
        {
            Sleeping[i].asleep = false;
            Sleeping[i].sleepSlot = -1;
            Sleeping[i].MarkKilled();
        }
        Sleeping.Clear();
        sleeperKilled = false;
        clock = 0;
        for (var i = 0; i < Running.Count; i++)
        {
            Running[i].inRunning = false;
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
            if (tween.isActive && tween.parent is null && !tween.asleep)
            {
                // Most frames nothing ends: the list is only written where it closes up.
                if (kept != i)
                {
                    Running[kept] = tween;
                }
                kept++;
            }
            else
            {
                tween.inRunning = false;
                // A sleeping one lives on in the sleeping list; a killed recyclable one goes back to its pool.
                if (!tween.asleep && !tween.isActive && tween.parent is null && tween.recyclable)
                {
                    tween.Recycle();
                }
            }
        }
        if (kept < count)
        {
            Running.RemoveRange(kept, count - kept);
        }
    }

    // Killed sleepers leave the list (and go back to their pools) only here, never inside a kill, so no
    // caller is left holding a tween that was reset under it.
    private static void CompactSleeping()
    {
        sleeperKilled = false;
        for (var i = Sleeping.Count - 1; i >= 0; i--)
        {
            var tween = Sleeping[i];
            if (tween.isActive)
            {
                continue;
            }
            RemoveSleeper(tween);
            if (!tween.inRunning && tween.recyclable)
            {
                tween.Recycle();
            }
        }
    }
}
