using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.UI;

namespace Quarterturn.Game.UI.Dialogs;

/// <summary>Scene references of the rate-us dialog.</summary>
public class RateUsRefs : Behaviour
{
    public Text rateUsHeader = null!;
    public Text rateUsDesc = null!;
    public Text rateUsText = null!;
    public Text laterText = null!;

    /// <summary>The later button, shown only a moment after the dialog opens.</summary>
    public GameObject noThanksObj = null!;

    /// <summary>The box that drops in and rises out.</summary>
    public Transform dialogContainer = null!;
}
