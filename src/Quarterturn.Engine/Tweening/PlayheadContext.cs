namespace Quarterturn.Engine.Tweening;

/// <summary>
/// Carried through one move of a top-level tween and everything nested in it. A user callback that kills,
/// completes or restarts that tween bumps its version, and the move that was under way stops at once.
/// </summary>
internal readonly struct PlayheadContext
{
    private readonly Tween root;
    private readonly int version;

    public PlayheadContext(Tween root)
    {
        this.root = root;
        version = ++root.version;
    }

    public bool Interrupted => !root.isActive || root.version != version;
}
