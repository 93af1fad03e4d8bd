using Quarterturn.Engine.Scenes;
using Quarterturn.Game.Gameplay;

namespace Quarterturn.Game.UI.Hud;

/// <summary>The HUD's buttons, which reach the game through the gameplay controller.</summary>
public class GamePlayEventHandler : Behaviour
{
    /// <summary>The panel's button opens the panel, or closes it when it is open.</summary>
    public void ShowSettings() => GamePlayController.Instance.ToggleSettings();

    public void ChangeSfxState() => GamePlayController.Instance.UpdateSfxSettings();

    public void ChangeVibrationState() => GamePlayController.Instance.UpdateVibrationSettings();

    public void EndTutorial() => GamePlayController.Instance.EndTutorial();

    /// <summary>The controls card's close button and its backdrop.</summary>
    public void CloseControlsHelp() => GamePlayController.Instance.gamePlayViewController.ShowControlsHelp(false);

    /// <summary>The HUD's pause button: pauses the level being played.</summary>
    public void PauseGame() => GamePlayController.Instance.PauseGame();
}
