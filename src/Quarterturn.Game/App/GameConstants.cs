using Quarterturn.Engine.Rendering;

namespace Quarterturn.Game.App;

/// <summary>
/// The game's tuning numbers, colours, preference key texts and scene name. Per-build identifiers come from
/// the shipped settings (<see cref="GameSettings"/>), not from code.
/// </summary>
public static class GameConstants
{
    public static readonly int RateUsInitialSession = 5;
    public static readonly int InterstitialSession = 3;
    public static readonly int offlineEarningRewardMulitplier = 2;
    public static readonly int inGameEarningRewardMulitplier = 4;
    public static readonly int inGameEarningSpecialRewardMulitplier = 6;
    public static readonly int SpecialRewardProbability = 20;
    public static readonly Color GreenColor = new(95f / 255f, 188f / 255f, 83f / 255f, 1f);
    public static readonly Color RedColor = new(251f / 255f, 89f / 255f, 94f / 255f, 1f);
    public static readonly Color PurpleColor = new(218f / 255f, 98f / 255f, 225f / 255f, 1f);
    public static readonly int iphoneXTopMargin = 80;
    public static readonly int iphoneXBottomMargin = 18;
    public static readonly int iphoneXMinLinePositionMargin = 7;

    /// <summary>The highest level id; the level counter never goes above it.</summary>
    public static readonly int MaxLevels = 99;

    public static readonly int coinsPoolSize = 50;
    public static readonly float levelDigitsDimAmount = 0.2f;
    public static readonly float toGoDimAmount = 0.71f;
    public static readonly float levelDigitsYMoveValue = -351f;
    public static readonly float levelDigitsYInitialValue = -342.82f;
    public static readonly float logoMoveXPosition = 400f;

    /// <summary>Seconds a bridge takes for its quarter turn; the fall lowers it for a moment and restores it.</summary>
    public static float rotateBridgeTime = 0.1f;

    public static readonly float playerMovingSpeed = 12f;
    public static readonly float playerMinMovingSpeed = 8f;
    public static readonly float playerMaxMovingSpeed = 26f;
    public static readonly int LevelTransitionHeight = 60;
    public static readonly float cameraZoomedInValue = -25f;
    public static readonly float cameraZoomedOutValue = -15f;
    public static readonly float cameraStartXValue = -21.5f;
    public static readonly float cameraStartYValue = 21f;
    public static readonly float cameraGamePlayYValue = 15f;
    public static readonly float settingsOpenXValue = -229.8f;

    /// <summary>The scene the boot scene loads.</summary>
    public const string GameSceneName = "zollyHop";

    public const int localNotificationTimeInHours = 24;
    public const string ButtonPress = "ButtonPress";
    public const string kUserStateSaveKey = "USERSTATE";

    /// <summary>Key of the preference scrambler; fixed per build, so every build that must read older saves keeps it.</summary>
    public static int kEncyptionStringKey => GameSettings.Current.EncryptionKey;

    public const string TutorialText = "Tap in this area to Jump";
    public const int canvasWidth = 640;
    public const double initialPlayerCash = 50.0;

    public static string ProductName => GameSettings.Current.ProductName;
    public static string CompanyName => GameSettings.Current.CompanyName;
    public static string BundleIdentifier => GameSettings.Current.BundleIdentifier;
    public static string StoreProductNumber => GameSettings.Current.StoreProductNumber;
    public static string AttributionKey => GameSettings.Current.AttributionKey;

    public const string RateUsSession = "RateUsSession";
    public const string RateUsCount = "RateUsCount";
    public const string isVibrationOn = "isVibrationOn";
    public const string isNotificationsOn = "isNotificationsOn";
    public const string IsRateUsClicked = "IsRateUsClicked";
    public const string isTutorialWatched = "isTutorialWatched";
    public const string Sessions = "Sessions";
    public const string playerCash = "playerCash";
    public const string GameOverCount = "GameOverCount";
    public const string Gems = "Gems";
    public const string UserState = "UserState";
    public const string HighScore = "HighScore";
    public const string MusicState = "MusicState";
    public const string SoundState = "SoundState";
    public const string CurrentLevel = "CurrentLevel";
    public const string CurrentCharacter = "CurrentCharacter";

    /// <summary>Prefix of the per-level gem marks; the level id is appended.</summary>
    public const string GemCollected = "GemCollected";
}
