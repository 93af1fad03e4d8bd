using System.Collections;
using System.Globalization;
using Quarterturn.Engine.Mathematics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.UI;
using Quarterturn.Game.Remote;

namespace Quarterturn.Game.App;

/// <summary>
/// The boot scene's loader (<c>LoadingViewController</c>): shows a progress bar made of a server half and a
/// scene half, with a "LOADING...  N%" label, and replaces the boot scene by the game scene once the server
/// half is done. Without a backend the server half is marked done a frame after showing; with one
/// (the "backendUrl" setting or --backend) the backend session drives it through its callbacks.
/// </summary>
public sealed class LoadingViewController : Behaviour, IBackendSessionListener
{
    /// <summary>The label's text before the percentage (two blanks at the end).</summary>
    public const string LabelPrefix = "LOADING...  ";

    public Slider slider = null!;
    public Text progressPercentage = null!;
    public float serverProgress;
    public float sceneProgress;
    public bool sceneLoaded;
    public SceneLoadOperation? asyncSceneLoadingProgress;
    public bool downloadMetaBeforeGameStart = true;
    public string nextSceneName = GameConstants.GameSceneName;

    protected override void Start() => StartCoroutine(CreationRoutine());

    /// <summary>How fast the bar fills towards its target, in bar lengths per second (0 to 50 % in a fifth of a second).</summary>
    public const float FillSpeed = 2.5f;

    // Set once the bar has shown the whole server half in a frame that was drawn; the game scene is asked for
    // in the frame after, so the player sees the bar reach its half before the boot screen goes.
    private bool shownServerHalf;

    protected override void Update()
    {
        var target = serverProgress * 0.5f + sceneProgress * 0.5f;
        slider.value = Mathf.MoveTowards(slider.value, target, FillSpeed * Time.deltaTime);
        progressPercentage.text = ProgressLabel(slider.value);
        if (serverProgress == 1f && !sceneLoaded && shownServerHalf)
        {
            sceneLoaded = true;
            SceneManager.LoadScene(nextSceneName);
        }
        shownServerHalf = serverProgress == 1f && slider.value >= target;
    }

    /// <summary>The label for a bar value: the percentage truncated towards zero (0.999 shows 99).</summary>
    public static string ProgressLabel(float value) =>
        LabelPrefix + ((int)(value * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>The backend session's progress, 0 to 100.</summary>
    public void UpdateServerProgress(float percentageCompleted) => serverProgress = percentageCompleted / 100f;

    public void LoadingSuccessfull() => serverProgress = 1f;

    /// <summary>A failed session does not hold the game back.</summary>
    public void LoadingFailed() => serverProgress = 1f;

    /// <summary>Loads the game scene in the background, copying its progress into the scene half.</summary>
    public IEnumerator PreLoadNextScene()
    {
        asyncSceneLoadingProgress = SceneManager.LoadSceneAsync(nextSceneName);
        asyncSceneLoadingProgress.allowSceneActivation = !downloadMetaBeforeGameStart;
        while (!asyncSceneLoadingProgress.isDone)
        {
            sceneProgress = asyncSceneLoadingProgress.progress;
            yield return null;
        }
    }

    public void LoadNextScene() => SceneManager.LoadScene(nextSceneName);

    private IEnumerator CreationRoutine()
    {
        yield return null;
        slider.value = 0f;
        sceneProgress = 0f;
        // The session reports its first progress (the sign-in sent) while it starts: it must not be overwritten.
        serverProgress = 0f;
        if (!BackendBoot.TryStartSession(this))
        {
            serverProgress = 1f;
        }
        sceneLoaded = false;
        slider.gameObject.SetActive(true);
    }
}
