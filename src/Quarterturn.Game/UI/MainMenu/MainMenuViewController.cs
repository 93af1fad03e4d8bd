using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.UI;
using Quarterturn.Game.App;
using Quarterturn.Game.UI.Dialogs;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.UI.MainMenu;

/// <summary>The main menu's visuals: the pulsing play label, the warning banner and the reward burst.</summary>
public class MainMenuViewController : BaseController
{
    public MainMenuRefs refs = null!;
    public vHUDRewardAnimation rewardAnimation = new();

    public void Open(GameObject obj, object? viewModel)
    {
        if (refs is null)
        {
            refs = obj.GetComponent<MainMenuRefs>()
                ?? throw new InvalidOperationException("the main-menu template has no MainMenuRefs");
            rewardAnimation.Open(refs);
            SetInitialTexts();
            JoinHudToFocus(obj.GetComponent<FocusScope>());
        }
        SetState(true);
        AnimationHandler.PlayScaleAnim(refs.playText.transform, 0.3f, 1.05f, 1f);
    }

    public void Close() => SetState(false);

    // The HUD's quick settings sit over the menu: the keyboard reaches them from the menu too.
    private static void JoinHudToFocus(FocusScope? scope)
    {
        var hud = GameRefs.Instance.gamePlayRefs;
        if (scope is null || hud is null)
        {
            return;
        }
        if (hud.settingsButton is not null)
        {
            scope.Add(hud.settingsButton);
        }
        if (hud.sfxButton is not null)
        {
            scope.Add(hud.sfxButton);
        }
        if (hud.vibrationButton is not null)
        {
            scope.Add(hud.vibrationButton);
        }
    }

    public void SetState(bool state) => refs.gameObject.SetActive(state);

    public void SetInitialTexts() => refs.playText.text = TextConstants.Play;

    public void SetCashText(string cash) => refs.cash.text = cash.ToUpperInvariant();

    /// <summary>Shows a warning banner that rises, holds a second and fades away.</summary>
    public void ShowWarning(WarningType type)
    {
        refs.warningText.text = GetWarningText(type).ToUpperInvariant();
        AnimationHandler.PlayWarningAnimation(refs.warningBGImage, refs.warningText, 0.25f, 0.75f);
    }

    public static string GetWarningText(WarningType type) => type switch
    {
        WarningType.NoVideoAvailable => TextConstants.noVideoWarningText,
        WarningType.NotEnoughCash => TextConstants.NotEnoughCash,
        _ => "",
    };

    /// <summary>Flies at most 24 coins of the reward to the cash counter.</summary>
    public void PlayRewardAnimation(double rewardQuantity, CurrencyType rewardType) =>
        rewardAnimation.AnimateReward(rewardQuantity, rewardType, refs.cashTransform, 24f);
}
