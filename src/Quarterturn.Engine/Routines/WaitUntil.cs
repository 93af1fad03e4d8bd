namespace Quarterturn.Engine.Routines;

/// <summary>Yielded from a frame routine: resume on the first frame at which the condition holds.</summary>
public sealed class WaitUntil
{
    /// <summary>A wait that ends in the first frame <paramref name="condition"/> returns true.</summary>
    public WaitUntil(Func<bool> condition)
    {
        this.condition = condition;
    }

    /// <summary>Asked once a frame; the wait ends when it returns true.</summary>
    public Func<bool> condition { get; }
}
