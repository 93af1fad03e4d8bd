using System.Numerics;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Tweening;
using Quarterturn.Engine.UI;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.UI.Sound;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.UI.Hud;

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
    private bool tutorialHandWanted;
    private bool dialogOpen;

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

    /// <summary>True from <see cref="ShowSettings"/> until <see cref="HideSettings"/>: the panel is open or opening.</summary>
    public bool IsSettingsOpen { get; private set; }

    /// <summary>Refreshes both switch icons from the stored switches and slides the panel open from its closed place.</summary>
    public void ShowSettings()
    {
        UpdateSfxState();
        UpdateVibrationState();
        IsSettingsOpen = true;
        SetSwitchesReachable(true);
        var panel = refs.settingsTransform;
        Tweens.Kill(panel);
        panel.localPosition = new Vector3(settingsInitialXPos, panel.localPosition.Y, 0f);
        panel.DOLocalMoveX(settingsInitialXPos + GameConstants.settingsOpenXValue, 0.2f);
        FadePanel(open: true, 0.15f);
    }

    // Closed, the tab is a pill of its own and the panel's glass is away; open, the glass holds the tab and the switches.
    private void FadePanel(bool open, float time)
    {
        if (refs.settingsTransform.gameObject.GetComponent<Image>() is { } glass)
        {
            Tweens.Kill(glass);
            glass.DOColor(open ? refs.panelColor : refs.panelColor.WithAlpha(0f), time);
        }
        if (refs.settingsButton?.targetGraphic is { } face)
        {
            Tweens.Kill(face);
            face.DOColor(open ? refs.tabOpenColor : refs.tabClosedColor, time);
        }
    }

    /// <summary>Slides the panel back to its closed place; its switches are out of reach until it opens again.</summary>
    public void HideSettings()
    {
        IsSettingsOpen = false;
        SetSwitchesReachable(false);
        Tweens.Kill(refs.settingsTransform);
        refs.settingsTransform.DOLocalMoveX(settingsInitialXPos, 0.5f);
        FadePanel(open: false, 0.4f);
    }

    /// <summary>The panel's button: opens the panel when it is closed and closes it when it is open.</summary>
    public void ToggleSettings()
    {
        if (IsSettingsOpen)
        {
            HideSettings();
        }
        else
        {
            ShowSettings();
        }
    }

    private void SetSwitchesReachable(bool state)
    {
        if (refs.sfxButton is not null)
        {
            refs.sfxButton.interactable = state;
        }
        if (refs.vibrationButton is not null)
        {
            refs.vibrationButton.interactable = state;
        }
    }

    /// <summary>Shows one number of the count-in over the level (it plays on while the game is paused), or hides it for null.</summary>
    public void ShowCountIn(string? text)
    {
        var label = refs.countInText;
        if (label is null)
        {
            return;
        }
        Tweens.Kill(label.transform);
        if (text is null)
        {
            label.gameObject.SetActive(false);
            return;
        }
        label.text = text;
        label.gameObject.SetActive(true);
        label.transform.localScale = new Vector3(1.35f);
        label.transform.DOScale(1f, 0.25f).SetUpdate(true);
    }

    public void SetSettingsState(bool state) => refs.settingsContainer.SetActive(state);

    public void UpdateSfxState() => TintSwitch(refs.sfxObj, SoundController.Instance.SoundState);

    public void UpdateVibrationState() => TintSwitch(refs.vibrationObj, GameData.IsVibrationOn);

    /// <summary>Shows the tutorial hand (while the tutorial is unwatched); it stays hidden while a dialog is in front.</summary>
    public void SetTutorialHand(bool state)
    {
        tutorialHandWanted = state;
        refs.tutorialHand.SetActive(state && !dialogOpen);
    }

    /// <summary>A dialog or the settings came to the front (true) or went away: the HUD's hand steps back behind it.</summary>
    public void SetDialogOpen(bool open)
    {
        dialogOpen = open;
        refs.tutorialHand.SetActive(tutorialHandWanted && !open);
        // A screen in front (Settings, a dialog) owns the switches: the quick panel closes and its tab waits,
        // so that the two never show different states of one switch.
        if (open && IsSettingsOpen)
        {
            HideSettings();
        }
        refs.settingsButton.interactable = !open;
    }

    /// <summary>Shows or hides the lesson's "TAP NOW", the hand pressing beside it.</summary>
    public void ShowTapNow(bool show)
    {
        var label = refs.tapNowText;
        if (label is null || label.gameObject.activeSelf == show)
        {
            return;
        }
        label.gameObject.SetActive(show);
        var hand = refs.tutorialHand.transform;
        Tweens.Kill(label.transform);
        Tweens.Kill(hand);
        label.transform.localScale = Vector3.One;
        hand.localScale = Vector3.One;
        if (show)
        {
            refs.tutorialHand.SetActive(!dialogOpen);
            label.transform.DOScale(1.12f, 0.18f).SetLoops(-1, LoopType.Yoyo);
            hand.DOScale(0.8f, 0.18f).SetLoops(-1, LoopType.Yoyo);
        }
        else
        {
            refs.tutorialHand.SetActive(tutorialHandWanted && !dialogOpen);
        }
    }

    /// <summary>True while the controls card shows.</summary>
    public bool IsControlsHelpOpen => refs.controlsHelp is { } help && help.activeSelf;

    /// <summary>Shows or hides the controls card, which stands over every screen.</summary>
    public void ShowControlsHelp(bool show) => refs.controlsHelp?.SetActive(show);

    /// <summary>Shows the lesson's word on a fall (why it happened), or hides it for null.</summary>
    public void ShowTutorialHint(string? text)
    {
        var label = refs.tutorialHintText;
        if (label is null)
        {
            return;
        }
        label.gameObject.SetActive(text is not null);
        if (text is not null)
        {
            label.text = text;
        }
    }

    public void ShowNextButton() => refs.tutorialNextButton.SetActive(true);

    /// <summary>
    /// What the HUD shows of the level while it is played (true): the pause button and the level's name for
    /// <paramref name="levelId"/> ("TUTORIAL" for the first); false hides both.
    /// </summary>
    public void ShowPlayBar(bool playing, int levelId)
    {
        var pause = refs.pauseButton;
        if (pause is null || pause.gameObject.activeSelf == playing)
        {
            return;
        }
        pause.gameObject.SetActive(playing);
        refs.levelText.gameObject.SetActive(playing);
        if (playing)
        {
            refs.levelText.text = LevelName(levelId);
        }
    }

    /// <summary>How the game names a level to the player: "TUTORIAL" for the first, then "LEVEL 1" on.</summary>
    public static string LevelName(int levelId) =>
        levelId == 0 ? "TUTORIAL" : "LEVEL " + levelId.ToString(System.Globalization.CultureInfo.InvariantCulture);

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
