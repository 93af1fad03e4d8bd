using System.Numerics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Tweening;

namespace Quarterturn.Desktop.Hosting;

/// <summary>
/// What a quiet window asks before it draws: did the player touch it, and did anything it shows change since
/// the frame before (a tween moving or just ended, a mesh moved, come or gone, the camera moved, the window
/// resized, the screenshot sign up).
/// </summary>
internal sealed class QuietWatch
{
    private Vector2 pointer = new(float.NaN);
    private bool tweening;
    private (int Width, int Height) size;
    private (Vector3 Position, Quaternion Rotation) camera;

    /// <summary>True when the frame holds a press, a release, a held button, a key the game knows or a pointer that moved.</summary>
    public bool Touched(in InputFrame frame)
    {
        var moved = frame.pointerPosition != pointer;
        pointer = frame.pointerPosition;
        return moved || frame.pointerDown || frame.pointerHeld || frame.pointerUp || frame.backDown || frame.submitPresses > 0
            || frame.navigate != NavigateDirection.None || frame.pauseDown || frame.helpDown;
    }

    /// <summary>True when what the window shows may differ from the frame before (asked once a frame, after the steps).</summary>
    public bool Changed(bool screenshotSignShowing)
    {
        var playing = Tweens.AnyMoving(Time.timeScale > 0f);
        // The frame a tween ends on shows its last value: it counts as a change too.
        var changed = playing || tweening || RenderSet.HasChanges || screenshotSignShowing;
        tweening = playing;
        if ((Screen.width, Screen.height) != size)
        {
            size = (Screen.width, Screen.height);
            changed = true;
        }
        if (GameBridge.MovingParts().Camera is { } view && (view.position, view.rotation) != camera)
        {
            camera = (view.position, view.rotation);
            changed = true;
        }
        return changed;
    }
}
