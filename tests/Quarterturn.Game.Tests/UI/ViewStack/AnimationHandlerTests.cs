/*
 * Tests AnimationHandler by itself on two bare UI elements, without the game scene. The
 * constructor resets the engine, creates a host, initializes the handler and builds the elements,
 * and Dispose resets the engine again because its state is shared between tests. Most tests start
 * a second animation while the first is running, then check at once what became of the first and,
 * after more host time, where the second ends. Callbacks are counted so that a missing or repeated
 * call shows.
 */
using System.Numerics;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.UI;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.Tests.UI.ViewStack;

public sealed class AnimationHandlerTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly Transform box;
    private readonly Transform other;

    public AnimationHandlerTests()
    {
        // The order matters: the reset clears what an earlier test left, and the handler is
        // initialized only after that, so its setup is not wiped.
        EngineLoop.Reset();
        host = new HeadlessHost();
        AnimationHandler.Initialize();
        var canvas = Canvas.Create("Canvas");
        box = UIElement.Create("Box", canvas.transform).transform;
        other = UIElement.Create("Other", canvas.transform).transform;
    }

    public void Dispose() => EngineLoop.Reset();

    [Fact]
    public void A_close_during_the_pop_in_finishes_it_then_pops_out_and_calls_back()
    {
        var closed = 0;
        AnimationHandler.PopIn(box, 0.5f);
        host.RunSeconds(0.1f);
        Assert.InRange(box.localScale.X, 0.01f, 0.99f);

        AnimationHandler.PopOut(box, () => closed++, 0.15f);
        // No frame has run since PopOut, so the pop-in was completed inside that call and the
        // pop-out starts from full size.
        Assert.Equal(1f, box.localScale.X, 4);
        host.Step();
        Assert.InRange(box.localScale.X, 0.01f, 0.99f);
        host.RunSeconds(0.2f);
        Assert.Equal(0f, box.localScale.X, 4);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_second_toggle_finishes_the_first_move_before_its_own()
    {
        AnimationHandler.PlayXToggleAnimation(box, 49f, 0.1f, false);
        host.Step(2);
        Assert.InRange(box.localPosition.X, 1f, 48f);

        AnimationHandler.PlayXToggleAnimation(box, -49f, 0.1f, false);
        // Read before any frame runs: the second call has put the box at the end of the first
        // move, and its own move to -49 starts from there.
        Assert.Equal(49f, box.localPosition.X, 3);
        host.RunSeconds(0.15f);
        Assert.Equal(-49f, box.localPosition.X, 3);

        // With initialScreen true the box is at its target after one frame, where the 0.1 s move
        // above was still on its way after two.
        AnimationHandler.PlayXToggleAnimation(box, 49f, 0.1f, initialScreen: true);
        host.Step();
        Assert.Equal(49f, box.localPosition.X, 3);
    }

    [Fact]
    public void A_pulse_on_a_second_label_stops_the_first_where_it_stands()
    {
        AnimationHandler.PlayScaleAnim(box, 0.3f, 1.05f, 1f);
        host.RunSeconds(0.15f);
        var held = box.localScale.X;
        // Halfway through the 0.3 s rise from 1 to 1.05, so the scale must lie clearly between the
        // two ends.
        Assert.InRange(held, 1.01f, 1.04f);

        AnimationHandler.PlayScaleAnim(other, 0.3f, 1.05f, 1f);
        host.RunSeconds(0.5f);
        // The first label keeps the scale it had: it is neither completed to 1.05 nor set back to
        // 1, unlike the toggles and punches, which finish first.
        Assert.Equal(held, box.localScale.X, 5);
        Assert.True(other.localScale.X > 1f);

        // The pulse is endless: up in 0.3 s, held 0.06 s at the top, back down.
        host.RunSeconds(2f);
        Assert.InRange(other.localScale.X, 1f, 1.05f);
    }

    [Fact]
    public void A_punch_on_a_punching_target_completes_the_earlier_one_first()
    {
        var first = 0;
        var second = 0;
        AnimationHandler.PlayPunchAnimation(box, 0.15f, 0.075f, () => first++);
        host.Step(2);
        Assert.NotEqual(1f, box.localScale.X);

        AnimationHandler.PlayPunchAnimation(box, 0.15f, 0.075f, () => second++);
        // The first callback runs inside the second call, before any frame, and the scale is back
        // at one, so the punches do not add up.
        Assert.Equal(1, first);
        Assert.Equal(Vector3.One, box.localScale);
        host.RunSeconds(0.2f);
        // Still one call each: completing the first punch early must not let its callback run
        // again later.
        Assert.Equal((1, 1), (first, second));
        Assert.Equal(1f, box.localScale.Z);
    }

    [Fact]
    public void Slides_start_out_of_sight_and_come_to_rest_at_zero()
    {
        var hidden = 0;
        AnimationHandler.SlideDown(box, 0.15f);
        host.Step();
        // After one frame the box is still far above its resting place at zero. SlideBackUp later
        // takes it to 1000 and calls back once.
        Assert.True(box.localPosition.Y > 100f);
        host.RunSeconds(0.2f);
        Assert.Equal(0f, box.localPosition.Y, 3);
        AnimationHandler.SlideBackUp(box, () => hidden++, 0.15f);
        host.RunSeconds(0.2f);
        Assert.Equal((1000f, 1), (box.localPosition.Y, hidden));

        AnimationHandler.SlideInFromRight(other, 0.15f);
        host.Step();
        // This slide starts on the negative side of X and moves up to zero.
        Assert.True(other.localPosition.X < -100f);
        host.RunSeconds(0.2f);
        Assert.Equal(0f, other.localPosition.X, 3);
    }
}
