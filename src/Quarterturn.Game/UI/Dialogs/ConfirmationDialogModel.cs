namespace Quarterturn.Game.UI.Dialogs;

/// <summary>What a two-button confirmation dialog shows and what its buttons do.</summary>
public class ConfirmationDialogModel
{
    public string headerText = "";
    public string descriptionText = "";
    public string noText = "";
    public string yesText = "";
    public Action? noCallback;
    public Action? yesCallback;
}
