namespace Quarterturn.Engine.Platform;

/// <summary>Keys the game asks about.</summary>
public enum KeyCode
{
    /// <summary>The back key (Escape or Backspace on the desktop, B on a gamepad).</summary>
    Escape,
}
