namespace Quarterturn.Engine.Routines;

/// <summary>Yielded from a frame routine: resume on the first frame at which the condition holds.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition)
    {
        this.condition = condition;
    }

    public Func<bool> condition { get; }
}
