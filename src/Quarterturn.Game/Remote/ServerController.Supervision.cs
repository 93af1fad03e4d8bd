using System.Collections;
using Dororazovureda.Utils;
using Quarterturn.Engine.Routines;

namespace Dororazovureda.Server;

public sealed partial class ServerController
{
    private static readonly WaitForSeconds OneSecond = new(1f);

    /// <summary>
    /// Watches the three steps once a second, starting a second after the session began: a failed sign-in
    /// ends it with the error callback, finished title data and meta file with the success callback;
    /// either way the progress reaches 100 first.
    /// </summary>
    public IEnumerator UpdateState()
    {
        yield return OneSecond;
        while (true)
        {
            if (signInStatus == ServerAPIStatus.Failed)
            {
                UpdateProgress(100);
                LoadingFailed();
                yield break;
            }
            if (appDataStatus == ServerAPIStatus.Completed && metaFileStatus == ServerAPIStatus.Completed)
            {
                UpdateProgress(100);
                LoadingCompleted();
                yield break;
            }
            yield return OneSecond;
        }
    }
}
