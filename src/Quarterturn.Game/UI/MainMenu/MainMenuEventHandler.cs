using System.Globalization;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.UI;
using Quarterturn.Game.App;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.UI.MainMenu;

/// <summary>
/// The main menu's controls: play, settings, and a hidden level slider for testing levels that shows itself
/// after fifteen presses of a hidden button.
/// </summary>
public class MainMenuEventHandler : Behaviour
{
    /// <summary>Presses of the hidden button that reveal the level slider.</summary>
    public const int HackPresses = 15;

    public Slider speedSlider = null!;
    public Text speedText = null!;
    public int hackCount;

    /// <summary>The "?" button: the controls card.</summary>
    public void ShowControls() => Gameplay.GamePlayController.Instance.ToggleControlsHelp();

    /// <summary>The first time the menu becomes active: the slider takes the stored level and hides.</summary>
    protected override void Awake()
    {
        speedSlider.SetValueWithoutNotify(DatabaseManager.GetInt(GameConstants.CurrentLevel, 0));
        speedSlider.gameObject.SetActive(false);
        speedText.gameObject.SetActive(false);
        UpdateSpeed();
    }

    public void Play() => GameController.Instance.StartGame();

    public void ShowSettings() => EventManager.DoFireOpenViewEvent(Views.Settings, null);

    /// <summary>Shows the slider's value and stores it, truncated, as the current level.</summary>
    public void UpdateSpeed()
    {
        var value = speedSlider.value;
        speedText.text = value.ToString(CultureInfo.InvariantCulture);
        DatabaseManager.SetInt(GameConstants.CurrentLevel, (int)value);
    }

    public void ApplyHack()
    {
        hackCount++;
        if (hackCount >= HackPresses)
        {
            speedSlider.gameObject.SetActive(true);
            speedText.gameObject.SetActive(true);
        }
    }
}
