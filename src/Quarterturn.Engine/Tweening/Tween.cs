using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Tweening;

/// <summary>
/// Something that animates over time: a single value (<see cref="Tweener"/>) or a timeline of them
/// (<see cref="Sequence"/>). A tween plays as soon as it is made, reads its start values at its first
/// update, and is removed when it completes unless auto-kill is off. Settings are chained with the
/// extension methods of <see cref="TweenSettings"/> (SetEase, SetLoops, OnComplete …).
/// </summary>
public abstract partial class Tween
{
    // Settings.
    internal Ease easeType = Ease.Unset;
    internal float overshoot = EaseCurves.DefaultOvershoot;
    internal int loops = 1;
    internal LoopType loopType = LoopType.Restart;
    internal float delay;
    internal bool autoKill = true;
    internal bool recyclable;
    internal bool independentUpdate;
    internal Action? onStart;
    internal Action? onUpdate;
    internal Action? onComplete;

    // Place in a sequence, when nested.
    internal Sequence? parent;
    internal float sequencedStart;

    // State.
    internal TweenState state;
    internal bool isPaused;
    internal bool isComplete;
    internal int cycle;
    internal float position;
    internal float elapsedDelay;
    internal int version;

    // Counts the kills and the uses of this object (it is reused when pooled): a handle or a holder that kept
    // an earlier value no longer matches. Unlike the version, a move never changes it.
    internal int generation;

    /// <summary>False once the tween has been killed (by hand, by target, or on completion with auto-kill).</summary>
    internal bool isActive => state != TweenState.Killed;

    /// <summary>True once the tween has read its start values, until it is killed.</summary>
    internal bool started => state == TweenState.Playing;

    // Sleeping: out of the frame's work since the tween clock read sleptAt; slot in the sleeping list.
    internal bool asleep;
    internal bool inRunning;
    internal double sleptAt;
    internal int sleepSlot = -1;

    /// <summary>The object this tween animates (a transform, material, graphic …); kill and complete by target look at it.</summary>
    public object? target
    {
        get => targetValue;
        internal set
        {
            targetValue = value;
            TargetObject = value as EngineObject;
        }
    }

    private object? targetValue;

    /// <summary>The target when it is an engine object (whose destruction kills the tween), worked out when the target is set.</summary>
    internal EngineObject? TargetObject { get; private set; }

    // The length of one cycle in seconds, kept by each kind (a sequence's grows as items are added).
    internal float duration;

    /// <summary>The length of one cycle in seconds.</summary>
    internal float CycleDuration => duration;

    /// <summary>What <see cref="Ease.Unset"/> means for this kind of tween.</summary>
    internal virtual Ease KindDefaultEase => Ease.OutQuad;

    internal Ease ResolvedEase => easeType switch
    {
        Ease.Unset => KindDefaultEase,
        Ease.Default => Ease.OutQuad,
        _ => easeType,
    };

    /// <summary>Cycles to play: the loop count, at least 1; endless is <see cref="int.MaxValue"/>.</summary>
    internal int LoopCount => loops < 0 ? int.MaxValue : Math.Max(1, loops);

    /// <summary>The time the tween takes inside a sequence: every loop of it.</summary>
    internal float NestedDuration => CycleDuration * Math.Max(1, loops);

    /// <summary>
    /// True until the tween is killed (by hand, by target, or on completion with auto-kill); a nested tween
    /// is alive as long as its sequence is.
    /// </summary>
    public bool IsActive() => Root.isActive;

    /// <summary>True from creation until the tween completes, is paused or is killed (for a nested one: or its sequence is).</summary>
    public bool IsPlaying()
    {
        var root = Root;
        return root.isActive && !root.isPaused && !root.isComplete && !isComplete;
    }

    private Tween Root
    {
        get
        {
            var tween = this;
            while (tween.parent is not null)
            {
                tween = tween.parent;
            }
            return tween;
        }
    }

    /// <summary>
    /// A handle to this use of the tween. Once the tween is killed, and after its object has been recycled
    /// for another tween, the handle is dead and everything done through it does nothing.
    /// </summary>
    public TweenHandle Handle => new(this, generation);

    /// <summary>
    /// Changes whenever the tween is killed: a holder of a pooled tween keeps the value it had when it made
    /// the tween, and the tween is no longer its own once the two differ.
    /// </summary>
    public int Generation => generation;

    /// <summary>True while the tween sleeps (see <see cref="Sleep"/>).</summary>
    public bool IsSleeping => asleep;

    /// <summary>
    /// Takes a playing top-level tween out of the frame's work: it stands where it is, costs nothing per
    /// frame and stays alive (kill, complete and kill-by-target still reach it). Does nothing to a nested,
    /// paused, completed, killed or sleeping tween.
    /// </summary>
    public void Sleep()
    {
        if (!isActive || parent is not null || isPaused || isComplete || asleep)
        {
            return;
        }
        Tweens.PutToSleep(this);
    }

    /// <summary>
    /// Puts a sleeping tween back into the frame's work and moves it on at once by the tween seconds that
    /// went by while it slept, as one long frame would (so it stands where it would have stood had it
    /// played all along, to float rounding). Call it between tween steps, e.g. from an <c>Update</c>.
    /// </summary>
    public void Wake()
    {
        if (!asleep)
        {
            return;
        }
        var missed = (float)(Tweens.Clock - sleptAt);
        Tweens.WakeUp(this);
        if (isActive && !isPaused && !isComplete && missed > 0f)
        {
            Advance(missed);
        }
    }

    /// <summary>True once the tween has reached the end of its last loop.</summary>
    public bool IsComplete() => isComplete;

    /// <summary>Seconds of one loop, or of every loop (infinite for an endless tween).</summary>
    public float Duration(bool includeLoops = true)
    {
        if (!includeLoops)
        {
            return CycleDuration;
        }
        return loops < 0 ? float.PositiveInfinity : CycleDuration * LoopCount;
    }

    /// <summary>Seconds played in the current loop, or since the start (delay not counted).</summary>
    public float Elapsed(bool includeLoops = true) => includeLoops ? cycle * CycleDuration + position : position;

    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops()
    {
        var d = CycleDuration;
        if (d <= 0f)
        {
            return isComplete ? 1 : 0;
        }
        return position >= d ? cycle + 1 : cycle;
    }

    /// <summary>Stops the tween where it stands; it resumes from there on <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (parent is null)
        {
            isPaused = true;
        }
    }

    /// <summary>Resumes a paused tween.</summary>
    public void Play()
    {
        if (parent is null)
        {
            isPaused = false;
        }
    }

    /// <summary>
    /// Jumps to the end values (starting the tween up first if needed), runs the completion callbacks, and
    /// with auto-kill removes the tween. Does nothing to an endless tween, a nested one (complete its
    /// sequence instead) or one that has completed already.
    /// </summary>
    public void Complete()
    {
        if (!isActive || parent is not null || isComplete || loops < 0)
        {
            return;
        }
        elapsedDelay = delay;
        var context = new PlayheadContext(this);
        var duration = CycleDuration;
        GotoState(LoopCount - 1, duration > 0f ? duration : 0f, true, false, 0, context);
    }

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/> it is completed first (an endless one just
    /// stops). Safe from inside the tween's own callbacks: nothing more of it runs. A nested tween is
    /// controlled by its sequence, so this does nothing to it.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!isActive || parent is not null)
        {
            return;
        }
        if (complete)
        {
            Complete();
        }
        MarkKilled();
    }

    /// <summary>Back to the start values (no callbacks) and playing again, delay included.</summary>
    public void Restart()
    {
        if (!Rewind())
        {
            return;
        }
        isPaused = false;
    }

    /// <summary>Back to the start values without callbacks, and paused there. False if the tween cannot be rewound.</summary>
    public bool Rewind()
    {
        if (!isActive || parent is not null)
        {
            return false;
        }
        var context = new PlayheadContext(this);
        if (started)
        {
            GotoState(0, 0f, false, true, 0, context);
        }
        isComplete = false;
        elapsedDelay = 0f;
        isPaused = true;
        return true;
    }

    /// <summary>Every setting and all state back to those of a tween just made (the version keeps counting).</summary>
    internal void ResetTween()
    {
        easeType = Ease.Unset;
        overshoot = EaseCurves.DefaultOvershoot;
        loops = 1;
        loopType = LoopType.Restart;
        delay = 0f;
        autoKill = true;
        recyclable = false;
        independentUpdate = false;
        onStart = null;
        onUpdate = null;
        onComplete = null;
        parent = null;
        sequencedStart = 0f;
        state = TweenState.Waiting;
        isPaused = false;
        asleep = false;
        sleepSlot = -1;
        isComplete = false;
        cycle = 0;
        position = 0f;
        elapsedDelay = 0f;
        target = null;
    }

    /// <summary>Called when a killed, recyclable top-level tween leaves the running list; a pooled kind takes itself back.</summary>
    internal virtual void Recycle()
    {
    }

    /// <summary>Lets go of the callbacks and target of the last use, so that nothing is kept alive by a pool.</summary>
    internal void ForgetLastUse()
    {
        onStart = null;
        onUpdate = null;
        onComplete = null;
        target = null;
        recyclable = false;
    }

    internal void MarkKilled()
    {
        if (isActive)
        {
            state = TweenState.Killed;
            version++;
            generation++;
            if (asleep)
            {
                Tweens.NoteSleeperKilled();
            }
        }
    }

    /// <summary>Reads start values; called once, at the first update that reaches the tween.</summary>
    internal abstract void Startup();

    /// <summary>
    /// Brings whatever the tween drives to local time <paramref name="to"/> of cycle <paramref name="cycleIndex"/>,
    /// coming from <paramref name="from"/>; <paramref name="forward"/> says which way the playhead moves when
    /// the two are equal. <paramref name="increments"/> counts the whole changes added by incremental loops
    /// of the sequences around it. Returns false when a callback interrupted the move.
    /// </summary>
    internal abstract bool ApplyCycle(int cycleIndex, float from, float to, bool forward, bool silent, int increments, in PlayheadContext context);
}
