/*
 * Hands opening and closing to its view controller; Close fires the resume event first, so every
 * way of closing the dialog through it also resumes.
 */
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;

namespace Quarterturn.Game.UI;

/// <summary>The pause dialog; closing it raises the resume event.</summary>
public class GamePauseController : BaseController
{
    public GamePauseViewController gamePauseViewController = new();

    public void Open(GameObject obj, object? viewModel) => gamePauseViewController.Open(obj, viewModel);

    public void Close()
    {
        EventManager.DoFireResumeGameEvent();
        gamePauseViewController.Close();
    }
}
