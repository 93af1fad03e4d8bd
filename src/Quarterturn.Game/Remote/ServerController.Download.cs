using System.Collections;
using System.Text;
using ConfigurationLibrary;
using Dororazovureda.Utils;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Routines;
using Quarterturn.Game.Remote;
using Quarterturn.Game.World.Meta;

namespace Dororazovureda.Server;

public sealed partial class ServerController
{
    private static readonly WaitForSeconds HalfSecond = new(0.5f);

    /// <summary>
    /// Downloads the meta file and, once the meta loader has accepted its text, writes it enciphered to
    /// <paramref name="savePath"/>, replacing the old file in one step; then stores the server's version.
    /// An existing cache file the game can play is kept unless <see cref="downloadMetaBeforeGameStart"/> asks
    /// for a fresh one; one it cannot read or play is replaced. A good cache survives any failed, oversized,
    /// slow or unreadable download.
    /// </summary>
    public IEnumerator DownloadFile(string link, string savePath)
    {
        yield return null;
        if (!downloadMetaBeforeGameStart && MetaLoader.IsUsableCacheFile(savePath))
        {
            metaFileStatus = ServerAPIStatus.Completed;
            yield break;
        }
        var http = client?.Http;
        if (http is null)
        {
            FileDownloadingFailed("no backend");
            yield break;
        }
        var download = MetaDownload.Start(http, link, downloadTimeLimit, downloadSizeLimit);
        while (!download.IsCompleted)
        {
            yield return HalfSecond;
        }
        var outcome = download.Result;
        if (!outcome.Succeeded)
        {
            FileDownloadingFailed(outcome.Error ?? "download failed");
            yield break;
        }
        var text = Encoding.ASCII.GetString(outcome.Bytes!);
        var report = MetaLoader.Check(MetaLoader.Normalise(text));
        if (!report.Accepted)
        {
            FileDownloadingFailed("the downloaded meta file is not valid: " + report.Summary());
            yield break;
        }
        UpdateProgress(80);
        try
        {
            WriteReplacing(savePath, Encoding.ASCII.GetBytes(CryptoString.Encrypt(text)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FileDownloadingFailed("the meta cache file could not be written: " + e.Message);
            yield break;
        }
        Configs.MetaFileVersion = metaFileVersionOnServer ?? "";
        FileDownloadingSuccessfull(savePath);
    }

    /// <summary>The meta file step is over.</summary>
    public void FileDownloadingSuccessfull(string savePath)
    {
        Log.Write("meta file downloaded to " + savePath);
        metaFileStatus = ServerAPIStatus.Completed;
    }

    /// <summary>The meta file step is over; nothing was written.</summary>
    public void FileDownloadingFailed(string errorMsg)
    {
        Log.Warn("meta file download failed: " + errorMsg);
        metaFileStatus = ServerAPIStatus.Completed;
    }

    // A crash or a full disk in the middle leaves the old file, never half a new one.
    private static void WriteReplacing(string path, byte[] bytes)
    {
        var directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }
        Quarterturn.Engine.Storage.SafeFile.WriteAtomically(path, bytes);
    }
}
