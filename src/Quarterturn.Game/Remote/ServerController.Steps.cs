using Dororazovureda.Utils;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Storage;
using Quarterturn.Game.Remote;
using Quarterturn.Game.World.Meta;

namespace Dororazovureda.Server;

public sealed partial class ServerController
{
    /// <summary>Signs the device in with its unique id, creating the account when it is new.</summary>
    public void SignInUser()
    {
        client?.LoginWithCustomId(SystemInfo.deviceUniqueIdentifier, createAccount: true, LoginSuccessCallback, LoginErrorCallback);
        UpdateProgress(20);
    }

    public void LoginSuccessCallback(LoginResult result)
    {
        signInStatus = ServerAPIStatus.Completed;
        backendUserId = result.PlayerId;
        if (result.AccountInfo is not null)
        {
            userAccountInfo = result.AccountInfo;
        }
        RequestTitleData();
        UpdateProgress(40);
    }

    public void LoginErrorCallback(BackendError error)
    {
        Log.Warn("the backend sign-in failed: " + error.ErrorMessage);
        signInStatus = ServerAPIStatus.Failed;
    }

    /// <summary>Asks for all of the game's title data.</summary>
    public void RequestTitleData()
    {
        appDataStatus = ServerAPIStatus.InProgress;
        if (client is null)
        {
            RequestTitleDataErrorCallback(new BackendError("no backend"));
            return;
        }
        client.GetTitleData(RequestTitleDataSuccessCallback, RequestTitleDataErrorCallback);
    }

    /// <summary>
    /// Applies the title data first, so that a meta file it names can arrive; a malformed entry is
    /// logged and the keys read before it stay applied.
    /// </summary>
    public void RequestTitleDataSuccessCallback(TitleDataResult result)
    {
        Configs.ServerConfigs = "";
        try
        {
            LoadServerConfigs(result.Data);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException)
        {
            Log.Write("title data not fully applied: " + e.Message);
        }
        if (metaFilePath.Length > 0)
        {
            UpdateProgress(60);
            metaFileStatus = ServerAPIStatus.InProgress;
            RequestFileDownloadLink(metaFilePath, Utils.Utils.GetPathForDownloadMeta());
        }
        else
        {
            metaFileStatus = ServerAPIStatus.Completed;
        }
        appDataStatus = ServerAPIStatus.Completed;
    }

    public void RequestTitleDataErrorCallback(BackendError error)
    {
        Log.Warn("the backend's title data could not be read: " + error.ErrorMessage);
        appDataStatus = ServerAPIStatus.Completed;
        metaFileStatus = ServerAPIStatus.Completed;
    }

    /// <summary>Asks for a download link of the backend file <paramref name="path"/>.</summary>
    public void RequestFileDownloadLink(string path, string savePath)
    {
        if (client is null)
        {
            RequestFileDownloadLinkErrorCallback(new BackendError("no backend"));
            return;
        }
        client.GetContentDownloadUrl(path, "HEAD", throughCdn: true, savePath, RequestFileDownloadLinkSuccessCallback, RequestFileDownloadLinkErrorCallback);
    }

    /// <summary>
    /// Starts the download when the server's version differs from the cached one. The file always goes to
    /// the game's own meta cache path, whatever the result carries.
    /// </summary>
    public void RequestFileDownloadLinkSuccessCallback(ContentDownloadUrlResult result)
    {
        UpdateProgress(60);
        try
        {
            // A cache the game cannot read or play is fetched again even when its version is the server's.
            var cache = Utils.Utils.GetPathForDownloadMeta();
            if (metaFileVersionOnServer != Configs.MetaFileVersion || (SafeFile.EntryExists(cache) && !MetaLoader.IsUsableCacheFile(cache)))
            {
                if (!MetaDownload.IsAllowedLink(result.Url))
                {
                    throw new InvalidDataException("the download link is not an https address");
                }
                var host = loadingViewController ?? throw new InvalidOperationException("the session has no scene object to run on");
                host.StartCoroutine(DownloadFile(result.Url, Utils.Utils.GetPathForDownloadMeta()));
            }
            else
            {
                metaFileStatus = ServerAPIStatus.Completed;
            }
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or UriFormatException)
        {
            RequestFileDownloadLinkErrorCallback(new BackendError(e.Message));
        }
    }

    public void RequestFileDownloadLinkErrorCallback(BackendError error)
    {
        Log.Warn("the backend gave no download address for the meta file: " + error.ErrorMessage);
        metaFileStatus = ServerAPIStatus.Completed;
    }
}
