using System.Numerics;
using Quarterturn.Engine.Platform;
using Raylib_cs;

namespace Quarterturn.Desktop.Input;

/// <summary>
/// Turns raylib's devices into the engine's input of one frame. The left mouse button and touch are the
/// pointer. Keys are read from raylib's queue of presses, so a key pressed and released between two frames
/// still counts: Space, Enter and a gamepad's A are submit presses; arrows, Tab, Shift+Tab, the d-pad and
/// the left stick move the focus (held, they repeat); Escape, Backspace and a gamepad's B are back; the
/// gamepad's Start pauses; F1 shows the controls. F11 and F12 are noted for the host. Mouse clicks come from the X server's raw
/// button events where they can be had, so a click shorter than a frame still counts (see
/// <see cref="RawButtonEvents"/>); touch and other desktops use the window library's button state.
/// </summary>
internal sealed class InputMapper : IDisposable
{
    private const int Gamepad = 0;
    private static readonly GamepadButton[] PressButtons = [GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.MiddleRight];
    // Held down, these give the desktop's own key repeat; repeats are not in the queue of presses.
    private static readonly KeyboardKey[] RepeatingKeys = [KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Tab];

    private readonly PressCollector presses = new();
    private readonly HeldRepeat gamepadRepeat = new();
    private readonly RawButtonEvents? rawButtons = RawButtonEvents.TryOpen();
    private readonly PointerPresses mousePresses = new();
    private NavigateDirection stick;
    private bool touchWasDown;

    /// <summary>F11 was pressed in the frame just sampled.</summary>
    public bool FullscreenToggleRequested => presses.FullscreenToggleRequested;

    /// <summary>F12 was pressed in the frame just sampled.</summary>
    public bool ScreenshotRequested => presses.ScreenshotRequested;

    public InputFrame Sample(float deltaTime)
    {
        var height = Raylib.GetScreenHeight();
        var frame = new InputFrame();
        var touches = Raylib.GetTouchPointCount();
        var touchDown = touches > 0;
        var pointer = touchDown ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        // The engine counts y from the bottom of the window.
        frame.pointerPosition = new Vector2(pointer.X, height - pointer.Y);
        var (mouseDown, mouseUp, mouseHeld) = SampleMouse();
        frame.pointerDown = mouseDown || (touchDown && !touchWasDown);
        frame.pointerUp = mouseUp || (!touchDown && touchWasDown);
        frame.pointerHeld = mouseHeld || touchDown;
        touchWasDown = touchDown;

        presses.BeginFrame();
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            presses.Add(PressCollector.Meaning((KeyboardKey)key, shift));
        }
        foreach (var key in RepeatingKeys)
        {
            if (Raylib.IsKeyPressedRepeat(key))
            {
                presses.Add(PressCollector.Meaning(key, shift));
            }
        }
        SampleGamepad(deltaTime);
        presses.Finish(ref frame);
        return frame;
    }

    /// <summary>Whether raylib's button state or the X server's raw events give the mouse's clicks.</summary>
    public bool ClicksFromRawEvents => rawButtons is not null;

    public void Dispose() => rawButtons?.Dispose();

    private (bool Down, bool Up, bool Held) SampleMouse()
    {
        if (rawButtons is null)
        {
            return (Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Left));
        }
        rawButtons.Drain(mousePresses);
        return mousePresses.NextFrame();
    }

    // The gamepad is polled once a frame (the driver keeps no queue of its presses).
    private void SampleGamepad(float deltaTime)
    {
        if (!Raylib.IsGamepadAvailable(Gamepad))
        {
            stick = NavigateDirection.None;
            gamepadRepeat.Update(NavigateDirection.None, deltaTime);
            return;
        }
        foreach (var button in PressButtons)
        {
            if (Raylib.IsGamepadButtonPressed(Gamepad, button))
            {
                presses.Add(PressCollector.Meaning(button));
            }
        }
        var pad = Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceUp) ? NavigateDirection.Up
            : Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceDown) ? NavigateDirection.Down
            : Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceLeft) ? NavigateDirection.Left
            : Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceRight) ? NavigateDirection.Right
            : NavigateDirection.None;
        stick = HeldRepeat.StickDirection(
            Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY), stick);
        var step = gamepadRepeat.Update(pad != NavigateDirection.None ? pad : stick, deltaTime);
        if (step != NavigateDirection.None)
        {
            presses.Add(new KeyMeaning(KeyAction.Move, step));
        }
    }
}
