/*
 * Covers the main menu and the in-game HUD on the loaded game scene: the hidden level slider, the
 * play label, the gem counter, the quick settings panel, pause, the controls help and the tutorial
 * hand. Each screen test first calls LoadGameToMenu, then sends clicks and keys through the host
 * and runs it long enough for tweens and input to take effect. Some tests build their own
 * GamePlayViewController to call it directly, and others use the one the game holds, which is what
 * host input reaches. Values a screen should pick up on loading are stored before the load.
 */
using Quarterturn.Game.Gameplay;
using Quarterturn.Engine.Tweening;
using Quarterturn.Game.App;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.UI.Hud;
using Quarterturn.Game.UI.MainMenu;
using Quarterturn.Game.UI.Sound;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.Tests.UI;

public sealed class MenuAndHudTests : ScreensFixture
{
    [Fact]
    public void The_hidden_level_slider_shows_on_the_fifteenth_press_and_keeps_the_stored_level()
    {
        // Stored before the scene loads, so the slider has to take its first value from here.
        DatabaseManager.SetInt(GameConstants.CurrentLevel, 7);
        LoadGameToMenu();
        var handler = Manager.viewDict[Views.MainMenu].GetComponent<MainMenuEventHandler>()!;
        Assert.Equal(7f, handler.speedSlider.value);
        Assert.Equal("7", handler.speedText.text);
        // Filling the slider must not write another level over the stored one. The fallback of -1
        // would show up if the entry were gone.
        Assert.Equal(7, DatabaseManager.GetInt(GameConstants.CurrentLevel, -1));

        var title = Find(Views.MainMenu, "Title");
        // Fourteen presses leave the slider hidden, the fifteenth shows it, and a sixteenth must
        // not hide it again.
        for (var press = 1; press <= 14; press++)
        {
            Click(title);
        }
        Assert.False(handler.speedSlider.gameObject.activeSelf);
        Click(title);
        Assert.True(handler.speedSlider.gameObject.activeSelf);
        Assert.True(handler.speedText.gameObject.activeSelf);
        Click(title);
        Assert.True(handler.speedSlider.gameObject.activeSelf);

        // Setting the value is enough to update both the label and the stored level, with no
        // separate confirm step.
        handler.speedSlider.value = 12f;
        Assert.Equal(("12", 12), (handler.speedText.text, DatabaseManager.GetInt(GameConstants.CurrentLevel, -1)));
        // Seventeen screens' worth of input would be no excuse: the presses on the title must not
        // count as taps to play, so the menu is still the only view.
        Assert.Equal([typeof(MainMenuController)], StackFromBottom());
    }

    [Fact]
    public void The_play_label_pulses_and_a_tap_on_the_menu_starts_the_game()
    {
        LoadGameToMenu();
        var refs = RefsOf<MainMenuRefs>(Views.MainMenu);
        Assert.Equal("Tap To Start", refs.playText.text);
        host.RunSeconds(0.2f);
        Assert.True(refs.playText.transform.localScale.X > 1f);
        // The click on the label empties the view stack, starts the game and hides the menu
        // object, and the three checks below need all of that within Click's two steps.
        Click(refs.playText);
        Assert.Empty(Manager.viewStack);
        Assert.True(GameController.Instance.IsGameStarted);
        Assert.False(refs.gameObject.activeSelf);
    }

    [Fact]
    public void A_collected_gem_reaches_the_counter_after_its_flight()
    {
        LoadGameToMenu();
        var hud = new GamePlayViewController();
        hud.LoadingComplete();
        Assert.Equal("0", hud.refs.gemCount.text);
        // The flight starts before the gem total goes up. The counter still reads 0 after 0.2
        // seconds and reads 1 after 0.35, so the new total appears when the flying gem lands and
        // not when it is collected.
        hud.GemCollected();
        PlayerData.Gems += 1;
        host.RunSeconds(0.2f);
        Assert.Equal("0", hud.refs.gemCount.text);
        Assert.True(hud.refs.animationGem.gameObject.activeSelf);
        host.RunSeconds(0.15f);
        Assert.Equal("1", hud.refs.gemCount.text);
        Assert.False(hud.refs.animationGem.gameObject.activeSelf);
    }

    [Fact]
    public void The_hud_panel_slides_open_with_the_switch_icons_showing_the_stored_switches()
    {
        LoadGameToMenu();
        var hud = new GamePlayViewController();
        // Only the sound effects switch is turned before the panel opens, so its icon must be in
        // the off colour while the vibration icon keeps the on colour.
        SoundController.Instance.SwitchSfxState();
        hud.ShowSettings();
        host.RunSeconds(0.25f);
        Assert.Equal(GamePlayViewController.OffIconColor, hud.refs.sfxObj.color);
        Assert.Equal(GamePlayViewController.OnIconColor, hud.refs.vibrationObj.color);
        // The open position is measured from the controller's own starting X, and the last
        // argument compares to three decimal places.
        Assert.Equal(hud.settingsInitialXPos + GameConstants.settingsOpenXValue, hud.refs.settingsTransform.localPosition.X, 3);
        hud.HideSettings();
        host.RunSeconds(0.55f);
        Assert.Equal(hud.settingsInitialXPos, hud.refs.settingsTransform.localPosition.X, 3);
        // Reaching the closed position is not enough; the tween itself must have ended too.
        Assert.False(Tweens.IsTweening(hud.refs.settingsTransform));
    }

    [Fact]
    public void In_play_the_hud_shows_a_pause_button_and_the_level_name_and_a_click_on_it_pauses()
    {
        LoadGameToMenu();
        var refs = GameRefs.Instance.gamePlayRefs;
        Assert.False(refs.pauseButton.gameObject.activeSelf);
        GameController.Instance.StartGame();
        host.Step(2);
        Assert.True(refs.pauseButton.gameObject.activeSelf);
        Assert.Equal(GamePlayViewController.LevelName(GamePlayController.Instance.levelController.CurrentLevel), refs.levelText.text);

        host.Click(Quarterturn.Engine.UI.UIElement.Rect(refs.pauseButton));
        host.Step();
        // The press is the button's: no tap reached the bridges.
        Assert.False(GamePlayController.Instance.pathController.IsBridgeRotating);
        host.Step(2);
        Assert.True(GamePlayController.Instance.IsPaused);
        Assert.False(refs.pauseButton.gameObject.activeSelf);
    }

    /// <summary>
    /// The cases cover the three forms of the line: level 0 gives the tutorial name with no gem
    /// part, one gem is singular and two are plural.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "TUTORIAL")]
    [InlineData(3, 1, "LEVEL 3: +1 GEM")]
    [InlineData(42, 2, "LEVEL 42: +2 GEMS")]
    public void The_level_end_line_names_the_level_and_its_gems(int levelId, int gems, string expected) =>
        Assert.Equal(expected, GamePlayController.LevelEndLine(levelId, gems));

    [Fact]
    public void F1_shows_the_controls_over_everything_pausing_play_first_and_Escape_closes_them_before_the_pause()
    {
        LoadGameToMenu();
        var hud = GamePlayController.Instance.gamePlayViewController;
        // On the menu the help key acts as a toggle: the first press opens the controls and the
        // second closes them.
        host.PressHelp();
        host.Step(2);
        Assert.True(hud.IsControlsHelpOpen);
        host.PressHelp();
        host.Step(2);
        Assert.False(hud.IsControlsHelpOpen);

        GameController.Instance.StartGame();
        host.Step(2);
        host.PressHelp();
        host.Step(2);
        Assert.True(hud.IsControlsHelpOpen);
        Assert.True(GamePlayController.Instance.IsPaused);
        // One back press closes the controls only. The pause screen that came with them stays open
        // and would need a press of its own.
        host.PressBack();
        host.Step(2);
        Assert.False(hud.IsControlsHelpOpen);
        Assert.True(GameController.Instance.viewController.IsPauseOpen);
    }

    [Fact]
    public void Escape_closes_the_hud_panel_first_and_a_screen_in_front_closes_it_and_holds_its_tab()
    {
        LoadGameToMenu();
        var hud = GamePlayController.Instance.gamePlayViewController;
        hud.ShowSettings();
        // The open panel uses up this back press. If it went on to the menu, the quit dialog would
        // appear on the stack.
        host.PressBack();
        host.Step(2);
        Assert.False(hud.IsSettingsOpen);
        Assert.Equal([typeof(MainMenuController)], StackFromBottom());

        // Settings in front: the quick panel goes and its tab takes no press until the screen closes.
        hud.ShowSettings();
        EventManager.DoFireOpenViewEvent(Views.Settings, null);
        host.Step(2);
        Assert.False(hud.IsSettingsOpen);
        Assert.False(hud.refs.settingsButton.interactable);
        // This back press closes the settings screen, and the wait lets it finish before the tab
        // is expected to take presses again.
        host.PressBack();
        host.RunSeconds(0.6f);
        Assert.Equal([typeof(MainMenuController)], StackFromBottom());
        Assert.True(hud.refs.settingsButton.interactable);
    }

    [Fact]
    public void The_hud_panel_button_opens_and_closes_the_panel_and_its_switches_are_out_of_reach_while_closed()
    {
        LoadGameToMenu();
        var refs = GameRefs.Instance.gamePlayRefs;
        var closedX = refs.settingsTransform.localPosition.X;
        var openX = closedX + GameConstants.settingsOpenXValue;
        // Read at the start instead of assumed, so both later checks compare with the state the
        // test really began in.
        var vibration = GameData.IsVibrationOn;
        Click(refs.vibrationButton); // off-screen while closed: nothing
        Assert.Equal(vibration, GameData.IsVibrationOn);

        // Three presses open, close and reopen the panel. Ending on open matters, because the
        // vibration click after the loop has to reach its button.
        foreach (var expected in new[] { openX, closedX, openX })
        {
            Click(refs.settingsButton);
            host.RunSeconds(0.6f);
            Assert.Equal(expected, refs.settingsTransform.localPosition.X, 3);
            // The exact float comparison is sound because expected is a copy of openX or closedX,
            // with no arithmetic in between.
            Assert.Equal(expected == openX, refs.sfxButton.interactable && refs.vibrationButton.interactable);
        }
        Click(refs.vibrationButton);
        Assert.Equal(!vibration, GameData.IsVibrationOn);
    }

    [Fact]
    public void The_hud_tutorial_hand_steps_back_while_a_dialog_is_in_front()
    {
        LoadGameToMenu();
        var hand = GameRefs.Instance.gamePlayRefs.tutorialHand;
        Assert.True(hand.activeSelf);
        Click(Find(Views.MainMenu, "SettingsButton"));
        Assert.False(hand.activeSelf);
        // Closing the settings view leaves the menu in front, and the hand returns with it.
        EventManager.DoFireCloseViewEvent();
        Assert.True(hand.activeSelf);
        // Back on the bare menu opens the quit dialog, so the hand is checked against a second
        // kind of dialog.
        host.PressBack();
        host.Step(2);
        Assert.False(hand.activeSelf);
    }
}
