using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.UI.Sound;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.UI.Settings;

/// <summary>
/// The settings screen: four switches, each read from its store when the screen opens and when it is pressed,
/// and written back alone, so a change made elsewhere (the HUD panel) is never undone from here. The bool
/// fields mirror the stores as last read.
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

    /// <summary>Reads all four switches from their stores.</summary>
    public void LoadState()
    {
        var sound = SoundController.Instance;
        isSoundOn = sound.SoundState;
        isMusicOn = sound.MusicState;
        isNotificationsOn = GameData.IsNotificationsOn;
        isVibrationOn = GameData.IsVibrationOn;
    }

    /// <summary>Subscribes the switches and shows every one of them as it is stored.</summary>
    public void Open(GameObject obj, object? viewModel)
    {
        EventManager.OnChangeMusic += OnChangeMusic;
        EventManager.OnChangeSound += OnChangeSound;
        EventManager.OnChangeNotificaitons += OnChangeNotificaitons;
        EventManager.OnChangeVibration += OnChangeVibration;
        settingsViewController.Open(obj, viewModel);
        LoadState();
        UpdateSoundView();
        UpdateMusicView();
        UpdateNotificationsView();
        UpdateVibrationView();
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
        var sound = SoundController.Instance;
        isMusicOn = !sound.MusicState;
        SaveMusicState();
        UpdateMusicView();
    }

    public void OnChangeSound()
    {
        var sound = SoundController.Instance;
        isSoundOn = !sound.SoundState;
        sound.SoundState = isSoundOn;
        UpdateSoundView();
        RefreshHud();
    }

    public void OnChangeNotificaitons()
    {
        isNotificationsOn = !GameData.IsNotificationsOn;
        GameData.IsNotificationsOn = isNotificationsOn;
        UpdateNotificationsView();
    }

    public void OnChangeVibration()
    {
        isVibrationOn = !GameData.IsVibrationOn;
        GameData.IsVibrationOn = isVibrationOn;
        UpdateVibrationView();
        RefreshHud();
    }

    /// <summary>Reads the sound, notifications and vibration switches afresh and writes them back unchanged.</summary>
    public void SaveState()
    {
        LoadState();
        SoundController.Instance.SoundState = isSoundOn;
        GameData.IsNotificationsOn = isNotificationsOn;
        GameData.IsVibrationOn = isVibrationOn;
    }

    public void SaveMusicState() => SoundController.Instance.MusicState = isMusicOn;

    public void UpdateNotificationsView() => settingsViewController.UpdateNotificationsView(isNotificationsOn);

    public void UpdateMusicView() => settingsViewController.UpdateMusicView(isMusicOn);

    public void UpdateSoundView() => settingsViewController.UpdateSoundView(isSoundOn);

    public void UpdateVibrationView() => settingsViewController.UpdateVibrationView(isVibrationOn);

    // The HUD panel shows the same two switches.
    private static void RefreshHud()
    {
        var hud = GamePlayController.Instance.gamePlayViewController;
        hud?.UpdateSfxState();
        hud?.UpdateVibrationState();
    }
}
