/*
 * Finds the refs and writes the labels on the first opening, then slides the dialog in on every
 * opening. Close needs those refs, so Open has to run first.
 */
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.UI.Dialogs;

/// <summary>The pause dialog's visuals: the whole dialog slides in from the left edge and back out.</summary>
public class GamePauseViewController : BaseController
{
    public GamePauseRefs refs = null!;

    public void Open(GameObject obj, object? viewModel)
    {
        if (refs is null)
        {
            refs = obj.GetComponent<GamePauseRefs>()
                ?? throw new InvalidOperationException("the pause template has no GamePauseRefs");
            // The labels are constants that no view model changes, so writing them once is enough.
            SetTexts();
        }
        AnimationHandler.SlideInFromRight(refs.transform, 0.15f);
        SetState(true);
    }

    /// <summary>
    /// The object stays active during the slide; SlideComplete hides it, since deactivating it here
    /// would cut the animation from view.
    /// </summary>
    public void Close() => AnimationHandler.SlideOutToRight(refs.transform, SlideComplete, 0.15f);

    public void SetState(bool state) => refs.gameObject.SetActive(state);

    private void SetTexts()
    {
        refs.header.text = TextConstants.GamePauseHeading;
        refs.resumeText.text = TextConstants.Resume;
        refs.homeText.text = TextConstants.Home;
    }

    private void SlideComplete() => SetState(false);
}
