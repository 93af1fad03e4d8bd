using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.Persistence;

namespace Quarterturn.Game.UI.Dialogs;

/// <summary>The rate-us dialog's buttons.</summary>
public class RateUsEventHandler : Behaviour
{
    public void RateUsLater() => EventManager.DoFireCloseViewEvent();

    /// <summary>Closes the dialog and records (once) that the player chose to rate the game.</summary>
    public void RateUsNow()
    {
        EventManager.DoFireCloseViewEvent();
        GameData.RatUsClicked();
    }
}
