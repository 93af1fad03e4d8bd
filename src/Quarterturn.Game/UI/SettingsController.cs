using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.Persistence;

namespace Quarterturn.Game.UI;

/// <summary>
/// The settings screen: four switches kept as the controller's own copies, read on the first opening and
/// written back on every change while the screen is open.
/// </summary>
public class SettingsController : BaseController
{
    public SettingsViewController settingsViewController;
    public bool isMusicOn;
    public bool isSoundOn;
    public bool isNotificationsOn;
    public bool isVibrationOn;

    public SettingsController()
    {
        isMusicOn = true;
        isSoundOn = true;
        isNotificationsOn = true;
        isVibrationOn = true;
        LoadState();
        settingsViewController = new SettingsViewController();
    }

    public void LoadState()
    {
        var sound = SoundController.Instance;
        isSoundOn = sound.SoundState;
        isMusicOn = sound.MusicState;
        isNotificationsOn = GameData.IsNotificationsOn;
        isVibrationOn = GameData.IsVibrationOn;
    }

    public void Open(GameObject obj, object? viewModel)
    {
        EventManager.OnChangeMusic += OnChangeMusic;
        EventManager.OnChangeSound += OnChangeSound;
        EventManager.OnChangeNotificaitons += OnChangeNotificaitons;
        EventManager.OnChangeVibration += OnChangeVibration;
        settingsViewController.Open(obj, viewModel);
        UpdateNotificationsView();
    }

    public void Close()
    {
        LeaveHub();
        settingsViewController.Close();
    }

    /// <summary>Takes the switch handlers off the hub (they are on it while the screen is open).</summary>
    public void LeaveHub()
    {
        EventManager.OnChangeMusic -= OnChangeMusic;
        EventManager.OnChangeSound -= OnChangeSound;
        EventManager.OnChangeNotificaitons -= OnChangeNotificaitons;
        EventManager.OnChangeVibration -= OnChangeVibration;
    }

    public void OnChangeMusic()
    {
        isMusicOn = !isMusicOn;
        SaveMusicState();
    }

    public void OnChangeSound()
    {
        isSoundOn = !isSoundOn;
        SaveState();
    }

    public void OnChangeNotificaitons()
    {
        isNotificationsOn = !isNotificationsOn;
        UpdateNotificationsView();
        SaveState();
    }

    public void OnChangeVibration()
    {
        isVibrationOn = !isVibrationOn;
        SaveState();
    }

    /// <summary>Writes the sound, notifications and vibration copies to their stores.</summary>
    public void SaveState()
    {
        SoundController.Instance.SoundState = isSoundOn;
        GameData.IsNotificationsOn = isNotificationsOn;
        GameData.IsVibrationOn = isVibrationOn;
    }

    public void SaveMusicState() => SoundController.Instance.MusicState = isMusicOn;

    public void UpdateNotificationsView() => settingsViewController.UpdateNotificationsView(isNotificationsOn);

    /// <summary>Does nothing: the sound knob keeps what the screen shows.</summary>
    public void UpdateMusicView()
    {
    }

    /// <summary>Does nothing: the music knob keeps what the screen shows.</summary>
    public void UpdateSoundView()
    {
    }

    /// <summary>Does nothing: the vibration knob keeps what the screen shows.</summary>
    public void UpdateVibrationView()
    {
    }
}
