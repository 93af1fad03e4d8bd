using System.Globalization;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Tweening;
using Quarterturn.Game.Persistence;

namespace Quarterturn.Game.App;

/// <summary>The in-game loading overlay: tinted by the current level, shown at start-up and faded out when loading ends.</summary>
public sealed class LoadingViewControllerGame
{
    public LoadingRefs refs;

    private readonly Action hideOverlay;

    public LoadingViewControllerGame()
    {
        hideOverlay = () => SetState(false);
        refs = GameRefs.Instance.loadingRefs;
        var colours = UIIconsData.Instance.groundColor;
        if (colours.Length > 0)
        {
            var level = DatabaseManager.GetInt(GameConstants.CurrentLevel, 0);
            // A positive remainder, so that an edited negative level still picks a colour.
            var index = ((level % colours.Length) + colours.Length) % colours.Length;
            refs.loadingBg.color = colours[index];
        }
        refs.dummyBg.SetActive(false);
        SetState(true);
    }

    /// <summary>Fades the background (and the logo on it) out over half a second, then hides the overlay.</summary>
    public void Close()
    {
        refs.loadingBg.DOFade(0f, 0.5f).OnComplete(hideOverlay);
        refs.logo?.DOFade(0f, 0.5f);
        refs.tagline?.DOFade(0f, 0.5f);
    }

    /// <summary>Shows or hides the overlay.</summary>
    public void SetState(bool state) => refs.gameObject.SetActive(state);

    /// <summary>Shows one of the hint texts, drawn at random.</summary>
    public void UpdateHintText() =>
        refs.hintText.text = TextConstants.hintTexts[GameRandom.Range(0, TextConstants.hintTexts.Length)];

    /// <summary>Sets the progress bar and its percentage label ("42%").</summary>
    public void UpdateLoadingFillBar(float amount)
    {
        refs.loadingFillBar.fillAmount = amount;
        refs.progressText.text = ((int)(amount * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
