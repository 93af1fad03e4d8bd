using System.Collections;
using Quarterturn.Engine.Audio;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Routines;
using Quarterturn.Game.App;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.Gameplay;

// Pausing a level: the pause dialog over a frozen world, the count-in back to play, and the way home.
public partial class GamePlayController
{
    /// <summary>Seconds of each number of the count-in (3, 2, 1) when play resumes.</summary>
    public const float CountInStepSeconds = 1f / 3f;

    private static readonly WaitForSecondsRealtime CountInStep = new(CountInStepSeconds);
    private static readonly string[] CountInTexts = ["3", "2", "1"];

    /// <summary>True while the level stands still: the pause dialog is open or the count-in back to play runs.</summary>
    public bool isPaused;

    private Routine? countInRoutine;

    /// <summary>True while the level stands still (pause dialog open or counting in).</summary>
    public bool IsPaused => isPaused;

    /// <summary>True while the count-in back to play runs.</summary>
    public bool IsCountingIn => countInRoutine is { IsRunning: true };

    /// <summary>
    /// Pauses the level being played: game time, sound and everything the level moves stand still and the
    /// pause dialog opens. What the game holds is written out at once: a player who pauses may walk away and
    /// never come back. Outside play (menu, fall, ride, level end) and while the dialog is already open it
    /// does nothing; during the count-in it stops the count and opens the dialog again.
    /// </summary>
    public void PauseGame()
    {
        if (gameState != GameState.Start || (isPaused && !IsCountingIn))
        {
            return;
        }
        StopCountIn();
        isPaused = true;
        Freeze(true);
        // The lesson's prompt comes back with play; over the pause dialog it would only be in the way.
        gamePlayViewController.ShowTapNow(false);
        EventManager.DoFireOpenViewEvent(Views.Pause, null);
        DatabaseManager.Save();
    }

    /// <summary>The pause dialog has closed: a short count-in (3, 2, 1 over a second), still frozen, then play goes on where it stood.</summary>
    public void ResumeGame()
    {
        if (!isPaused || IsCountingIn)
        {
            return;
        }
        countInRoutine = StartCoroutine(CountIn(), countInRoutine);
    }

    /// <summary>F1 or the menu's help button: the controls card opens (play pauses under it first) or closes.</summary>
    public void ToggleControlsHelp()
    {
        var hud = gamePlayViewController;
        if (hud.IsControlsHelpOpen)
        {
            hud.ShowControlsHelp(false);
            return;
        }
        PauseGame();
        hud.ShowControlsHelp(true);
    }

    /// <summary>The pause key (gamepad Start): pauses play, or resumes it from the pause dialog.</summary>
    public void TogglePause()
    {
        if (isPaused && !IsCountingIn && GameController.Instance.viewController.IsPauseOpen)
        {
            EventManager.DoFireCloseViewEvent();
            return;
        }
        PauseGame();
    }

    /// <summary>
    /// The pause dialog's home button: the level is given up without counting as a failed try (no slow-down,
    /// no last-run share), set up afresh, and the main menu opens.
    /// </summary>
    public void BackToMenu()
    {
        StopCountIn();
        isPaused = false;
        Freeze(false);
        gameState = GameState.End;
        if (bridgeSoundCR is not null)
        {
            StopCoroutine(bridgeSoundCR);
            bridgeSoundCR = null;
        }
        // A run given up leaves no last-run share behind.
        visitedBridgesCount = 0;
        LastRunPercent = 0;
        gamePlayViewController.ShowTapNow(false);
        gamePlayViewController.ShowTutorialHint(null);
        playerController.LeaveLevel();
        ResetPath();
        playerController.InitializeLevel();
        cameraController.InitializeLevel();
        cameraController.SetCameraValues(GameConstants.cameraStartXValue, GameConstants.cameraStartYValue);
        pathController.AnimateLevelNumbers(GameConstants.levelDigitsYInitialValue, GameConstants.toGoDimAmount, 0.2f, 0f);
        pathController.SetLevelDigitsAlpha(1f, 0.2f, false);
        pathController.SetTapText(true, 1f);
        gamePlayViewController.SetSettingsState(true);
        GameController.Instance.ShowMainMenu();
    }

    private IEnumerator CountIn()
    {
        for (var i = 0; i < CountInTexts.Length; i++)
        {
            gamePlayViewController.ShowCountIn(CountInTexts[i]);
            yield return CountInStep;
        }
        gamePlayViewController.ShowCountIn(null);
        isPaused = false;
        Freeze(false);
    }

    private void StopCountIn()
    {
        if (IsCountingIn)
        {
            StopCoroutine(countInRoutine);
        }
        gamePlayViewController?.ShowCountIn(null);
    }

    private static void Freeze(bool frozen)
    {
        Time.timeScale = frozen ? 0f : 1f;
        AudioOutput.paused = frozen;
    }
}
