namespace Quarterturn.Engine.Platform;

/// <summary>A step of keyboard or gamepad focus movement between a screen's buttons.</summary>
public enum NavigateDirection
{
    /// <summary>No focus movement in this frame.</summary>
    None,
    /// <summary>Up arrow, d-pad up, left stick up.</summary>
    Up,
    /// <summary>Down arrow, d-pad down, left stick down.</summary>
    Down,
    /// <summary>Left arrow, d-pad left, left stick left.</summary>
    Left,
    /// <summary>Right arrow, d-pad right, left stick right.</summary>
    Right,
    /// <summary>Tab.</summary>
    Next,
    /// <summary>Shift+Tab.</summary>
    Previous,
}
