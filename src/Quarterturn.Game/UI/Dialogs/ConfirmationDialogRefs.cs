using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.UI;

namespace Quarterturn.Game.UI.Dialogs;

/// <summary>Scene references of the confirmation dialog.</summary>
public class ConfirmationDialogRefs : Behaviour
{
    public Text headerText = null!;
    public Text descText = null!;
    public Text button1Text = null!;
    public Text button2Text = null!;

    /// <summary>The box that pops in and out.</summary>
    public Transform dialogContainer = null!;
}
