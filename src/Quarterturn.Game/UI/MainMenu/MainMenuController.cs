using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.UI.MainMenu;

/// <summary>The main menu: shown after loading and after a failed level; it listens for rewards for the whole run.</summary>
public class MainMenuController : BaseController
{
    public MainMenuViewController mainMenuViewController;

    public MainMenuController()
    {
        mainMenuViewController = new MainMenuViewController();
        EventManager.OnRewardAnimation += PlayRewardAnimation;
        EventManager.OnUpdateCash += UpdateCash;
    }

    /// <summary>Takes the reward and cash handlers off the hub.</summary>
    public void LeaveHub()
    {
        EventManager.OnRewardAnimation -= PlayRewardAnimation;
        EventManager.OnUpdateCash -= UpdateCash;
    }

    public void Open(GameObject obj, object? viewModel)
    {
        mainMenuViewController.Open(obj, viewModel);
        EventManager.DoFireUpdateCashEvent();
    }

    /// <summary>Hides the menu at once.</summary>
    public void Close() => mainMenuViewController.SetState(false);

    /// <summary>Does nothing: the menu's cash label is not refreshed by this event.</summary>
    public void UpdateCash()
    {
    }

    public void PlayRewardAnimation(double rewardQuantity, CurrencyType rewardType) =>
        mainMenuViewController.PlayRewardAnimation(rewardQuantity, rewardType);
}
