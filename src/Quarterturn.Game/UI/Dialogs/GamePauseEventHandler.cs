using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;

namespace Quarterturn.Game.UI.Dialogs;

/// <summary>The pause dialog's buttons.</summary>
public class GamePauseEventHandler : Behaviour
{
    public void ResumeGame() => EventManager.DoFireCloseViewEvent();

    /// <summary>Back to the main menu: the level is set up afresh, not counted as a failed try.</summary>
    public void BackToHome() => GamePlayController.Instance.BackToMenu();
}
