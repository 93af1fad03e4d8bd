using System.Collections;
using Dororazovureda.Utils;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Routines;

namespace Dororazovureda.Server;

public sealed partial class ServerController
{
    private static readonly WaitForSeconds OneSecond = new(1f);

    /// <summary>Longest time from the start of the session to the menu, however slowly the backend answers.</summary>
    public TimeSpan sessionTimeLimit = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Watches the three steps once a second, starting a second after the session began: a failed sign-in
    /// ends it with the error callback, finished title data and meta file with the success callback;
    /// either way the progress reaches 100 first. A session still going after <see cref="sessionTimeLimit"/>
    /// ends there (success when the sign-in went through, else the error); what is still under way goes on
    /// in the background, and a meta file that arrives late is read at the next start.
    /// </summary>
    public IEnumerator UpdateState()
    {
        var started = Environment.TickCount64;
        yield return OneSecond;
        while (true)
        {
            if (Environment.TickCount64 - started >= sessionTimeLimit.TotalMilliseconds)
            {
                Log.Write($"the backend took longer than {sessionTimeLimit.TotalSeconds:0.#} s; the game goes on without waiting");
                UpdateProgress(100);
                if (signInStatus == ServerAPIStatus.Completed)
                {
                    LoadingCompleted();
                }
                else
                {
                    LoadingFailed();
                }
                yield break;
            }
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
