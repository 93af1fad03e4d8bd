using System.Numerics;

namespace Quarterturn.Engine.Platform;

/// <summary>What the player did in one frame, as the host samples it.</summary>
public struct InputFrame
{
    /// <summary>Pointer position in window pixels, x from the left and y from the bottom.</summary>
    public Vector2 pointerPosition;
    /// <summary>The pointer (mouse button 0 or a touch) went down in this frame.</summary>
    public bool pointerDown;
    /// <summary>The pointer is held.</summary>
    public bool pointerHeld;
    /// <summary>The pointer came up in this frame.</summary>
    public bool pointerUp;
    /// <summary>The back key (Escape, Backspace, gamepad B) was pressed in this frame.</summary>
    public bool backDown;
    /// <summary>
    /// Presses of the submit keys (Space, Enter, keypad Enter, gamepad A) since the previous frame, counted from
    /// the host's key queue so that a press and release inside one frame is not lost. The engine turns them into
    /// a press of the front-most screen's focused button, or into a tap when no screen takes them.
    /// </summary>
    public int submitPresses;
    /// <summary>Focus movement asked for in this frame (arrows, Tab, Shift+Tab, d-pad).</summary>
    public NavigateDirection navigate;
    /// <summary>The pause key (gamepad Start) was pressed in this frame.</summary>
    public bool pauseDown;
    /// <summary>The help key (F1) was pressed in this frame.</summary>
    public bool helpDown;
}
