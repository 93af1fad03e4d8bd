using System.Diagnostics.CodeAnalysis;
using Quarterturn.Engine.Platform;

namespace Quarterturn.Engine.Tweening;

/// <summary>Every tween pool, so that an engine reset can empty them all.</summary>
internal abstract class TweenPool
{
    private static readonly List<TweenPool> All = new(16);

    protected TweenPool()
    {
        All.Add(this);
    }

    /// <summary>Empties every pool (the engine is being reset).</summary>
    internal static void ClearAll()
    {
        for (var i = 0; i < All.Count; i++)
        {
            All[i].Clear();
        }
    }

    protected abstract void Clear();
}

/// <summary>
/// The free recyclable tweens of one kind. It holds up to its warm size without allocating; past that it
/// grows, and says so once in the log, since steady play should never need more.
/// </summary>
internal sealed class TweenPool<T> : TweenPool where T : Tween
{
    private readonly Stack<T> free;
    private readonly int warmSize;
    private bool grown;

    internal TweenPool(int warmSize)
    {
        this.warmSize = warmSize;
        free = new Stack<T>(warmSize);
    }

    /// <summary>A free tween for a <paramref name="recyclable"/> request; false for other requests and when none is free.</summary>
    internal bool TryTake(bool recyclable, [NotNullWhen(true)] out T? tween)
    {
        if (recyclable && free.TryPop(out tween))
        {
            return true;
        }
        tween = null;
        return false;
    }

    /// <summary>Takes back a tween whose use is over: it lets go of that use, and handles to it go dead.</summary>
    internal void Give(T tween)
    {
        tween.ForgetLastUse();
        tween.generation++;
        if (free.Count == warmSize && !grown)
        {
            grown = true;
            Log.Write($"Tween pool of {typeof(T).Name} grew past its warm size of {warmSize}");
        }
        free.Push(tween);
    }

    protected override void Clear()
    {
        free.Clear();
        grown = false;
    }
}
