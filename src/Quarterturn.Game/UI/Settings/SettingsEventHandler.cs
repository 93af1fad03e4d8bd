using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.Services;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.UI.Settings;

/// <summary>The settings screen's switches and buttons.</summary>
public class SettingsEventHandler : Behaviour
{
    public void ChangeSoundState() => EventManager.DoFireChangeSoundEvent();

    public void ChangeMusicState() => EventManager.DoFireChangeMusicEvent();

    public void ChangeNotificationsState() => EventManager.DoFireChangeNotificaitonsEvent();

    public void ChangeVibrationState() => EventManager.DoFireChangeVibrationEvent();

    /// <summary>Closes the settings screen and opens the rate-us dialog in its place.</summary>
    public void RateUs()
    {
        EventManager.DoFireCloseViewEvent();
        EventManager.DoFireOpenViewEvent(Views.RateUs, null);
    }

    public void CloseSettings() => EventManager.DoFireCloseViewEvent();

    /// <summary>Opens the support mail, filled in with the game's version and this machine's facts, in the player's mail program.</summary>
    public void Support() => new SupportController().SendEmailToSupport();
}
