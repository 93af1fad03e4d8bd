using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Platform;

namespace Quarterturn.Game.App;

/// <summary>
/// The game scene's entry point: on creation it sets the frame rate and starts loading; afterwards it turns
/// the back key and the application's pause and resume into game calls, once loading has completed.
/// </summary>
public sealed class ApplicationController : Singleton<ApplicationController>
{
    public LoadingController? loadingController;
    public bool isGameLoaded;

    private Action? handleKeys;

    /// <summary>Set when loading has completed; the back key and pause/resume forwarding work from then on.</summary>
    public bool IsGameLoaded
    {
        set => isGameLoaded = value;
    }

    protected override void Awake()
    {
        Application.targetFrameRate = 60;
        EngineLoop.TimeKeys = handleKeys ??= HandleKeys;
        LoadGame();
    }

    protected override void OnDestroy()
    {
        if (EngineLoop.TimeKeys == handleKeys)
        {
            EngineLoop.TimeKeys = null;
        }
    }

    // Handled before the frame's time is set: a pause by key stands this very frame still, as a pause by
    // focus loss does, instead of letting its bridge turns and tweens run once more without the runner.
    private void HandleKeys()
    {
        if (IsDestroyed || !isActiveAndEnabled)
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape) && isGameLoaded)
        {
            EventManager.DoFireBackButtonEvent();
        }
        if (Input.pauseDown && isGameLoaded)
        {
            Gameplay.GamePlayController.Instance.TogglePause();
        }
        if (Input.helpDown && isGameLoaded)
        {
            Gameplay.GamePlayController.Instance.ToggleControlsHelp();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            AppInBackGroundState();
        }
        else
        {
            ResumeApplication();
        }
    }

    protected override void OnApplicationQuit() => AppInBackGroundState();

    private void LoadGame()
    {
        GameSettings.Current.ApplyToApplication();
        loadingController = new LoadingController();
    }

    private void AppInBackGroundState()
    {
        if (isGameLoaded)
        {
            GameController.Instance.ApplicationPause();
        }
    }

    private void ResumeApplication()
    {
        if (isGameLoaded)
        {
            GameController.Instance.ApplicationResume();
        }
    }
}
