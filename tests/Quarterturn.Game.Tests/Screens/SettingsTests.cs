/*
 * Opens the settings screen by clicking through from the main menu, then compares what its
 * switches show with what `DatabaseManager` and the live game state hold. `OpenSettings` is the
 * common start, and host time is run after a click wherever a knob's final position or the
 * screen's closing is checked.
 */
using Quarterturn.Game.App;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.UI;

namespace Quarterturn.Game.Tests.Screens;

public sealed class SettingsTests : ScreensFixture
{
    /// <summary>
    /// Lets 0.3 s pass before fetching the refs, so callers start with the screen open. A stored
    /// value that the screen should show must be written before this call.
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
        // The knob rests at -49 for off and at 49 for on; the label of the state not in force is
        // dimmed to 0.58.
        Assert.Equal(-49f, refs.notificationsToggleObj.localPosition.X, 3);
        Assert.Equal(1f, refs.notificationsOffText.alpha);
        Assert.Equal(0.58f, refs.notificationsOnText.alpha);
        Assert.Equal(("SETTINGS", "NOTIFICATIONS", "ON", "OFF"), (refs.headerText.text, refs.notificationsText.text, refs.soundOnText.text, refs.vibrationOffText.text));
    }

    [Fact]
    public void The_notifications_switch_moves_over_and_back_storing_each_change()
    {
        var refs = OpenSettings();
        // The clickable switch is two levels above its knob.
        Click(refs.notificationsToggleObj.parent!.parent!);
        // The default passed is the opposite of the expected value, so a missing entry fails the
        // test.
        Assert.False(DatabaseManager.GetBool(GameConstants.isNotificationsOn, true));
        Click(refs.notificationsToggleObj.parent!.parent!);
        Assert.True(DatabaseManager.GetBool(GameConstants.isNotificationsOn, false));
        host.RunSeconds(0.2f);
        Assert.Equal(49f, refs.notificationsToggleObj.localPosition.X, 3);
    }

    [Fact]
    public void The_music_switch_stores_the_inverted_switch_without_moving_any_knob()
    {
        var refs = OpenSettings();
        var knobs = new[] { refs.soundToggleObj, refs.musicToggleObj, refs.notificationsToggleObj, refs.vibrationToggleObj };
        var before = Array.ConvertAll(knobs, k => k.localPosition.X);
        Click(refs.musicToggleObj.parent!.parent!);
        host.RunSeconds(0.2f);
        Assert.False(SoundController.Instance.MusicState);
        Assert.False(DatabaseManager.GetBool(GameConstants.MusicState, true));
        // The sound entry must still read as on: the music press stores its own key only.
        Assert.True(DatabaseManager.GetBool(GameConstants.SoundState, false));
        Assert.Equal(before, Array.ConvertAll(knobs, k => k.localPosition.X));
    }

    [Fact]
    public void Switch_presses_while_the_screen_is_closed_are_not_handled()
    {
        var refs = OpenSettings();
        Click(refs.closeButton);
        host.RunSeconds(0.3f);
        Assert.False(refs.gameObject.activeSelf);
        // Raised directly and not by a click, so the result depends only on whether the closed
        // screen still handles the event.
        EventManager.DoFireChangeVibrationEvent();
        Assert.True(GameData.IsVibrationOn);
    }
}
