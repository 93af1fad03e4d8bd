using Quarterturn.Game.App;

namespace Quarterturn.Game.Services;

/// <summary>
/// The per-build service identifiers, taken from the settings file when the class is first used. The
/// game has no advertising or install attribution: those identifiers are empty and nothing reads them.
/// </summary>
public static class ThirdPartyConstants
{
    /// <summary>The support mail template: recipient, subject and body with placeholders for the device facts.</summary>
    public static readonly string SupportMailToURL =
        "mailto:" + GameSettings.Current.SupportMail
        + "?subject=_AppName_%20Support&body=%0D%0A%0D%0A%0D%0A%0D%0A**********%0D%0A_Version_%20%7C%20_OS_%20%7C%20_Platform_%20%7C%20_DID_";

    /// <summary>The game's page in the store (empty when the build has none).</summary>
    public static readonly string AppRatingURL = GameSettings.Current.StoreUrl;

    public static readonly string SmallIconName = "ic_stat_sheep";
    public static readonly string LargeIconName = "ic_launcher";

    public static readonly string achievementId = GameSettings.Current.AchievementId;
    public static readonly string leaderBoardId = GameSettings.Current.LeaderboardId;
    public static readonly string gameId = GameSettings.Current.GameServiceId;

    public static readonly string AdAppId = "";
    public static readonly string AdBannerId = "";
    public static readonly string AdInterstitialId = "";
    public static readonly string AdRewardedVideoId = "";
    public static readonly string AdMediationKey = "";
    public static readonly string AttributionAppToken = GameSettings.Current.AttributionKey;
    public static readonly string AttributionUserActivatedToken = "";
    public static readonly string AttributionPlayEndedToken = "";
    public static readonly string AttributionTutorialCompletedToken = "";
}
