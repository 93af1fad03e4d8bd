using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Tweening;

namespace Quarterturn.Game.World.Collectibles;

/// <summary>
/// A collectible's hold on one of its pooled idle tweens: the tween is its own only while the tween's
/// generation is the one it had when made (once killed, by the collectible or by anyone, the pool may hand
/// it to someone else), so every call leaves a tween that is no longer its own alone.
/// </summary>
internal readonly struct IdleTween
{
    private readonly Tween? tween;
    private readonly int generation;

    public IdleTween(Tween tween)
    {
        this.tween = tween;
        generation = tween.Generation;
    }

    private bool Owned => tween is not null && tween.Generation == generation && tween.IsActive();

    public void Sleep()
    {
        if (Owned)
        {
            tween!.Sleep();
        }
    }

    public void Wake()
    {
        if (Owned)
        {
            tween!.Wake();
        }
    }

    public void Kill()
    {
        if (Owned)
        {
            tween!.Kill();
        }
    }

    public void KillIfAsleep()
    {
        if (Owned && tween!.IsSleeping)
        {
            tween.Kill();
        }
    }
}

/// <summary>A place in the <see cref="IdleZone"/>, if it has one.</summary>
public struct IdleZoneEntry
{
    private IdleZone? zone;
    private long key;

    /// <summary>Files the collectible in the scene's zone (which may put its animation to sleep at once).</summary>
    public void Join(IIdleAnimated animated, Transform place)
    {
        var found = IdleZone.Instance;
        var filed = found.Add(animated, place);
        if (filed is not null)
        {
            zone = found;
            key = filed.Value;
        }
    }

    /// <summary>Takes the collectible out of the zone again.</summary>
    public void Leave(IIdleAnimated animated)
    {
        zone?.Remove(animated, key);
        zone = null;
    }
}
