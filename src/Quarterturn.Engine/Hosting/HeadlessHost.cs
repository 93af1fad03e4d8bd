using System.Numerics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.UI;

namespace Quarterturn.Engine.Hosting;

/// <summary>
/// Runs the frame loop without a window at a fixed delta time, with scripted input: taps (pointer down in
/// one frame, up in the next), clicks on UI elements and presses of the back key.
/// </summary>
public sealed class HeadlessHost
{
    private readonly Queue<ScriptedInput> script = new();
    private bool releasePending;
    private Vector2 releaseAt;

    public HeadlessHost(float deltaTime = 1f / 60f, int screenWidth = 540, int screenHeight = 960)
    {
        this.deltaTime = deltaTime;
        Screen.SetSize(screenWidth, screenHeight);
    }

    public float deltaTime { get; }

    /// <summary>Frames stepped by this host.</summary>
    public long Frames { get; private set; }

    /// <summary>A tap at a window pixel (default: the centre): down in the next frame, up in the one after.</summary>
    public void Tap(Vector2? screenPoint = null) =>
        script.Enqueue(new ScriptedInput(screenPoint ?? new Vector2(Screen.width / 2f, Screen.height / 2f), false));

    /// <summary>A tap at the centre of a UI element.</summary>
    public void Click(RectTransform element)
    {
        var r = element.rect;
        var centre = element.TransformPoint(new Vector3(r.x + r.width / 2f, r.y + r.height / 2f, 0f));
        Tap(Canvas.CanvasToScreen(new Vector2(centre.X, centre.Y)));
    }

    /// <summary>The back key goes down in the next frame.</summary>
    public void PressBack() => script.Enqueue(new ScriptedInput(default, true));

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
        var input = new InputFrame();
        if (releasePending)
        {
            input.pointerUp = true;
            input.pointerPosition = releaseAt;
            releasePending = false;
        }
        else if (script.Count > 0)
        {
            var next = script.Dequeue();
            if (next.Back)
            {
                input.backDown = true;
            }
            else
            {
                input.pointerDown = true;
                input.pointerHeld = true;
                input.pointerPosition = next.Position;
                releasePending = true;
                releaseAt = next.Position;
            }
        }
        EngineLoop.Step(deltaTime, input);
        Frames++;
    }

    private readonly record struct ScriptedInput(Vector2 Position, bool Back);
}
