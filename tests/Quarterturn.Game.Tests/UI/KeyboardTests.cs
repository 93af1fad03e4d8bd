/*
 * Plays the game by key presses alone, through the quit dialog, the main menu and the level end
 * dialog. The first class works on the loaded game scene from ScreensFixture, while the second
 * builds a level on a LevelStage and lets it run to its end. Both send input through the headless
 * host and then step it, because a press is only handled as frames run. Results are read from the
 * view stack and the game state.
 */
using Quarterturn.Engine.Platform;
using Quarterturn.Game.App;
using Quarterturn.Game.Tests.Gameplay;
using Quarterturn.Game.UI.Dialogs;
using Quarterturn.Game.UI.MainMenu;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.Tests.UI;

public sealed class KeyboardTests : ScreensFixture
{
    [Theory]
    [InlineData(new NavigateDirection[0], false)]
    [InlineData(new[] { NavigateDirection.Right }, true)]
    [InlineData(new[] { NavigateDirection.Next }, true)]
    [InlineData(new[] { NavigateDirection.Right, NavigateDirection.Left }, false)]
    public void The_quit_dialog_is_answered_by_keys_alone_with_the_focus_starting_on_no(NavigateDirection[] moves, bool quits)
    {
        LoadGameToMenu();
        host.PressBack();
        host.RunSeconds(0.6f);
        Assert.Equal([typeof(MainMenuController), typeof(ConfirmationDialogController)], StackFromBottom());
        var refs = RefsOf<ConfirmationDialogRefs>(Views.ConfirmationDialog);
        // The button component sits on the parent of its label, so focus is looked up there.
        Assert.True(refs.button1Text.transform.parent!.gameObject.GetComponent<Engine.UI.Button>()!.hasFocus);
        foreach (var move in moves)
        {
            host.Navigate(move);
        }
        host.PressSubmit();
        // The step count grows with the moves, from 2 steps for none to 4 for right then left, so
        // that a longer series also has time to be handled before the checks.
        host.Step(moves.Length + 2);
        Assert.Equal(quits, Application.quitRequested);
        // Answering yes leaves the dialog on the stack above the menu, which makes 2. Answering no
        // closes it, and only the menu remains.
        Assert.Equal(quits ? 2 : 1, Manager.viewStack.Count);
    }

    [Fact]
    public void Submit_on_the_main_menu_still_taps_play()
    {
        LoadGameToMenu();
        host.PressSubmit();
        host.Step(4);
        Assert.True(GameController.Instance.IsGameStarted);
        Assert.Empty(Manager.viewStack);
    }
}

public sealed class LevelEndKeyboardTests : IDisposable
{
    private readonly LevelStage stage = new();

    public void Dispose() => stage.Dispose();

    [Fact]
    public void Submit_presses_the_level_end_continue_and_the_next_level_starts_without_a_bridge_turn()
    {
        stage.BuildLevel(0);
        var opened = false;
        // Once set, the flag stays set when other views open later, so RunUntil cannot miss the
        // opening.
        EventManager.OnOpenView += (id, _) => opened |= id == Views.LevelEnd;
        GameController.Instance.StartGame();
        // No tap is sent while level 0 runs, so it has to reach its end unaided within 15 seconds.
        Assert.True(stage.Host.RunUntil(() => opened, 15f));
        // Past the dialog's short lock against taps meant for the level.
        stage.Host.RunSeconds(LevelEndViewController.PressLockSeconds + 0.1f);
        stage.Host.PressSubmit();
        stage.Host.Step(3);
        var manager = GameController.Instance.viewController;
        Assert.Empty(manager.viewStack);
        Assert.Equal(GameState.Start, stage.Game.gameState);
        // The press went to the button: no tap reached the new level's bridges.
        Assert.False(stage.Game.pathController.IsBridgeRotating);
    }

    [Fact]
    public void A_press_as_the_level_end_dialog_opens_does_not_continue_and_one_after_the_lock_does()
    {
        stage.BuildLevel(0);
        var opened = false;
        EventManager.OnOpenView += (id, _) => opened |= id == Views.LevelEnd;
        GameController.Instance.StartGame();
        Assert.True(stage.Host.RunUntil(() => opened, 15f));
        var manager = GameController.Instance.viewController;
        // This press comes as soon as the opening is seen, with no lock time run off. The dialog
        // must still be the one view on the stack four steps later.
        stage.Host.PressSubmit();
        stage.Host.Step(4);
        Assert.Single(manager.viewStack);
        Assert.NotEqual(GameState.Start, stage.Game.gameState);

        // Four steps have already passed since the opening, so waiting the full lock time ends
        // beyond the lock, and the same press now continues.
        stage.Host.RunSeconds(LevelEndViewController.PressLockSeconds);
        stage.Host.PressSubmit();
        stage.Host.Step(4);
        Assert.Empty(manager.viewStack);
        Assert.Equal(GameState.Start, stage.Game.gameState);
    }
}
