using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.UI;
using Quarterturn.Game.App;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.UI.Settings;

/// <summary>The settings screen's visuals: upper-case captions, sliding switch knobs, a punch on opening and closing.</summary>
public class SettingsViewController : BaseController
{
    public SettingsRefs refs = null!;
    public float onXValue = 49f;
    public float offXValue = -49f;
    public Color textColor;

    public void Open(GameObject obj, object? viewModel)
    {
        if (refs is null)
        {
            refs = obj.GetComponent<SettingsRefs>()
                ?? throw new InvalidOperationException("the settings template has no SettingsRefs");
            SetTexts();
            textColor = Color.white;
        }
        refs.closeButton.interactable = true;
        SayWhatCannotWorkHere();
        AnimationHandler.PlayPunchAnimation(refs.dialogContainer, 0.15f, 0.075f, PopInComplete);
        SetState(true);
    }

    public void Close()
    {
        refs.closeButton.interactable = false;
        // The screen stays active during the punch; PopOutComplete hides it afterwards.
        AnimationHandler.PlayPunchAnimation(refs.dialogContainer, 0.15f, 0.075f, PopOutComplete);
    }

    public void SetTexts()
    {
        refs.headerText.text = TextConstants.SettingsHeader.ToUpperInvariant();
        refs.soundText.text = TextConstants.Sound.ToUpperInvariant();
        refs.musicText.text = TextConstants.Music.ToUpperInvariant();
        refs.notificationsText.text = TextConstants.Notifications.ToUpperInvariant();
        refs.rateUsText.text = TextConstants.RateUs.ToUpperInvariant();
        refs.supportText.text = TextConstants.Support.ToUpperInvariant();
        refs.vibrationText.text = TextConstants.Vibration.ToUpperInvariant();
        var on = TextConstants.On.ToUpperInvariant();
        var off = TextConstants.Off.ToUpperInvariant();
        refs.soundOnText.text = on;
        refs.musicOnText.text = on;
        refs.notificationsOnText.text = on;
        refs.vibrationOnText.text = on;
        refs.soundOffText.text = off;
        refs.musicOffText.text = off;
        refs.notificationsOffText.text = off;
        refs.vibrationOffText.text = off;
    }

    /// <summary>Said beside the vibration switch when no gamepad is there to rumble.</summary>
    public const string NoGamepadNote = " (NO GAMEPAD)";

    /// <summary>Said beside the notifications switch when this desktop cannot show notifications.</summary>
    public const string NoNotificationsNote = " (NOT ON THIS DESKTOP)";

    // A switch that can do nothing on this machine says so beside its name (looked at each time the screen opens:
    // a gamepad may have been plugged in meanwhile).
    private void SayWhatCannotWorkHere()
    {
        refs.vibrationText.text = TextConstants.Vibration.ToUpperInvariant() + (PlatformServices.Vibrator.HasVibrator ? "" : NoGamepadNote);
        refs.notificationsText.text = TextConstants.Notifications.ToUpperInvariant() + (PlatformServices.Notifications.IsAvailable ? "" : NoNotificationsNote);
    }

    public void SetState(bool state) => refs.gameObject.SetActive(state);

    public void UpdateSoundView(bool soundState) =>
        ShowSwitch(refs.soundToggleObj, refs.soundOnText, refs.soundOffText, soundState);

    public void UpdateMusicView(bool musicState) =>
        ShowSwitch(refs.musicToggleObj, refs.musicOnText, refs.musicOffText, musicState);

    public void UpdateNotificationsView(bool notification) =>
        ShowSwitch(refs.notificationsToggleObj, refs.notificationsOnText, refs.notificationsOffText, notification);

    public void UpdateVibrationView(bool vibration) =>
        ShowSwitch(refs.vibrationToggleObj, refs.vibrationOnText, refs.vibrationOffText, vibration);

    /// <summary>The active side's caption fully opaque, the other dimmed, and the knob slid to its side.</summary>
    private void ShowSwitch(Transform knob, Text onText, Text offText, bool on)
    {
        // For a switch that is on, the knob goes to 49, the on caption gets alpha 1 and the off
        // caption 0.58; for off, the knob goes to -49 and the alphas swap.
        var target = on ? onXValue : offXValue;
        offText.color = textColor.WithAlpha(on ? 0.58f : 1f);
        onText.color = textColor.WithAlpha(on ? 1f : 0.58f);
        AnimationHandler.PlayXToggleAnimation(knob, target, 0.1f, false);
    }

    private void PopInComplete()
    {
    }

    private void PopOutComplete() => SetState(false);
}
