using System.Numerics;
using Quarterturn.Engine.Platform;
using Raylib_cs;

namespace Quarterturn.Desktop.Input;

/// <summary>
/// Turns raylib's devices into the engine's input of one frame. The left mouse button and touch are the
/// pointer; Space, Enter and a gamepad's A tap the centre of the window (down in one frame, up in the
/// next); Escape, Backspace and a gamepad's B are the back key. F11 and F12 are noted for the host.
/// </summary>
internal sealed class InputMapper
{
    private const int Gamepad = 0;
    private bool keyTapHeld;
    private bool touchWasDown;

    /// <summary>F11 was pressed in the frame just sampled.</summary>
    public bool FullscreenToggleRequested { get; private set; }

    /// <summary>F12 was pressed in the frame just sampled.</summary>
    public bool ScreenshotRequested { get; private set; }

    public InputFrame Sample()
    {
        var height = Raylib.GetScreenHeight();
        var frame = new InputFrame();
        var touches = Raylib.GetTouchPointCount();
        var touchDown = touches > 0;
        var pointer = touchDown ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        // The engine counts y from the bottom of the window.
        frame.pointerPosition = new Vector2(pointer.X, height - pointer.Y);
        frame.pointerDown = Raylib.IsMouseButtonPressed(MouseButton.Left) || (touchDown && !touchWasDown);
        frame.pointerUp = Raylib.IsMouseButtonReleased(MouseButton.Left) || (!touchDown && touchWasDown);
        frame.pointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left) || touchDown;
        touchWasDown = touchDown;

        var gamepad = Raylib.IsGamepadAvailable(Gamepad);
        var centre = new Vector2(Raylib.GetScreenWidth() / 2f, height / 2f);
        if (keyTapHeld)
        {
            keyTapHeld = false;
            frame.pointerUp = true;
            frame.pointerHeld = false;
            frame.pointerPosition = centre;
        }
        else if (!frame.pointerHeld && !frame.pointerUp
            && (Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)
                || (gamepad && Raylib.IsGamepadButtonPressed(Gamepad, GamepadButton.RightFaceDown))))
        {
            keyTapHeld = true;
            frame.pointerDown = true;
            frame.pointerHeld = true;
            frame.pointerPosition = centre;
        }
        frame.backDown = Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Backspace)
            || (gamepad && Raylib.IsGamepadButtonPressed(Gamepad, GamepadButton.RightFaceRight));
        FullscreenToggleRequested = Raylib.IsKeyPressed(KeyboardKey.F11);
        ScreenshotRequested = Raylib.IsKeyPressed(KeyboardKey.F12);
        return frame;
    }
}
