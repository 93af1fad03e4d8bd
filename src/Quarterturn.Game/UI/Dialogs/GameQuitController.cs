/*
 * Builds one confirmation model with upper-case texts and two callbacks, then hands that same
 * model to the view stack at each quit request. Yes ends the application; no only fires the
 * close-view event.
 */
using Quarterturn.Engine.Platform;
using Quarterturn.Game.App;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.UI.Dialogs;

/// <summary>The quit request: a confirmation dialog whose yes button ends the application.</summary>
public class GameQuitController
{
    public ConfirmationDialogModel? confirmationDialogModel;

    public GameQuitController()
    {
        SetGameQuitDialog();
    }

    public void SetGameQuitDialog()
    {
        confirmationDialogModel = new ConfirmationDialogModel
        {
            noCallback = NoClicked,
            yesCallback = YesClicked,
        };
        // Invariant casing keeps the capitals the same under every system culture; Turkish rules
        // would turn "i" into a dotted capital.
        confirmationDialogModel.noText = TextConstants.No.ToUpperInvariant();
        confirmationDialogModel.yesText = TextConstants.Yes.ToUpperInvariant();
        confirmationDialogModel.headerText = TextConstants.GameQuitHeading.ToUpperInvariant();
        confirmationDialogModel.descriptionText = TextConstants.GameQuitDesc.ToUpperInvariant();
    }

    public void ShowGameQuit()
    {
        // The field is public and may have been cleared, so the model is rebuilt before use.
        if (confirmationDialogModel is null)
        {
            SetGameQuitDialog();
        }
        EventManager.DoFireOpenViewEvent(Views.ConfirmationDialog, confirmationDialogModel);
    }

    public void YesClicked() => Application.Quit();

    public void NoClicked() => EventManager.DoFireCloseViewEvent();
}
