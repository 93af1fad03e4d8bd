using System.Globalization;
using System.Numerics;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Tweening;
using Quarterturn.Engine.UI;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Persistence;

namespace Quarterturn.Game.UI;

/// <summary>
/// The HUD over the running level: gem counter and flying gem, the settings panel with the sound and
/// vibration switches, the tutorial hand and a level progression bar. The gameplay controller drives it.
/// </summary>
public class GamePlayViewController : BaseController
{
    /// <summary>Switch icon colour when on.</summary>
    public static readonly Color OnIconColor = new(1f, 1f, 1f, 1f);

    /// <summary>Switch icon colour when off.</summary>
    public static readonly Color OffIconColor = new(0.5f, 0.5f, 0.5f, 1f);

    public GamePlayRefs refs;
    public float settingsInitialXPos;
    public Vector3 animatedGemInitialPos;

    private Action? gemLandedCallback;

    public GamePlayViewController()
    {
        refs = GameRefs.Instance.gamePlayRefs;
        settingsInitialXPos = refs.settingsTransform.localPosition.X;
        animatedGemInitialPos = refs.animationGem.localPosition;
    }

    public void LoadingComplete()
    {
        UpdateGemText();
        SetTutorialHand(!GameData.IsTutorialWatched);
    }

    public void UpdateGemText() => refs.gemCount.text = NumberText.Of(PlayerData.Gems);

    /// <summary>A gem hops from the play area into the counter; the counter shows the new count when it lands.</summary>
    public void GemCollected()
    {
        var gem = refs.animationGem;
        // Every tween of the flight goes back to its pool when it lands: picking up gems makes no garbage.
        var seq = Tweens.Sequence(recyclable: true);
        gem.localPosition = animatedGemInitialPos;
        gem.localScale = new Vector3(1.5f);
        gem.gameObject.SetActive(true);
        seq.Append(gem.DOLocalJump(refs.gemIcon.localPosition, 100f, 1, 0.3f, recyclable: true));
        seq.Join(gem.DOScale(0.6f, 0.3f, recyclable: true).OnComplete(gemLandedCallback ??= GemLanded));
    }

    /// <summary>Refreshes both switch icons and slides the panel open from its closed place.</summary>
    public void ShowSettings()
    {
        UpdateSfxState();
        UpdateVibrationState();
        var panel = refs.settingsTransform;
        panel.localPosition = new Vector3(settingsInitialXPos, panel.localPosition.Y, 0f);
        panel.DOLocalMoveX(settingsInitialXPos + GameConstants.settingsOpenXValue, 0.2f);
    }

    public void HideSettings() => refs.settingsTransform.DOLocalMoveX(settingsInitialXPos, 0.5f);

    public void SetSettingsState(bool state) => refs.settingsContainer.SetActive(state);

    public void UpdateSfxState() => TintSwitch(refs.sfxObj, SoundController.Instance.SoundState);

    public void UpdateVibrationState() => TintSwitch(refs.vibrationObj, GameData.IsVibrationOn);

    public void SetTutorialHand(bool state) => refs.tutorialHand.SetActive(state);

    public void ShowNextButton() => refs.tutorialNextButton.SetActive(true);

    public void SetTutorialState(bool state) => refs.tutorialContainer.SetActive(state);

    public void SetLevelProgressionMaxValue() =>
        refs.levelProgressionSlider.maxValue = GamePlayController.Instance.GetTotalBridgesCount();

    public void SetLevelProgressionCurrentValue(float currentValue) => refs.levelProgressionSlider.value = currentValue;

    public void ChangeLevelProgressionEndImgColor(Color color) => refs.sliderEndImage.DOColor(color, 0.2f);

    public void LevelComplete()
    {
        ChangeLevelProgressionEndImgColor(refs.onColor);
        SetLevelProgressionCurrentValue(refs.levelProgressionSlider.maxValue);
    }

    public void Open(GameObject obj, object? viewModel)
    {
        HideSettings();
        SetSettingsState(false);
    }

    public void Close() => SetState(false);

    public void SetState(bool state) => refs.uiContainer.SetActive(state);

    private static void TintSwitch(Image icon, bool on)
    {
        Tweens.Kill(icon);
        icon.DOColor(on ? OnIconColor : OffIconColor, 0.1f);
    }

    private void GemLanded()
    {
        refs.animationGem.gameObject.SetActive(false);
        UpdateGemText();
    }
}
