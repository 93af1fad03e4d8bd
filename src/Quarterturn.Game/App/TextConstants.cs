/*
 * Holds display strings and a few string tables, with no logic. The single strings are
 * compile-time constants, so their values are copied into the code that uses them, while the three
 * arrays are built once at run time and shared by their readers. Some entries are finished texts;
 * others are suffixes or format patterns that the caller must complete with a number.
 */
namespace Quarterturn.Game.App;

/// <summary>Every text the game shows, plus the spare texts of screens this game does not use.</summary>
public static class TextConstants
{
    /// <summary>Reminder texts of the daily notification.</summary>
    public static readonly string[] localNotificationText =
    [
        "Tap As Close To The Trampoline As Possible!",
        "Don't Forget To Upgrade Bounciness Of Your Trampoline!",
        "Don't Forget To Upgrade Your First Jump!",
        "Perfect Hit Gives You A Huge Boost!",
        "Don't Lose Your Perfect Streak!",
        "Unlock New Character!",
    ];

    public const string noVideoWarningText = "Sorry! No Video Available";
    public const string SettingsHeader = "Settings";
    public const string Sound = "Sound";
    public const string Music = "Music";
    public const string RateUs = "Rate Us";
    public const string Notifications = "Notifications";
    public const string Support = "Support";
    public const string Vibration = "Vibration";
    public const string On = "On";
    public const string Off = "Off";
    public const string GamePauseHeading = "Game Paused";
    public const string Resume = "Resume";
    public const string Home = "Home";
    public const string GameReviveHeading = "Game Revive";
    public const string Cancel = "Cancel";
    public const string WatchVideoToRevive = "Watch Video To Revive";
    public const string OfflineEarningsHeading = "Welcome Back";
    public const string OfflineEarningsDesc = "Offline Earnings";
    public const string RewardHeading = "Well Done";
    public const string RewardDesc = "You Earned";
    public const string Claim = "Claim";
    /// <summary>
    /// The value carries markup: bold around the factor, a line break, then a second line at size
    /// 24. A text element that does not interpret the tags would show them as plain characters.
    /// </summary>
    public const string DoubleReward = "<b>2x</b> Reward\n<size=24>Watch Video</size>";
    public const string FourTimesReward = "<b>4x</b> Reward\n<size=24>Watch Video</size>";
    public const string SixTimesReward = "<b>6x</b> Reward\n<size=24>Watch Video</size>";
    public const string GameQuitHeading = "Leaving so soon!";
    public const string GameQuitDesc = "Are you sure you want to quit?";
    public const string Yes = "Yes";
    public const string No = "No";
    public const string Upgrade = "Upgrade";
    public const string Max = "Max";
    public const string MaxLevel = "Max Level";
    /// <summary>
    /// A string.Format pattern: slot {0} takes the level, so 7 gives "Level 7". Shown unformatted,
    /// the braces would appear on screen.
    /// </summary>
    public const string Level = "Level {0}";
    public const string StrengthUpgradeTitle = "Bounciness";
    public const string FirstThrowUpgradeTitle = "First Jump";
    public const string OfflineEarningsUpgradeTitle = "Away Earnings";
    /// <summary>
    /// The leading space belongs to the value, so appending it to 12 gives "12 Pow"; Meter and
    /// PerMinute have none and sit tight against the number, as in "12M".
    /// </summary>
    public const string Power = " Pow";
    public const string Meter = "M";
    public const string PerMinute = "/Min";
    public const string Play = "Tap To Start";
    /// <summary>
    /// The percent sign is plain text and scales nothing, so the argument must already be in
    /// percent: 15 gives "Increase to 15%".
    /// </summary>
    public const string IncreasedToPercent = "Increase to {0}%";
    public const string IncreasedToMeter = "Increase to {0}M";
    /// <summary>
    /// The dollar sign is a literal character inside the quotes, not C# interpolation, so
    /// string.Format still fills {0}: 50 gives "Increase to $50/Min".
    /// </summary>
    public const string IncreasedToPerMinute = "Increase to ${0}/Min";

    /// <summary>Hint lines of the in-game loading overlay.</summary>
    public static readonly string[] hintTexts =
    [
        "Tap As Close To The Trampoline As Possible!",
        "Don't Forget To Upgrade Bounciness Of Your Trampoline!",
        "Don't Forget To Upgrade Your First Jump!",
        "Perfect Hit Gives You A Huge Boost!",
        "Don't Lose Your Perfect Streak!",
        "Unlock New Character!",
    ];

    /// <summary>Currency suffixes: entry 0 for millions, entry 1 for billions, and so on by thousands.</summary>
    public static readonly string[] CurrencyShortNotations =
    [
        "M", "B", "T", "Qd", "Qn", "Sx", "Sp", "O", "N", "D", "U", "DU", "R", "QtD", "QnD", "SxD", "SpD", "OtD", "NvD",
    ];

    public const string NotEnoughCash = "Need more cash";
    public const string RateUsHeading = "Rate Us";
    public const string RateUsDesc = "MORE STARS GIVEs ME MORE STAR POWER";
    public const string FiveStars = "Five Stars";
    /// <summary>
    /// Reads "Later" on screen, unlike its name.
    /// </summary>
    public const string NoThanks = "Later";
    public const string LevelCompleteHeading = "Level Complete";
    public const string LevelFailedHeading = "Level Fail";
    public const string LevelCompleteDesc = "Proud Of You, BRO";
    public const string LevelFailedDesc = "You Have Failed The Bridges";
    public const string Continue = "Tap To Continue";
}
