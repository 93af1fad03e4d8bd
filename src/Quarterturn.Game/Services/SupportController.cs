using Quarterturn.Engine.Platform;

namespace Quarterturn.Game.Services;

/// <summary>Opens a prepared support mail, or the game's page in the store, with the desktop's own tools.</summary>
public sealed class SupportController
{
    /// <summary>Opens the mail client with the support address, subject and body filled in.</summary>
    public void SendEmailToSupport() => Application.OpenURL(BuildSupportMailAddress(ThirdPartyConstants.SupportMailToURL, SupportDeviceFacts.Current()));

    /// <summary>Opens the game's store page; a build without one says so in the log.</summary>
    public void RateApplication()
    {
        if (ThirdPartyConstants.AppRatingURL.Length == 0)
        {
            Log.Write("no store page is configured for this build");
            return;
        }
        Application.OpenURL(ThirdPartyConstants.AppRatingURL);
    }

    /// <summary>
    /// The mail address: the placeholders of <paramref name="template"/> replaced, in the order application
    /// name, OS, version, platform, device id. Blanks of the product name become "%20"; the OS description,
    /// device model and device id are escaped whole.
    /// </summary>
    public static string BuildSupportMailAddress(string template, SupportDeviceFacts facts)
    {
        var appName = facts.ProductName.Replace(" ", "%20", StringComparison.Ordinal);
        var version = "Version%3A%20" + facts.Version;
        var platform = "Platform%3A%20" + facts.Platform;
        var os = "OS%3A%20" + facts.Platform + "%20(" + Uri.EscapeDataString(facts.OperatingSystem) + ")%20(" + Uri.EscapeDataString(facts.DeviceModel) + ")";
        var deviceId = "DID%3A%20" + Uri.EscapeDataString(facts.DeviceId);
        return template
            .Replace("_AppName_", appName, StringComparison.Ordinal)
            .Replace("_OS_", os, StringComparison.Ordinal)
            .Replace("_Version_", version, StringComparison.Ordinal)
            .Replace("_Platform_", platform, StringComparison.Ordinal)
            .Replace("_DID_", deviceId, StringComparison.Ordinal);
    }
}
