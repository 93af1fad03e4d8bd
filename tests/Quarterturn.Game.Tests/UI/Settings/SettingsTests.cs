/*
 * Checks that the settings screen shows the stored switches, that a press stores and moves only
 * its own switch, and that the screen agrees with the HUD panel. OpenSettings loads the game and
 * opens the screen from the menu, so stored values and replaced platform services are set before
 * it is called. StoredSwitches, KnobSides and SidesOf turn the stored state and the knob positions
 * into arrays in one shared order: sound, music, notifications, vibration. The remaining tests
 * cover the support mail and the vibration caption.
 */
using Quarterturn.Game.App;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.UI.Settings;
using Quarterturn.Game.UI.Sound;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.Tests.UI.Settings;

public sealed class SettingsTests : ScreensFixture
{
    /// <summary>
    /// Returns once the opening has had 0.3 seconds to run, so callers can read positions and click
    /// straight away.
    /// </summary>
    private SettingsRefs OpenSettings()
    {
        LoadGameToMenu();
        Click(Find(Views.MainMenu, "SettingsButton"));
        host.RunSeconds(0.3f);
        return RefsOf<SettingsRefs>(Views.Settings);
    }

    [Fact]
    public void Notifications_stored_off_show_the_knob_left_with_off_opaque()
    {
        DatabaseManager.SetBool(GameConstants.isNotificationsOn, false);
        var refs = OpenSettings();
        // A knob at -49 means off and at 49 means on. The word for the current state is opaque and
        // the other one is dimmed to 0.58.
        Assert.Equal(-49f, refs.notificationsToggleObj.localPosition.X, 3);
        Assert.Equal(1f, refs.notificationsOffText.alpha);
        Assert.Equal(0.58f, refs.notificationsOnText.alpha);
        Assert.Equal(("SETTINGS", "NOTIFICATIONS", "ON", "OFF"), (refs.headerText.text, refs.notificationsText.text, refs.soundOnText.text, refs.vibrationOffText.text));
    }

    [Fact]
    public void The_notifications_switch_moves_over_and_back_storing_each_change()
    {
        var refs = OpenSettings();
        // The knob itself is not the target: the click goes to the object two levels above it.
        Click(refs.notificationsToggleObj.parent!.parent!);
        // The fallback is the opposite of the expected value here and in the check below, so a
        // missing entry fails the test instead of passing by default.
        Assert.False(DatabaseManager.GetBool(GameConstants.isNotificationsOn, true));
        Click(refs.notificationsToggleObj.parent!.parent!);
        Assert.True(DatabaseManager.GetBool(GameConstants.isNotificationsOn, false));
        host.RunSeconds(0.2f);
        Assert.Equal(49f, refs.notificationsToggleObj.localPosition.X, 3);
    }

    [Fact]
    public void The_music_switch_stores_the_inverted_switch_and_moves_only_its_own_knob()
    {
        var refs = OpenSettings();
        var knobs = new[] { refs.soundToggleObj, refs.musicToggleObj, refs.notificationsToggleObj, refs.vibrationToggleObj };
        host.RunSeconds(0.2f);
        // Taken after the knobs have had time to settle, since the final check compares the three
        // untouched ones with these values exactly.
        var before = Array.ConvertAll(knobs, k => k.localPosition.X);
        Click(refs.musicToggleObj.parent!.parent!);
        host.RunSeconds(0.2f);
        Assert.False(SoundController.Instance.MusicState);
        Assert.False(DatabaseManager.GetBool(GameConstants.MusicState, true));
        Assert.True(DatabaseManager.GetBool(GameConstants.SoundState, false));
        Assert.Equal([before[0], -49f, before[2], before[3]], Array.ConvertAll(knobs, k => k.localPosition.X));
    }

    [Fact]
    public void Switch_presses_while_the_screen_is_closed_are_not_handled()
    {
        var refs = OpenSettings();
        Click(refs.closeButton);
        host.RunSeconds(0.3f);
        Assert.False(refs.gameObject.activeSelf);
        // The event is fired directly because a hidden screen offers no switch to click. Vibration
        // staying on shows that the closed screen did not act on it.
        EventManager.DoFireChangeVibrationEvent();
        Assert.True(GameData.IsVibrationOn);
    }

    // Sound, music, notifications, vibration: a mixed pattern, so that a knob left at the template's "on" shows.
    private static readonly bool[] Stored = [false, true, false, true];

    /// <summary>
    /// Sound counts as on only if both the running controller and the stored entry say so, which
    /// makes a disagreement between them read as off.
    /// </summary>
    private static bool[] StoredSwitches() =>
        [SoundController.Instance.SoundState && DatabaseManager.GetBool(GameConstants.SoundState, true),
         DatabaseManager.GetBool(GameConstants.MusicState, true),
         DatabaseManager.GetBool(GameConstants.isNotificationsOn, true),
         GameData.IsVibrationOn];

    /// <summary>
    /// Rounding removes tween remainders, so the result can be compared exactly with the 49 and -49
    /// from SidesOf.
    /// </summary>
    private static float[] KnobSides(SettingsRefs refs) =>
        Array.ConvertAll(new[] { refs.soundToggleObj, refs.musicToggleObj, refs.notificationsToggleObj, refs.vibrationToggleObj },
            static k => MathF.Round(k.localPosition.X));

    private static float[] SidesOf(bool[] switches) => Array.ConvertAll(switches, static on => on ? 49f : -49f);

    /// <summary>
    /// The number is an index into the shared switch order. Pressing 0 turns false, true, false,
    /// true into true, true, false, true, so the knobs must stand at 49, 49, -49, 49.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_switch_shows_its_stored_state_and_a_press_changes_only_its_own(int pressed)
    {
        DatabaseManager.SetBool(GameConstants.SoundState, Stored[0]);
        DatabaseManager.SetBool(GameConstants.MusicState, Stored[1]);
        DatabaseManager.SetBool(GameConstants.isNotificationsOn, Stored[2]);
        DatabaseManager.SetBool(GameConstants.isVibrationOn, Stored[3]);
        var refs = OpenSettings();
        Assert.Equal(Stored, StoredSwitches());
        Assert.Equal(SidesOf(Stored), KnobSides(refs));

        var knobs = new[] { refs.soundToggleObj, refs.musicToggleObj, refs.notificationsToggleObj, refs.vibrationToggleObj };
        Click(knobs[pressed].parent!.parent!);
        host.RunSeconds(0.2f);
        // Stored is static and shared by the four cases, so the flip is made on a copy; changing
        // it in place would alter the starting pattern of later cases.
        var expected = (bool[])Stored.Clone();
        expected[pressed] = !expected[pressed];
        Assert.Equal(expected, StoredSwitches());
        Assert.Equal(SidesOf(expected), KnobSides(refs));
    }

    [Fact]
    public void A_change_made_in_the_HUD_panel_shows_in_settings_and_is_not_undone_by_another_switch()
    {
        var refs = OpenSettings();
        // Sound goes off here and on again in the HUD panel, so a settings screen that remembered
        // its own last state would now be out of date.
        Click(refs.soundToggleObj.parent!.parent!);
        Click(refs.closeButton);
        host.RunSeconds(0.3f);
        Assert.False(SoundController.Instance.SoundState);

        var hud = GameRefs.Instance.gamePlayRefs;
        Click(hud.settingsButton);
        host.RunSeconds(0.3f);
        Click(hud.sfxButton);
        Assert.True(SoundController.Instance.SoundState);

        Click(Find(Views.MainMenu, "SettingsButton"));
        host.RunSeconds(0.3f);
        // The refs from the first opening still serve, because the same view object is shown
        // again.
        Assert.Equal(49f, MathF.Round(refs.soundToggleObj.localPosition.X));
        // Pressing a different switch must store vibration alone. Writing back a remembered sound
        // state would turn sound off again.
        Click(refs.vibrationToggleObj.parent!.parent!);
        Assert.False(GameData.IsVibrationOn);
        Assert.True(SoundController.Instance.SoundState);
        Assert.True(DatabaseManager.GetBool(GameConstants.SoundState, false));
    }

    [Fact]
    public void Support_opens_the_filled_in_support_mail_in_the_players_mail_program()
    {
        var desktop = new Quarterturn.Game.Tests.Services.RecordingDesktop();
        // Put in place before the click, so the address ends up in the recorder's Calls list.
        Engine.Platform.PlatformServices.UrlOpener = desktop;
        var refs = OpenSettings();
        Click(refs.supportText.transform.parent!);
        var opened = Assert.Single(desktop.Calls);
        Assert.StartsWith("open mailto:" + GameSettings.Current.SupportMail + "?subject=", opened);
        // The subject and body are percent-encoded in a mailto address, so a colon and a space
        // appear as %3A%20.
        Assert.Contains("Version%3A%20", opened);
    }

    /// <summary>
    /// Reports a gamepad as present or absent as the test asks, and does nothing when told to
    /// vibrate.
    /// </summary>
    private sealed class Gamepad(bool present) : Engine.Platform.IVibrator
    {
        public bool HasVibrator => present;

        public void Vibrate(long milliseconds)
        {
        }
    }

    [Theory]
    [InlineData(true, "VIBRATION")]
    [InlineData(false, "VIBRATION" + SettingsViewController.NoGamepadNote)]
    public void The_vibration_switch_says_so_when_no_gamepad_is_there_to_rumble(bool gamepad, string caption)
    {
        // Set before the screen is opened, because the caption is read as soon as OpenSettings
        // returns.
        Engine.Platform.PlatformServices.Vibrator = new Gamepad(gamepad);
        var refs = OpenSettings();
        Assert.Equal(caption, refs.vibrationText.text);
        // The note belongs to the vibration caption alone, so a neighbouring caption is checked to
        // be unchanged.
        Assert.Equal("NOTIFICATIONS", refs.notificationsText.text);
    }
}
