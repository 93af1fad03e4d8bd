/*
 * Checks what stops and what goes on when game time or sound is paused. The first test runs a
 * scaled and an unscaled tween beside a scaled and a realtime wait, freezes the time scale midway
 * and then lets it go again, so each pair shows the difference. The second puts a counting output
 * behind AudioOutput and looks at which calls get through.
 */
using System.Collections;
using Quarterturn.Engine.Audio;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Routines;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Tweening;

namespace Quarterturn.Engine.Tests.Platform;

public sealed class TimeScaleTests
{
    private sealed class CountingOutput : IAudioOutput
    {
        public int shots;
        public readonly List<bool> pauses = new();

        public void PlayOneShot(AudioClip clip, float volume) => shots++;

        public void SetPaused(bool paused) => pauses.Add(paused);
    }

    /// <summary>
    /// Leaves its name in the list only once the yielded wait is over, so the list shows which
    /// waits ended and in what order.
    /// </summary>
    private static IEnumerator Mark(List<string> marks, string name, object wait)
    {
        yield return wait;
        marks.Add(name);
    }

    [Fact]
    public void At_time_scale_zero_game_time_stands_still_while_unscaled_waits_and_independent_tweens_go_on()
    {
        var host = Probe.FreshEngine();
        var obj = new GameObject("host");
        var marks = new List<string>();
        var game = new GameObject("game").transform;
        var screen = new GameObject("screen").transform;
        game.DOMoveX(10f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) frees this tween from the time scale. Both tweens are linear over 10
        // units in one second, so x is ten times the seconds each has counted.
        screen.DOMoveX(10f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        RoutineScheduler.Start(obj, Mark(marks, "game", new WaitForSeconds(0.5f)));
        RoutineScheduler.Start(obj, Mark(marks, "realtime", new WaitForSecondsRealtime(0.5f)));
        host.RunSeconds(0.25f);
        var gameAt = game.position.X;
        var timeAt = Time.time;

        Time.timeScale = 0f;
        // By now 0.75 unscaled seconds have passed: the realtime wait of 0.5 is over and the
        // screen is at 7.5, while the game has still counted only 0.25.
        host.RunSeconds(0.5f);
        Assert.Equal(gameAt, game.position.X);
        Assert.Equal(timeAt, Time.time);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(["realtime"], marks);
        Assert.Equal(7.5f, screen.position.X, 2);

        Time.timeScale = 1f;
        // Brings game time to 0.25 + 0.25 = 0.5, which ends the scaled wait and puts the game
        // object at 5.
        host.RunSeconds(0.25f);
        Assert.Equal(["realtime", "game"], marks);
        Assert.Equal(5f, game.position.X, 1);
    }

    [Fact]
    public void Paused_sound_holds_the_output_and_plays_no_new_shots()
    {
        Probe.FreshEngine();
        var output = new CountingOutput();
        AudioOutput.Current = output;
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        var clip = new AudioClip("beep", new float[8]);
        AudioOutput.paused = true;
        // Setting the same value again must not reach the output, which is why only one true is
        // expected in the list.
        AudioOutput.paused = true;
        // A shot asked for during the pause is dropped and not kept for later, so the count ends
        // at 1.
        source.PlayOneShot(clip);
        AudioOutput.paused = false;
        source.PlayOneShot(clip);
        Assert.Equal([true, false], output.pauses);
        Assert.Equal(1, output.shots);
    }
}
