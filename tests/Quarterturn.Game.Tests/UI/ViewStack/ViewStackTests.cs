/*
 * Drives the view stack by back presses, clicks and open and close events, then checks which
 * controllers are on it, from bottom to top, and which view objects are active. Every test starts
 * from the loaded main menu, and those about play start the game next, which takes the menu off
 * the stack. The stack is read soon after an action, while a closed view's object is checked only
 * after 0.3 s more.
 */
using Quarterturn.Game.App;
using Quarterturn.Game.UI.Dialogs;
using Quarterturn.Game.UI.MainMenu;
using Quarterturn.Game.UI.Settings;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.Tests.UI.ViewStack;

public sealed class ViewStackTests : ScreensFixture
{
    [Fact]
    public void Back_on_the_menu_alone_asks_to_quit_and_a_second_back_closes_the_question()
    {
        LoadGameToMenu();
        host.PressBack();
        host.Step(2);
        Assert.Equal([typeof(MainMenuController), typeof(ConfirmationDialogController)], StackFromBottom());
        var dialog = RefsOf<ConfirmationDialogRefs>(Views.ConfirmationDialog);
        Assert.Equal("LEAVING SO SOON!", dialog.headerText.text);
        Assert.Equal("ARE YOU SURE YOU WANT TO QUIT?", dialog.descText.text);
        Assert.Equal(("NO", "YES"), (dialog.button1Text.text, dialog.button2Text.text));

        host.PressBack();
        host.RunSeconds(0.3f);
        Assert.Equal([typeof(MainMenuController)], StackFromBottom());
        Assert.False(dialog.gameObject.activeSelf);
        Assert.True(RefsOf<MainMenuRefs>(Views.MainMenu).gameObject.activeSelf);
        // Back on the question must count as a no: the dialog goes away and the application is not
        // asked to quit.
        Assert.False(Engine.Platform.Application.quitRequested);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_the_level_end_dialog_runs_its_callback_once_by_back_key_or_continue(bool byBackKey)
    {
        LoadGameToMenu();
        GameController.Instance.StartGame();
        // A count and not a flag, so a callback run twice, by the press and again by the closing,
        // shows as 2.
        var runs = 0;
        var model = new LevelEndModel { headerText = "Level Complete", descText = "Proud Of You, BRO", continueText = "Tap To Continue", continueButtonCallBack = () => runs++ };
        EventManager.DoFireOpenViewEvent(Views.LevelEnd, model);
        host.Step(2);
        var refs = RefsOf<LevelEndRefs>(Views.LevelEnd);
        Assert.Equal("Tap To Continue", refs.continueText.text);

        if (byBackKey)
        {
            host.PressBack();
            host.Step(2);
        }
        else
        {
            // Past the short lock that keeps a tap meant for the level from pressing Continue.
            host.RunSeconds(LevelEndViewController.PressLockSeconds);
            Click(refs.closeButton);
        }
        host.RunSeconds(0.3f);
        Assert.Equal(1, runs);
        // Empty and not down to the menu, because starting the game had already removed the menu.
        Assert.Empty(Manager.viewStack);
        Assert.False(refs.gameObject.activeSelf);
    }

    [Fact]
    public void Back_during_play_raises_pause_once_and_opens_the_pause_dialog()
    {
        LoadGameToMenu();
        GameController.Instance.StartGame();
        var pauses = 0;
        // Subscribed after the game has started, so only a pause raised by the back press is
        // counted.
        EventManager.OnPauseGame += () => pauses++;
        host.PressBack();
        host.Step(2);
        Assert.Equal(1, pauses);
        Assert.Equal([typeof(GamePauseController)], StackFromBottom());
        Assert.False(Manager.isMainMenuOpen);
    }

    [Fact]
    public void Rate_us_from_settings_replaces_settings_on_the_stack()
    {
        LoadGameToMenu();
        Click(Find(Views.MainMenu, "SettingsButton"));
        Assert.Equal([typeof(MainMenuController), typeof(SettingsController)], StackFromBottom());
        var settings = RefsOf<SettingsRefs>(Views.Settings);
        // The button is reached through its label: the click goes to the label's parent.
        Click(settings.rateUsText.transform.parent!);
        // Still two entries: the rating dialog takes the place of settings, so closing it would
        // lead to the menu and not back to settings.
        Assert.Equal([typeof(MainMenuController), typeof(RateUsController)], StackFromBottom());
        host.RunSeconds(0.3f);
        Assert.False(settings.gameObject.activeSelf);
        Assert.True(RefsOf<RateUsRefs>(Views.RateUs).gameObject.activeSelf);
    }

    [Fact]
    public void A_second_opening_reuses_the_view_object_and_the_controller()
    {
        LoadGameToMenu();
        EventManager.DoFireOpenViewEvent(Views.Settings, null);
        var view = Manager.viewDict[Views.Settings];
        var controller = Manager.settingsController;
        // Counted while settings is open for the first time; a second view object made on
        // reopening would raise it.
        var children = Manager.refs.viewContainer.childCount;
        EventManager.DoFireCloseViewEvent();
        host.RunSeconds(0.3f);
        EventManager.DoFireOpenViewEvent(Views.Settings, null);
        Assert.Same(view, Manager.viewDict[Views.Settings]);
        Assert.Same(controller, Manager.settingsController);
        Assert.Equal(children, Manager.refs.viewContainer.childCount);
        // The reused view must also be moved to the end of the container's children, where a newly
        // added one would be.
        Assert.Equal(Manager.refs.viewContainer.childCount - 1, view.GetSiblingIndex());
    }

    /// <summary>
    /// The model is a string where a LevelEndModel is needed. The exception has to come before the
    /// stack is touched, or a half-opened dialog would stay on it.
    /// </summary>
    [Fact]
    public void A_dialog_opened_with_the_wrong_model_is_refused_before_anything_shows()
    {
        LoadGameToMenu();
        Assert.Throws<ArgumentException>(() => EventManager.DoFireOpenViewEvent(Views.LevelEnd, "not a model"));
        Assert.Equal([typeof(MainMenuController)], StackFromBottom());
        // Two closes for a stack of one: the second finds nothing to close and must pass without
        // an exception.
        EventManager.DoFireCloseViewEvent();
        EventManager.DoFireCloseViewEvent();
        Assert.Empty(Manager.viewStack);
    }
}
