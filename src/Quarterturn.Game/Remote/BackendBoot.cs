using Dororazovureda.Server;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;

namespace Quarterturn.Game.Remote;

/// <summary>
/// The switch of the boot-time backend session. It is on when a backend address is set: by the
/// "backendUrl" setting (or QUARTERTURN_BACKEND_URL), or by <see cref="UseBackend"/>, which the desktop's
/// <c>--backend URL</c> option calls before the boot scene loads. Without an address the game never goes
/// on the network.
/// </summary>
public static class BackendBoot
{
    private static string? overrideUrl;

    /// <summary>The backend address in force; empty when the session is off.</summary>
    public static string BackendUrl => overrideUrl ?? GameSettings.Current.BackendUrl;

    /// <summary>True when a backend address is set.</summary>
    public static bool IsEnabled => BackendUrl.Length > 0;

    /// <summary>
    /// Points the game at the backend <paramref name="url"/> for this run (null: back to the setting). Only
    /// https addresses are taken, and http ones on this machine; false, with the reason, for anything else.
    /// </summary>
    public static bool UseBackend(string? url, out string error)
    {
        if (url is null)
        {
            overrideUrl = null;
            error = "";
            return true;
        }
        var trimmed = url.Trim();
        if (!GameSettings.IsBackendAddress(trimmed))
        {
            error = $"--backend needs an https address (http only for this machine), not \"{url}\"";
            return false;
        }
        overrideUrl = trimmed;
        error = "";
        return true;
    }

    /// <summary>
    /// Starts the backend session for the boot loader <paramref name="loader"/> when the switch is on, with
    /// its callbacks and its scene object for the routines; false when it is off, and the loader then marks
    /// its server half as done by itself.
    /// </summary>
    public static bool TryStartSession<T>(T loader, bool mustDownloadMeta = false)
        where T : Behaviour, IBackendSessionListener
    {
        if (!IsEnabled)
        {
            return false;
        }
        Log.Write("backend session with " + BackendUrl);
        ServerController.SharedInstance.Create(loader.LoadingSuccessfull, loader.LoadingFailed, loader.UpdateServerProgress, loader, mustDownloadMeta);
        return true;
    }
}
