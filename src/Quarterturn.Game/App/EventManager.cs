using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.App;

/// <summary>
/// The game's event hub. One side subscribes a handler to an event (+=), the other raises it through its
/// DoFire operation; handlers run at once, in subscription order, before the raise returns. A raise calls
/// the handlers subscribed when it began (delegates are immutable, so the copy it takes is a snapshot), and
/// does nothing without any.
/// </summary>
public static class EventManager
{
    public static event OpenView? OnOpenView;

    public static event CloseView? OnCloseView;

    public static event BackButtonPressed? OnBackButtonPressed;

    public static event ChangeSound? OnChangeSound;

    public static event ChangeMusic? OnChangeMusic;

    public static event ChangeNotificaitons? OnChangeNotificaitons;

    public static event ChangeVibration? OnChangeVibration;

    public static event CharacterSelection? OnCharacterSelection;

    public static event CharacterSelectionLeftArrowClicked? OnCharacterSelectionLeftArrowClicked;

    public static event CharacterSelectionRightArrowClicked? OnCharacterSelectionRightArrowClicked;

    public static event CharacterSelectionCloesClicked? OnCharacterSelectionCloseClicked;

    public static event CharacterSelectedClicked? OnCharacterSelectedClicked;

    public static event StartGame? OnStartGame;

    public static event PauseGame? OnPauseGame;

    public static event ResumeGame? OnResumeGame;

    public static event GameOver? OnGameOver;

    public static event LevelComplete? OnLevelComplete;

    public static event UpdateScore? OnUpdateScore;

    public static event UpdateCameraView? OnUpdateCameraView;

    public static event CoinCollected? OnCoinCollected;

    public static event BuddyCollected? OnBuddyCollected;

    public static event RewardAnimation? OnRewardAnimation;

    public static event UpdateCash? OnUpdateCash;

    public static event NoPressed? OnNoPressed;

    public static event YesPressed? OnYesPressed;

    public static event LevelEndContinuePressed? OnLevelEndContinuePressed;

    public static event LevelEndContinuePressed? OnShowNextButton;

    public static event PlayerFall? OnPlayerFall;

    public static event ResetCameraPosition? OnResetCameraPosition;

    public static event PlayDeathParticles? OnPlayDeathParticles;

    /// <summary>Raises <see cref="OnOpenView"/>.</summary>
    public static void DoFireOpenViewEvent(Views id, object? viewModel)
    {
        var handlers = OnOpenView;
        handlers?.Invoke(id, viewModel);
    }

    /// <summary>Raises <see cref="OnCloseView"/>.</summary>
    public static void DoFireCloseViewEvent()
    {
        var handlers = OnCloseView;
        handlers?.Invoke();
    }

    /// <summary>Raises <see cref="OnBackButtonPressed"/>.</summary>
    public static void DoFireBackButtonEvent()
    {
        var handlers = OnBackButtonPressed;
        handlers?.Invoke();
    }

    /// <summary>Raises <see cref="OnChangeSound"/>.</summary>
    public static void DoFireChangeSoundEvent()
    {
        var handlers = OnChangeSound;
        handlers?.Invoke();
    }

    /// <summary>Raises <see cref="OnChangeMusic"/>.</summary>
    public static void DoFireChangeMusicEvent()
    {
        var handlers = OnChangeMusic;
        handlers?.Invoke();
    }

    /// <summary>Raises <see cref="OnChangeNotificaitons"/>.</summary>
    public static void DoFireChangeNotificaitonsEvent()
    {
        var handlers = OnChangeNotificaitons;
        handlers?.Invoke();
    }

    /// <summary>Raises <see cref="OnChangeVibration"/>.</summary>
    public static void DoFireChangeVibrationEvent()
    {
        var handlers = OnChangeVibration;
        handlers?.Invoke();
    }

    /// <summary>Raises <see cref="OnCharacterSelection"/>.</summary>
    public static void DoFireCharacterSelectionEvent()
    {
        var handlers = OnCharacterSelection;
        handlers?.Invoke();
    }

    /// <summary>Raises <see cref="OnCharacterSelectionLeftArrowClicked"/>.</summary>
    public static void DoFireCharacterSelectionLeftArrowClickedEvent()
    {
        var handlers = OnCharacterSelectionLeftArrowClicked;
        handlers?.Invoke();
    }

    /// <summary>Raises <see cref="OnCharacterSelectionRightArrowClicked"/>.</summary>
    public static void DoFireCharacterSelectionRightArrowClickedEvent()
    {
        var handlers = OnCharacterSelectionRightArrowClicked;
        handlers?.Invoke();
    }

    /// <summary>Raises <see cref="OnCharacterSelectionCloseClicked"/>.</summary>
    public static void DoFireCharacterSelectionCloseClickedEvent()
    {
        var handlers = OnCharacterSelectionCloseClicked;
        handlers?.Invoke();
    }

    /// <summary>Raises <see cref="OnCharacterSelectedClicked"/>.</summary>
    public static void DoFireCharacterSelectedClickedEvent()
    {
        var handlers = OnCharacterSelectedClicked;
        handlers?.Invoke();
    }

    /// <summary>Raises <see cref="OnStartGame"/>.</summary>
    public static void DoFireStartGameEvent()
    {
        var handlers = OnStartGame;
        handlers?.Invoke();
    }

    /// <summary>Raises <see cref="OnPauseGame"/>.</summary>
    public static void DoFirePauseGameEvent()
    {
        var handlers = OnPauseGame;
        handlers?.Invoke();
    }

    /// <summary>Raises <see cref="OnResumeGame"/>.</summary>
    public static void DoFireResumeGameEvent()
    {
        var handlers = OnResumeGame;
        handlers?.Invoke();
    }

    /// <summary>Raises <see cref="OnGameOver"/>.</summary>
    public static void DoFireGameOverEvent()
    {
        var handlers = OnGameOver;
        handlers?.Invoke();
    }

    /// <summary>Raises <see cref="OnLevelComplete"/>.</summary>
    public static void DoFireLevelCompleteEvent()
    {
        var handlers = OnLevelComplete;
        handlers?.Invoke();
    }

    /// <summary>Raises <see cref="OnUpdateScore"/>.</summary>
    public static void DoFireUpdateScoreEvent()
    {
        var handlers = OnUpdateScore;
        handlers?.Invoke();
    }

    /// <summary>Raises <see cref="OnUpdateCameraView"/>.</summary>
    public static void DoFireUpdateCameraViewEvent()
    {
        var handlers = OnUpdateCameraView;
        handlers?.Invoke();
    }

    /// <summary>Raises <see cref="OnCoinCollected"/>.</summary>
    public static void DoFireCoinCollectedEvent()
    {
        var handlers = OnCoinCollected;
        handlers?.Invoke();
    }

    /// <summary>Raises <see cref="OnBuddyCollected"/>.</summary>
    public static void DoFireBuddyCollectedEvent()
    {
        var handlers = OnBuddyCollected;
        handlers?.Invoke();
    }

    /// <summary>Raises <see cref="OnRewardAnimation"/>.</summary>
    public static void DoFireRewardAnimationEvent(double rewardQuantity, CurrencyType rewardType)
    {
        var handlers = OnRewardAnimation;
        handlers?.Invoke(rewardQuantity, rewardType);
    }

    /// <summary>Raises <see cref="OnUpdateCash"/>.</summary>
    public static void DoFireUpdateCashEvent()
    {
        var handlers = OnUpdateCash;
        handlers?.Invoke();
    }

    /// <summary>Raises <see cref="OnNoPressed"/>.</summary>
    public static void DoFireNoPressedEvent()
    {
        var handlers = OnNoPressed;
        handlers?.Invoke();
    }

    /// <summary>Raises <see cref="OnYesPressed"/>.</summary>
    public static void DoFireYesPressedEvent()
    {
        var handlers = OnYesPressed;
        handlers?.Invoke();
    }

    /// <summary>Raises <see cref="OnLevelEndContinuePressed"/>.</summary>
    public static void DoFireLevelEndContinuePressedEvent()
    {
        var handlers = OnLevelEndContinuePressed;
        handlers?.Invoke();
    }

    /// <summary>Raises <see cref="OnShowNextButton"/>.</summary>
    public static void DoFireLShowNextButtonEvent()
    {
        var handlers = OnShowNextButton;
        handlers?.Invoke();
    }

    /// <summary>Raises <see cref="OnPlayerFall"/>.</summary>
    public static void DoFirePlayerFallEvent()
    {
        var handlers = OnPlayerFall;
        handlers?.Invoke();
    }

    /// <summary>Raises <see cref="OnResetCameraPosition"/>.</summary>
    public static void DoFireResetCameraPositionEvent()
    {
        var handlers = OnResetCameraPosition;
        handlers?.Invoke();
    }

    /// <summary>Raises <see cref="OnPlayDeathParticles"/>.</summary>
    public static void DoFirePlayDeathParticlesEvent()
    {
        var handlers = OnPlayDeathParticles;
        handlers?.Invoke();
    }

    /// <summary>
    /// Empties the view, back-key, settings-switch, game-flow and coin events before a reload of the game
    /// scene; the other events keep their handlers.
    /// </summary>
    public static void UnAssignAllEvents()
    {
        OnOpenView = null;
        OnCloseView = null;
        OnBackButtonPressed = null;
        OnChangeSound = null;
        OnChangeMusic = null;
        OnChangeNotificaitons = null;
        OnStartGame = null;
        OnPauseGame = null;
        OnResumeGame = null;
        OnGameOver = null;
        OnLevelComplete = null;
        OnCoinCollected = null;
    }
}
