using Quarterturn.Engine.Platform;

namespace Quarterturn.Game.UI.Sound;

/// <summary>
/// The device's vibrator. On the desktop it is the platform's rumble (a connected gamepad), or nothing.
/// </summary>
public static class Vibration
{
    /// <summary>
    /// The platform vibrator. It is looked up on every use rather than once, because the desktop host
    /// swaps it when a gamepad comes or goes.
    /// </summary>
    public static IVibrator vibrationObj => GetVibrator();

    public static IVibrator GetVibrator() => PlatformServices.Vibrator;

    /// <summary>Vibrates for <paramref name="milliseconds"/>.</summary>
    public static void Vibrate(long milliseconds)
    {
        if (milliseconds > 0)
        {
            vibrationObj.Vibrate(milliseconds);
        }
    }

    /// <summary>A plain vibration with no length: the platform has none, so nothing happens.</summary>
    public static void Vibrate()
    {
    }

    /// <summary>A vibration pattern: the rumble has no patterns, so nothing happens.</summary>
    public static void Vibrate(long[] pattern, int repeat)
    {
    }

    public static bool HasVibrator() => vibrationObj.HasVibrator;

    /// <summary>Stopping a vibration: a rumble ends by itself, so nothing happens.</summary>
    public static void Cancel()
    {
    }
}
