/*
 * Feeds a StepInputQueue with the input of display frames and checks what the game steps take out.
 * Add is called once a frame and Take once a step, and the two need not alternate: frames without
 * a step are merged, and steps without a new frame repeat the pointer's state. Presses must come
 * through the merging, while a press and its release must stay in separate steps.
 */
using System.Numerics;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Platform;

namespace Quarterturn.Engine.Tests.Hosting;

public sealed class StepInputQueueTests
{
    /// <summary>
    /// The pointer frames have positions of their own, so a test can tell which frame a step's
    /// position came from.
    /// </summary>
    private static readonly InputFrame Nothing = new() { pointerPosition = new Vector2(1, 2) };
    private static readonly InputFrame Down = new() { pointerPosition = new Vector2(3, 4), pointerDown = true, pointerHeld = true };
    private static readonly InputFrame Held = new() { pointerPosition = new Vector2(5, 6), pointerHeld = true };
    private static readonly InputFrame Up = new() { pointerPosition = new Vector2(7, 8), pointerUp = true };
    private static readonly InputFrame Back = new() { backDown = true };
    private static readonly InputFrame Submit = new() { submitPresses = 1 };

    [Fact]
    public void Frames_that_run_no_step_keep_their_presses_for_the_next_one()
    {
        var queue = new StepInputQueue();
        queue.Add(Submit);
        queue.Add(Submit);
        queue.Add(Back);
        queue.Add(Down);
        var step = queue.Take();
        Assert.Equal(2, step.submitPresses);
        Assert.True(step.backDown);
        Assert.True(step.pointerDown);
        // The merged step takes the position of the newest frame, while the presses of the earlier
        // ones add up.
        Assert.Equal(Down.pointerPosition, step.pointerPosition);
        Assert.Equal(0, queue.Waiting);
    }

    [Fact]
    public void A_press_and_its_release_in_frames_without_a_step_between_get_a_step_each()
    {
        var queue = new StepInputQueue();
        queue.Add(Down);
        queue.Add(Held);
        queue.Add(Up);
        var first = queue.Take();
        Assert.True(first.pointerDown && !first.pointerUp);
        // Held merges into the step of the press and moves its position on; Up cannot join it, or
        // the step would carry press and release at once.
        Assert.Equal(Held.pointerPosition, first.pointerPosition);
        var second = queue.Take();
        Assert.True(second.pointerUp && !second.pointerDown);
        // Then the pointer as it stands: released, nothing pressed.
        var third = queue.Take();
        Assert.False(third.pointerDown || third.pointerUp || third.pointerHeld);
        Assert.Equal(Up.pointerPosition, third.pointerPosition);
    }

    [Fact]
    public void Steps_after_the_first_of_a_frame_see_the_pointer_held_without_a_new_press()
    {
        var queue = new StepInputQueue();
        queue.Add(Down);
        Assert.True(queue.Take().pointerDown);
        for (var i = 0; i < 3; i++)
        {
            // The queue is empty by now; Take then answers with the last pointer state, stripped
            // of its press.
            var more = queue.Take();
            Assert.True(more.pointerHeld);
            Assert.False(more.pointerDown);
            Assert.Equal(Down.pointerPosition, more.pointerPosition);
        }
    }

    [Fact]
    public void Two_back_presses_are_two_steps_and_a_stalled_game_folds_the_rest()
    {
        var queue = new StepInputQueue();
        for (var i = 0; i < 20; i++)
        {
            queue.Add(Back);
            queue.Add(Submit);
        }
        // 20 back presses would need 20 steps, but the queue stops at 8 waiting: the back presses
        // beyond that are folded away, while submit presses are added up in the steps that remain.
        Assert.Equal(8, queue.Waiting);
        var submits = 0;
        while (queue.Waiting > 0)
        {
            var step = queue.Take();
            Assert.True(step.backDown);
            submits += step.submitPresses;
        }
        // Every submit press survives the folding: each one is a tap or a button.
        Assert.Equal(20, submits);
        Assert.False(queue.Take().backDown);
        queue.Add(Nothing);
        Assert.Equal(Nothing.pointerPosition, queue.Take().pointerPosition);
    }
}
