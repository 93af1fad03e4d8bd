/*
 * Holds the scene objects of the settings screen. SettingsViewController fetches this component
 * from the template on its first opening, keeps it, and writes captions, colours and knob
 * positions through it.
 */
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.UI;

namespace Quarterturn.Game.UI.Settings;

/// <summary>Scene references of the settings screen.</summary>
public class SettingsRefs : Behaviour
{
    /// <summary>
    /// A reference left unassigned stays null despite the initialiser, and fails only when the view
    /// controller uses it.
    /// </summary>
    public Transform soundToggleObj = null!;
    public Transform musicToggleObj = null!;
    public Transform notificationsToggleObj = null!;
    public Transform vibrationToggleObj = null!;
    public Text headerText = null!;
    public Text rateUsText = null!;
    public Text soundText = null!;
    public Text musicText = null!;
    public Text notificationsText = null!;
    public Text vibrationText = null!;
    public Text supportText = null!;
    /// <summary>
    /// ShowSwitch keeps both captions of a switch showing and marks the current side by opacity.
    /// </summary>
    public Text soundOnText = null!;
    public Text soundOffText = null!;
    public Text musicOnText = null!;
    public Text musicOffText = null!;
    public Text notificationsOnText = null!;
    public Text notificationsOffText = null!;
    public Text vibrationOnText = null!;
    public Text vibrationOffText = null!;

    /// <summary>The box that punches on opening and closing.</summary>
    public Transform dialogContainer = null!;
    public Button closeButton = null!;
}
