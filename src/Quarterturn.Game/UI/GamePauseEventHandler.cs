using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;

namespace Quarterturn.Game.UI;

/// <summary>The pause dialog's buttons.</summary>
public class GamePauseEventHandler : Behaviour
{
    public void ResumeGame() => EventManager.DoFireCloseViewEvent();

    /// <summary>Back to the main menu; closing every screen closes (and resumes from) the pause dialog.</summary>
    public void BackToHome() => GameController.Instance.ShowMainMenu();
}
