/*
 * Feeds key and button presses to the collector and checks the frames that come out, with no
 * window or device involved. Meaning turns a key or button into an action and a direction, Add
 * gathers these, and Finish writes what is due into an input frame. BeginFrame opens each frame
 * and must not drop presses still waiting for a later one. The held-direction tests drive
 * HeldRepeat separately, with made-up frame times and stick positions.
 */
using Quarterturn.Desktop.Input;
using Quarterturn.Engine.Platform;
using Raylib_cs;

namespace Quarterturn.Desktop.Tests.Input;

/// <summary>How key and button presses become the engine's frames: what each means, and that none is lost.</summary>
public sealed class PressCollectorTests
{
    /// <summary>
    /// Shift changes the meaning of Tab alone among these rows: Next becomes Previous, while Down
    /// with Shift is still Down. Keys without a use must give None, not fall through to some
    /// action.
    /// </summary>
    public static TheoryData<KeyboardKey, bool, string, NavigateDirection> Keys => new()
    {
        { KeyboardKey.Space, false, "Submit", NavigateDirection.None },
        { KeyboardKey.Enter, false, "Submit", NavigateDirection.None },
        { KeyboardKey.KpEnter, false, "Submit", NavigateDirection.None },
        { KeyboardKey.Escape, false, "Back", NavigateDirection.None },
        { KeyboardKey.Backspace, false, "Back", NavigateDirection.None },
        { KeyboardKey.Up, false, "Move", NavigateDirection.Up },
        { KeyboardKey.Down, true, "Move", NavigateDirection.Down },
        { KeyboardKey.Left, false, "Move", NavigateDirection.Left },
        { KeyboardKey.Right, false, "Move", NavigateDirection.Right },
        { KeyboardKey.Tab, false, "Move", NavigateDirection.Next },
        { KeyboardKey.Tab, true, "Move", NavigateDirection.Previous },
        { KeyboardKey.F1, false, "Help", NavigateDirection.None },
        { KeyboardKey.F11, false, "Fullscreen", NavigateDirection.None },
        { KeyboardKey.F12, false, "Screenshot", NavigateDirection.None },
        { KeyboardKey.A, false, "None", NavigateDirection.None },
        { KeyboardKey.LeftShift, true, "None", NavigateDirection.None },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_key_means_one_thing(KeyboardKey key, bool shift, string action, NavigateDirection direction)
    {
        var meaning = PressCollector.Meaning(key, shift);
        Assert.Equal((action, direction), (meaning.Action.ToString(), meaning.Direction));
    }

    /// <summary>
    /// Pause has its own action here, apart from Back, and a button without a use gives None.
    /// </summary>
    [Theory]
    [InlineData(GamepadButton.RightFaceDown, "Submit", NavigateDirection.None)]
    [InlineData(GamepadButton.RightFaceRight, "Back", NavigateDirection.None)]
    [InlineData(GamepadButton.MiddleRight, "Pause", NavigateDirection.None)]
    [InlineData(GamepadButton.LeftFaceUp, "Move", NavigateDirection.Up)]
    [InlineData(GamepadButton.LeftFaceRight, "Move", NavigateDirection.Right)]
    [InlineData(GamepadButton.RightFaceUp, "None", NavigateDirection.None)]
    public void Each_gamepad_button_means_one_thing(GamepadButton button, string action, NavigateDirection direction)
    {
        var meaning = PressCollector.Meaning(button);
        Assert.Equal((action, direction), (meaning.Action.ToString(), meaning.Direction));
    }

    /// <summary>
    /// Seven keys and one gamepad button arrive in a single frame. The three submits add up to 3 at
    /// once; Down goes out first and Tab's Next one frame later; the two Escapes give Back in
    /// frames one and two; the single pause fills only the first.
    /// </summary>
    [Fact]
    public void Every_submit_of_a_frame_counts_and_further_steps_backs_and_pauses_of_one_frame_come_in_the_frames_after()
    {
        var presses = new PressCollector();
        presses.BeginFrame();
        foreach (var key in new[] { KeyboardKey.Space, KeyboardKey.Enter, KeyboardKey.Space, KeyboardKey.Down, KeyboardKey.Tab, KeyboardKey.Escape, KeyboardKey.Escape })
        {
            presses.Add(PressCollector.Meaning(key, shift: false));
        }
        presses.Add(PressCollector.Meaning(GamepadButton.MiddleRight));

        var frames = new InputFrame[3];
        for (var i = 0; i < frames.Length; i++)
        {
            // Finish comes before the next BeginFrame, as in a running loop. Nothing is added
            // after the first round, so whatever frames two and three hold was carried over.
            presses.Finish(ref frames[i]);
            presses.BeginFrame();
        }

        Assert.Equal([3, 0, 0], Array.ConvertAll(frames, f => f.submitPresses));
        Assert.Equal([NavigateDirection.Down, NavigateDirection.Next, NavigateDirection.None], Array.ConvertAll(frames, f => f.navigate));
        Assert.Equal([true, true, false], Array.ConvertAll(frames, f => f.backDown));
        Assert.Equal([true, false, false], Array.ConvertAll(frames, f => f.pauseDown));
    }

    [Fact]
    public void F11_and_F12_are_noted_for_their_frame_only()
    {
        var presses = new PressCollector();
        presses.BeginFrame();
        presses.Add(PressCollector.Meaning(KeyboardKey.F12, shift: false));
        Assert.True(presses.ScreenshotRequested);
        Assert.False(presses.FullscreenToggleRequested);
        // Unlike waiting steps and backs, the screenshot request is cleared here, so a caller has
        // to look at it before beginning the next frame.
        presses.BeginFrame();
        Assert.False(presses.ScreenshotRequested);
    }

    [Fact]
    public void A_direction_held_on_the_gamepad_steps_once_then_repeats_after_a_pause()
    {
        // The object remembers the held direction and the time between calls, so one instance must
        // see every frame in order.
        var repeat = new HeldRepeat();
        var steps = new List<int>();
        // 1.2 s held at 100 frames a second, then let go and pushed again.
        for (var frame = 0; frame < 120; frame++)
        {
            if (repeat.Update(NavigateDirection.Down, 0.01f) == NavigateDirection.Down)
            {
                steps.Add(frame);
            }
        }
        // Letting go for one frame ends the hold, so the next push steps at once and does not wait
        // out the repeat delay.
        Assert.Equal(NavigateDirection.None, repeat.Update(NavigateDirection.None, 0.01f));
        Assert.Equal(NavigateDirection.Down, repeat.Update(NavigateDirection.Down, 0.01f));

        // The first step at once, the first repeat after the delay (give or take a frame of rounding), then one
        // each interval: never a burst.
        Assert.Equal(0, steps[0]);
        // At 0.01 s a frame, 40 frames are a delay of about 0.4 s.
        Assert.InRange(steps[1], 40, 41);
        for (var i = 2; i < steps.Count; i++)
        {
            Assert.InRange(steps[i] - steps[i - 1], 11, 13);
        }
        // With steps at 0 and 40 and then every 12 frames, the last within 120 frames falls at
        // 112, which makes 8. The shortest allowed gap, 11, would fit a ninth.
        Assert.InRange(steps.Count, 8, 9);
    }

    /// <summary>
    /// The axis with the larger absolute value decides, and positive y is down: 0.3, 0.7 gives
    /// Down. Starting takes more than releasing: 0.45 from rest is not yet a push, while 0.4 still
    /// holds Right once it is pushed and 0.25 lets it go. The gap keeps a stick resting near one
    /// limit from flickering between pushed and released.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, NavigateDirection.None, NavigateDirection.None)]
    [InlineData(0.45f, 0f, NavigateDirection.None, NavigateDirection.None)]
    [InlineData(0.6f, 0.2f, NavigateDirection.None, NavigateDirection.Right)]
    [InlineData(-0.2f, -0.9f, NavigateDirection.None, NavigateDirection.Up)]
    [InlineData(0.3f, 0.7f, NavigateDirection.None, NavigateDirection.Down)]
    [InlineData(-0.8f, 0.1f, NavigateDirection.None, NavigateDirection.Left)]
    // Once pushed, the stick counts until it is well back towards the centre.
    [InlineData(0.4f, 0f, NavigateDirection.Right, NavigateDirection.Right)]
    [InlineData(0.25f, 0f, NavigateDirection.Right, NavigateDirection.None)]
    public void The_left_stick_points_where_it_is_pushed_furthest(float x, float y, NavigateDirection before, NavigateDirection expected) =>
        Assert.Equal(expected, HeldRepeat.StickDirection(x, y, before));
}
