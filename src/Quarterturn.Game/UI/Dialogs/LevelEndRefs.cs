using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.UI;

namespace Quarterturn.Game.UI.Dialogs;

/// <summary>Scene references of the level-end dialog.</summary>
public class LevelEndRefs : Behaviour
{
    public Text headerText = null!;
    public Text descText = null!;
    public Text continueText = null!;

    /// <summary>The level just played and the gems it gave.</summary>
    public Text? levelText;
    public Button closeButton = null!;

    /// <summary>The box that punches on closing.</summary>
    public Transform dialogContainer = null!;
    public Transform continueButtonObj = null!;
}
