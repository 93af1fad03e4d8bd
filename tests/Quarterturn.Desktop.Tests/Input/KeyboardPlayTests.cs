using Quarterturn.Desktop.Tests.Reliability;
using Quarterturn.Engine.Hosting;

namespace Quarterturn.Desktop.Tests.Input;

/// <summary>
/// The game played from the keyboard alone in a real window: not one mouse event is sent. Keys are sent
/// with xdotool's "key", press and release at once, so that both often fall between two frames.
/// </summary>
public sealed class KeyboardPlayTests : IDisposable
{
    private static readonly TimeSpan LevelLimit = TimeSpan.FromSeconds(60);
    private const string Step = "MovePlayer";

    private readonly string folder = Directory.CreateTempSubdirectory("quarterturn-keys-").FullName;

    public KeyboardPlayTests() => EngineLoop.Reset();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [XSessionFact]
    public void A_space_pressed_and_released_between_two_frames_starts_the_level_and_the_runner_walks_it_to_the_end()
    {
        using var keys = KeyboardSession.Start(folder);
        Assert.Equal(0, keys.Count(Step));

        keys.Tap("space");

        keys.WaitUntil(() => keys.Count(Step) > 0, TimeSpan.FromSeconds(10), "the runner walking after one tap of Space");
        // Level 0 needs no tap: the runner reaches its end and the next level is stored.
        keys.WaitUntil(() => keys.Game.StoredLevel() == 1, LevelLimit, "level 0 finished");
        keys.Tap("alt+F4");
        Assert.Equal(0, keys.Game.WaitForExit(TimeSpan.FromSeconds(20)));
        Assert.Empty(keys.Game.UnexpectedLogLines());
        Assert.Contains("Loading data from downloaded meta file", keys.LogLines());
        Assert.DoesNotContain("DropPlayer", keys.LogLines());
    }

    [XSessionFact]
    public void A_whole_session_by_keyboard_from_the_menu_through_two_levels_the_pause_dialog_and_the_quit_dialog_ends_with_exit_code_0()
    {
        using var keys = KeyboardSession.Start(folder);

        // Main menu: Space plays level 0, which finishes by itself; the level-end dialog comes up.
        keys.Tap("space");
        keys.WaitUntil(() => keys.Game.StoredLevel() == 1, LevelLimit, "level 0 finished");
        var walkedLevel0 = WaitForStandstill(keys);
        // The dialog's Continue comes up a moment after the balloons.
        Thread.Sleep(TimeSpan.FromSeconds(3));

        // Enter presses the dialog's Continue: the next level starts and the runner walks again.
        keys.Tap("Return");
        keys.WaitUntil(() => keys.Count(Step) > walkedLevel0, TimeSpan.FromSeconds(20), "level 1 started by Enter on the level-end dialog");

        // Escape pauses: under the pause dialog nothing moves.
        keys.Tap("Escape");
        Thread.Sleep(TimeSpan.FromSeconds(1.5));
        var paused = keys.Count(Step);
        Assert.Equal(0, keys.WorldPixelsMovedInASecond());

        // Enter on the pause dialog's focused Resume: the runner walks on.
        keys.Tap("Return");
        keys.WaitUntil(() => keys.Count(Step) > paused, TimeSpan.FromSeconds(10), "the runner walking again after Resume");

        // Escape again, Tab from Resume to Home and Enter: back on the main menu, the runner at rest.
        keys.Tap("Escape");
        Thread.Sleep(TimeSpan.FromSeconds(1.5));
        keys.Tap("Tab");
        keys.Tap("Return");
        Thread.Sleep(TimeSpan.FromSeconds(2));
        var atMenu = keys.Count(Step);
        Thread.Sleep(TimeSpan.FromSeconds(1.5));
        Assert.Equal(atMenu, keys.Count(Step));
        Assert.Equal(1, keys.Game.StoredLevel());

        // Escape on the menu opens the quit dialog; Tab moves to "Yes" and Enter presses it.
        keys.Tap("Escape");
        Thread.Sleep(TimeSpan.FromSeconds(1));
        keys.Tap("Tab");
        keys.Tap("Return");

        var exitCode = keys.Game.WaitForExit(TimeSpan.FromSeconds(20));
        Assert.True(exitCode == 0, $"exit code {exitCode?.ToString() ?? "none (still running)"}: {keys.Game.Error}");
        Assert.Empty(keys.Game.UnexpectedLogLines());
        Assert.DoesNotContain("DropPlayer", keys.LogLines());
    }

    [XSessionFact]
    public void Losing_the_focus_in_play_pauses_and_the_runner_has_not_moved_when_the_player_comes_back()
    {
        using var keys = KeyboardSession.Start(folder);
        keys.Tap("space");
        keys.WaitUntil(() => keys.Count(Step) > 30, TimeSpan.FromSeconds(10), "the runner walking");

        keys.X.FocusAnotherWindow();
        keys.WaitForLog("window: lost the focus", TimeSpan.FromSeconds(5));
        Thread.Sleep(TimeSpan.FromSeconds(1.5));

        // Back in front the pause dialog is still up: nothing moves until the player resumes.
        keys.X.Xdo("windowactivate", "--sync", keys.Window);
        keys.WaitForLog("window: back in front", TimeSpan.FromSeconds(5));
        Thread.Sleep(TimeSpan.FromSeconds(1));
        var paused = keys.Count(Step);
        Assert.Equal(0, keys.WorldPixelsMovedInASecond());

        keys.Tap("Return");
        keys.WaitUntil(() => keys.Count(Step) > paused, TimeSpan.FromSeconds(10), "the runner walking again after Resume");
        keys.Tap("alt+F4");
        Assert.Equal(0, keys.Game.WaitForExit(TimeSpan.FromSeconds(20)));
        Assert.Empty(keys.Game.UnexpectedLogLines());
    }

    // Waits until the runner's steps stop being logged, and returns how many there were.
    private static int WaitForStandstill(KeyboardSession keys)
    {
        var last = -1;
        keys.WaitUntil(() =>
        {
            var now = keys.Count(Step);
            var still = now == last;
            last = now;
            if (!still)
            {
                Thread.Sleep(TimeSpan.FromSeconds(1.2));
            }
            return still;
        }, TimeSpan.FromSeconds(30), "the runner standing still");
        return last;
    }
}
