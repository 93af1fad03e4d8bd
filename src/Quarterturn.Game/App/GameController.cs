using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.Services;
using Quarterturn.Game.UI.Sound;
using Quarterturn.Game.UI.ViewStack;
using Quarterturn.Game.World.Meta;
using Quillon.Utils;

namespace Quarterturn.Game.App;

/// <summary>
/// The top-level controller: sets every other controller up in a fixed order and loads the stored data,
/// starts games from the menu and returns to it, and keeps the start-up counter and the rate-us bookkeeping.
/// </summary>
public sealed class GameController : Singleton<GameController>
{
    public ViewController viewController = null!;
    public GamePlayController gamePlayController = null!;
    public ThirdPartyController thirdPartyController = null!;
    public int currentSession = 1;
    public bool isGameStarted;
    public bool isAllowedToShowAd;

    /// <summary>True from the start of a game until the main menu is shown again.</summary>
    public bool IsGameStarted
    {
        get => isGameStarted;
        set => isGameStarted = value;
    }

    public bool IsAllowedToShowAd
    {
        set => isAllowedToShowAd = value;
    }

    /// <summary>Sets the game up, in order: animations, services, gameplay, views, sound, events, data.</summary>
    public void Initialize()
    {
        isAllowedToShowAd = true;
        AnimationHandler.Initialize();
        thirdPartyController = ThirdPartyController.Instance;
        thirdPartyController.Initialize();
        gamePlayController = GamePlayController.Instance;
        gamePlayController.Initialize();
        viewController = new ViewController();
        SoundController.Instance.Initialize();
        InitializeEvents();
        LevelLog.Attach(this, gamePlayController);
        LoadGameData();
    }

    public void InitializeEvents()
    {
        ThirdPartyEventManager.OnLoadCloudData += OnLoadCloudData;
        ThirdPartyEventManager.OnSignInComplete += OnSignInComplete;
    }

    /// <summary>The game scene goes: every handler this controller and its screens put on the hubs comes off.</summary>
    protected override void OnDestroy()
    {
        ThirdPartyEventManager.OnLoadCloudData -= OnLoadCloudData;
        ThirdPartyEventManager.OnSignInComplete -= OnSignInComplete;
        viewController?.LeaveHub();
    }

    /// <summary>The meta file first (its rows reach the gameplay controller), then both records, then the sound switches.</summary>
    public void LoadGameData()
    {
        MetaLoader.LoadData(false);
        GameData.LoadState();
        PlayerData.LoadState();
        SoundController.Instance.LoadState();
    }

    /// <summary>Loading is over: the level is set up, the main menu opens and the start-up is counted.</summary>
    public void GameLoadingComplete()
    {
        gamePlayController.LoadingCompleted();
        ShowMainMenu();
        GameData.Sessions = StoredCount.Plus(GameData.Sessions, 1);
    }

    public void ShowMainMenu()
    {
        viewController.CloseAllViews();
        viewController.OpenView(Views.MainMenu);
        isGameStarted = false;
    }

    public void StartGame()
    {
        isGameStarted = true;
        viewController.CloseAllViews();
        gamePlayController.GameStart();
    }

    /// <summary>
    /// Counts a rate-us check and opens the dialog when the count reaches the period, which then triples
    /// (with the defaults: at the 5th, 15th, 45th check).
    /// </summary>
    public void HandleRateUsAppearance()
    {
        if (GameData.IsRateUsClicked)
        {
            return;
        }
        var count = GameData.RateUsCount;
        var period = GameData.RateUsSession;
        // A stored period of 0 or less (an edited store) must not stop the game with a division by zero.
        if (period > 0 && count % period == 0)
        {
            GameData.RateUsSession = StoredCount.Times(period, 3);
            viewController.OpenView(Views.RateUs);
            isAllowedToShowAd = false;
        }
        GameData.RateUsCount = StoredCount.Plus(count, 1);
    }

    /// <summary>The cloud user-state text of the player record ("playerCash=50").</summary>
    public string GetCloudState()
    {
        var state = new Dictionary<string, string>(StringComparer.Ordinal);
        Utility.AddDictionaryElementInDictionary(state, PlayerData.GetCloudState());
        Utility.AddDictionaryElementInDictionary(state, PlayerData.GetCloudState());
        return Utility.DictionaryToString(state);
    }

    public void SaveGameState()
    {
        PlayerData.SaveState();
        SoundController.Instance.SaveState();
    }

    /// <summary>Empties the event hubs and loads the first scene again.</summary>
    public void ReloadGame()
    {
        EventManager.UnAssignAllEvents();
        ThirdPartyEventManager.UnAssignAllEvents();
        SceneManager.LoadScene(0);
    }

    public void ScheduleNotifications() => ScheduleDefaultNotification();

    /// <summary>The window lost the focus or was minimised: a level being played pauses.</summary>
    public void ApplicationPause() => gamePlayController?.PauseGame();

    public void ApplicationResume()
    {
    }

    public void ManageCurrentSession()
    {
    }

    public void CancelNotifications()
    {
    }

    public void HandleInterstitialAppearance()
    {
    }

    public void SignInUser()
    {
    }

    public void OnSignInComplete()
    {
    }

    public void OnLoadCloudData(string userState)
    {
    }

    private static void ScheduleDefaultNotification()
    {
        // Reminders stay off in this game; the text would be picked like this.
        _ = Application.productName;
        _ = GameRandom.Range(0, TextConstants.localNotificationText.Length);
    }
}
