/*
 * Runs the engine loop with game time frozen and compares transforms before, during and after.
 * Level sets up a falling body, an animator and a lone clip, and Steps advances the engine by
 * fixed steps without input. The last tests ask Tweens.AnyMoving whether a tween still has
 * something to move. The engine loop and Time.timeScale are static, so the constructor and Dispose
 * reset them around each test.
 */
using System.Numerics;
using Quarterturn.Engine.Animation;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Tweening;

namespace Quarterturn.Engine.Tests.Hosting;

/// <summary>
/// While game time stands still (a paused level) a step touches no transform of the level: a window that
/// draws only what changes must see nothing change. Once time runs again everything goes on where it stood.
/// </summary>
public sealed class StandstillTests : IDisposable
{
    /// <summary>
    /// 1/64 is exact in binary floating point, so sums of steps carry no rounding and the clip
    /// times of two runs can be compared exactly.
    /// </summary>
    private const float Dt = 1f / 64f;

    public StandstillTests() => EngineLoop.Reset();

    /// <summary>
    /// The time scale is put back by hand, as a test may end with time frozen.
    /// </summary>
    public void Dispose()
    {
        Time.timeScale = 1f;
        EngineLoop.Reset();
    }

    private static void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            EngineLoop.Step(Dt, new InputFrame());
        }
    }

    // A body falling, a clip played by an animator and one played on its own, each on an object of its own.
    private static (Transform Body, Transform Posed, Transform Clip) Level()
    {
        var body = new GameObject("body");
        body.AddComponent<Rigidbody>().velocity = new Vector3(1f, 0f, 0f);
        // The pose writes the clip's time straight into the local Y, so any advance of the clip
        // shows in the position.
        var clip = new AnimationClip("sway", 1f, true, static (root, time) => root.localPosition = new Vector3(0f, time, 0f));
        var posed = new GameObject("posed");
        var animator = posed.AddComponent<Animator>();
        animator.AddState("Sway", clip);
        animator.Play("Sway");
        var played = new GameObject("played");
        var animation = played.AddComponent<ClipAnimation>();
        animation.AddClip(clip);
        animation.Play("sway");
        return (body.transform, posed.transform, played.transform);
    }

    [Fact]
    public void Frozen_time_touches_no_body_or_pose_and_the_level_goes_on_where_it_stood()
    {
        var (body, posed, clip) = Level();
        Steps(10);
        Time.timeScale = 0f;
        // One frozen step runs before the snapshot, so what is compared afterwards is a level
        // already at rest.
        Steps(1);
        var where = (body.localPosition, posed.localPosition, clip.localPosition);
        var versions = (body.WorldVersion, posed.WorldVersion, clip.WorldVersion);

        Steps(30);

        // Positions alone would not show a step that writes the same value again, so the versions
        // are compared too.
        Assert.Equal(versions, (body.WorldVersion, posed.WorldVersion, clip.WorldVersion));
        Assert.Equal(where, (body.localPosition, posed.localPosition, clip.localPosition));

        Time.timeScale = 1f;
        Steps(1);
        Assert.NotEqual(where.Item1, body.localPosition);
        Assert.NotEqual(where.Item2, posed.localPosition);
        Assert.NotEqual(where.Item3, clip.localPosition);
    }

    [Fact]
    public void A_level_paused_in_between_ends_where_one_never_paused_does()
    {
        var (body, posed, clip) = Level();
        Steps(40);
        var straight = (body.localPosition, posed.localPosition, clip.localPosition);

        // The positions in straight are copied values, so they outlast the reset and the second
        // level, which reuses the variables.
        EngineLoop.Reset();
        (body, posed, clip) = Level();
        // 25 and 15 running steps make the same 40 as the straight run; the 50 frozen ones between
        // must add nothing.
        Steps(25);
        Time.timeScale = 0f;
        Steps(50);
        Time.timeScale = 1f;
        Steps(15);

        Assert.Equal(straight, (body.localPosition, posed.localPosition, clip.localPosition));
    }

    [Fact]
    public void A_state_played_again_at_its_start_is_posed_again()
    {
        var posed = new GameObject("posed");
        var animator = posed.AddComponent<Animator>();
        // The pose is time + 1, so the start of the clip gives Y = 1 and cannot be mistaken for an
        // object nobody posed.
        animator.AddState("Sway", new AnimationClip("sway", 1f, true, static (root, time) => root.localPosition = new Vector3(0f, time + 1f, 0f)));
        animator.Play("Sway");
        Time.timeScale = 0f;
        Steps(1);
        Assert.Equal(1f, posed.transform.localPosition.Y);

        // Wiping the pose by hand shows whether Play poses anew: the state and its time are the
        // same as before, so an animator that skips unchanged times would leave Y at 0.
        posed.transform.localPosition = Vector3.Zero;
        animator.Play("Sway");
        Steps(1);

        Assert.Equal(1f, posed.transform.localPosition.Y);
    }

    [Theory]
    // independent, game time runs, paused tween, expected
    [InlineData(false, true, false, true)]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, false, true)]
    [InlineData(true, true, false, true)]
    [InlineData(true, false, true, false)]
    public void A_tween_moves_when_its_clock_runs(bool independent, bool gameTimeRuns, bool paused, bool expected)
    {
        var subject = new GameObject("subject").transform;
        // Endless loops keep the tween from finishing, so only its clock and the pause decide: it
        // moves if it is not paused and either is independent or game time runs.
        var tween = subject.DOLocalMoveX(1f, 1f).SetUpdate(independent).SetLoops(-1, LoopType.Yoyo);
        if (paused)
        {
            tween.Pause();
        }

        Assert.Equal(expected, Tweens.AnyMoving(gameTimeRuns));
    }

    [Fact]
    public void A_finished_tween_or_a_step_of_a_sequence_alone_does_not_count_as_moving()
    {
        var subject = new GameObject("subject").transform;
        subject.DOLocalMoveX(1f, 0.25f);
        // 20 steps are 0.3125 s, past the tween's 0.25 s.
        Steps(20);
        Assert.False(Tweens.AnyMoving(gameTimeRuns: true));

        var sequence = Tweens.Sequence().SetUpdate(false);
        // The appended tween is set independent but its sequence is not. With game time stopped
        // the answer must be false, so the sequence's clock counts and not that of the step inside
        // it.
        sequence.Append(subject.DOLocalMoveY(1f, 0.5f).SetUpdate(true));
        Assert.False(Tweens.AnyMoving(gameTimeRuns: false));
        Assert.True(Tweens.AnyMoving(gameTimeRuns: true));
    }
}
