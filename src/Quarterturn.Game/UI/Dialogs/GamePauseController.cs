/*
 * Forwards opening and closing of the pause dialog to its view controller.
 */
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.UI.Dialogs;

/// <summary>The pause dialog; closing it raises the resume event.</summary>
public class GamePauseController : BaseController
{
    public GamePauseViewController gamePauseViewController = new();

    public void Open(GameObject obj, object? viewModel) => gamePauseViewController.Open(obj, viewModel);

    public void Close()
    {
        // Raised before the slide-out starts, so listeners hear of the resume while the dialog is
        // still visible.
        EventManager.DoFireResumeGameEvent();
        gamePauseViewController.Close();
    }
}
