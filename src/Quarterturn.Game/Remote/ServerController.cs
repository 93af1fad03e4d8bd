using Dororazovureda.Utils;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.Remote;
using Quillon.Utils;

namespace Dororazovureda.Server;

/// <summary>
/// A short session with the game backend during the boot scene: sign in with the device id, read the title
/// data and, when it names a newer meta file, download it into the meta cache file that the meta loader
/// reads at the next start. Progress goes to the boot loader in steps of 20 %, and the session ends with
/// the success callback, or with the error callback when the sign-in failed. Runs on the main thread.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The session disposes its client when it ends or is replaced.")]
public sealed partial class ServerController
{
    /// <summary>Time limit of the meta file download (the whole of it).</summary>
    public TimeSpan downloadTimeLimit = TimeSpan.FromSeconds(10);

    /// <summary>Largest meta file accepted from a download.</summary>
    public int downloadSizeLimit = 1 << 20;

    public readonly string titleId = GameSettings.Current.BackendTitleId;
    public bool downloadMetaBeforeGameStart;
    public string? metaFileVersionOnServer;
    public string metaFilePath = "";
    public string backendUserId = "";
    public UserAccountInfo? userAccountInfo;
    public Action? successCallback;
    public Action? errorCallback;
    public Action<float>? updateCallback;
    public Behaviour? loadingViewController;
    public ServerAPIStatus signInStatus;
    public ServerAPIStatus appDataStatus;
    public ServerAPIStatus metaFileStatus;

    private static ServerController? sharedInstance;
    private BackendClient? client;

    /// <summary>The shared session, made on first use.</summary>
    public static ServerController SharedInstance => sharedInstance ??= new ServerController();

    /// <summary>The signed-in player's backend id (empty before a sign-in).</summary>
    public string BackendUserId => backendUserId;

    /// <summary>The account details sent with the sign-in, if any.</summary>
    public UserAccountInfo? UserAccountInfo => userAccountInfo;

    /// <summary>The backend client of the running session (none before <see cref="Create"/> or without a backend).</summary>
    public BackendClient? Client => client;

    /// <summary>Forgets the shared session and closes its connections.</summary>
    public static void Destroy()
    {
        sharedInstance?.client?.Dispose();
        sharedInstance = null;
    }

    /// <summary>
    /// Starts the session: the frame routines run on <paramref name="loadingView"/>'s object, and exactly
    /// one of the two end callbacks runs, about a second after the last step has ended.
    /// </summary>
    public void Create(Action? successAction, Action? errorAction, Action<float>? updateAction, Behaviour loadingView, bool mustDownloadMeta)
    {
        ArgumentNullException.ThrowIfNull(loadingView);
        successCallback = successAction;
        errorCallback = errorAction;
        updateCallback = updateAction;
        loadingViewController = loadingView;
        downloadMetaBeforeGameStart = mustDownloadMeta;
        metaFilePath = "";
        // A session started again begins with clean steps.
        signInStatus = 0;
        appDataStatus = 0;
        metaFileStatus = 0;

        Configs.ForgetValuesLongerThan(TitleDataValueLimit);
        ApplyClientSettings();
        if (InternetAvailable())
        {
            signInStatus = ServerAPIStatus.InProgress;
            SignInUser();
        }
        else
        {
            signInStatus = ServerAPIStatus.Failed;
        }
        if (client is not null)
        {
            loadingView.StartCoroutine(client.Pump());
        }
        loadingView.StartCoroutine(UpdateState());
    }

    public void SetBackendUserId(string userId) => backendUserId = userId;

    /// <summary>The backend client's signed-in state.</summary>
    public bool IsUserSignedIn() => client is not null && client.IsClientLoggedIn;

    /// <summary>
    /// True when a backend is configured and can be reached: always for one on this machine, otherwise
    /// when the system reports a network.
    /// </summary>
    public bool InternetAvailable() => client is not null && (client.BaseAddress.IsLoopback || Utility.IsInternetAvailable());

    /// <summary>
    /// Longest title-data value the game takes (in characters). The values are keys, a file name and a
    /// version; anything longer is not one of them and would bloat the store, which is rewritten whole at
    /// every save.
    /// </summary>
    public const int TitleDataValueLimit = 4096;

    /// <summary>
    /// Applies the title data by its keys "MetaDataPath", "MetaDataVersion", "GAConfigs", "AdmobKey" and
    /// "downloadMetaBeforeGameStart" ("true" or "false"), each only when present; a value longer than
    /// <see cref="TitleDataValueLimit"/> is left out with one log line.
    /// </summary>
    public void LoadServerConfigs(IReadOnlyDictionary<string, string> resultData)
    {
        ArgumentNullException.ThrowIfNull(resultData);
        // Without it a player who already holds a downloaded meta file never gets the next one.
        if (TryGetTitleValue(resultData, "downloadMetaBeforeGameStart", out var replace) && bool.TryParse(replace, out var mustReplace))
        {
            downloadMetaBeforeGameStart = mustReplace;
        }
        if (TryGetTitleValue(resultData, "MetaDataPath", out var path))
        {
            metaFilePath = path;
        }
        if (TryGetTitleValue(resultData, "MetaDataVersion", out var version))
        {
            metaFileVersionOnServer = version;
        }
        if (TryGetTitleValue(resultData, "GAConfigs", out var gaConfigs))
        {
            Configs.GAConfigs = gaConfigs;
        }
        if (TryGetTitleValue(resultData, "AdmobKey", out var admobKey))
        {
            Configs.AdmobKey = admobKey;
        }
    }

    private static bool TryGetTitleValue(IReadOnlyDictionary<string, string> resultData, string key, out string value)
    {
        if (!resultData.TryGetValue(key, out var found))
        {
            value = "";
            return false;
        }
        if (found.Length > TitleDataValueLimit)
        {
            Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"title data \"{key}\" is {found.Length} characters long, more than the {TitleDataValueLimit} the game takes; left out"));
            value = "";
            return false;
        }
        value = found;
        return true;
    }

    /// <summary>Passes the percentage on to the progress callback, when there is one.</summary>
    public void UpdateProgress(float percentageCompleted) => updateCallback?.Invoke(percentageCompleted);

    /// <summary>Ends the session successfully.</summary>
    public void LoadingCompleted()
    {
        successCallback?.Invoke();
        updateCallback = null;
    }

    /// <summary>Ends the session with the error callback.</summary>
    public void LoadingFailed()
    {
        errorCallback?.Invoke();
        updateCallback = null;
    }

    /// <summary>Has no effect: the stored configuration is read where it is used.</summary>
    public void LoadSavedServerConfigs()
    {
    }

    private void ApplyClientSettings()
    {
        client?.Dispose();
        client = null;
        var address = BackendBoot.BackendUrl;
        if (address.Length == 0)
        {
            return;
        }
        if (!GameSettings.IsBackendAddress(address))
        {
            Log.Write("backend address " + address + " is not an https address; staying offline");
            return;
        }
        client = new BackendClient(new Uri(address), titleId);
    }
}
