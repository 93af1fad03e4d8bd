namespace Quarterturn.Engine.Tweening;

/// <summary>
/// A small handle to one use of a tween. A pooled tween object is handed out again after it ends, so a
/// kept reference could reach somebody else's tween; a handle knows when it is stale, and then does nothing.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? tween;
    private readonly int generation;

    internal TweenHandle(Tween tween, int generation)
    {
        this.tween = tween;
        this.generation = generation;
    }

    /// <summary>True while the tween this handle was taken from has not been killed.</summary>
    public bool IsAlive => tween is not null && tween.generation == generation && tween.IsActive();

    /// <summary>The tween's <see cref="Tween.IsPlaying"/>; false for a stale handle.</summary>
    public bool IsPlaying => IsAlive && tween!.IsPlaying();

    /// <summary>Kills the tween (see <see cref="Tween.Kill"/>); does nothing through a stale handle.</summary>
    public void Kill(bool complete = false)
    {
        if (IsAlive)
        {
            tween!.Kill(complete);
        }
    }

    /// <summary>Completes the tween (see <see cref="Tween.Complete"/>); does nothing through a stale handle.</summary>
    public void Complete()
    {
        if (IsAlive)
        {
            tween!.Complete();
        }
    }

    /// <summary>Pauses the tween; does nothing through a stale handle.</summary>
    public void Pause()
    {
        if (IsAlive)
        {
            tween!.Pause();
        }
    }

    /// <summary>Resumes the tween; does nothing through a stale handle.</summary>
    public void Play()
    {
        if (IsAlive)
        {
            tween!.Play();
        }
    }
}
