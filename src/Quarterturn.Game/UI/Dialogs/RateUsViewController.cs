using System.Collections;
using Quarterturn.Engine.Routines;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.UI.Dialogs;

/// <summary>The rate-us dialog's visuals: the box drops in, and the later button appears half a second later.</summary>
public class RateUsViewController : BaseController
{
    public RateUsRefs refs = null!;
    public WaitForSeconds? noButtonDelay;
    private Routine? noButtonRoutine;

    public void Open(GameObject obj, object? viewModel)
    {
        if (noButtonDelay is null)
        {
            refs = obj.GetComponent<RateUsRefs>()
                ?? throw new InvalidOperationException("the rate-us template has no RateUsRefs");
            noButtonDelay = new WaitForSeconds(0.5f);
            SetTexts();
        }
        AnimationHandler.SlideDown(refs.dialogContainer, 0.15f);
        // A reopening restarts the delay: an earlier opening's wait must not show the button early.
        RoutineScheduler.Stop(noButtonRoutine);
        noButtonRoutine = GameController.Instance.StartCoroutine(ShowNoButton());
        SetState(true);
    }

    public void Close() => AnimationHandler.SlideBackUp(refs.dialogContainer, SlideComplete, 0.15f);

    /// <summary>Shows or hides the dialog; the later button is hidden either way.</summary>
    public void SetState(bool state)
    {
        refs.gameObject.SetActive(state);
        refs.noThanksObj.SetActive(false);
    }

    private void SetTexts()
    {
        refs.laterText.text = TextConstants.NoThanks.ToUpperInvariant();
        refs.rateUsText.text = TextConstants.FiveStars.ToUpperInvariant();
        refs.rateUsDesc.text = TextConstants.RateUsDesc.ToUpperInvariant();
    }

    private IEnumerator ShowNoButton()
    {
        yield return noButtonDelay;
        refs.noThanksObj.SetActive(true);
    }

    private void SlideComplete() => SetState(false);
}
