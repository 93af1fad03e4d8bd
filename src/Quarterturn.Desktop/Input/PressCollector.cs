using Quarterturn.Engine.Platform;
using Raylib_cs;

namespace Quarterturn.Desktop.Input;

/// <summary>
/// Gathers the key and button presses of one frame and hands them to the engine's frame. Every submit press
/// counts; a frame carries one focus step, one back and one pause press, so further ones of the same frame
/// wait for the following frames (a few at most) instead of being dropped. F11 and F12 are noted for the host.
/// </summary>
internal sealed class PressCollector
{
    // More waiting steps than this are a key held down on a stalled game, not presses to replay.
    private const int MaxWaiting = 8;

    private readonly Queue<NavigateDirection> waitingMoves = new(MaxWaiting);
    private int submits;
    private int waitingBacks;
    private int waitingPauses;
    private bool helpWaiting;

    /// <summary>F11 was pressed in the frame just finished.</summary>
    public bool FullscreenToggleRequested { get; private set; }

    /// <summary>F12 was pressed in the frame just finished.</summary>
    public bool ScreenshotRequested { get; private set; }

    /// <summary>What a key press means to the game; Shift turns Tab around.</summary>
    public static KeyMeaning Meaning(KeyboardKey key, bool shift) => key switch
    {
        KeyboardKey.Space or KeyboardKey.Enter or KeyboardKey.KpEnter => new(KeyAction.Submit),
        KeyboardKey.Escape or KeyboardKey.Backspace => new(KeyAction.Back),
        KeyboardKey.Up => new(KeyAction.Move, NavigateDirection.Up),
        KeyboardKey.Down => new(KeyAction.Move, NavigateDirection.Down),
        KeyboardKey.Left => new(KeyAction.Move, NavigateDirection.Left),
        KeyboardKey.Right => new(KeyAction.Move, NavigateDirection.Right),
        KeyboardKey.Tab => new(KeyAction.Move, shift ? NavigateDirection.Previous : NavigateDirection.Next),
        KeyboardKey.F1 => new(KeyAction.Help),
        KeyboardKey.F11 => new(KeyAction.Fullscreen),
        KeyboardKey.F12 => new(KeyAction.Screenshot),
        _ => new(KeyAction.None),
    };

    /// <summary>What a gamepad button press means to the game (A submits, B is back, Start pauses, the d-pad moves).</summary>
    public static KeyMeaning Meaning(GamepadButton button) => button switch
    {
        GamepadButton.RightFaceDown => new(KeyAction.Submit),
        GamepadButton.RightFaceRight => new(KeyAction.Back),
        GamepadButton.MiddleRight => new(KeyAction.Pause),
        GamepadButton.LeftFaceUp => new(KeyAction.Move, NavigateDirection.Up),
        GamepadButton.LeftFaceDown => new(KeyAction.Move, NavigateDirection.Down),
        GamepadButton.LeftFaceLeft => new(KeyAction.Move, NavigateDirection.Left),
        GamepadButton.LeftFaceRight => new(KeyAction.Move, NavigateDirection.Right),
        _ => new(KeyAction.None),
    };

    /// <summary>Adds one press.</summary>
    public void Add(KeyMeaning press)
    {
        switch (press.Action)
        {
            case KeyAction.Submit:
                submits++;
                break;
            case KeyAction.Back:
                waitingBacks = Math.Min(waitingBacks + 1, MaxWaiting);
                break;
            case KeyAction.Pause:
                waitingPauses = Math.Min(waitingPauses + 1, MaxWaiting);
                break;
            case KeyAction.Move when press.Direction != NavigateDirection.None:
                if (waitingMoves.Count < MaxWaiting)
                {
                    waitingMoves.Enqueue(press.Direction);
                }
                break;
            case KeyAction.Help:
                helpWaiting = true;
                break;
            case KeyAction.Fullscreen:
                FullscreenToggleRequested = true;
                break;
            case KeyAction.Screenshot:
                ScreenshotRequested = true;
                break;
        }
    }

    /// <summary>Puts the presses gathered since the last call into <paramref name="frame"/> and starts the next frame.</summary>
    public void Finish(ref InputFrame frame)
    {
        frame.submitPresses += submits;
        submits = 0;
        if (frame.navigate == NavigateDirection.None && waitingMoves.Count > 0)
        {
            frame.navigate = waitingMoves.Dequeue();
        }
        if (waitingBacks > 0)
        {
            frame.backDown = true;
            waitingBacks--;
        }
        if (waitingPauses > 0)
        {
            frame.pauseDown = true;
            waitingPauses--;
        }
        frame.helpDown |= helpWaiting;
        helpWaiting = false;
    }

    /// <summary>Forgets the F11 and F12 notes of the frame before; called before the presses of a new frame are added.</summary>
    public void BeginFrame()
    {
        FullscreenToggleRequested = false;
        ScreenshotRequested = false;
    }
}

/// <summary>The kinds of press the game tells apart.</summary>
internal enum KeyAction
{
    None,
    Submit,
    Back,
    Pause,
    Help,
    Move,
    Fullscreen,
    Screenshot,
}

/// <summary>A press and, for a focus step, its direction.</summary>
internal readonly record struct KeyMeaning(KeyAction Action, NavigateDirection Direction = NavigateDirection.None);
