using System.Numerics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.UI;

namespace Quarterturn.Engine.Hosting;

/// <summary>
/// Runs the frame loop without a window at a fixed delta time, with scripted input: taps (pointer down in
/// one frame, up in the next), clicks on UI elements, drags and presses of the back key. Scripted frames
/// are played one per step, in the order they were scripted; the pointer stays where it was last.
/// </summary>
public sealed class HeadlessHost
{
    private readonly Queue<InputFrame> script = new();
    private Vector2 pointer;

    /// <summary>
    /// A host that steps frames of <paramref name="deltaTime"/> seconds on a screen of the given size, with no window.
    /// </summary>
    public HeadlessHost(float deltaTime = 1f / 60f, int screenWidth = 540, int screenHeight = 960)
    {
        this.deltaTime = deltaTime;
        Screen.SetSize(screenWidth, screenHeight);
        pointer = new Vector2(screenWidth / 2f, screenHeight / 2f);
    }

    /// <summary>The length of every frame this host steps, in seconds.</summary>
    public float deltaTime { get; }

    /// <summary>Frames stepped by this host.</summary>
    public long Frames { get; private set; }

    /// <summary>Scripted frames not yet played.</summary>
    public int PendingInput => script.Count;

    /// <summary>A tap at a window pixel (default: the centre): down in the next frame, up in the one after.</summary>
    public void Tap(Vector2? screenPoint = null)
    {
        var at = screenPoint ?? new Vector2(Screen.width / 2f, Screen.height / 2f);
        script.Enqueue(new InputFrame { pointerPosition = at, pointerDown = true, pointerHeld = true });
        script.Enqueue(new InputFrame { pointerPosition = at, pointerUp = true });
    }

    /// <summary>Moves the pointer to <paramref name="screenPoint"/> without pressing, as a mouse resting there.</summary>
    public void MovePointer(Vector2 screenPoint) => script.Enqueue(new InputFrame { pointerPosition = screenPoint });

    /// <summary>A tap at the centre of a UI element.</summary>
    public void Click(RectTransform element) => Tap(CentreOf(element));

    /// <summary>
    /// Presses at <paramref name="from"/>, moves evenly to <paramref name="to"/> over <paramref name="moveFrames"/>
    /// held frames and releases there in the frame after.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int moveFrames = 10)
    {
        script.Enqueue(new InputFrame { pointerPosition = from, pointerDown = true, pointerHeld = true });
        for (var i = 1; i <= moveFrames; i++)
        {
            var at = Vector2.Lerp(from, to, i / (float)Math.Max(moveFrames, 1));
            script.Enqueue(new InputFrame { pointerPosition = at, pointerHeld = true });
        }
        script.Enqueue(new InputFrame { pointerPosition = to, pointerUp = true });
    }

    /// <summary>The window pixel at the centre of a UI element.</summary>
    public static Vector2 CentreOf(RectTransform element)
    {
        var r = element.rect;
        var centre = element.TransformPoint(new Vector3(r.x + r.width / 2f, r.y + r.height / 2f, 0f));
        return Canvas.CanvasToScreen(new Vector2(centre.X, centre.Y));
    }

    /// <summary>A submit key (Space, Enter, gamepad A) is pressed <paramref name="presses"/> times in the next frame.</summary>
    public void PressSubmit(int presses = 1) => script.Enqueue(new InputFrame { pointerPosition = pointer, submitPresses = presses });

    /// <summary>A focus movement (arrow, Tab, d-pad) in the next frame.</summary>
    public void Navigate(NavigateDirection direction) => script.Enqueue(new InputFrame { pointerPosition = pointer, navigate = direction });

    /// <summary>The pause key (gamepad Start) is pressed in the next frame.</summary>
    public void PressPause() => script.Enqueue(new InputFrame { pointerPosition = pointer, pauseDown = true });

    /// <summary>The back key goes down in the next frame.</summary>
    public void PressBack() => script.Enqueue(new InputFrame { pointerPosition = pointer, backDown = true });

    /// <summary>Stages a press of the help key (F1) for the next frame.</summary>
    public void PressHelp() => script.Enqueue(new InputFrame { pointerPosition = pointer, helpDown = true });

    /// <summary>Runs <paramref name="frames"/> whole frames with the input staged for the next one.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            StepOnce();
        }
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / deltaTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until <paramref name="condition"/> holds (checked after each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var limit = (long)MathF.Ceiling(maxSeconds / deltaTime);
        for (long i = 0; i < limit; i++)
        {
            if (condition())
            {
                return true;
            }
            StepOnce();
        }
        return condition();
    }

    private void StepOnce()
    {
        var input = script.Count > 0 ? script.Dequeue() : new InputFrame { pointerPosition = pointer };
        pointer = input.pointerPosition;
        EngineLoop.Step(deltaTime, input);
        Frames++;
    }
}
