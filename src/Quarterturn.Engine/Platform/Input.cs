using System.Numerics;
using Quarterturn.Engine.UI;

namespace Quarterturn.Engine.Platform;

/// <summary>Keys the game asks about.</summary>
public enum KeyCode
{
    /// <summary>The back key (Escape or Backspace on the desktop, B on a gamepad).</summary>
    Escape,
}

/// <summary>What the player did in one frame, as the host samples it.</summary>
public struct InputFrame
{
    /// <summary>Pointer position in window pixels, x from the left and y from the bottom.</summary>
    public Vector2 pointerPosition;
    public bool pointerDown;
    public bool pointerHeld;
    public bool pointerUp;
    public bool backDown;
}

/// <summary>The pointer (mouse, touch, tap keys) and the back key, as sampled at the start of the frame.</summary>
public static class Input
{
    private static InputFrame frame;

    /// <summary>The pointer went down in this frame.</summary>
    public static bool pointerDown => frame.pointerDown;

    /// <summary>The pointer is held.</summary>
    public static bool pointerHeld => frame.pointerHeld || frame.pointerDown;

    /// <summary>The pointer came up in this frame.</summary>
    public static bool pointerUp => frame.pointerUp;

    /// <summary>Pointer position in window pixels (x from the left, y from the bottom).</summary>
    public static Vector3 mousePosition => new(frame.pointerPosition, 0f);

    /// <summary>Pointer position in canvas units.</summary>
    public static Vector2 pointerCanvasPosition => Canvas.ScreenToCanvas(frame.pointerPosition);

    /// <summary>Button 0 (the primary button or a touch) went down in this frame.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && frame.pointerDown;

    public static bool GetMouseButtonUp(int button) => button == 0 && frame.pointerUp;

    public static bool GetMouseButton(int button) => button == 0 && pointerHeld;

    public static bool GetKeyDown(KeyCode key) => key == KeyCode.Escape && frame.backDown;

    internal static void SetFrame(in InputFrame next) => frame = next;

    internal static void Reset() => frame = default;
}
