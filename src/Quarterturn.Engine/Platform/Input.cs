using System.Numerics;
using Quarterturn.Engine.UI;

namespace Quarterturn.Engine.Platform;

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

    /// <summary>
    /// The pointer moved since the frame before (a mouse, not a submit key's centre tap): hover and focus follow
    /// it only then, so a resting mouse never takes the focus from the keys.
    /// </summary>
    public static bool pointerMoved { get; private set; }

    /// <summary>Pointer position in window pixels (x from the left, y from the bottom).</summary>
    public static Vector3 mousePosition => new(frame.pointerPosition, 0f);

    /// <summary>Pointer position in canvas units.</summary>
    public static Vector2 pointerCanvasPosition => Canvas.ScreenToCanvas(frame.pointerPosition);

    /// <summary>Button 0 (the primary button or a touch) went down in this frame.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && frame.pointerDown;

    /// <summary>True in the frame the pointer was released; only button 0 (the pointer) exists.</summary>
    public static bool GetMouseButtonUp(int button) => button == 0 && frame.pointerUp;

    /// <summary>True while the pointer is held down; only button 0 (the pointer) exists.</summary>
    public static bool GetMouseButton(int button) => button == 0 && pointerHeld;

    /// <summary>
    /// True in the frame the back key went down; only <see cref="KeyCode.Escape"/> (the back key) is known.
    /// </summary>
    public static bool GetKeyDown(KeyCode key) => key == KeyCode.Escape && frame.backDown;

    /// <summary>Focus movement asked for in this frame.</summary>
    public static NavigateDirection navigate => frame.navigate;

    /// <summary>The pause key (gamepad Start) was pressed in this frame.</summary>
    public static bool pauseDown => frame.pauseDown;

    /// <summary>The help key (F1) was pressed in this frame.</summary>
    public static bool helpDown => frame.helpDown;

    /// <summary>Submit presses of this frame that no screen has taken yet.</summary>
    public static int submitPresses => frame.submitPresses;

    // Submit presses that nothing took become taps at the centre of the window: down in one frame and up in
    // the next, one press after the other, so that several presses in one frame are all played.
    private static int pendingKeyTaps;
    private static bool keyTapHeld;
    private static bool keyTapReleasedThisFrame;

    /// <summary>
    /// Takes one of this frame's submit presses (a screen pressed its focused button with it), so that it does
    /// not also become a tap. Returns false when there is none left.
    /// </summary>
    public static bool TakeSubmitPress()
    {
        if (frame.submitPresses <= 0)
        {
            return false;
        }
        frame.submitPresses--;
        return true;
    }

    private static Vector2 lastPointer;
    private static bool hasLastPointer;

    internal static void SetFrame(in InputFrame next)
    {
        pointerMoved = hasLastPointer && next.pointerPosition != lastPointer;
        lastPointer = next.pointerPosition;
        hasLastPointer = true;
        frame = next;
        keyTapReleasedThisFrame = false;
        if (keyTapHeld)
        {
            keyTapHeld = false;
            keyTapReleasedThisFrame = true;
            if (!frame.pointerDown && !frame.pointerHeld)
            {
                frame.pointerUp = true;
                frame.pointerPosition = CentreOfScreen();
            }
        }
    }

    /// <summary>
    /// Turns the submit presses that no screen took into centre taps. The loop calls it once a frame, after the
    /// screens had their chance at the presses and before the pointer reaches the UI; while the real pointer is
    /// busy the taps wait.
    /// </summary>
    internal static void FinishSubmit()
    {
        pendingKeyTaps += frame.submitPresses;
        frame.submitPresses = 0;
        if (pendingKeyTaps > 0 && !keyTapReleasedThisFrame && !frame.pointerDown && !frame.pointerHeld && !frame.pointerUp)
        {
            pendingKeyTaps--;
            keyTapHeld = true;
            frame.pointerDown = true;
            frame.pointerHeld = true;
            frame.pointerPosition = CentreOfScreen();
        }
    }

    private static Vector2 CentreOfScreen() => new(Screen.width / 2f, Screen.height / 2f);

    internal static void Reset()
    {
        frame = default;
        pointerMoved = false;
        hasLastPointer = false;
        lastPointer = default;
        pendingKeyTaps = 0;
        keyTapHeld = false;
        keyTapReleasedThisFrame = false;
    }
}
