/*
 * Tests handing an old routine handle to StartCoroutine so that it is used again instead of a new
 * one. The handle is taken only when its routine ended in an earlier frame; otherwise a different
 * handle comes back, so a caller must keep the one returned. Counter bodies write name, step and
 * frame into the shared Steps list, which each test clears before it starts a routine.
 */
using System.Collections;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Tests.Routines;

/// <summary>A handle given again must behave exactly like a fresh routine, and never take over one still running.</summary>
public sealed class RoutineReuseTests
{
    private static readonly List<string> Steps = new();

    private static IEnumerator Counter(string name, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            Steps.Add($"{name}{i}@{Time.frameCount}");
            yield return null;
        }
        Steps.Add($"{name}end@{Time.frameCount}");
    }

    [Fact]
    public void An_ended_handle_runs_the_new_body_at_once_and_keeps_start_order_behind_routines_started_before_it()
    {
        var engine = Probe.FreshEngine();
        Steps.Clear();
        var host = Probe.On(new GameObject("host"), "host");
        var first = host.StartCoroutine(Counter("a", 1));
        // Counter a ends in frame 1, and frame 2 puts that end in an earlier frame, as reuse
        // requires.
        engine.Step(2);
        Assert.False(first.IsRunning);

        host.StartCoroutine(Counter("b", 2));
        var again = host.StartCoroutine(Counter("c", 2), first);
        Assert.Same(first, again);
        Assert.True(again.IsRunning);
        Assert.Equal("c0@2", Steps[^1]);
        engine.Step();
        // b was started first, so it resumes first, as with a fresh handle.
        Assert.Equal(new[] { "b1@3", "c1@3" }, Steps.Skip(Steps.Count - 2));
        engine.Step();
        Assert.False(again.IsRunning);
    }

    [Fact]
    public void A_running_handle_or_one_that_ended_this_frame_is_left_alone_and_a_new_handle_is_made()
    {
        var engine = Probe.FreshEngine();
        Steps.Clear();
        var host = Probe.On(new GameObject("host"), "host");
        var running = host.StartCoroutine(Counter("a", 3));
        // Handing over a running handle must not cut off a: b gets another one, and a goes on to
        // its own end in frame 3.
        var fresh = host.StartCoroutine(Counter("b", 1), running);
        Assert.NotSame(running, fresh);
        Assert.True(running.IsRunning);

        host.StopCoroutine(fresh);
        // Stopped in this frame, the handle is still in the scheduler's list until the routines have run.
        var other = host.StartCoroutine(Counter("c", 1), fresh);
        Assert.NotSame(fresh, other);
        engine.Step(4);
        Assert.Contains("aend@3", Steps);
        Assert.DoesNotContain(Steps, s => s.StartsWith("b1", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reused_handle_ends_with_its_new_host()
    {
        var engine = Probe.FreshEngine();
        Steps.Clear();
        var oldHost = Probe.On(new GameObject("old"), "old");
        // With no steps the body runs to its end inside StartCoroutine, in frame 0; one frame
        // later the handle is free.
        var handle = oldHost.StartCoroutine(Counter("a", 0));
        engine.Step();
        var newHost = Probe.On(new GameObject("new"), "new");
        Assert.Same(handle, newHost.StartCoroutine(Counter("b", 5), handle));
        Assert.Same(newHost.gameObject, handle.host);
        // Counter b has five steps, so after two frames only the loss of its new host can have
        // ended it. The old host, still alive, must no longer matter.
        EngineObject.Destroy(newHost.gameObject);
        engine.Step(2);
        Assert.False(handle.IsRunning);
    }
}
