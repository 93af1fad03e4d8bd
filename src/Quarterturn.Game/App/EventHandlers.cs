using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.App;

/// <summary>Handler of the event hub's OnOpenView event.</summary>
public delegate void OpenView(Views id, object? viewModel);

/// <summary>Handler of the event hub's OnCloseView event.</summary>
public delegate void CloseView();

/// <summary>Handler of the event hub's OnBackButtonPressed event.</summary>
public delegate void BackButtonPressed();

/// <summary>Handler of the event hub's OnChangeSound event.</summary>
public delegate void ChangeSound();

/// <summary>Handler of the event hub's OnChangeMusic event.</summary>
public delegate void ChangeMusic();

/// <summary>Handler of the event hub's OnChangeNotificaitons event.</summary>
public delegate void ChangeNotificaitons();

/// <summary>Handler of the event hub's OnChangeVibration event.</summary>
public delegate void ChangeVibration();

/// <summary>Handler of the event hub's OnCharacterSelection event.</summary>
public delegate void CharacterSelection();

/// <summary>Handler of the event hub's OnCharacterSelectionLeftArrowClicked event.</summary>
public delegate void CharacterSelectionLeftArrowClicked();

/// <summary>Handler of the event hub's OnCharacterSelectionRightArrowClicked event.</summary>
public delegate void CharacterSelectionRightArrowClicked();

/// <summary>Handler of the event hub's OnCharacterSelectionCloseClicked event.</summary>
public delegate void CharacterSelectionCloesClicked();

/// <summary>Handler of the event hub's OnCharacterSelectedClicked event.</summary>
public delegate void CharacterSelectedClicked();

/// <summary>Handler of the event hub's OnStartGame event.</summary>
public delegate void StartGame();

/// <summary>Handler of the event hub's OnPauseGame event.</summary>
public delegate void PauseGame();

/// <summary>Handler of the event hub's OnResumeGame event.</summary>
public delegate void ResumeGame();

/// <summary>Handler of the event hub's OnGameOver event.</summary>
public delegate void GameOver();

/// <summary>Handler of the event hub's OnLevelComplete event.</summary>
public delegate void LevelComplete();

/// <summary>Handler of the event hub's OnUpdateScore event.</summary>
public delegate void UpdateScore();

/// <summary>Handler of the event hub's OnUpdateCameraView event.</summary>
public delegate void UpdateCameraView();

/// <summary>Handler of the event hub's OnCoinCollected event.</summary>
public delegate void CoinCollected();

/// <summary>Handler of the event hub's OnBuddyCollected event.</summary>
public delegate void BuddyCollected();

/// <summary>Handler of the event hub's OnRewardAnimation event.</summary>
public delegate void RewardAnimation(double rewardQuantity, CurrencyType rewardType);

/// <summary>Handler of the event hub's OnUpdateCash event.</summary>
public delegate void UpdateCash();

/// <summary>Handler of the event hub's OnNoPressed event.</summary>
public delegate void NoPressed();

/// <summary>Handler of the event hub's OnYesPressed event.</summary>
public delegate void YesPressed();

/// <summary>Handler of the event hub's OnLevelEndContinuePressed event.</summary>
public delegate void LevelEndContinuePressed();

/// <summary>Handler of the event hub's OnPlayerFall event.</summary>
public delegate void PlayerFall();

/// <summary>Handler of the event hub's OnResetCameraPosition event.</summary>
public delegate void ResetCameraPosition();

/// <summary>Handler of the event hub's OnPlayDeathParticles event.</summary>
public delegate void PlayDeathParticles();
