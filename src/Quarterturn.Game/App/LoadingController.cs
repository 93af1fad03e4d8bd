using System.Collections;
using Quarterturn.Engine.Routines;

namespace Quarterturn.Game.App;

/// <summary>
/// Runs the start-up sequence: shows the loading overlay, sets the game up in the same frame, and after one
/// second of game time completes loading and fades the overlay out.
/// </summary>
public sealed class LoadingController
{
    private static readonly WaitForSeconds LoadingWait = new(1f);

    public LoadingViewControllerGame loadingViewController;

    public LoadingController()
    {
        loadingViewController = new LoadingViewControllerGame();
        var game = GameController.Instance;
        game.StartCoroutine(LoadGameCR());
        game.Initialize();
    }

    /// <summary>End of the wait: loading completes, then the overlay fades out over the main menu.</summary>
    public void Close()
    {
        GameController.Instance.GameLoadingComplete();
        ApplicationController.Instance.IsGameLoaded = true;
        loadingViewController.Close();
    }

    private IEnumerator LoadGameCR()
    {
        yield return LoadingWait;
        Close();
    }
}
