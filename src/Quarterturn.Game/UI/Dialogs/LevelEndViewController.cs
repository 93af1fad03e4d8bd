using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Tweening;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.UI.Dialogs;

/// <summary>The level-end dialog's visuals: a pulsing continue label, a punch on closing.</summary>
public class LevelEndViewController : BaseController
{
    /// <summary>
    /// Seconds after opening in which Continue takes no press: the dialog comes up while the player may still be
    /// tapping at the level, and such a tap must not skip the result unseen.
    /// </summary>
    public const float PressLockSeconds = 0.4f;

    public LevelEndRefs refs = null!;

    public void Open(GameObject obj, object? viewModel)
    {
        refs ??= obj.GetComponent<LevelEndRefs>()
            ?? throw new InvalidOperationException("the level-end template has no LevelEndRefs");
        refs.closeButton.interactable = true;
        refs.closeButton.LockFor(PressLockSeconds);
        AnimationHandler.PlayScaleAnim(refs.continueText.transform, 0.3f, 1.05f, 1f);
        SetState(true);
    }

    public void Close()
    {
        // The dialog stays active during the punch, so the button is disabled first to refuse
        // further presses; Open enables it again.
        refs.closeButton.interactable = false;
        AnimationHandler.PlayPunchAnimation(refs.dialogContainer, 0.05f, 0.075f, PopOutComplete);
    }

    public void SetTexts(string header, string desc, string buttonText)
    {
        refs.headerText.text = header;
        refs.descText.text = desc;
        refs.continueText.text = buttonText;
    }

    /// <summary>Writes the line naming the level just played and its gems.</summary>
    public void SetLevelText(string text)
    {
        if (refs.levelText is not null)
        {
            refs.levelText.text = text;
        }
    }

    /// <summary>Shows (fading its label in over 0.2 s) or hides the continue button.</summary>
    public void SetConitnueButtonState(bool state)
    {
        refs.continueButtonObj.gameObject.SetActive(state);
        if (state)
        {
            refs.continueText.DOFade(1f, 0.2f).SetEase(Ease.Linear);
        }
        else
        {
            // Zero alpha lets the next showing fade in from nothing.
            refs.continueText.alpha = 0f;
        }
    }

    public void PlayButtonAnimation() => AnimationHandler.PlayShakeAnim(refs.continueButtonObj, 0.15f);

    public void SetState(bool state) => refs.gameObject.SetActive(state);

    private void PopOutComplete() => SetState(false);
}
