/*
 * Fixes the timing and lifetime rules of coroutines: when the steps of a body run, what each kind
 * of yielded value waits for, and what ends a routine early. A test makes a fresh engine, then
 * calls Host, which empties the shared Steps list and gives a behaviour to start routines on. The
 * engine is then stepped from frame 0, and entries such as a1@3 give name, step and frame, so the
 * list shows both order and time.
 */
using System.Collections;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Routines;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Tests.Routines;

public sealed class RoutineTests
{
    private static readonly List<string> Steps = new();

    /// <summary>
    /// The first entry is written on start and one more after each wait: 2 steps with a null wait,
    /// started in frame 2, give a0@2, a1@3 and aend@4.
    /// </summary>
    private static IEnumerator Counter(string name, object? wait, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            Steps.Add($"{name}{i}@{Time.frameCount}");
            yield return wait;
        }
        Steps.Add($"{name}end@{Time.frameCount}");
    }

    /// <summary>
    /// Call this after Probe.FreshEngine, so that the host object belongs to the new engine.
    /// </summary>
    private static Probe Host()
    {
        Steps.Clear();
        return Probe.On(new GameObject("host"), "host");
    }

    [Fact]
    public void First_step_runs_at_once_and_null_waits_exactly_one_frame_in_start_order()
    {
        var engine = Probe.FreshEngine();
        var host = Host();
        engine.Step(2);
        host.StartCoroutine(Counter("a", null, 2));
        host.StartCoroutine(Counter("b", null, 1));
        Assert.Equal(new[] { "a0@2", "b0@2" }, Steps);
        engine.Step();
        Assert.Equal(new[] { "a0@2", "b0@2", "a1@3", "bend@3" }, Steps);
        engine.Step();
        Assert.Equal("aend@4", Steps[^1]);
        Assert.Equal(0, RoutineScheduler.Count);
    }

    /// <summary>
    /// Seconds turn into frames at 60 a second, 0.1 giving 6; a wait of 0 still costs one frame, as
    /// null does.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 30)]
    [InlineData(0.1f, 6)]
    [InlineData(0f, 1)]
    public void A_wait_started_in_frame_k_resumes_in_frame_k_plus_seconds_times_60(float seconds, int frames)
    {
        var engine = Probe.FreshEngine();
        var host = Host();
        engine.Step(5);
        var wait = new WaitForSeconds(seconds);
        host.StartCoroutine(Counter("w", wait, 2));
        // Stops one frame short, where only w0@5 may be written, so that a wait ending too early
        // is caught as well as a late one.
        engine.Step(frames - 1);
        Assert.Single(Steps);
        engine.Step();
        Assert.Equal($"w1@{5 + frames}", Steps[^1]);
        // The same wait object serves again, and for other routines at the same time.
        host.StartCoroutine(Counter("v", wait, 1));
        engine.Step(frames);
        // For 0.5 seconds, w resumes in frame 35 and waits again, v starts in that same frame, and
        // both end in frame 65, with w ahead because it was started first.
        Assert.Equal(new[] { $"wend@{5 + 2 * frames}", $"vend@{5 + 2 * frames}" }, Steps.TakeLast(2));
    }

    [Fact]
    public void A_routine_stops_by_handle_and_a_stale_handle_is_harmless()
    {
        var engine = Probe.FreshEngine();
        var host = Host();
        var routine = host.StartCoroutine(Counter("a", null, 10));
        engine.Step();
        host.StopCoroutine(routine);
        Assert.False(routine.IsRunning);
        engine.Step(3);
        // The two entries are a0@0 and a1@1; the three frames after the stop added nothing.
        Assert.Equal(2, Steps.Count);
        host.StopCoroutine(routine);
        host.StopCoroutine(null);
    }

    [Fact]
    public void A_spare_handle_serves_the_first_start_it_is_given_to_and_stopping_it_before_is_harmless()
    {
        var engine = Probe.FreshEngine();
        var host = Host();
        // A spare handle has no body yet, so it is not running and the scheduler does not count
        // it.
        var spare = Routine.Spare();
        Assert.False(spare.IsRunning);
        host.StopCoroutine(spare);
        Assert.Equal(0, RoutineScheduler.Count);

        var routine = host.StartCoroutine(Counter("s", null, 1), spare);
        Assert.Same(spare, routine);
        Assert.True(routine.IsRunning);
        Assert.Same(host.gameObject, routine.host);
        engine.Step();
        Assert.Equal(new[] { "s0@0", "send@1" }, Steps);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void A_routine_ends_with_its_host_deactivated_or_destroyed()
    {
        var engine = Probe.FreshEngine();
        var first = Host();
        var second = Probe.On(new GameObject("second"), "second");
        var onFirst = first.StartCoroutine(Counter("a", null, 100));
        var onSecond = second.StartCoroutine(Counter("b", null, 100));

        // Switching the host off ends its routine at once, whereas Destroy waits for the end of
        // the frame, which is why b still writes b1@1.
        first.gameObject.SetActive(false);
        EngineObject.Destroy(second.gameObject);
        Assert.False(onFirst.IsRunning);
        Assert.True(onSecond.IsRunning); // until the end of the frame
        engine.Step();
        Assert.False(onSecond.IsRunning);
        // Activating the host again does not bring the ended routine back: the list below holds no
        // a1.
        first.gameObject.SetActive(true);
        engine.Step(2);
        Assert.Equal(new[] { "a0@0", "b0@0", "b1@1" }, Steps);
        Assert.Throws<InvalidOperationException>(() => second.StartCoroutine(Counter("c", null, 1)));
    }

    [Fact]
    public void A_routine_may_stop_itself_or_destroy_its_host_from_inside_a_step()
    {
        var engine = Probe.FreshEngine();
        var host = Host();
        // Declared ahead of the body that captures it; the handle is assigned by the time the body
        // passes its first yield and reads the variable.
        Routine? self = null;
        IEnumerator StopsItself()
        {
            yield return null;
            // A stop from inside ends the routine but not the step under way, so the next line
            // still runs.
            host.StopCoroutine(self);
            Steps.Add("stopped");
        }
        IEnumerator DestroysHost()
        {
            yield return null;
            // Removes the host while the scheduler is running its routines; the pass must survive
            // this and leave none behind.
            EngineObject.DestroyImmediate(host.gameObject);
        }
        self = host.StartCoroutine(StopsItself());
        host.StartCoroutine(DestroysHost());
        engine.Step(3);
        Assert.Equal(new[] { "stopped" }, Steps);
        Assert.Equal(0, RoutineScheduler.Count);
    }

    [Fact]
    public void Nested_routines_run_in_line_and_a_waiting_routine_resumes_in_the_frame_the_other_ends()
    {
        var engine = Probe.FreshEngine();
        var host = Host();
        var inner = host.StartCoroutine(Counter("i", null, 3));
        IEnumerator Outer()
        {
            // Yielding a handle waits for a routine that is already running; it ends in frame 3
            // and Outer goes on within that frame.
            yield return inner;
            Steps.Add($"after-inner@{Time.frameCount}");
            // A bare enumerator is run as part of this routine: n0 comes in the same frame and
            // nend in the next, with no extra frame for entering or leaving.
            yield return Counter("n", null, 1);
            Steps.Add($"done@{Time.frameCount}");
        }
        host.StartCoroutine(Outer());
        engine.Step(6);
        Assert.Equal(new[] { "i0@0", "i1@1", "i2@2", "iend@3", "after-inner@3", "n0@3", "nend@4", "done@4" }, Steps);
    }

    [Fact]
    public void StopAllCoroutines_stops_only_the_routines_that_behaviour_started()
    {
        var engine = Probe.FreshEngine();
        var first = Host();
        // Both behaviours sit on one object, so b survives only if the stop goes by the behaviour
        // that started a routine and not by the object.
        var second = Probe.On(first.gameObject, "second");
        var a = first.StartCoroutine(Counter("a", null, 100));
        var b = second.StartCoroutine(Counter("b", null, 100));
        first.StopAllCoroutines();
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        // Destroys the component alone; its object lives on, and the routine still ends with the
        // frame.
        EngineObject.Destroy(second);
        engine.Step();
        Assert.False(b.IsRunning);
    }
}
