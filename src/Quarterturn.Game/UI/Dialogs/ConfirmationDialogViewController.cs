/*
 * Fills the dialog from the model, pops the box in and activates the object; closing reverses
 * this, with deactivation left to the animation's callback. Open must come before Close, because
 * it finds the refs.
 */
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.UI.Dialogs;

/// <summary>The confirmation dialog's visuals: texts written on every opening, the box pops in and out.</summary>
public class ConfirmationDialogViewController
{
    public ConfirmationDialogRefs refs = null!;
    public ConfirmationDialogModel confirmationDialogModel = null!;

    public void Open(GameObject obj, ConfirmationDialogModel model)
    {
        // Looked up on the first opening only; later openings keep these refs whatever object they
        // pass.
        refs ??= obj.GetComponent<ConfirmationDialogRefs>()
            ?? throw new InvalidOperationException("the confirmation dialog template has no ConfirmationDialogRefs");
        confirmationDialogModel = model;
        // Reads the model field, so it must follow the assignment above.
        SetTexts();
        AnimationHandler.PopIn(refs.dialogContainer, 0.5f);
        SetState(true);
    }

    public void Close() => AnimationHandler.PopOut(refs.dialogContainer, TweenComplete, 0.15f);

    public void SetTexts()
    {
        refs.headerText.text = confirmationDialogModel.headerText;
        refs.descText.text = confirmationDialogModel.descriptionText;
        refs.button1Text.text = confirmationDialogModel.noText;
        refs.button2Text.text = confirmationDialogModel.yesText;
    }

    public void SetState(bool state) => refs.gameObject.SetActive(state);

    private void TweenComplete() => SetState(false);
}
