namespace Quarterturn.Engine.Tweening;

/// <summary>Placeholder until the tween library lands.</summary>
public static partial class Tweens
{
    internal static void Update(float deltaTime)
    {
    }

    internal static void Reset()
    {
    }
}
