using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.UI.Dialogs;

/// <summary>The generic two-button dialog: texts and button actions come from its <see cref="ConfirmationDialogModel"/>.</summary>
public class ConfirmationDialogController : BaseController
{
    public ConfirmationDialogViewController confirmationDialogViewController = new();
    public ConfirmationDialogModel? confirmationDialogModel;

    /// <summary>Opens with a <see cref="ConfirmationDialogModel"/>; any other view model is refused before anything shows.</summary>
    public void Open(GameObject obj, object? viewModel)
    {
        if (viewModel is not ConfirmationDialogModel model)
        {
            throw new ArgumentException("the confirmation dialog needs a ConfirmationDialogModel", nameof(viewModel));
        }
        confirmationDialogModel = model;
        EventManager.OnNoPressed += Button1Pressed;
        EventManager.OnYesPressed += Button2Pressed;
        confirmationDialogViewController.Open(obj, model);
    }

    public void Close()
    {
        LeaveHub();
        confirmationDialogViewController.Close();
    }

    /// <summary>Takes the button handlers off the hub (they are on it while the dialog is open).</summary>
    public void LeaveHub()
    {
        EventManager.OnNoPressed -= Button1Pressed;
        EventManager.OnYesPressed -= Button2Pressed;
    }

    public void Button1Pressed() => confirmationDialogModel?.noCallback?.Invoke();

    public void Button2Pressed() => confirmationDialogModel?.yesCallback?.Invoke();
}
