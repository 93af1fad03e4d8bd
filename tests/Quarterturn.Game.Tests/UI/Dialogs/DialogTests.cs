/*
 * Drives the rate-us, confirmation and pause dialogs in the loaded game scene through view events
 * and button clicks. Each test loads to the main menu, opens a dialog by firing an event, runs the
 * host for a chosen time and then reads the dialog's refs, the view stack or the stored data. The
 * host is run by hand between steps, so the chosen times decide which moment of a timer or
 * animation is checked.
 */
using Quarterturn.Game.App;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.UI.Dialogs;
using Quarterturn.Game.UI.MainMenu;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.Tests.UI.Dialogs;

public sealed class DialogTests : ScreensFixture
{
    [Fact]
    public void The_later_button_appears_half_a_second_after_each_opening()
    {
        LoadGameToMenu();
        EventManager.DoFireOpenViewEvent(Views.RateUs, null);
        var refs = RefsOf<RateUsRefs>(Views.RateUs);
        Assert.Equal(("LATER", "FIVE STARS", "MORE STARS GIVES ME MORE STAR POWER"), (refs.laterText.text, refs.rateUsText.text, refs.rateUsDesc.text));
        // The checks at 0.45 s and 0.55 s bracket the half-second wait: hidden just before it
        // ends, shown just after.
        host.RunSeconds(0.45f);
        Assert.False(refs.noThanksObj.activeSelf);
        host.RunSeconds(0.1f);
        Assert.True(refs.noThanksObj.activeSelf);

        // Closed and opened again within half a second: the wait starts over.
        Click(refs.noThanksObj.transform);
        host.RunSeconds(0.2f);
        Assert.False(refs.gameObject.activeSelf);
        EventManager.DoFireOpenViewEvent(Views.RateUs, null);
        host.RunSeconds(0.1f);
        EventManager.DoFireCloseViewEvent();
        EventManager.DoFireOpenViewEvent(Views.RateUs, null);
        // The first opening is now 0.1 + 0.45 = 0.55 s old, so a wait left over from it would
        // already have shown the button. The second opening is only 0.45 s old, so the button must
        // still be hidden.
        host.RunSeconds(0.45f);
        Assert.False(refs.noThanksObj.activeSelf);
        host.RunSeconds(0.1f);
        Assert.True(refs.noThanksObj.activeSelf);
    }

    [Fact]
    public void The_rate_button_closes_the_dialog_and_marks_the_game_rated_once()
    {
        LoadGameToMenu();
        EventManager.DoFireOpenViewEvent(Views.RateUs, null);
        var refs = RefsOf<RateUsRefs>(Views.RateUs);
        host.RunSeconds(0.3f);
        Click(refs.rateUsText.transform.parent!);
        Assert.True(GameData.IsRateUsClicked);
        // The fallback is false, so this passes only if the flag was really written to storage.
        Assert.True(DatabaseManager.GetBool(GameConstants.IsRateUsClicked, false));
        Assert.Equal([typeof(MainMenuController)], StackFromBottom());
    }

    [Fact]
    public void A_confirmation_opened_with_a_second_model_shows_and_runs_the_second_model()
    {
        LoadGameToMenu();
        var calls = new List<string>();
        ConfirmationDialogModel Model(string name) => new()
        {
            headerText = name,
            descriptionText = name + "?",
            noText = "no",
            yesText = "yes",
            noCallback = () => calls.Add(name + " no"),
            yesCallback = () => calls.Add(name + " yes"),
        };
        EventManager.DoFireOpenViewEvent(Views.ConfirmationDialog, Model("first"));
        // No host time passes between this close and the second opening, so the second model must
        // take over while the first opening has barely begun.
        EventManager.DoFireCloseViewEvent();
        EventManager.DoFireOpenViewEvent(Views.ConfirmationDialog, Model("second"));
        host.RunSeconds(0.6f);
        var refs = RefsOf<ConfirmationDialogRefs>(Views.ConfirmationDialog);
        Assert.Equal("second", refs.headerText.text);
        Click(refs.button2Text.transform.parent!);
        // Comparing the whole list also shows that neither callback of the first model ran and
        // that yes ran once.
        Assert.Equal(["second yes"], calls);
        Assert.Equal(1f, refs.dialogContainer.localScale.X, 3);
    }

    [Fact]
    public void The_pause_dialog_slides_in_and_its_home_button_returns_to_the_menu_resuming_once()
    {
        LoadGameToMenu();
        // Starting the game takes the menu off the stack, so finding it there at the end shows
        // that the home button put it back.
        GameController.Instance.StartGame();
        var resumes = 0;
        EventManager.OnResumeGame += () => resumes++;
        EventManager.DoFireOpenViewEvent(Views.Pause, null);
        var refs = RefsOf<GamePauseRefs>(Views.Pause);
        Assert.Equal(("Game Paused", "Resume", "Home"), (refs.header.text, refs.resumeText.text, refs.homeText.text));
        host.RunSeconds(0.2f);
        Assert.Equal(0f, refs.transform.localPosition.X, 3);
        Click(refs.homeText.transform.parent!);
        Assert.Equal(1, resumes);
        Assert.Equal([typeof(MainMenuController)], StackFromBottom());
        host.RunSeconds(0.2f);
        Assert.False(refs.gameObject.activeSelf);
    }
}
