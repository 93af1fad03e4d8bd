using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.UI.Dialogs;

/// <summary>The level-end dialog: shows the model's texts; closing it runs the model's continue callback.</summary>
public class LevelEndController : BaseController
{
    public LevelEndViewController levelEndViewController = new();
    public LevelEndModel? levelModel;

    /// <summary>Opens with a <see cref="LevelEndModel"/>; any other view model is refused before anything shows.</summary>
    public void Open(GameObject obj, object? viewModel)
    {
        if (viewModel is not LevelEndModel model)
        {
            throw new ArgumentException("the level-end dialog needs a LevelEndModel", nameof(viewModel));
        }
        EventManager.OnLevelEndContinuePressed += LevelEndContinuePressed;
        EventManager.OnShowNextButton += ShowContinueButton;
        levelModel = model;
        levelEndViewController.Open(obj, model);
        PopulateValues();
    }

    public void Close()
    {
        LevelEndContinuePressed();
        LeaveHub();
        levelEndViewController.Close();
        GameController.Instance.ManageCurrentSession();
    }

    /// <summary>Takes the button handlers off the hub (they are on it while the dialog is open).</summary>
    public void LeaveHub()
    {
        EventManager.OnLevelEndContinuePressed -= LevelEndContinuePressed;
        EventManager.OnShowNextButton -= ShowContinueButton;
    }

    public void LevelEndContinuePressed() => levelModel?.continueButtonCallBack?.Invoke();

    public void ShowContinueButton() => levelEndViewController.SetConitnueButtonState(true);

    /// <summary>Does nothing: the dialog's own button animation is started by its view controller.</summary>
    public void PlayButtonAnimation()
    {
    }

    private void PopulateValues()
    {
        if (levelModel is not null)
        {
            levelEndViewController.SetTexts(levelModel.headerText, levelModel.descText, levelModel.continueText);
            levelEndViewController.SetLevelText(levelModel.levelText);
        }
    }
}
