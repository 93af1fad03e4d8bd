using System.Collections;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Routines;

namespace Quarterturn.Engine.Scenes;

/// <summary>
/// A component with a lifecycle. <see cref="Awake"/> runs when it is added to an active object (or when the
/// object first becomes active), <see cref="Start"/> before its first <see cref="Update"/>, and
/// <see cref="Update"/> once a frame while it is enabled and its object is active in the hierarchy.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledSelf = true;
    private bool awoken;
    internal bool started;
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

    /// <summary>True when enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledSelf && !IsDestroyed && gameObject.activeInHierarchy;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void OnDisable()
    {
    }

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
    public Routine StartCoroutine(IEnumerator routine) => RoutineScheduler.Start(gameObject, routine);

    public void StopCoroutine(Routine routine) => RoutineScheduler.Stop(routine);

    public void StopAllCoroutines() => RoutineScheduler.StopAllOn(gameObject);

    internal override void OnAttached()
    {
        World.Behaviours.Add(this);
        if (gameObject.activeInHierarchy)
        {
            RunAwake();
        }
    }

    internal void OnHierarchyActiveChanged(bool active)
    {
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
        awoken = true;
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

    internal void RunStart()
    {
        queuedForStart = false;
        if (started || !isActiveAndEnabled)
        {
            return;
        }
        started = true;
        Start();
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
        World.BehavioursRemoved = true;
    }
}
