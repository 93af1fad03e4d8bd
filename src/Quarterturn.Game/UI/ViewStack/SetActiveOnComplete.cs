using Quarterturn.Engine.Scenes;

namespace Quarterturn.Game.UI.ViewStack;

/// <summary>The end of an animation that switches its target (and optionally a second object) on or off.</summary>
internal sealed class SetActiveOnComplete
{
    private readonly GameObject target;
    private readonly GameObject? second;
    private readonly bool stateAtEnd;

    public SetActiveOnComplete(GameObject target, bool stateAtEnd, GameObject? second = null)
    {
        this.target = target;
        this.stateAtEnd = stateAtEnd;
        this.second = second;
    }

    public void Run()
    {
        if (target)
        {
            target.SetActive(stateAtEnd);
        }
        if (second)
        {
            second!.SetActive(stateAtEnd);
        }
    }
}
