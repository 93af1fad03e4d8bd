/*
 * Passes button presses to the event hub, where the open dialog's controller runs the model's
 * callbacks.
 */
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;

namespace Quarterturn.Game.UI.Dialogs;

/// <summary>The confirmation dialog's buttons.</summary>
public class ConfirmationDialogEventHandler : Behaviour
{
    public void NoPressed() => EventManager.DoFireNoPressedEvent();

    public void YesPressed() => EventManager.DoFireYesPressedEvent();
}
