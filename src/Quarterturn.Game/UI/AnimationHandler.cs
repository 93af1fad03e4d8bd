namespace Quarterturn.Game.UI;

/// <summary>Stand-in for the UI animation set: the set-up the game controller calls.</summary>
public static class AnimationHandler
{
    public static void Initialize()
    {
    }
}
