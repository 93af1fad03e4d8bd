using Quarterturn.Engine.Platform;
using Raylib_cs;

namespace Quarterturn.Desktop.Platform;

/// <summary>Vibration as the rumble of the first gamepad; with no gamepad connected it does nothing.</summary>
internal sealed class GamepadVibrator : IVibrator
{
    private const int Gamepad = 0;

    public bool HasVibrator => Raylib.IsGamepadAvailable(Gamepad);

    public void Vibrate(long milliseconds)
    {
        if (milliseconds > 0 && Raylib.IsGamepadAvailable(Gamepad))
        {
            Raylib.SetGamepadVibration(Gamepad, 0.6f, 0.6f, Math.Min(milliseconds, 5000) / 1000f);
        }
    }
}
