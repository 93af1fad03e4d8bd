using System.Collections;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Routines;

namespace Quarterturn.Engine.Scenes;

/// <summary>
/// A component with a lifecycle. <see cref="Awake"/> runs when it is added to an active object (or when the
/// object first becomes active); inside a scene build or a prefab instantiation it waits until the whole
/// tree is built and its fields are set, as for objects loaded with a scene. <see cref="Start"/> runs before
/// its first <see cref="Update"/>, and <see cref="Update"/> once a frame while it is enabled and its object
/// is active in the hierarchy.
/// </summary>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(UpdateKinds.Looked)]
public abstract class Behaviour : Component
{
    private bool enabledSelf = true;
    private BehaviourState state;
    internal bool queuedForStart;
    internal int updateOrder;

    /// <summary>Whether <see cref="Update"/> runs; a disabled behaviour keeps its state.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value)
            {
                return;
            }
            enabledSelf = value;
            if (awoken && gameObject.activeInHierarchy)
            {
                if (value)
                {
                    OnEnable();
                    QueueStart();
                }
                else
                {
                    OnDisable();
                }
            }
        }
    }

    private bool awoken => state >= BehaviourState.Awake;

    private bool started => state == BehaviourState.Started;

    /// <summary>True when enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledSelf && !IsDestroyed && gameObject.activeInHierarchy;

    /// <summary>
    /// Runs once, when the behaviour is first on an active object (after a build has finished, for built trees).
    /// </summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Runs whenever the behaviour becomes enabled on an active object, after <see cref="Awake"/>.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Runs once, before the first <see cref="Update"/>.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>
    /// The start as a frame routine: when this returns a routine, it is started right after
    /// <see cref="Start"/> on this behaviour's object, its first step at once.
    /// </summary>
    protected virtual IEnumerator? StartRoutine() => null;

    /// <summary>Runs once a frame while the behaviour is enabled and its object active.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>
    /// Runs whenever the behaviour stops being enabled on an active object, and before it is destroyed.
    /// </summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Runs once when the behaviour or its object is destroyed, if it was ever awake.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>A trigger contact began between this object's colliders and <paramref name="other"/>.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>A trigger contact with <paramref name="other"/> ended.</summary>
    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>The application lost (true) or regained (false) the foreground.</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>The application is about to quit.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Starts a frame routine hosted by this behaviour's object; its first step runs at once.</summary>
    public Routine StartCoroutine(IEnumerator routine) => RoutineScheduler.Start(gameObject, this, routine);

    /// <summary>
    /// Starts <paramref name="routine"/> like <see cref="StartCoroutine(IEnumerator)"/>, giving it the handle
    /// <paramref name="reuse"/> again when that routine has ended (so steady play makes no garbage). Only
    /// for a handle the caller alone holds: whoever else kept it would see the new routine.
    /// </summary>
    public Routine StartCoroutine(IEnumerator routine, Routine? reuse) => RoutineScheduler.Start(gameObject, this, routine, reuse);

    /// <summary>Stops a routine by its handle; a handle of a routine that has ended is ignored.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Stopped through the behaviour that started it, like the other routine operations.")]
    public void StopCoroutine(Routine? routine) => RoutineScheduler.Stop(routine);

    /// <summary>Stops every routine this behaviour started.</summary>
    public void StopAllCoroutines() => RoutineScheduler.StopAllOf(this);

    internal override void OnAttached()
    {
        World.Behaviours.Add(this);
        // Most behaviours never update; the frame loop only walks those that do.
        if (UpdateKinds.HasUpdate(GetType()))
        {
            World.Updaters.Add(this);
        }
        if (World.AwakeDeferred)
        {
            state = BehaviourState.AwakeHeldBack;
            World.PendingAwake.Add(this);
        }
        else if (gameObject.activeInHierarchy)
        {
            RunAwake();
        }
    }

    /// <summary>Runs the Awake held back by a build, if the object is active by now.</summary>
    internal void RunPendingAwake()
    {
        if (state == BehaviourState.AwakeHeldBack)
        {
            state = BehaviourState.Attached;
        }
        if (!awoken && !IsDestroyed && gameObject.activeInHierarchy)
        {
            RunAwake();
        }
    }

    internal void OnHierarchyActiveChanged(bool active)
    {
        if (state == BehaviourState.AwakeHeldBack)
        {
            return;
        }
        if (active)
        {
            if (!awoken)
            {
                RunAwake();
                return;
            }
            if (enabledSelf)
            {
                OnEnable();
                QueueStart();
            }
        }
        else if (awoken && enabledSelf)
        {
            OnDisable();
        }
    }

    private void RunAwake()
    {
        state = BehaviourState.Awake;
        Awake();
        if (enabledSelf && !IsDestroyed && gameObject.activeInHierarchy)
        {
            OnEnable();
            QueueStart();
        }
    }

    private void QueueStart()
    {
        if (!started && !queuedForStart)
        {
            queuedForStart = true;
            World.PendingStart.Add(this);
        }
    }

    /// <summary>
    /// Lets a behaviour whose object is used again run <see cref="Start"/> once more before its next
    /// <see cref="Update"/>, as a fresh one does: at once queued when it is active and enabled, otherwise when
    /// it next becomes so. Does nothing before its first start.
    /// </summary>
    public void StartAgain()
    {
        if (state != BehaviourState.Started)
        {
            return;
        }
        state = BehaviourState.Awake;
        if (isActiveAndEnabled)
        {
            QueueStart();
        }
    }

    internal void RunStart()
    {
        queuedForStart = false;
        if (started || !isActiveAndEnabled)
        {
            return;
        }
        state = BehaviourState.Started;
        Start();
        var routine = StartRoutine();
        if (routine is not null && isActiveAndEnabled)
        {
            StartCoroutine(routine);
        }
    }

    internal void RunUpdate()
    {
        if (started && isActiveAndEnabled)
        {
            Update();
        }
    }

    internal override void OnDetached()
    {
        if (awoken && enabledSelf && gameObject.activeInHierarchy)
        {
            OnDisable();
        }
        if (awoken)
        {
            OnDestroy();
        }
        RoutineScheduler.StopAllOf(this);
        World.BehavioursRemoved = true;
    }
}
