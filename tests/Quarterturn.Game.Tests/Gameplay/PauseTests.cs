/*
 * Runs the level on a headless host and checks what a pause stops, what it leaves alone and how
 * play goes on afterwards. Most tests first call PlayIntoLevel to get bridges caught mid-turn,
 * then Ask to pause in one of three ways, and compare poses taken before and after. Snapshot gives
 * a small set of values for checking a long freeze, while WholeLevel records whole object trees
 * for checking a single frame. The game is reached through static instances, so each test class
 * holds a LevelStage and disposes it to clear event handlers and the environment. A second class
 * lets the bot find its own way out of a pause.
 */
using System.Numerics;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Storage;
using Quarterturn.Game.App;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.Tests.Persistence;
using Quarterturn.Game.UI.Dialogs;
using Quarterturn.Game.UI.MainMenu;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.Tests.Gameplay;

public sealed class PauseTests : IDisposable
{
    private readonly LevelStage stage = new();

    public void Dispose() => stage.Dispose();

    public enum PauseBy
    {
        BackKey,
        PauseKey,
        FocusLost,
    }

    private HeadlessHost Host => stage.Host;

    private ViewController Views => GameController.Instance.viewController;

    private void Ask(PauseBy how)
    {
        // The default case stands for FocusLost, so a new PauseBy member without its own case
        // would silently test focus loss. That one is sent to the engine loop directly, not
        // through the host's keys.
        switch (how)
        {
            case PauseBy.BackKey:
                Host.PressBack();
                break;
            case PauseBy.PauseKey:
                Host.PressPause();
                break;
            default:
                EngineLoop.SendApplicationPause(true);
                break;
        }
        // Frames must run before callers look, since the dialog and the paused state are checked
        // straight after this call.
        Host.Step(2);
    }

    /// <summary>What must not move while paused: the runner, every bridge, and the running tweens' progress.</summary>
    private (Vector3 Runner, float[] Bridges, float Time) Snapshot()
    {
        // Angles are listed patch by patch, then bridge by bridge, so the same index means the
        // same bridge in two snapshots as long as the path is not rebuilt between them.
        var angles = new List<float>();
        foreach (var patch in stage.Game.pathController.listPath)
        {
            foreach (var bridge in patch.bridges)
            {
                angles.Add(bridge.eulerAngles.Y);
            }
        }
        return (stage.RunnerPosition, angles.ToArray(), Engine.Platform.Time.time);
    }

    private void AssertStill((Vector3 Runner, float[] Bridges, float Time) frozen)
    {
        // The comparisons have no tolerance, so a drift of a single frame fails. The game clock is
        // compared too: it must stand still although the host keeps stepping.
        var now = Snapshot();
        Assert.Equal(frozen.Runner, now.Runner);
        Assert.Equal(frozen.Bridges, now.Bridges);
        Assert.Equal(frozen.Time, now.Time);
    }

    /// <summary>
    /// A level of bridges in line played for half a second, with two quick taps just before the pause, so
    /// that the bridges are mid-turn (on their way to a half turn, in line again).
    /// </summary>
    private void PlayIntoLevel()
    {
        // Six pieces leave enough path for half a second of walking, the taps and the later resume
        // without the level ending first.
        stage.BuildLevel(3, 1, 3, 1, 3, 1);
        GameController.Instance.StartGame();
        Host.RunSeconds(0.5f);
        Host.Tap();
        Host.Tap();
        Host.Step(3);
    }

    [Theory]
    [InlineData(PauseBy.BackKey)]
    [InlineData(PauseBy.PauseKey)]
    [InlineData(PauseBy.FocusLost)]
    public void Pause_freezes_the_level_under_a_live_dialog_and_resume_goes_on_from_where_it_stood(PauseBy how)
    {
        PlayIntoLevel();
        Ask(how);
        Assert.IsType<GamePauseController>(Views.viewStack.Peek());
        var frozen = Snapshot();
        // Guards the test itself: if no bridge were mid-turn, standing still would prove little.
        // An angle of 135 leaves 45 and counts as turning, while 180 leaves 0 and does not.
        Assert.True(Array.Exists(frozen.Bridges, static angle => angle % 90f is > 1f and < 89f), string.Join(" ", frozen.Bridges));

        Host.RunSeconds(2f);
        Host.Tap(); // on the dialog's backdrop: turns no bridge
        Host.Step(3);
        AssertStill(frozen);
        // The enum needs its full name because the Views property of this class hides it.
        var dialog = Views.viewDict[Quarterturn.Game.UI.ViewStack.Views.Pause];
        Assert.Equal(0f, dialog.localPosition.X, 3); // the dialog itself slid in while the level stood still

        Host.PressSubmit(); // the focus starts on Resume
        Host.Step(2);
        Assert.Empty(Views.viewStack);
        // The dialog is gone but the level must hold for these 0.9 seconds. The count-in then gets
        // up to 0.5 more to end, and 0.3 of real play follows so that the runner can be seen to
        // have moved.
        Host.RunSeconds(0.9f); // the count-in: still frozen
        AssertStill(frozen);
        Assert.True(stage.Game.IsCountingIn);
        Host.RunUntil(() => !stage.Game.IsPaused, 0.5f);
        Host.RunSeconds(0.3f);
        Assert.NotEqual(frozen.Runner, stage.RunnerPosition);
        Assert.Equal(GameState.Start, stage.Game.gameState);
    }

    /// <summary>Where everything of the level stands: every object of the path (bridges, gems, movers), the runner and the camera.</summary>
    private List<(string Name, Vector3 Position, Quaternion Rotation, Vector3 Scale)> WholeLevel()
    {
        var poses = new List<(string, Vector3, Quaternion, Vector3)>();
        // Adds a parent before its children, in child order, so two walks over an unchanged tree
        // line up index by index. World values are recorded, so a moved parent also shows in its
        // children.
        void Walk(Engine.Scenes.Transform t)
        {
            poses.Add((t.name, t.position, t.rotation, t.lossyScale));
            foreach (var child in t)
            {
                Walk(child);
            }
        }
        Walk(GameRefs.Instance.pathRefs.transform);
        Walk(stage.Game.playerController.GetPlayerTransform());
        Walk(stage.Game.GetCameraTransform());
        return poses;
    }

    [Theory]
    [InlineData(PauseBy.BackKey)]
    [InlineData(PauseBy.PauseKey)]
    [InlineData(PauseBy.FocusLost)]
    public void A_paused_level_is_exactly_the_frame_before_the_press(PauseBy how)
    {
        PlayIntoLevel();
        // The press must come in the very next frame: the taps' last frame is played first.
        Host.Step(Host.PendingInput);
        // Mid-turn bridges, a walking runner, spinning gems: anything one frame ahead shows.
        var before = WholeLevel();
        // Without a bridge in mid-turn here, a pause that came one frame late could go unseen.
        Assert.True(Array.Exists(Snapshot().Bridges, static angle => angle % 90f is > 1f and < 89f));
        // Ask steps two frames, yet the poses must equal those from before the press: the frame
        // that takes the press may not move the level either.
        Ask(how);
        Assert.True(stage.Game.IsPaused);
        var paused = WholeLevel();
        // Checked before the loop, since an object added or removed would shift the indexes and
        // make the pairs meaningless.
        Assert.Equal(before.Count, paused.Count);
        for (var i = 0; i < before.Count; i++)
        {
            Assert.True(before[i] == paused[i], $"{before[i].Name}: {before[i]} before the press, {paused[i]} paused");
        }
    }

    [Theory]
    [InlineData(PauseBy.BackKey)]
    [InlineData(PauseBy.PauseKey)]
    public void A_pause_from_play_writes_the_store_out_before_the_dialog_waits(PauseBy how)
    {
        PlayIntoLevel();
        // Wrapped only after play has begun, so saves made while building and starting the level
        // are not counted.
        var saves = new CountingStorage(Preferences.Storage);
        Preferences.Storage = saves;
        Ask(how);
        Assert.Equal(1, saves.Saves);
        // With BackKey this second press lands on the open dialog and resumes instead, and that
        // must not save again either.
        Ask(how); // the dialog is already open: nothing more to write
        Assert.Equal(1, saves.Saves);
    }

    [Fact]
    public void Home_from_pause_sets_the_level_up_afresh_without_counting_a_failure()
    {
        PlayIntoLevel();
        // Read after the start of play, so the later comparison covers only what leaving through
        // the dialog does.
        var failures = PlayerData.GameOverCount;
        Ask(PauseBy.BackKey);
        Host.RunSeconds(0.3f);
        // Focus starts on Resume, so one step down is needed before submitting to reach the choice
        // that leads to the menu.
        Host.Navigate(NavigateDirection.Down);
        Host.PressSubmit();
        Host.Step(2);

        Assert.Equal([typeof(MainMenuController)], Views.viewStack.Select(static c => c.GetType()));
        Assert.Equal(failures, PlayerData.GameOverCount);
        Assert.False(stage.Game.IsPaused);
        Assert.Equal(1f, Engine.Platform.Time.timeScale);
        Assert.Equal(GameState.End, stage.Game.gameState);
        // A second of running time shows that the runner stays at the origin, and was not merely
        // put there for a frame before walking on.
        Host.RunSeconds(1f);
        Assert.Equal(Vector3.Zero, stage.RunnerPosition);
        Assert.False(stage.Game.pathController.refs.lastRunContainer.activeSelf);
    }

    [Fact]
    public void Asking_for_a_pause_outside_play_or_twice_does_nothing_harmful()
    {
        // Nothing has been started yet, so both requests arrive outside play and must neither open
        // the dialog nor stop the clock.
        EngineLoop.SendApplicationPause(true);
        Host.PressPause();
        Host.Step(2);
        Assert.DoesNotContain(Views.viewStack, static c => c is GamePauseController);
        Assert.Equal(1f, Engine.Platform.Time.timeScale);

        PlayIntoLevel();
        Ask(PauseBy.FocusLost);
        Ask(PauseBy.FocusLost);
        Assert.Single(Views.viewStack);
        Host.PressBack(); // back on the dialog resumes
        Host.Step(2);
        Assert.Empty(Views.viewStack);
        Assert.True(stage.Game.IsCountingIn);
        // The count-in is still part of the pause: IsPaused stays true through it. A new request
        // ends the count and brings the dialog back, rather than being dropped as a repeat.
        Ask(PauseBy.BackKey); // during the count-in: the dialog again
        Assert.Single(Views.viewStack);
        Assert.False(stage.Game.IsCountingIn);
        Assert.True(stage.Game.IsPaused);
    }
}

/// <summary>
/// Checks that the bot, allowed to drive menus, gets past the pause dialog unaided: the test
/// presses nothing after the focus loss, so reaching the level's end depends on the bot resuming.
/// </summary>
public sealed class PauseWithBotTests : IDisposable
{
    private readonly LevelStage played = new(skipTaps: false);

    public void Dispose() => played.Dispose();

    [Fact]
    public void The_bot_resumes_from_a_pause_by_focus_loss_and_still_finishes_the_level()
    {
        played.Runner.Bot.drivesMenus = true;
        played.Runner.PrepareLevel(0);
        var completed = false;
        // This handler is never removed here; disposing the stage clears the event subscriptions.
        EventManager.OnLevelComplete += () => completed = true;
        GameController.Instance.StartGame();
        played.Host.RunSeconds(1.5f);
        EngineLoop.SendApplicationPause(true);
        played.Host.Step();
        Assert.True(played.Game.IsPaused);
        Assert.True(played.Host.RunUntil(() => completed, 60f));
    }
}
