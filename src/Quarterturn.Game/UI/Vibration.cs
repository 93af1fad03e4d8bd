namespace Quarterturn.Game.UI;

/// <summary>Stand-in for the vibrator access.</summary>
public static class Vibration
{
    public static void Vibrate(long milliseconds)
    {
    }
}
